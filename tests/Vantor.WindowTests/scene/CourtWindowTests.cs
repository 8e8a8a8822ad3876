/*
 * Checks path finding, scripted motion and trigger callbacks in one walk across the court level.
 * Drive loads the level through LevelScope, lets a Lua script create the actor and calculate its
 * path, then runs host frames in which main.OnUpdate calls the script's OnUpdate to step the
 * actor. The script's global go holds the actor still while a picture is taken. Drive returns a
 * Walk of plain results, so the test method asserts pixels, path and positions after the level is
 * torn down.
 */
using System.Numerics;
using Vantor.Data;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.Scripting;

namespace Vantor.WindowTests.Scene;

/// <summary>The sample level "court" loaded in the window, walked by a movable actor whose motion a Lua script steps.</summary>
[Collection("BootWindow")]
public class CourtWindowTests(BootWindowFixture window)
{
    static readonly Color kBackground = Color.FromBytes(30, 30, 30);
    static readonly Vector3 kStart = new(-10, 0, -10);
    static readonly Vector3 kTarget = new(0, 0, 12);

    // the wall across the court at z = 0, half a unit thick, open from x = -1.5 to 1.5
    static bool InWall(Vector3 p) => MathF.Abs(p.Z) <= 0.25f && MathF.Abs(p.X) >= 1.5f && MathF.Abs(p.X) <= 15f;

    /// <summary>
    /// The two positions repeat kStart and kTarget and have to change with them. The names without
    /// "local" are Lua globals because C# reaches them by name and later chunks such as "go = true"
    /// could not see a local. go begins false, so the actor stands at its start until the first
    /// picture is done.
    /// </summary>
    const string kScript = """
        local V = CS.System.Numerics.Vector3
        go = false
        actor = CS.Vantor.ULevel.Instance:CreateActor(CS.Vantor.SActorGUID(1, 9), 1, CS.Vantor.EActorType.eAT_Movable)
        actor.IsPlayer = true
        actor:SyncLoadRes("prefabs/walker.vobj")
        actor.LocalTrans = V(-10, 0, -10)
        actor:EnableMotion(true)
        motion = actor.Motion
        motion:OnInit(nil)
        found = motion:CalculatePath(V(0, 0, 12), nil)
        function OnUpdate()
            if go then actor.LocalTrans = motion:SetLocalTrans(motion:NavMeshResultPos(9, 1 / 60)) end
        end
        """;

    /// <summary>
    /// Shots and At share an index: 0 start, 1 gap, 2 end. Entered is null if the zone's callback
    /// did not run, which fails the test's pattern match.
    /// </summary>
    sealed record Walk(string[] Shots, (int X, int Y)[] At, (int X, int Y) WallAt, Vector3[] Positions, Vector3[] Path, Vector3? Entered);

    [WindowFact]
    public void A_movable_actor_walks_its_path_through_the_walls_gap_and_entering_the_trigger_zone_calls_its_callback()
    {
        if (!Display.Require())
            return;
        var walk = window.Run(Drive);

        var red = WalkerContent.kColour;
        string[] names = ["start", "gap", "end"];
        for (int i = 0; i < 3; i++)
            Pixels.AssertColours(walk.Shots[i], (walk.At[i].X, walk.At[i].Y, red.R, red.G, red.B, "the walker at the " + names[i]));
        // through the gap the wall is drawn beside the walker, not under it
        var wall = Color.FromBytes(115, 115, 128).ToColor32();
        Pixels.AssertColours(walk.Shots[1], (walk.WallAt.X, walk.WallAt.Y, wall.R, wall.G, wall.B, "the wall two units west of the walker"));

        Assert.True(walk.Path.Length >= 2, "the path goes round the wall: " + string.Join(" ", walk.Path));
        Assert.Equal((kTarget.X, kTarget.Z), (walk.Path[^1].X, walk.Path[^1].Z));
        // Every recorded position is tested, so cutting through the wall fails even when the walk
        // ends on target. The centre is what counts: (-1, 0, 0) is in the gap, (-2, 0, 0) is in
        // the wall.
        Assert.DoesNotContain(walk.Positions, InWall);
        Assert.Equal((kTarget.X, kTarget.Z), (walk.Positions[^1].X, walk.Positions[^1].Z));
        // the zone spans x -2..2 and z 6..10; the walker's collider reaches half a unit out
        Assert.True(walk.Entered is { } e && MathF.Abs(e.X) <= 2.5f && e.Z is >= 5.5f - 0.2f and <= 6f, "the zone's callback ran at " + walk.Entered);
    }

