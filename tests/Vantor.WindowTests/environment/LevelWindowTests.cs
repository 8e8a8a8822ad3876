using System.Numerics;
using Vantor.Data;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Input;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.Scripting;
using Vantor.WindowTests.Scene;

namespace Vantor.WindowTests.Effects;

/// <summary>
/// The sample level "test" loaded in the window: a walker placed by a Lua script on the hills at the terrain's
/// height, followed by the camera from the south (the wall pulls it in) and from the west (through the pillar).
/// </summary>
[Collection("BootWindow")]
public class LevelWindowTests(BootWindowFixture window)
{
    // on the slope north of the wall: the ground rises towards +z
    static readonly Vector2 kStand = new(0, 2);

    const string kScript = """
        local V = CS.System.Numerics.Vector3
        local level = CS.Vantor.ULevel.Instance
        actor = level:CreateActor(CS.Vantor.SActorGUID(1, 41), 1, CS.Vantor.EActorType.eAT_Movable)
        -- the walker's own collider is no obstacle to the camera looking at it
        actor:SetLayer("Ignore Raycast")
        actor:SyncLoadRes("prefabs/walker.vobj")
        height = level:GetHeight(standX, standZ, 1)
        actor.LocalTrans = V(standX, height, standZ)
        local pivot = CS.Vantor.Engine.Scene.SceneObject("cameraPivot")
        pivot:SetParent(actor.Entity.GameEntity, false)
        pivot.Transform.LocalPosition = V(0, 1.35, 0)
        local cam = CS.Vantor.UCamera.Instance
        cam.EnableCollision = true
        cam:AddIgnoreCastLayer("Ignore Raycast")
        cam:SetTarget(actor)
        function Look(yaw)
            cam:ChangeLockSightData(10, 1, 30, 8, -15.5, 89.5, 15, 0.08, yaw, 15)
        end
        function Pick()
            local r = cam:HitTest(true, true)
            local what = "nothing"
            if r.mHitGround then what = "ground" elseif r.mHit then what = "an actor" end
            status.Value = string.format("GetHeight %.2f  HitTest %s at (%.2f, %.2f, %.2f)", height, what, r.mHitPos.X, r.mHitPos.Y, r.mHitPos.Z)
            return r
        end
        Look(0)
        """;

    sealed record Shots(string South, string SouthNoFog, string West, string WestOpaque, string WestBare, float Height, Vector3 Feet,
        float SouthDistance, Vector3 SouthCamera, float WestDistance, string Status, SHitResult Pick, float PickGroundHeight, Dictionary<string, (int X, int Y)> At);

    // the scene data's fog colour, which is also the camera's background after the load
    static readonly (byte R, byte G, byte B) kFog = (184, 199, 219);

    // the two texels of textures/test_lightmap.png: dark, then bright
    static readonly (byte R, byte G, byte B) kLightmapDark = (40, 40, 45), kLightmapBright = (235, 230, 220);

