using System.Diagnostics;
using System.Reflection;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Game;

/// <summary>Runs the built game as a child process.</summary>
public class GameExecutableTests
{
    static string GameDll => Path.GetFullPath(typeof(GameExecutableTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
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
    public void Headless_run_of_three_frames_exits_zero()
    {
        var (code, output) = RunGame("--headless", "--frames", "3");
        Assert.True(code == 0, output);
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
    [Fact]
    public void Five_frames_in_a_window_write_a_screenshot_of_the_start_screen()
    {
        if (!Display.Require())
            return;
        string shot = Pixels.NewCapturePath("game-start-screen");
        File.Delete(shot);
        var (code, output) = GameExecutableTests.RunGame("--frames", "5", "--screenshot", shot);
        Assert.True(code == 0, output);

        // 1280x720 window: background in the corner, the accent bar under the centre
        Pixels.AssertColours(shot,
            (20, 20, 16, 20, 32, "background"),
            (640, 360 + 40 + 4, 232, 170, 60, "accent bar"));
    }
}
