/*
 * Tests a follow camera that a Lua script attaches to an avatar, using screenshots as evidence.
 * Drive builds a grid scene, runs the script, plays a scripted mouse drag and a shake, and returns
 * four picture paths; the test then reads pixels from those files. The centre pixel shows that the
 * avatar stays in view, LineColumns shows that the ground turned, and Differing shows that the
 * shake moved the picture. Lights, ambient, main camera and the static camera instance are shared
 * with the rest of the window, so Drive saves or clears them around its work.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Input;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.Scripting;
using Vantor.Tools.ModelGen;

namespace Vantor.WindowTests.Scene;

/// <summary>
/// The follow camera set up by a Lua script on an avatar standing on a grid: the avatar centred from yaw 45 and
/// pitch 30, the grid turning under it with a right-drag, and a shake moving the view.
/// </summary>
[Collection("BootWindow")]
public class CameraWindowTests(BootWindowFixture window)
{
    static readonly Color kBackground = Color.FromBytes(40, 40, 60);
    static readonly Color kGround = Color.FromBytes(60, 90, 60);
    static readonly Color kLine = Color.White;

    /// <summary>
    /// The camera is set up inside the load callback because the pivot is parented to the actor's
    /// entity. The script reaches the camera through UCamera.Instance, which therefore has to exist
    /// before the script runs. The closing 45 and 30 are the starting yaw and pitch; the drag is
    /// later measured from that 45.
    /// </summary>
    const string kScript = """
        local V = CS.System.Numerics.Vector3
        actor = CS.Vantor.ULevel.Instance:CreateActor(CS.Vantor.SActorGUID(2, 1), 1, CS.Vantor.EActorType.eAT_Avatar)
        actor:LoadRes("models/humanoid.glb", function(ok)
            loaded = ok
            local pivot = CS.Vantor.Engine.Scene.SceneObject("cameraPivot")
            pivot:SetParent(actor.Entity.GameEntity, false)
            pivot.Transform.LocalPosition = V(0, 1.35, 0)
            local cam = CS.Vantor.UCamera.Instance
            cam:SetTarget(actor)
            cam:ChangeLockSightData(10, 1, 30, 8, -15.5, 89.5, 15, 0.08, 45, 30)
        end)
        function shake() CS.Vantor.UCamera.Instance:Shake(0.3, 0.3, 0, 7, 5, 0, 1, 1) end
        """;

    [WindowFact]
    public void The_avatar_stays_centred_while_a_drag_turns_the_grid_and_a_shake_moves_the_view()
    {
        if (!Display.Require())
            return;
        var shots = window.Run(host => Drive(host, window.Input));

        byte Byte(float v) => (byte)MathF.Round(v * 255);
        var body = (Byte(SampleModels.kBody.X), Byte(SampleModels.kBody.Y), Byte(SampleModels.kBody.Z));
        // The pivot sits at chest height, 1.35 above the actor's origin, so the body colour is
        // expected at the middle of the window before and after the turn.
        const int cx = BootWindowFixture.kWidth / 2, cy = BootWindowFixture.kHeight / 2;
        Pixels.AssertColours(shots.Settled, (cx, cy, body.Item1, body.Item2, body.Item3, "the avatar's chest at the centre"));
        Pixels.AssertColours(shots.Dragged, (cx, cy, body.Item1, body.Item2, body.Item3, "the avatar's chest at the centre after the drag"));

        // the grid lines crossing a row of the ground are elsewhere after the turn
        const int row = BootWindowFixture.kHeight - 60;
        var before = LineColumns(shots.Settled, row);
        var after = LineColumns(shots.Dragged, row);
        // Guards the next check: if no lines were found after the drag, every earlier column would
        // count as gone and the grid would seem to have moved.
        Assert.True(before.Count > 3 && after.Count > 3, $"grid lines seen: {before.Count} and {after.Count}");
        // More than half of the earlier columns must have vanished. With 8 columns that means at
        // least 5, so a few chance matches between the two pictures are tolerated.
        Assert.True(before.Except(after).Count() > before.Count / 2, "the grid did not move: " + string.Join(",", before));
        Assert.True(Differing(shots.BeforeShake, shots.Shaking) > 500, "the shake did not move the view");
    }

    static (string Settled, string Dragged, string BeforeShake, string Shaking) Drive(GameHost host, ScriptedInput input)
    {
        var overlays = BootWindowFixture.HideOverlays(host);
        // Lists only the lights that are on now, before they are switched off, so the finally
        // block does not turn on one that was already off.
        var lights = host.World.FindAll<Light>().Where(l => l.Enabled).ToList();
        lights.ForEach(l => l.Enabled = false);
        var ambient = host.Lighting.Ambient;
        var mainCamera = UCore.MainCamera;
        SampleModels.WriteAll(Path.Combine(USystemConfig.ResourceFolder, "models"));
        bool ownLoader = !UResourceManager.IsCreated;
        if (ownLoader)
            UResourceManager.Create(true, null);
        if (UPoolManager.Root == null)
            UPoolManager.Create();
        var camObj = new SceneObject(host.World, "follow camera");
        var grid = Grid(host.World);
        ULuaGen_AutoRegister.Register();
        var env = new ULuaEnv(true);
        var errors = new List<string>();
        env.ErrorCallback = errors.Add;
        try
        {
            // no light, white ambient: the lit avatar shows its material's colour from any side
            host.Lighting.Ambient = Color.White;
            UMouse.Init(10);
            var cam = camObj.AddComponent<Camera>();
            cam.Depth = 100;
            cam.BackgroundColor = kBackground;
            camObj.AddComponent<UCamera>();
            // Gives the new UCamera component a frame to become UCamera.Instance, which the
            // assertion confirms before the script relies on it.
            host.RunFrame();
            Assert.Same(camObj.GetComponent<UCamera>(), UCamera.Instance);

            env.DoString(kScript);
            for (int i = 0; i < 600 && env.Global.Get<object?>("loaded") == null; i++)
            {
                host.RunFrame();
                Thread.Sleep(1);
            }
            Assert.Equal(true, env.Global.Get<object?>("loaded"));
            // Lets the camera come to rest on its new target before the reference picture.
            Run(host, 10);
            string settled = Pixels.Capture(host, "camera-settled");

            // a right-drag to the right: the pointer axes give 2 per frame, 16° of yaw each
            input.Enqueue(s => s.MousePosition = new Vector2(300, 300));
            // The pointer is put at its start before the button goes down, so that jump is not
            // part of the drag. Four moves of 20 pixels follow, then the release; the 60 frames
            // run afterwards leave time for the queue and for the camera to settle.
            input.Enqueue(s => s.SetButton(MouseButton.Right, true));
            for (int i = 0; i < 4; i++)
                input.Enqueue(s => s.MousePosition += new Vector2(20, 0));
            input.Enqueue(s => s.SetButton(MouseButton.Right, false));
            Run(host, 60);
            // Four steps of 16° added to the starting 45 make 109, compared to one decimal place.
            Assert.Equal(45f + 4 * 16f, UCamera.Instance!.GetCurrentStatus().mRotationX, 1);
            string dragged = Pixels.Capture(host, "camera-dragged");

            // A fresh reference taken just before the shake, so that the comparison does not pick
            // up anything left over from the drag.
            string beforeShake = Pixels.Capture(host, "camera-before-shake");
            env.DoString("shake()");
            host.RunFrame();
            string shaking = Pixels.Capture(host, "camera-shaking");
            Assert.Empty(errors);
            ((UActor)env.Global.Get<object>("actor")).Destroy();
            return (settled, dragged, beforeShake, shaking);
        }
        finally
        {
            env.Dispose();
            UPoolManager.Cleanup(true);
            if (ownLoader)
                UResourceManager.Destroy();
            camObj.DestroyNow();
            grid.DestroyNow();
            // Clears the static reference to the camera destroyed above, then gives the main
            // camera back, before the closing frame runs.
            UCamera.mInstance = null;
            UCore.MainCamera = mainCamera;
            host.Lighting.Ambient = ambient;
            lights.ForEach(l => l.Enabled = true);
            overlays.ForEach(o => o.SetActive(true));
            host.RunFrame();
        }
    }

    static void Run(GameHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
            host.RunFrame();
    }

    /// <summary>A 40 × 40 ground with white lines every 2 units along both axes, both unlit.</summary>
    static SceneObject Grid(World world)
    {
        // Ground and lines all hang under this root, which is the only object the caller keeps and
        // destroys.
        var root = new SceneObject(world, "grid");
        var ground = new SceneObject(world, "ground");
        ground.SetParent(root, false);
        ground.Transform.LocalScale = new Vector3(40, 1, 40);
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Plane;
        r.Material = new Material(Shader.kUnlit) { Color = kGround };
        var line = new Material(Shader.kUnlit) { Color = kLine };
        // 21 steps from -20 to 20, each with one line per direction, make 42 lines sharing one
        // material.
        for (int i = -10; i <= 10; i++)
        {
            foreach (bool alongX in new[] { true, false })
            {
                var o = new SceneObject(world, "line");
                o.SetParent(root, false);
                // A line running along x is placed by its z, and the other way round. The height
                // of 0.01 lifts the lines off the ground plane so that they are not hidden in it.
                o.Transform.LocalPosition = alongX ? new Vector3(0, 0.01f, i * 2) : new Vector3(i * 2, 0.01f, 0);
                o.Transform.LocalScale = alongX ? new Vector3(40, 0.01f, 0.08f) : new Vector3(0.08f, 0.01f, 40);
                var lr = o.AddComponent<MeshRenderer>();
                lr.Mesh = Mesh.Cube;
                lr.Material = line;
            }
        }
        return root;
    }

    /// <summary>The columns of a row where a grid line shows (near white), one per run of such pixels.</summary>
    static List<int> LineColumns(string png, int y)
    {
        var img = Raylib_cs.Raylib.LoadImage(png);
        try
        {
            var cols = new List<int>();
            bool inLine = false;
            for (int x = 0; x < img.Width; x++)
            {
                var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                // All three channels must exceed 200, which neither the ground (60, 90, 60) nor
                // the background (40, 40, 60) reaches.
                bool white = c.R > 200 && c.G > 200 && c.B > 200;
                // Only the first pixel of a white run is recorded, as x / 4. Starts at 400 and 403
                // both give 100, so a shift within such a group of four counts as no movement.
                if (white && !inLine)
                    cols.Add(x / 4);
                inLine = white;
            }
            return cols;
        }
        finally
        {
            // The image is held in native memory that the garbage collector does not free, hence
            // the unload on every way out.
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// Counts sampled points whose colours differ. The loops take their bounds from the first
    /// picture, so both must have the same size.
    /// </summary>
    static int Differing(string a, string b)
    {
        var ia = Raylib_cs.Raylib.LoadImage(a);
        var ib = Raylib_cs.Raylib.LoadImage(b);
        try
        {
            int n = 0;
            // Steps of 2 in both directions sample a quarter of the pixels; the test's limit of
            // 500 thus stands for about 2000 pixels of the picture.
            for (int y = 0; y < ia.Height; y += 2)
                for (int x = 0; x < ia.Width; x += 2)
                {
                    var p = Raylib_cs.Raylib.GetImageColor(ia, x, y);
                    var q = Raylib_cs.Raylib.GetImageColor(ib, x, y);
                    // Small differences are ignored: 8 in each channel sums to 24 and does not
                    // count, while 9, 8 and 8 make 25 and do.
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24)
                        n++;
                }
            return n;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(ia);
            Raylib_cs.Raylib.UnloadImage(ib);
        }
    }
}