    static Walk Drive(GameHost host)
    {
        var main = (UMain)UCore.GameEnv!;
        string res = USystemConfig.ResourceFolder;
        WalkerContent.WriteWalker(res);
        WalkerContent.WriteCourt(res);
        using var scope = new LevelScope(host);
        var camObj = new SceneObject(host.World, "court camera");
        // Created before the load, so it must be kept across it. LevelScope listed the root
        // objects earlier, so its Dispose destroys this camera.
        camObj.KeepAliveAcrossLoads();
        ULuaGen_AutoRegister.Register();
        var env = new ULuaEnv(true);
        var errors = new List<string>();
        env.ErrorCallback = errors.Add;
        UActor? actor = null;
        try
        {
            scope.Load("court");
            var cam = WalkerContent.TopDownCamera(camObj, kBackground, 16, 30);
            var zone = host.World.Find("TriggerZone")!.GetComponent<UTriggerHost>()!.Trigger;
            var positions = new List<Vector3>();
            Vector3? entered = null;
            // The lambda reads actor when the zone fires, so it can be added before the script has
            // created the actor.
            zone.OnEnter.Add(() => entered = actor!.LocalTrans);

            env.DoString(kScript);
            Assert.Empty(errors);
            Assert.Equal(true, env.Global.Get<object?>("found"));
            env.Global.Get("OnUpdate", out Action? onUpdate);
            main.OnUpdate = onUpdate;
            actor = (UActor)env.Global.Get<object>("actor");
            var motion = ((UMovableActor)actor).Motion!;
            var path = motion.GetPath();

            var shots = new List<string>();
            var at = new List<(int, int)>();
            (int, int) Screen(Vector3 p) => WalkerContent.Screen(cam, p);
            void Shot(string name)
            {
                // A step during the capture would move the actor away from where it was drawn, and
                // the point read below would miss it.
                env.DoString("go = false");
                shots.Add(Pixels.Capture(host, "court-" + name));
                at.Add(Screen(actor.LocalTrans));
                env.DoString("go = true");
            }
            void WalkUntil(Func<Vector3, bool> done, string what)
            {
                for (int i = 0; i < 600; i++)
                {
                    host.RunFrame();
                    positions.Add(actor.LocalTrans);
                    if (done(actor.LocalTrans))
                        return;
                }
                Assert.Fail("the walker did not " + what + "; it stands at " + actor.LocalTrans);
            }

            host.RunFrame();
            positions.Add(actor.LocalTrans);
            Assert.Equal(kStart, actor.LocalTrans);
            Shot("start");
            WalkUntil(p => MathF.Abs(p.Z) <= 0.2f, "reach the wall's line");
            Shot("gap");
            // The wall begins west of x = -1.5, so this point lies on it while the walker's x is
            // at most 0.5: from x = -1 it is x = -3.
            var wallAt = Screen(new Vector3(actor.LocalTrans.X - 2, 0, 0));
            WalkUntil(p => Vector3.Distance(p with { Y = 0 }, kTarget) < 1e-3f, "reach the end of its path");
            // past the end the step keeps answering the last waypoint
            for (int i = 0; i < 5; i++)
            {
                host.RunFrame();
                positions.Add(actor.LocalTrans);
            }
            Shot("end");
            Assert.Empty(errors);
            return new Walk([.. shots], [.. at], wallAt, [.. positions], path, entered);
        }
        finally
        {
            // Cleared before env is disposed: LevelScope.Dispose runs after this block and runs
            // one more frame, which must not call into a disposed Lua environment.
            main.OnUpdate = null;
            actor?.Destroy();
            env.Dispose();
        }
    }
}
