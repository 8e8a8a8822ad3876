/*
 * Runs the sample game headless and judges it by the lines its main.lua logs, which SampleGame
 * turns into a list of steps. A test installs a game flow, boots, joins, and then pumps frames
 * until a named step or log line appears, so the waits follow game events and not fixed delays.
 * The first class checks one full session against an in-process UGameServer, the second walking on
 * uneven ground, the third sessions with a missing, vanishing or misbehaving server or a missing
 * cutscene. The server has to be started before the game is installed, because the install takes
 * its port. Logger, timers and level are static, so the classes share one test collection.
 */
using Vantor.Engine.Input;
using Vantor.Engine.Scene;
using Vantor.Tools;

namespace Vantor.Tests.App;

/// <summary>
/// The whole sample game headless against the in-process game server and the SDK stand-in: the order of the
/// steps its scripts log, and the run going on through bad conditions.
/// </summary>
[Collection("Static")]
public class SampleGameFlowTests
{
    /// <summary>Boots with the log router's keys working (its window opens on F1) while the test still sees the lines.</summary>
    static void BootWithRouter(BootScope s)
    {
        // Set before the start object exists, so that whatever reads the setting while starting up
        // finds it on.
        s.Setting.IsEnableLogWindow = true;
        var start = s.Start();
        // The scope's own output has to be taken before UDebugManager is added, because the
        // component puts another one in ULogger.mOutput. Read afterwards, the capture would be
        // lost and the waits on logged lines would run out.
        var capture = ULogger.mOutput!;
        start.AddComponent<UDebugManager>();
        var route = ULogger.mOutput!;
        // Each line goes to both outputs: the capture feeds the lines the waits and asserts read,
        // the route feeds the log window.
        ULogger.mOutput = (t, m) =>
        {
            capture(t, m);
            route(t, m);
        };
        // The join needs a running script, so wait until the environment exists and the loading
        // resource is released.
        s.RunUntil(() => s.Main?.mScriptEnv != null && s.Main.mloadingRes == null, "the game start");
        SampleGame.Join(s);
    }

    /// <summary>Waits for the level, the avatar and the dummy, then casts the skill and waits for its impact.</summary>
    static void CastAtTheDummy(BootScope s)
    {
        SampleGame.Pump(s, () => SampleGame.DummyStands(s), "the dummy");
        // Counted before the key press, so the wait below ends on a new hit and not on an earlier
        // one: with 0 hits before, it needs 1.
        int hits = SampleGame.CountSteps(s, "skill hit");
        SampleGame.Press(s, KeyCode.Alpha1);
        SampleGame.Pump(s, () => SampleGame.CountSteps(s, "skill hit") > hits, "the skill's hit");
    }

