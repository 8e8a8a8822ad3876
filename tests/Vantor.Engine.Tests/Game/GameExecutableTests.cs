using System.Diagnostics;
using System.Reflection;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Game;

/// <summary>Runs the built game as a child process.</summary>
public class GameExecutableTests
{
    internal static string GameDll => Path.GetFullPath(typeof(GameExecutableTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "GameDll").Value!);

    internal static (int Code, string Output) RunGame(params string[] args)
    {
        Assert.True(File.Exists(GameDll), "game not built at " + GameDll);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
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
        // the boot polls the SDK every 0.2 s and the stand-in answers its init in a later frame
        var (code, output) = RunGame("--headless", "--frames", "30");
        Assert.True(code == 0, output);
        Assert.Contains("SDK: BeforeEnterReport id = onCreated :True", output);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames")]
    [InlineData("--bogus")]
    public void Bad_arguments_exit_with_usage(params string[] args)
    {
        var (code, output) = RunGame(args);
        Assert.Equal(2, code);
        Assert.Contains("usage:", output);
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
        var (code, output) = GameExecutableTests.RunGame("--frames", "2", "--screenshot", shot);
        Assert.True(code == 0, output);
        // 1280x720: the loading screen's background and its progress-bar track a tenth up from the bottom
        Pixels.AssertColours(shot,
            (20, 20, 15, 20, 36, "loading background"),
            (640, 648, 41, 48, 69, "progress-bar track"));

        string later = Pixels.NewCapturePath("game-scene");
        File.Delete(later);
        (code, output) = GameExecutableTests.RunGame("--frames", "40", "--screenshot", later);
        Assert.True(code == 0, output);
        Assert.Contains("load main lua entry succeeded.", output);
        // the boot is done: the loading screen is gone, the main camera's background shows (above the sample
        // level's ground, whose top edge the follow camera keeps below the horizon), and the sample script's
        // title is drawn in white across the middle of the screen
        Assert.True(Pixels.MaxBrightness(later, 430, 280, 850, 320) > 600, "no sample title text in " + later);
        Pixels.AssertColours(later, (640, 40, 48, 76, 120, "main camera background"));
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
            var (code, output) = GameExecutableTests.RunGame("--frames", "60", "--data", data, "--screenshot", shot);
            Assert.True(code == 0, output);
            Assert.Contains($"main.lua status: connected 127.0.0.1:{server.Port}, last packet Welcome", output);
            Assert.Contains("1\u0001Login\u0001window\u00011", server.Received);
            // the connection line under the status line: green text as wide as the whole connected line,
            // and no amber left from the connecting state
            var green = Pixels.Matching(shot, 140, 406, 1140, 456, c => c.G > 150 && c.G > c.R + 60 && c.G > c.B + 50);
            var amber = Pixels.Matching(shot, 140, 406, 1140, 456, c => c.R > 180 && c.G > 110 && c.B < 90 && c.R > c.G + 40);
            Assert.True(green.Count > 300 && green.Right - green.Left > 400, $"no connected line in {shot}: {green}");
            Assert.True(amber.Count == 0, $"amber connecting text in {shot}: {amber}");
            File.Delete(shot);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string f in Directory.GetFiles(from))
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
        foreach (string d in Directory.GetDirectories(from))
            CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
