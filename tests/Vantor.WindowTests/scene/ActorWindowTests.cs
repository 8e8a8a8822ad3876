/*
 * Window tests that let Lua scripts create and move actors, then judge the result by the colours
 * in screenshots. Each test passes a static driver to window.Run; the driver sets up camera, light
 * and Lua environment, runs frames on the host, and hands back screen points with the captured
 * pictures, whose pixels the test then checks. The drivers borrow shared state (overlays, ambient
 * light, resource loader, pools, and the update hook in one of them) and put it back or tear it
 * down in their finally blocks, so later tests in the same window can run.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.Scripting;
using Vantor.Tools.ModelGen;

namespace Vantor.WindowTests.Scene;

/// <summary>A Lua script drives a movable actor carrying the sample humanoid, loaded through the level and the pools.</summary>
[Collection("BootWindow")]
public class ActorWindowTests(BootWindowFixture window)
{
    static readonly Color kBackground = Color.FromBytes(30, 30, 30);

    /// <summary>
    /// The globals are the link to Drive: it polls loaded, which stays nil until the load callback
    /// runs, and writes x, which OnUpdate copies into the actor's position. Moving the actor
    /// therefore takes a change of x plus a call of OnUpdate.
    /// </summary>
    const string kScript = """
        local V = CS.System.Numerics.Vector3
        x = -1
        actor = CS.Vantor.ULevel.Instance:CreateActor(CS.Vantor.SActorGUID(1, 7), 1, CS.Vantor.EActorType.eAT_Movable)
        actor:LoadRes("models/humanoid.glb", function(ok)
            loaded = ok
            actor:PlayAni("attack", 0, false, nil, 0, true, -1, 0)
        end)
        function OnUpdate() actor.LocalTrans = V(x, 0, 0) end
        """;

    [WindowFact]
    public void A_script_moves_the_humanoid_actor_and_its_pixels_show_at_both_projected_places()
    {
        if (!Display.Require())
            return;
        var (left, right, shots) = window.Run(Drive);

        // Maps a colour component in 0..1 to a byte, rounding rather than cutting off: 0.7 gives
        // 178.5 before rounding, and MathF.Round takes a half to the even neighbour, here 178.
        byte Byte(float v) => (byte)MathF.Round(v * 255);
        var body = (Byte(SampleModels.kBody.X), Byte(SampleModels.kBody.Y), Byte(SampleModels.kBody.Z));
        var back = kBackground.ToColor32();
        // Both places are checked in each shot, so an actor that never moved, or one that left a
        // copy behind, fails as surely as one that was not drawn.
        Pixels.AssertColours(shots[0],
            (left.X, left.Y, body.Item1, body.Item2, body.Item3, "chest of the actor at x = -1"),
            (right.X, right.Y, back.R, back.G, back.B, "where it goes next: background"));
        Pixels.AssertColours(shots[1],
            (right.X, right.Y, body.Item1, body.Item2, body.Item3, "chest of the actor at x = 1"),
            (left.X, left.Y, back.R, back.G, back.B, "where it was: background"));
    }

    /// <summary>
    /// Loading is synchronous here, so the globals are ready as soon as DoString returns and no
    /// polling is needed. die() destroys the first actor before it spawns the second; in the other
    /// order the model would still be in use and could not come back from the pool.
    /// </summary>
    const string kRespawnScript = """
        local V = CS.System.Numerics.Vector3
        function spawn(id)
            local a = CS.Vantor.ULevel.Instance:CreateActor(CS.Vantor.SActorGUID(1, id), 1, CS.Vantor.EActorType.eAT_Movable)
            a:SyncLoadRes("models/humanoid.glb")
            a.LocalTrans = V(0, 0, 0)
            return a
        end
        dying = spawn(8)
        function die() dying:Destroy() respawned = spawn(9) end
        """;

    [WindowFact]
    public void An_actor_respawned_after_a_faded_death_shows_its_body_colour_on_the_pooled_model()
    {
        if (!Display.Require())
            return;
        var (chest, shots) = window.Run(DriveRespawn);

        byte Byte(float v) => (byte)MathF.Round(v * 255);
        var back = kBackground.ToColor32();
        Pixels.AssertColours(shots[0], (chest.X, chest.Y, back.R, back.G, back.B, "the dying actor faded out: background"));
        Pixels.AssertColours(shots[1],
            (chest.X, chest.Y, Byte(SampleModels.kBody.X), Byte(SampleModels.kBody.Y), Byte(SampleModels.kBody.Z), "chest of the respawned actor"));
    }

    static ((int X, int Y) chest, string[] shots) DriveRespawn(GameHost host)
    {
        var overlays = BootWindowFixture.HideOverlays(host);
        var ambient = host.Lighting.Ambient;
        SampleModels.WriteAll(Path.Combine(USystemConfig.ResourceFolder, "models"));
        // Remembers whether the loader was made here, so that the finally block destroys only its
        // own and leaves one that was already running.
        bool ownLoader = !UResourceManager.IsCreated;
        if (ownLoader)
            UResourceManager.Create(true, null);
        if (UPoolManager.Root == null)
            UPoolManager.Create();
        var camObj = new SceneObject(host.World, "respawn camera");
        var sunObj = new SceneObject(host.World, "respawn sun");
        ULuaGen_AutoRegister.Register();
        var env = new ULuaEnv(true);
        var errors = new List<string>();
        // Script errors reported through the callback are gathered in a list, which must be empty
        // at the end of the run.
        env.ErrorCallback = errors.Add;
        try
        {
            host.Lighting.Ambient = Color.Black;
            // Light and camera get the same half turn about y, so the light falls along the view
            // and the surfaces facing the camera are lit. With ambient black, nothing else
            // brightens the model.
            sunObj.AddComponent<Light>().Transform.SetLocalEuler(new Vector3(0, 180, 0));
            var cam = camObj.AddComponent<Camera>();
            cam.Depth = 100;
            cam.BackgroundColor = kBackground;
            cam.Transform.LocalPosition = new Vector3(0, 1.2f, 4);
            cam.Transform.SetLocalEuler(new Vector3(0, 180, 0));

            env.DoString(kRespawnScript);
            var dying = (UActor)env.Global.Get<object>("dying");
            var model = dying.Entity!;
            // the death: see-through, then faded out
            model.ReplaceShader(Shader.Find(Shader.kTransparentDiffuse)!);
            // This alpha and the replaced shader are the changes that must not survive pooling: if
            // either stuck to the model, the second shot would not show the plain body colour.
            model.CrossFadeAlpha(0, 0.1f);
            // Ends as soon as the fade does, with 60 frames as the limit. Running out of frames is
            // caught by the assertion on IsCrossFadeAlpha below.
            for (int i = 0; i < 60 && model.IsCrossFadeAlpha(); i++)
                host.RunFrame();
            host.RunFrame();
            Assert.False(model.IsCrossFadeAlpha());
            // Measured once, on the dying actor. The script places both actors at the origin, so
            // the same pixel serves for the faded shot and for the respawned one.
            var p = cam.WorldToScreenPoint(model.GetBone("HS_xiong01")!.Transform.Position);
            var chest = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
            string faded = Pixels.Capture(host, "respawn-faded");

            env.DoString("die()");
            var respawned = (UActor)env.Global.Get<object>("respawned");
            // Without this check a freshly made model would also show the right colour, and the
            // test would pass without having exercised reuse.
            Assert.Same(model.GameEntity, respawned.Entity!.GameEntity);   // the pooled model came back
            host.RunFrame();
            string shown = Pixels.Capture(host, "respawn-shown");
            Assert.Empty(errors);
            respawned.Destroy();
            return (chest, [faded, shown]);
        }
        finally
        {
            env.Dispose();
            // The pools are emptied while the loader still exists; the loader goes afterwards, and
            // only if this run created it.
            UPoolManager.Cleanup(true);
            if (ownLoader)
                UResourceManager.Destroy();
            camObj.DestroyNow();
            sunObj.DestroyNow();
            host.Lighting.Ambient = ambient;
            overlays.ForEach(o => o.SetActive(true));
            host.RunFrame();
        }
    }

    static ((int X, int Y) left, (int X, int Y) right, string[] shots) Drive(GameHost host)
    {
        // The cast requires the running game environment to be a UMain, since its OnUpdate hook is
        // what calls the script each frame.
        var main = (UMain)UCore.GameEnv!;
        var overlays = BootWindowFixture.HideOverlays(host);
        var ambient = host.Lighting.Ambient;
        SampleModels.WriteAll(Path.Combine(USystemConfig.ResourceFolder, "models"));
        bool ownLoader = !UResourceManager.IsCreated;
        if (ownLoader)
            UResourceManager.Create(true, null);
        if (UPoolManager.Root == null)
            UPoolManager.Create();
        var camObj = new SceneObject(host.World, "actor camera");
        var sunObj = new SceneObject(host.World, "actor sun");
        ULuaGen_AutoRegister.Register();
        var env = new ULuaEnv(true);
        var errors = new List<string>();
        env.ErrorCallback = errors.Add;
        try
        {
            host.Lighting.Ambient = Color.Black;
            sunObj.AddComponent<Light>().Transform.SetLocalEuler(new Vector3(0, 180, 0));
            var cam = camObj.AddComponent<Camera>();
            cam.Depth = 100;
            cam.BackgroundColor = kBackground;
            cam.Transform.LocalPosition = new Vector3(0, 1.2f, 4);
            cam.Transform.SetLocalEuler(new Vector3(0, 180, 0));

            env.DoString(kScript);
            // Fetches the Lua function as a delegate. It is hooked up before the wait loop, so
            // OnUpdate is already being called while the model loads.
            env.Global.Get("OnUpdate", out Action? onUpdate);
            main.OnUpdate = onUpdate;
            // Waits for the load callback for at most 600 frames, sleeping 1 ms after each. Any
            // non-nil value ends the loop, a false included, so the assertion after it tells
            // success from a failed or unfinished load.
            for (int i = 0; i < 600 && env.Global.Get<object?>("loaded") == null; i++)
            {
                host.RunFrame();
                Thread.Sleep(1);
            }
            Assert.Equal(true, env.Global.Get<object?>("loaded"));
            Assert.Empty(errors);
            var actor = (UActor)env.Global.Get<object>("actor");
            Assert.IsType<UMovableActor>(actor);
            var chest = actor.Entity!.GetBone("HS_xiong01")!;

            (int, int) Chest(float x)
            {
                // Sets the script's x, then runs a frame so that OnUpdate applies it. The position
                // is asserted before projecting, which shows that the script did the move; only
                // then is the bone's place on screen read.
                env.DoString($"x = {x}");
                host.RunFrame();
                Assert.Equal(new Vector3(x, 0, 0), actor.GetGameObj()!.Transform.LocalPosition);
                var p = cam.WorldToScreenPoint(chest.Transform.Position);
                return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
            }
            // The picture must be taken before the next Chest call, because that call moves the
            // actor away from the point just measured.
            var left = Chest(-1);
            string first = Pixels.Capture(host, "actor-left");
            var right = Chest(1);
            string second = Pixels.Capture(host, "actor-right");
            Assert.Empty(errors);
            actor.Destroy();
            return (left, right, [first, second]);
        }
        finally
        {
            // Unhooked before the Lua environment is disposed; otherwise the closing RunFrame
            // would call a delegate into a dead environment.
            main.OnUpdate = null;
            env.Dispose();
            UPoolManager.Cleanup(true);
            if (ownLoader)
                UResourceManager.Destroy();
            camObj.DestroyNow();
            sunObj.DestroyNow();
            host.Lighting.Ambient = ambient;
            overlays.ForEach(o => o.SetActive(true));
            host.RunFrame();
        }
    }
}