    [Fact]
    public void The_game_signs_in_joins_enters_the_level_casts_at_the_dummy_plays_the_intro_and_opens_the_log_window_in_order()
    {
        SampleGame.Run(s =>
        {
            // Started before the install, which needs the port. The using stops the server even
            // when an assert throws.
            using var server = new UGameServer();
            server.Start();
            SampleGame.Install(s, server.Port);
            BootWithRouter(s);
            // The cast waits for the intro to end. Casting earlier would mix the skill's steps
            // into the cutscene's and break the exact order asserted below.
            SampleGame.PumpStep(s, "cutscene end intro");
            CastAtTheDummy(s);
            SampleGame.Pump(s, () => SampleGame.HasStep(s, "SkillCast"), "the server's answer");
            // C plays the intro again once the skill is done
            SampleGame.Press(s, KeyCode.C);
            // The first end was already waited for above, so the count has to reach 2. A plain
            // check for the step would pass at once.
            SampleGame.Pump(s, () => SampleGame.Steps(s).Count(x => x == "cutscene end intro") == 2, "the second cutscene's end");
            SampleGame.Press(s, KeyCode.F1);
            SampleGame.PumpStep(s, "log window open");
            // Join again signs in no second time
            SampleGame.JoinButton(s).OnSubmit(null!);
            // One frame for the click's outcome to be logged before the line is looked for.
            s.Host.RunFrame();
            Assert.True(s.Has("main.lua already signed in or signing in"));

            var steps = SampleGame.Steps(s);
            // the server's answer to the cast races the flight; it comes after the cast
            Assert.True(steps.IndexOf("SkillCast attack01") > steps.IndexOf("skill cast attack01"), string.Join("\n", steps));
            // The server's answer is filtered out because its place varies. Everything else must
            // match exactly, so an extra, missing or repeated step fails, such as a second login
            // from the second join.
            Assert.Equal([
                "SDK login 10001", $"open 127.0.0.1:{server.Port}", "Welcome tester", "LevelReady test", "scene loaded test",
                "cutscene begin intro", "cutscene end intro", "skill cast attack01", "skill hit attack01 on the dummy",
                "cutscene begin intro", "cutscene end intro", "log window open",
            ], steps.Where(x => x != "SkillCast attack01"));
            Assert.Contains("1\u0001EnterLevel\u0001test", server.Received);
            Assert.Contains("1\u0001CastSkill\u0001attack01\u00012", server.Received);
            // the avatar stands on the hills at the terrain's height, and the follow camera looks at it again
            var avatar = ULevel.Instance!.ActorMgr.GetActors()[1].Single();
            var at = avatar.LocalTrans;
            // Compared to two decimals, at the avatar's own x and z, so the check holds wherever
            // on the slope it stands.
            Assert.Equal(ULevel.Instance.GetHeight(at.X, at.Z, 1), at.Y, 2);
            // where the server's LevelReady put it: the cutscene's walk does not keep it elsewhere
            Assert.Equal((4f, -4f), (MathF.Round(at.X, 2), MathF.Round(at.Z, 2)));
            Assert.True(UCamera.Instance!.SceneObject.ActiveSelf);
            // the main panel's minimap holds the level's configuration
            var map = s.Host.World.FindAll<Vantor.UI.MiniMap>().Single(m => m.SceneObject.ActiveInHierarchy);
            // ActiveInHierarchy picks the minimap that is really shown, and Single fails if two
            // are.
            Assert.Equal(("test", -24f, 24f), (map.mMapConfig!.SceneName, map.minPos.X, map.maxPos.X));
            // the status line shows the last step
            var status = Vantor.UI.UILuaBehaviour.UIManager.LayerList[0].FindChild("Status")!.GetComponent<Vantor.Engine.UI.Text>()!;
            Assert.Equal("log window open", status.Value);
            // nothing went wrong on the way (the talk box found its layer, among others)
            var errors = s.Lines.Where(l => l.Contains("[Error]", StringComparison.Ordinal) && !l.Contains("Can not find SystemConfig", StringComparison.Ordinal)).ToList();
            // The offending lines become the failure message, so a failed run shows what was
            // logged without a debugger.
            Assert.True(errors.Count == 0, string.Join("\n", errors));
        });
    }
}

/// <summary>Walking on the hills of the test level.</summary>
[Collection("Static")]
public class SampleGameHillsTests
{
    [Fact]
    public void On_the_hills_the_keys_and_a_tap_walk_the_avatar_at_the_terrain_s_height()
    {
        // This test does not go through SampleGame.Run, so it clears the static state itself, here
        // and in the finally block.
        SampleGame.Reset();
        using var s = new BootScope();
        try
        {
            // No port is passed, and the offline fallback after 1 ms takes the game into the level
            // almost at once.
            SampleGame.Install(s, offlineAfterMs: 1, intro: "");
            s.Boot();
            SampleGame.Join(s);
            s.Pump(() => SampleGame.DummyStands(s), "the level");
            var avatar = ULevel.Instance!.ActorMgr.GetActors()[1].Single();
            var level = ULevel.Instance;
            var start = avatar.LocalTrans;
            var input = (ScriptedInput)s.Host.Input;
            // Input is queued and taken up as frames run, so W stays down through the loop until
            // the release is queued after it.
            input.Enqueue(st => st.SetKey(KeyCode.W, true));
            for (int i = 0; i < 40; i++)
                s.Host.RunFrame();
            input.Enqueue(st => st.SetKey(KeyCode.W, false));
            s.Pump(() => s.Has("main.lua the avatar stopped at"), "the stop");
            var walked = avatar.LocalTrans;
            // Measured on x and z only, so a change of height alone cannot count as walking.
            Assert.True(System.Numerics.Vector2.Distance(new(start.X, start.Z), new(walked.X, walked.Z)) > 1f, $"W walked from {start} to {walked}");
            Assert.Equal(level.GetHeight(walked.X, walked.Z, 1), walked.Y, 2);
            // The height must differ from the start's. On flat ground the check above would pass
            // without showing that the avatar follows the hills.
            Assert.NotEqual(start.Y, walked.Y, 2);

            // a tap on the ground a little to the side: the walk ends there, on the ground
            var target = new System.Numerics.Vector3(walked.X + 1.5f, 0, walked.Z - 1f);
            // The height has to be filled in before projecting. With y left at 0 the pixel would
            // belong to a point off the surface, and a tap there would meet the ground elsewhere.
            target.Y = level.GetHeight(target.X, target.Z, 1);
            var screen = Vantor.Engine.Rendering.Camera.Main!.WorldToScreenPoint(target);
            // Press and release are two queue entries, so the game sees the button down before it
            // sees it up. Merged into one, the button would never appear pressed.
            input.Enqueue(st => { st.MousePosition = new(screen.X, screen.Y); st.SetButton(MouseButton.Left, true); });
            input.Enqueue(st => st.SetButton(MouseButton.Left, false));
            s.Pump(() => s.Has("main.lua the avatar arrived at"), "the tapped walk");
            var arrived = avatar.LocalTrans;
            Assert.True(System.Numerics.Vector2.Distance(new(target.X, target.Z), new(arrived.X, arrived.Z)) < 0.3f, $"arrived at {arrived}, tapped {target}");
            Assert.Equal(level.GetHeight(arrived.X, arrived.Z, 1), arrived.Y, 2);
        }
        catch (Exception e)
        {
            // The script's lines go into the message and the first exception stays as the inner
            // one, so a timeout also tells how far the game got.
            throw new Exception(SampleGame.Said(s), e);
        }
        finally
        {
            SampleGame.Reset();
        }
    }
}