    [WindowFact]
    public void The_test_level_shows_fogged_hills_the_walker_on_the_slope_the_camera_before_the_wall_the_faded_pillar_and_the_lightmapped_block()
    {
        if (!Display.Require())
            return;
        var s = window.Run(host => Drive(host, window.Input));
        var at = s.At;

        // the walker stands at the terrain's height, on the slope: red just above its front edge, ground below it
        Assert.Equal(s.Height, s.Feet.Y);
        Assert.InRange(s.Height, 1.3f, 1.7f);
        var (fx, fy) = at["feet"];
        Pixels.AssertColours(s.South, (fx, fy - 4, 255, 0, 0, "the walker's front just above its feet"));
        var below = Pixels.At(s.South, fx, fy + 4);
        Assert.True(below.G > below.R + 30 && below.G > below.B + 30, $"the hills just below the walker's feet: {below}");

        // the wall stands between the orbit's place 10 away and the walker: the camera waits in front of it
        Assert.InRange(s.SouthCamera.Z, -2.3f, 2f);
        Assert.True(s.SouthDistance < 9f, "the camera was not pulled in: " + s.SouthDistance);
        Pixels.AssertColours(s.South, (BootWindowFixture.kWidth / 2, BootWindowFixture.kHeight / 2, 255, 0, 0, "the walker at the centre, not the wall"));

        // the block's face follows its lightmap: bright where the lightmap is bright, dark where it is dark
        var (ux, uy) = at["block-upper"];
        var (lx, ly) = at["block-lower"];
        Pixels.AssertColours(s.South,
            (ux, uy, kLightmapBright.R, kLightmapBright.G, kLightmapBright.B, "the block where its lightmap is bright"),
            (lx, ly, kLightmapDark.R, kLightmapDark.G, kLightmapDark.B, "the block where its lightmap is dark"));

        // fog: the sky is the fog's colour; hills nearer than the fog's start keep theirs, far hills take on the fog
        Pixels.AssertColours(s.South, (at["sky"].X, at["sky"].Y, kFog.R, kFog.G, kFog.B, "the sky in the scene's background colour"));
        var (nx, ny) = at["hill-near"];
        var (rx, ry) = at["hill-far"];
        Assert.Equal(Pixels.At(s.SouthNoFog, nx, ny), Pixels.At(s.South, nx, ny));
        int foggy = ToFog(Pixels.At(s.South, rx, ry)), clear = ToFog(Pixels.At(s.SouthNoFog, rx, ry));
        Assert.True(foggy < clear * 0.85, $"the far hills did not take on the fog: {foggy} against {clear} without it");

        // the pick on the hills in front of the walker: ground, at the height the level answers there; the status
        // line shows both answers
        Assert.True(s.Pick.mHit && s.Pick.mHitGround);
        Assert.Empty(s.Pick.mHitObjs!);
        Assert.True(Vector2.Distance(new Vector2(s.Pick.mHitPos.X, s.Pick.mHitPos.Z), new Vector2(-2, 5)) < 0.1f, "picked at " + s.Pick.mHitPos);
        Assert.Equal(s.PickGroundHeight, s.Pick.mHitPos.Y, 0.05f);
        Assert.Equal(FormattableString.Invariant($"GetHeight {s.Height:0.00}  HitTest ground at ({s.Pick.mHitPos.X:0.00}, {s.Pick.mHitPos.Y:0.00}, {s.Pick.mHitPos.Z:0.00})"), s.Status);
        Assert.True(Pixels.Count(s.South, 340, 12, 940, 48, 0, 0, 0) > 200, "no status line along the top");

        // from the west the pillar stands in the way: it fades to half its colour over what is behind it
        Assert.True(s.WestDistance > 9f, "the fading pillar pulled the camera in to " + s.WestDistance);
        foreach (string point in new[] { "w-pillar", "w-walker" })
        {
            var (px, py) = at[point];
            var faded = Pixels.At(s.West, px, py);
            var opaque = Pixels.At(s.WestOpaque, px, py);
            var bare = Pixels.At(s.WestBare, px, py);
            Pixels.AssertColours(s.West, (px, py, (byte)((opaque.R + bare.R) / 2), (byte)((opaque.G + bare.G) / 2), (byte)((opaque.B + bare.B) / 2),
                $"the pillar half over what is behind it ({point}: opaque {opaque}, behind {bare})"));
            Assert.True(Math.Abs(faded.R - opaque.R) + Math.Abs(faded.G - opaque.G) + Math.Abs(faded.B - opaque.B) > 40, point + " looks opaque");
        }
    }

    static int ToFog((int R, int G, int B) c) => Math.Abs(c.R - kFog.R) + Math.Abs(c.G - kFog.G) + Math.Abs(c.B - kFog.B);

