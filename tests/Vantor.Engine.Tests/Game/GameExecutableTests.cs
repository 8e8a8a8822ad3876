using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Vantor.Engine.Rendering;
using System.Reflection;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Game;

/// <summary>Runs the built game as a child process.</summary>
public class GameExecutableTests
{
    internal static string GameDll => Path.GetFullPath(typeof(GameExecutableTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "GameDll").Value!);

    internal static (int Code, string Output) RunGame(params string[] args) => RunGameWith([], args);

    /// <summary>As <see cref="RunGame"/>, with environment variables set for the child.</summary>
    internal static (int Code, string Output) RunGameWith((string Name, string Value)[] environment, params string[] args)
    {
        Assert.True(File.Exists(GameDll), "game not built at " + GameDll);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment)
            psi.Environment[name] = value;
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        var output = new System.Text.StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(true);
            Assert.Fail("the game did not exit");
        }
        p.WaitForExit(); // drains the output events
        lock (output)
            return (p.ExitCode, output.ToString());
    }

    [Fact]
    public void Headless_run_of_thirty_frames_boots_and_exits_zero()
    {
        // the one paced run: 60 frames a second on the wall clock, as a player's game runs
        // the boot polls the SDK every 0.2 s and the stand-in answers its init in a later frame
        var (code, output) = RunGame("--headless", "--frames", "30");
        Assert.True(code == 0, output);
        Assert.Contains("SDK: BeforeEnterReport id = onCreated :True", output);
    }

    [Fact]
    public void The_sample_game_headless_against_the_game_server_signs_in_enters_the_level_casts_plays_the_cutscene_and_opens_the_log_window_in_order()
    {
        using var server = new Vantor.Tools.UGameServer();
        server.Start();
        string data = Directory.CreateTempSubdirectory("vantor-game-flow-").FullName;
        string replay = Path.Combine(data, "flow.replay");
        try
        {
            GameWindowTests.CopyDir(Path.Combine(Path.GetDirectoryName(GameDll)!, "Data"), data);
            File.WriteAllText(Path.Combine(data, "Resources", "Data", "xml", "gameserver.xml"),
                $"<gameserver host=\"127.0.0.1\" port=\"{server.Port}\" account=\"flow\" />");
            File.WriteAllText(replay, $"""
                wait-log main.lua the main panel waits for Join
                wait-log main.lua main panel in place
                tap {GameWindowTests.kJoin.X} {GameWindowTests.kJoin.Y}
                wait-log main.lua step: cutscene end intro
                wait-log main.lua the target dummy stands at
                wait-log main.lua the avatar is dressed: true
                hold Alpha1
                frames 2
                release Alpha1
                wait-log main.lua step: skill hit
                wait-log main.lua step: SkillCast
                hold C
                frames 2
                release C
                wait-log-again main.lua step: cutscene end intro
                hold F1
                frames 2
                release F1
                wait-log main.lua step: log window open
                frames 2
                quit
                """);
            var (code, output) = RunGame("--unthrottled", "--headless", "--frames", "6000", "--data", data, "--input", replay);
            Assert.True(code == 0, output);
            const string kStep = "main.lua step: ";
            var steps = output.Split('\n').Where(l => l.Contains(kStep, StringComparison.Ordinal))
                .Select(l => l[(l.IndexOf(kStep, StringComparison.Ordinal) + kStep.Length)..].TrimEnd()).ToList();
            // the server's answer races the flight: it comes after the cast, before or after the hit
            Assert.True(steps.IndexOf("SkillCast attack01") > steps.IndexOf("skill cast attack01"), output);
            Assert.Equal([
                "SDK login 10001", $"open 127.0.0.1:{server.Port}", "Welcome flow", "LevelReady test", "scene loaded test",
                "cutscene begin intro", "cutscene end intro", "skill cast attack01", "skill hit attack01 on the dummy",
                "cutscene begin intro", "cutscene end intro", "log window open",
            ], steps.Where(x => x != "SkillCast attack01"));
            Assert.Contains("1\u0001CastSkill\u0001attack01\u00012", server.Received);
            Assert.DoesNotContain("[Error]", output);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames")]
    [InlineData("--bogus")]
    [InlineData("--input")]
    public void Bad_arguments_exit_with_usage(params string[] args)
    {
        var (code, output) = RunGame(args);
        Assert.Equal(2, code);
        Assert.Contains("usage:", output);
    }

    [Theory]
    [InlineData("wait-log ready\nhold Nope\n", ":2: cannot read \"hold Nope\"")]
    [InlineData("tap 10 NaN\n", ":1: cannot read")]
    [InlineData(null, "input file")]
    public void An_input_file_that_cannot_be_read_exits_naming_the_line(string? text, string message)
    {
        string file = Path.Combine(Path.GetTempPath(), "vantor-replay-" + Guid.NewGuid().ToString("N") + ".txt");
        if (text != null)
            File.WriteAllText(file, text);
        try
        {
            var (code, output) = RunGame("--headless", "--frames", "1", "--input", file);
            Assert.Equal(2, code);
            Assert.Contains(message, output);
        }
        finally
        {
            File.Delete(file);
        }
    }
}

[Collection("Window")]
public class GameWindowTests
{
    [WindowFact]
    public void The_window_shows_the_loading_screen_while_the_boot_runs_then_the_game_scene()
    {
        if (!Display.Require())
            return;
        string shot = Pixels.NewCapturePath("game-loading-screen");
        File.Delete(shot);
        var (code, output) = GameExecutableTests.RunGame("--unthrottled", "--frames", "2", "--screenshot", shot);
        Assert.True(code == 0, output);
        // 1280x720: the loading screen's background and its progress-bar track a tenth up from the bottom
        Pixels.AssertColours(shot,
            (20, 20, 15, 20, 36, "loading background"),
            (640, 648, 41, 48, 69, "progress-bar track"));

        string later = Pixels.NewCapturePath("game-scene");
        File.Delete(later);
        (code, output) = GameExecutableTests.RunGame("--unthrottled", "--frames", "40", "--screenshot", later);
        Assert.True(code == 0, output);
        Assert.Contains("load main lua entry succeeded.", output);
        // the boot is done: the loading screen is gone, the main camera's background shows (above the sample
        // level's ground, whose top edge the follow camera keeps below the horizon), and the sample script's
        // title is drawn in white across the top of the screen
        Assert.True(Pixels.MaxBrightness(later, 430, 30, 850, 70) > 600, "no sample title text in " + later);
        Pixels.AssertColours(later, (100, 40, 48, 76, 120, "main camera background"));
    }

    [WindowFact]
    public void The_sample_game_connects_to_the_game_server_and_shows_the_connection_and_the_last_packet()
    {
        if (!Display.Require())
            return;
        using var server = new Vantor.Tools.UGameServer();
        server.Start();
        // the built data folder, with the game-server address pointed at the in-process server
        string data = Directory.CreateTempSubdirectory("vantor-game-net-").FullName;
        try
        {
            CopyDir(Path.Combine(Path.GetDirectoryName(GameExecutableTests.GameDll)!, "Data"), data);
            File.WriteAllText(Path.Combine(data, "Resources", "Data", "xml", "gameserver.xml"),
                $"<gameserver host=\"127.0.0.1\" port=\"{server.Port}\" account=\"window\" />");
            string shot = Pixels.NewCapturePath("game-connected");
            File.Delete(shot);
            // Join on the main panel connects
            string replay = Path.Combine(data, "join.replay");
            File.WriteAllText(replay, $"""
                wait-log main.lua the main panel waits for Join
                wait-log main.lua main panel in place
                tap {kJoin.X} {kJoin.Y}
                wait-log main.lua status: connected
                frames 5
                shot {shot}
                frames 2
                quit
                """);
            var (code, output) = GameExecutableTests.RunGame("--unthrottled", "--frames", "3000", "--data", data, "--input", replay);
            Assert.True(code == 0, output);
            Assert.Contains($"main.lua status: connected 127.0.0.1:{server.Port}, last packet Welcome", output);
            Assert.Contains("1\u0001Login\u0001window\u00011", server.Received);
            // the connection line under the status line: green text as wide as the whole connected line,
            // and no amber left from the connecting state
            var green = Pixels.Matching(shot, 140, 110, 1140, 140, c => c.G > 150 && c.G > c.R + 60 && c.G > c.B + 50);
            var amber = Pixels.Matching(shot, 140, 110, 1140, 140, c => c.R > 180 && c.G > 110 && c.B < 90 && c.R > c.G + 40);
            Assert.True(green.Count > 300 && green.Right - green.Left > 400, $"no connected line in {shot}: {green}");
            Assert.True(amber.Count == 0, $"amber connecting text in {shot}: {amber}");
            File.Delete(shot);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [WindowFact]
    public void The_sample_game_shows_its_main_panel_over_the_level()
    {
        if (!Display.Require())
            return;
        string shot = Pixels.NewCapturePath("game-main-panel");
        File.Delete(shot);
        var (code, output) = GameExecutableTests.RunGame("--unthrottled", "--frames", "200", "--screenshot", shot);
        Assert.True(code == 0, output);
        Assert.Contains("main.lua main panel in place", output);
        // the opaque parts of the panel on layer 1: the Join button, the list's first cell and the minimap's tiles
        Pixels.AssertColours(shot,
            (150, 275, 51, 115, 204, "the Join button"),
            (1030, 330, 51, 76, 204, "first list cell"),
            (1130, 170, 40, 40, 160, "map tile (1, 2)"),
            (1200, 170, 160, 160, 40, "tile (2, 2)"),
            (1200, 280, 40, 160, 40, "tile (2, 1)"));
        File.Delete(shot);
    }

    static Vector3 Logged(string output, string what)
    {
        var m = Regex.Match(output, Regex.Escape(what) + @" \((-?[\d.]+), (-?[\d.]+), (-?[\d.]+)\)");
        Assert.True(m.Success, "no line \"" + what + "\" in\n" + output);
        return new Vector3(F(m.Groups[1].Value), F(m.Groups[2].Value), F(m.Groups[3].Value));
    }

    static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>The main camera of a shot as the replay logged it: its place, turn and field of view.</summary>
    sealed record ShotCamera(Vector3 Position, Quaternion Rotation, float FieldOfView)
    {
        public static ShotCamera Of(string output, string shot)
        {
            var m = Regex.Match(output, "replay: shot " + Regex.Escape(shot) + " camera" + string.Concat(Enumerable.Repeat(@" (\S+)", 9)));
            Assert.True(m.Success, "no camera logged for " + shot);
            var v = Enumerable.Range(1, 9).Select(i => F(m.Groups[i].Value)).ToArray();
            return new ShotCamera(new Vector3(v[0], v[1], v[2]), new Quaternion(v[3], v[4], v[5], v[6]), v[7]);
        }

        /// <summary>The pixel of a world point in the 1280x720 window, and its depth along the view.</summary>
        public Vector3 ToScreen(Vector3 world)
        {
            var forward = Vector3.Transform(Vector3.UnitZ, Rotation);
            var view = ViewMatrices.LookAlong(Position, forward, Vector3.Transform(Vector3.UnitY, Rotation));
            return ViewMatrices.ToScreen(world, view * ViewMatrices.Perspective(FieldOfView, 1280f / 720f, 0.3f, 1000f), 1280, 720,
                Vector3.Dot(world - Position, forward));
        }
    }

    /// <summary>The main panel's Join button in the 1280x720 window.</summary>
    internal static readonly (int X, int Y) kJoin = (150, 275);

    // the court's unlit surfaces behind an avatar's chest: ground, wall and crate
    static readonly (int R, int G, int B)[] kCourtColours = [(89, 140, 77), (115, 115, 128), (204, 153, 102)];

    // the main panel's parts over the level: login box, radar, chat, minimap, list
    static readonly (int X0, int Y0, int X1, int Y1)[] kMainPanel =
        [(20, 155, 280, 305), (320, 160, 410, 262), (20, 350, 320, 640), (1110, 150, 1260, 300), (1010, 320, 1250, 620)];

    /// <summary>
    /// Pixels round the chest of an avatar standing at a point that none of the court's flat surface colours explain
    /// (the lit tunic, arms and head); -1 when that chest is off the screen or under the main panel.
    /// </summary>
    static int AvatarPixels(string shot, ShotCamera cam, Vector3 feet)
    {
        var p = cam.ToScreen(feet + new Vector3(0, 1.3f, 0));
        int x = (int)MathF.Round(p.X), y = (int)MathF.Round(p.Y);
        if (p.Z <= 0 || x < 6 || y < 6 || x > 1280 - 8 || y > 720 - 8 || kMainPanel.Any(r => x + 7 > r.X0 && x - 6 < r.X1 && y + 7 > r.Y0 && y - 6 < r.Y1))
            return -1;
        return Pixels.Matching(shot, x - 6, y - 6, x + 7, y + 7, c => !kCourtColours.Any(k =>
            Math.Abs(c.R - k.R) <= 12 && Math.Abs(c.G - k.G) <= 12 && Math.Abs(c.B - k.B) <= 12)).Count;
    }

    [WindowFact]
    public void The_sample_game_driven_by_keys_and_a_tap_walks_its_avatar_forward_then_through_the_gap_to_the_tap_with_the_camera_following()
    {
        if (!Display.Require())
            return;
        string[] shots = ["game-walk-start", "game-walk-keys", "game-walk-tap"];
        var files = shots.Select(Pixels.NewCapturePath).ToArray();
        string replay = Path.Combine(Pixels.CaptureFolder, "game-walk.replay");
        File.WriteAllText(replay, $"""
            # Join on the main panel, held W for 60 frames, then a tap on a ground point beyond the wall, inside the
            # trigger zone and left of the main panel's list
            wait-log main.lua the main panel waits for Join
            wait-log main.lua main panel in place
            tap {kJoin.X} {kJoin.Y}
            wait-log main.lua the camera follows the avatar
            wait-log main.lua the avatar is dressed: true
            frames 30
            shot {files[0]}
            hold W
            frames 60
            release W
            wait-log main.lua the avatar stopped at
            frames 60
            shot {files[1]}
            tap-world 1.8 0 6.2
            wait-log main.lua the avatar arrived at
            frames 60
            shot {files[2]}
            frames 2
            quit
            """);
        // the walking court at once, without a server to wait for and without the intro
        string data = Directory.CreateTempSubdirectory("vantor-game-court-").FullName;
        CopyDir(Path.Combine(Path.GetDirectoryName(GameExecutableTests.GameDll)!, "Data"), data);
        File.WriteAllText(Path.Combine(data, "Resources", "Data", "xml", "gameflow.xml"), "<gameflow level=\"court\" offlineAfterMs=\"1\" intro=\"\" />");
        var (code, output) = GameExecutableTests.RunGame("--unthrottled", "--frames", "3000", "--input", replay, "--data", data);
        Directory.Delete(data, true);
        Assert.True(code == 0, output);
        var start = Logged(output, "main.lua the avatar stands at");
        var stopped = Logged(output, "main.lua the avatar stopped at");
        var arrived = Logged(output, "main.lua the avatar arrived at");
        Assert.Contains("main.lua you entered the trigger zone", output);

        // W walks the camera's forward: between +x and +z for the orbit's yaw of 45
        var walked = stopped - start;
        Assert.True(walked.X > 1.5f && walked.Z > 1.5f && MathF.Abs(walked.X - walked.Z) < 0.5f, "W walked " + walked);
        // the tap beyond the wall: reached through the gap (the wall has no other way through)
        Assert.True(Vector3.Distance(new Vector3(1.8f, 0, 6.2f), arrived with { Y = 0 }) < 0.1f, "arrived at " + arrived);

        var cams = files.Select(f => ShotCamera.Of(output, f)).ToArray();
        Vector3[] at = [start, stopped, arrived];
        for (int i = 0; i < 3; i++)
        {
            Assert.True(AvatarPixels(files[i], cams[i], at[i]) > 40, $"no avatar at its place in {files[i]}");
            // the camera keeps its offset from the avatar: it followed
            Assert.True(Vector3.Distance(cams[i].Position - at[i], cams[0].Position - start) < 0.1f,
                $"the camera of {shots[i]} is not where it follows from");
        }
        // where the avatar was, the level shows: its pixels moved forward with it
        Assert.InRange(AvatarPixels(files[1], cams[1], start), 0, 4);
        Assert.True(AvatarPixels(files[2], cams[2], stopped) < 5, "the avatar is still where the keys left it in " + files[2]);
        foreach (string f in files)
            File.Delete(f);
        File.Delete(replay);
    }

    [WindowFact]
    public void The_sample_game_shows_the_talk_box_the_hills_and_water_the_bolt_between_avatar_and_dummy_the_log_window_and_a_screenshot_of_its_frame()
    {
        if (!Display.Require())
            return;
        using var server = new Vantor.Tools.UGameServer();
        server.Start();
        string data = Directory.CreateTempSubdirectory("vantor-game-full-").FullName;
        string[] names = ["game-full-talk", "game-full-level", "game-full-fly", "game-full-log", "game-full-frame"];
        var files = names.Select(Pixels.NewCapturePath).ToArray();
        string kept = Path.Combine(Pixels.CaptureFolder, "game-full-screenshot.jpg");
        bool passed = false;
        try
        {
            CopyDir(Path.Combine(Path.GetDirectoryName(GameExecutableTests.GameDll)!, "Data"), data);
            File.WriteAllText(Path.Combine(data, "Resources", "Data", "xml", "gameserver.xml"),
                $"<gameserver host=\"127.0.0.1\" port=\"{server.Port}\" account=\"window\" />");
            string replay = Path.Combine(data, "full.replay");
            // keys as input events: 1 casts, F1 opens the log window, P writes the screenshot in the frame of the last shot
            File.WriteAllText(replay, $"""
                wait-log main.lua the main panel waits for Join
                wait-log main.lua main panel in place
                tap {kJoin.X} {kJoin.Y}
                wait-log main.lua step: cutscene begin intro
                frames 40
                shot {files[0]}
                wait-log main.lua step: cutscene end intro
                wait-log main.lua the target dummy stands at
                wait-log main.lua the avatar is dressed: true
                frames 30
                shot {files[1]}
                hold Alpha1
                frames 2
                release Alpha1
                wait-log main.lua the skill's bolt flies to the dummy
                frames 4
                shot {files[2]}
                wait-log main.lua step: skill hit
                hold F1
                frames 2
                release F1
                wait-log main.lua step: log window open
                frames 10
                shot {files[3]}
                hold P
                frames 1
                shot {files[4]}
                release P
                wait-log main.lua screenshot written to
                frames 2
                quit
                """);
            var (code, output) = GameExecutableTests.RunGame("--unthrottled", "--frames", "20000", "--data", data, "--persistent", Path.Combine(data, "persistent"),
                "--input", replay);
            Assert.True(code == 0, output);
            var m = Regex.Match(output, @"main\.lua screenshot written to (\S+)");
            Assert.True(m.Success, "no screenshot written in\n" + output);
            File.Copy(m.Groups[1].Value, kept, true);

            // the talk box of the cutscene: its panel, the speaker's name and the line being revealed
            static bool White(Raylib_cs.Color c) => c.R > 200 && c.G > 200 && c.B > 200;
            static bool Yellow(Raylib_cs.Color c) => c.R > 200 && c.G > 170 && c.B < 120;
            Pixels.AssertColours(files[0], [(170, 545, 13, 13, 26, "talk box"), (1110, 690, 13, 13, 26, "talk box corner")], keep: true);
            Assert.True(Pixels.Matching(files[0], 180, 548, 420, 580, Yellow).Count > 20, "no speaker's name in " + files[0]);
            Assert.True(Pixels.Matching(files[0], 180, 590, 1100, 645, White).Count > 40, "no line in the talk box of " + files[0]);

            // the hills from the follow camera: the water in the basin on the left, the terrain across the bottom
            static bool Water(Raylib_cs.Color c) => c.B > c.R + 40 && c.B > c.G + 20;
            static bool Grass(Raylib_cs.Color c) => c.G > c.R + 30 && c.G > c.B + 50;
            // (right of the main panel's chat, below its list)
            int water = Pixels.Matching(files[1], 340, 310, 450, 370, Water).Count;
            int grass = Pixels.Matching(files[1], 350, 645, 1000, 710, Grass).Count;
            Assert.True(water > 110 * 60 * 9 / 10, $"{water} water pixels in {files[1]}");
            Assert.True(grass > 650 * 65 * 9 / 10, $"{grass} terrain pixels in {files[1]}");

            // the black screen of the skill keeps the dummy and the effects: the cyan bolt flies between the
            // avatar's chest and the dummy
            var cam = ShotCamera.Of(output, files[2]);
            var chest = cam.ToScreen(Logged(output, "main.lua the avatar stands at") + new Vector3(0, 1.3f, 0));
            var aim = cam.ToScreen(Logged(output, "main.lua the target dummy stands at") + new Vector3(0, 1.3f, 0));
            static bool Bolt(Raylib_cs.Color c) => c.R < 80 && c.G > 200 && c.B > 200;
            var bolt = Pixels.Matching(files[2], 0, 150, 1280, 720, Bolt);
            float lo = MathF.Min(chest.X, aim.X), hi = MathF.Max(chest.X, aim.X);
            Assert.True(bolt.Count > 50 && bolt.Left > lo - 15 && bolt.Right < hi + 15 && (bolt.Left + bolt.Right) / 2f < hi && (bolt.Left + bolt.Right) / 2f > lo,
                $"bolt {bolt} not between the chest at {chest.X:0} and the dummy at {aim.X:0} in {files[2]}");
            Pixels.AssertColours(files[2], [(640, 650, 0, 0, 0, "the black screen"), (850, 450, 0, 0, 0, "the black screen")], keep: true);

            // the log window's frame: its title bar and its body
            Pixels.AssertColours(files[3], [(330, 195, 46, 51, 66, "log window title bar"), (325, 400, 28, 31, 38, "log window left"),
                (970, 400, 28, 31, 38, "log window right"), (640, 670, 28, 31, 38, "log window bottom")], keep: true);

            // the written JPEG is that frame within the encoder's loss
            var a = Raylib_cs.Raylib.LoadImage(kept);
            var b = Raylib_cs.Raylib.LoadImage(files[4]);
            try
            {
                Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
                long sum = 0, n = 0;
                for (int y = 2; y < a.Height; y += 7)
                    for (int x = 2; x < a.Width; x += 7)
                    {
                        var p = Raylib_cs.Raylib.GetImageColor(a, x, y);
                        var q = Raylib_cs.Raylib.GetImageColor(b, x, y);
                        sum += Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                        n++;
                    }
                Assert.True(sum / (double)n < 4, $"mean difference {sum / (double)n:0.00} between {kept} and {files[4]}");
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(a);
                Raylib_cs.Raylib.UnloadImage(b);
            }
            passed = true;
        }
        finally
        {
            Directory.Delete(data, true);
            // the captures stay beside the results when anything failed
            if (passed)
            {
                foreach (string f in files)
                    File.Delete(f);
                File.Delete(kept);
            }
        }
    }

    internal static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string f in Directory.GetFiles(from))
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
        foreach (string d in Directory.GetDirectories(from))
            CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