/// <summary>The sample game through bad conditions: each run still reaches the level and goes on.</summary>
[Collection("Static")]
public class SampleGameBadConditionTests
{
    /// <summary>The cast still goes out and comes back answered.</summary>
    static void CastAndHearBack(BootScope s)
    {
        SampleGame.Pump(s, () => SampleGame.DummyStands(s), "the dummy");
        // The answer is compared with a count taken before the press, while the hit only has to be
        // above zero. That proves a new hit as long as the run has no earlier cast, which holds
        // for the callers here.
        int answers = SampleGame.CountSteps(s, "SkillCast");
        SampleGame.Press(s, KeyCode.Alpha1);
        SampleGame.Pump(s, () => SampleGame.CountSteps(s, "SkillCast") > answers && SampleGame.CountSteps(s, "skill hit") > 0, "the cast's hit and answer");
    }

    [Fact]
    public void Without_a_game_server_the_notice_comes_after_5_seconds_of_game_time_and_the_level_loads_offline()
    {
        SampleGame.Run(s =>
        {
            // No server port is given, so the login can only lead to the offline fallback.
            SampleGame.Install(s, intro: "");
            // the timers' clock steps 16 ms a frame
            UTimer.SetClock(() => 16, () => { });
            try
            {
                // The clock is replaced before the boot, so timers started while booting run on
                // game time too.
                s.Boot();
                SampleGame.Join(s);
                SampleGame.PumpStep(s, "SDK login");
                // The wait is counted in frames from the login step, which makes the result
                // independent of the machine's speed.
                int signedIn = s.Host.Time.FrameCount;
                SampleGame.PumpStep(s, "offline test");
                // 5000 / 16 is 312.5, so the notice is due after 313 frames, or 5008 ms. The upper
                // bound of 5032 also lets 314 frames pass, but not 315, which make 5040.
                Assert.InRange((s.Host.Time.FrameCount - signedIn) * 16, 5000, 5000 + 2 * 16);
            }
            finally
            {
                // The clock is static. It goes back to the stopwatch even after a failure, and the
                // rest of this test runs on real time.
                UTimer.UseStopwatch();
            }
            SampleGame.PumpStep(s, "scene loaded test");
            // The exact list also shows that no connection was opened and no Welcome came.
            Assert.Equal(["SDK login 10001", "offline test", "scene loaded test"], SampleGame.Steps(s));
            var message = Vantor.UI.UILuaBehaviour.UIManager.LayerList[0].FindChild("Message")!.GetComponent<Vantor.Engine.UI.Text>()!;
            Assert.Equal("no game server: entering test offline", message.Value);
            // offline the cast still plays; only the server's answer is missing
            SampleGame.Pump(s, () => SampleGame.DummyStands(s), "the dummy");
            SampleGame.Press(s, KeyCode.Alpha1);
            SampleGame.PumpStep(s, "skill hit");
        });
    }