    static Shots Drive(GameHost host, ScriptedInput input)
    {
        string res = USystemConfig.ResourceFolder;
        WalkerContent.WriteWalker(res);
        WalkerContent.WriteSample(res, "levels", "material", "terrain", "textures", "prefabs");
        using var scope = new LevelScope(host);
        var mainCamera = UCore.MainCamera;
        var lighting = host.Lighting;
        var (fog, ambient) = (lighting.Fog, lighting.Ambient);
        var level = LevelScope.Level;
        // the follow camera outlives the load, so the load's camera step reaches it
        var camObj = new SceneObject(host.World, "level camera");
        camObj.KeepAliveAcrossLoads();
        var cam = camObj.AddComponent<Camera>();
        cam.Depth = 100;
        camObj.AddComponent<UCamera>();
        var statusRoot = StatusLine(host.World, out var status);
        statusRoot.KeepAliveAcrossLoads();
        ULuaGen_AutoRegister.Register();
        var env = new ULuaEnv(true);
        var errors = new List<string>();
        env.ErrorCallback = errors.Add;
        UActor? actor = null;
        try
        {
            UMouse.Init(10);
            host.RunFrame();
            scope.Load("test");

            env.Global.Set("standX", kStand.X);
            env.Global.Set("standZ", kStand.Y);
            env.Global.Set("status", status);
            env.DoString(kScript);
            Assert.Empty(errors);
            actor = (UActor)env.Global.Get<object>("actor");
            float height = (float)env.Global.Get<double>("height");
            var follow = UCamera.Instance!;
            Run(host, 120);
            var at = new Dictionary<string, (int, int)>();
            (int, int) Screen(Vector3 p)
            {
                var sp = cam.WorldToScreenPoint(p);
                return ((int)MathF.Round(sp.X), (int)MathF.Round(sp.Y));
            }
            var feet = actor.LocalTrans;
            // the walker's block is 1.2 across: its front edge faces the camera
            at["feet"] = Screen(feet - new Vector3(0, 0, 0.6f));
            // the block of prefabs/lit_block.vobj: 1.6 across at (4, 3.9, 7), its south face towards the camera
            at["block-upper"] = Screen(new Vector3(4, 3.9f + 0.4f, 6.2f));
            at["block-lower"] = Screen(new Vector3(4, 3.9f - 0.4f, 6.2f));
            at["hill-near"] = Screen(new Vector3(-3, level.GetHeight(-3, 6, 1), 6));
            at["hill-far"] = Screen(new Vector3(-3, level.GetHeight(-3, 21, 1), 21));
            at["sky"] = (900, 100);

            // the pointer on the hills beside the walker, at the terrain's height there
            float pickHeight = level.GetHeight(-2, 5, 1);
            var (px, py) = Screen(new Vector3(-2, pickHeight, 5));
            input.Enqueue(st => { st.MousePosition = new Vector2(px, py); st.SetButton(MouseButton.Left, true); });
            input.Enqueue(st => st.SetButton(MouseButton.Left, false));
            Run(host, 2);
            env.DoString("Pick()");
            var pick = follow.mHitResult;
            string south = Pixels.Capture(host, "level-south");
            float southDistance = follow.GetCurrentStatus().mDistance;
            var southCamera = camObj.Transform.Position;
            lighting.Fog = false;
            string southNoFog = Pixels.Capture(host, "level-south-nofog");
            lighting.Fog = true;

            // from the west: the pillar between the camera and the walker
            env.DoString("Look(90)");
            Run(host, 120);
            float westDistance = follow.GetCurrentStatus().mDistance;
            at["w-pillar"] = Screen(new Vector3(-4, 5, 2));
            at["w-walker"] = Screen(feet + new Vector3(0, 1, 0));
            string west = Pixels.Capture(host, "level-west");
            var pillar = host.World.Find("Pillar")!;
            // its collider off: the next step gives its materials back and draws it whole
            pillar.GetComponent<Vantor.Engine.Physics.BoxCollider>()!.enabled = false;
            Run(host, 2);
            string westOpaque = Pixels.Capture(host, "level-west-opaque");
            pillar.SetActive(false);
            Run(host, 2);
            string westBare = Pixels.Capture(host, "level-west-bare");
            Assert.Empty(errors);
            return new Shots(south, southNoFog, west, westOpaque, westBare, height, feet, southDistance, southCamera, westDistance,
                status.Value, pick, pickHeight, at);
        }
        finally
        {
            actor?.Destroy();
            env.Dispose();
            camObj.DestroyNow();
            UCamera.mInstance = null;
            UCore.MainCamera = mainCamera;
            (lighting.Fog, lighting.Ambient, lighting.Lightmaps) = (fog, ambient, []);
        }
    }

    /// <summary>A line of text along the top of the screen.</summary>
    static SceneObject StatusLine(World world, out Text text)
    {
        var root = new SceneObject(world, "level status");
        RectTransform.Of(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingLayerName = "99";
        var line = new SceneObject(world, "Status");
        line.SetParent(root, false);
        text = line.AddComponent<Text>();
        text.FontSize = 24;
        text.Color = Color.Black;
        text.Alignment = TextAnchor.MiddleCenter;
        var rect = RectTransform.Of(line);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(1000, 40);
        rect.AnchoredPosition = new Vector2(0, -30);
        return root;
    }

    static void Run(GameHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
            host.RunFrame();
    }
}