    /// <summary>
    /// Two ways to lose the server: "close" stops it and starts it again, "abort" drops the
    /// connections while it keeps running.
    /// </summary>
    [Theory]
    [InlineData("close")]
    [InlineData("abort")]
    public void The_server_going_away_mid_run_and_coming_back_opens_and_welcomes_again_without_entering_the_level_twice(string how)
    {
        SampleGame.Run(s =>
        {
            using var server = new UGameServer();
            server.Start();
            SampleGame.Install(s, server.Port, intro: "");
            s.Boot();
            SampleGame.Join(s);
            SampleGame.PumpStep(s, "scene loaded test");
            if (how == "close")
            {
                server.Stop();
                // Wait until the client has noticed the loss before restarting. Either line will
                // do, since a stop can show up as a close or as a failed connection.
                SampleGame.Pump(s, () => s.Has("main.lua game server closed the connection") || s.Has("main.lua game server is not reachable"), "the loss");
                server.Start();
            }
            else
            {
                server.AbortAll();
                SampleGame.Pump(s, () => s.Has("main.lua game server is not reachable") || s.Has("main.lua game server closed the connection"), "the loss");
            }
            // The second Welcome shows that the client connected and signed in again by itself;
            // the test presses nothing for it.
            SampleGame.Pump(s, () => SampleGame.CountSteps(s, "Welcome") == 2, "the second Welcome");
            SampleGame.Pump(s, () => s.Has("main.lua level rejoined test"), "the rejoin");
            CastAndHearBack(s);

            string open = $"open 127.0.0.1:{server.Port}";
            // Hit and answer can come in either order, so both are left out. The list has one
            // "scene loaded" and one "LevelReady" but two opens with the same address, so the
            // restarted server must have kept its port.
            Assert.Equal(["SDK login 10001", open, "Welcome tester", "LevelReady test", "scene loaded test", open, "Welcome tester",
                "skill cast attack01"], SampleGame.Steps(s).Where(x => !x.StartsWith("skill hit", StringComparison.Ordinal) && !x.StartsWith("SkillCast", StringComparison.Ordinal)));
            // The server hears EnterLevel once per connection, so 2 is right here, although the
            // client loaded the scene once. Received therefore has to outlast the stop and start.
            Assert.Equal(2, server.Received.Count(p => p.StartsWith("1\u0001EnterLevel", StringComparison.Ordinal)));
        });
    }

    /// <summary>
    /// The first value picks the packet to send, the second is the part of the warning that must be
    /// logged for it.
    /// </summary>
    [Theory]
    [InlineData("invalid UTF-8", "with invalid UTF-8")]
    [InlineData("unknown kind", "of unknown kind")]
    [InlineData("not a packet", "that is not a packet")]
    [InlineData("bad LevelReady", "LevelReady names no scene")]
    public void A_malformed_packet_from_the_server_is_warned_about_and_the_run_goes_on(string what, string warning)
    {
        SampleGame.Run(s =>
        {
            using var server = new UGameServer();
            server.Start();
            SampleGame.Install(s, server.Port, intro: "");
            s.Boot();
            SampleGame.Join(s);
            SampleGame.PumpStep(s, "scene loaded test");
            switch (what)
            {
                case "invalid UTF-8":
                    server.SendInvalidUtf8();
                    break;
                case "unknown kind":
                    server.SendUnknownKind();
                    break;
                case "not a packet":
                    // The text has no U+0001 separator, so it cannot be split into packet fields.
                    server.Broadcast(Vantor.Native.UNetFrame.kPacket, "{0}{1} garbage");
                    break;
                default:
                    // Frame, separators and kind are all well formed here. Only the scene field is
                    // bad: it is a relative path and not a scene name, so the refusal has to come
                    // from the LevelReady handling.
                    server.Broadcast(Vantor.Native.UNetFrame.kPacket, "1\u0001LevelReady\u0001../../etc\u00011\u00012\u00013");
                    break;
            }
            // Both parts must be on the same line, so a warning about something else does not end
            // the wait.
            SampleGame.Pump(s, () => s.Lines.Any(l => l.Contains("[Warn]", StringComparison.Ordinal) && l.Contains(warning, StringComparison.Ordinal)), "the warning");
            CastAndHearBack(s);
            // One Welcome and one load after the cast show that the bad packet caused neither a
            // reconnect nor a second level entry.
            Assert.Equal(1, SampleGame.CountSteps(s, "Welcome"));
            Assert.Equal(1, SampleGame.CountSteps(s, "scene loaded"));
        });
    }

    [Fact]
    public void A_missing_cutscene_is_logged_refused_and_the_game_goes_on_with_the_key_too()
    {
        SampleGame.Run(s =>
        {
            using var server = new UGameServer();
            server.Start();
            // Names a cutscene that has no data file, which the error asserted below spells out.
            SampleGame.Install(s, server.Port, intro: "nothing");
            s.Boot();
            SampleGame.Join(s);
            SampleGame.Pump(s, () => s.Has("main.lua cutscene nothing did not start"), "the refused intro");
            Assert.Contains(s.Lines, l => l.Contains("[Error]", StringComparison.Ordinal) && l.Contains("cutscene nothing: no file Data/Cutscene/nothing.txt", StringComparison.Ordinal));
            SampleGame.Press(s, KeyCode.C);
            // The first refusal came from the level's intro and the second from the C key, so the
            // count must reach 2.
            SampleGame.Pump(s, () => s.Lines.Count(l => l.Contains("main.lua cutscene nothing did not start", StringComparison.Ordinal)) == 2, "the key's refusal");
            CastAndHearBack(s);
            // A refused cutscene must log neither a begin nor an end step.
            Assert.DoesNotContain(SampleGame.Steps(s), x => x.StartsWith("cutscene", StringComparison.Ordinal));
        });
    }
}
