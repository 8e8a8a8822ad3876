using System.Diagnostics;
using Raylib_cs;
using Vantor.Engine.Hosting;

namespace Vantor.WindowTests;

/// <summary>
/// Real X input events from xdotool, sent to the shown window while its frames run. A click needs a pause
/// between the press and the release: both landing between two polls would be missed.
/// </summary>
public static class XInput
{
    /// <summary>Whether xdotool can run: locally tests return early without it; under CI=true they fail.</summary>
    public static bool Require()
    {
        if (Available())
            return true;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Assert.Fail("CI=true but xdotool is missing: .ci/run installs it");
        return false;
    }

    static bool Available()
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "xdotool")))
                return true;
        return false;
    }

    /// <summary>
    /// Shows the window, runs xdotool with <paramref name="commands"/> (positions relative to the window: write
    /// "mousemove --window %1 x y"), runs frames until it is done and a few more, calling <paramref name="afterFrame"/>
    /// after each one, then hides the window again.
    /// </summary>
    public static void Send(GameHost host, string commands, Action? afterFrame = null)
    {
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        try
        {
            for (int i = 0; i < 3; i++)
                Frame(host, afterFrame);
            var info = new ProcessStartInfo("xdotool")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            // waits until the shown window is really mapped: events sent before that would go elsewhere
            info.ArgumentList.Add("search");
            info.ArgumentList.Add("--sync");
            info.ArgumentList.Add("--onlyvisible");
            info.ArgumentList.Add("--name");
            info.ArgumentList.Add("^" + host.Window!.Title + "$");
            foreach (string part in commands.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                info.ArgumentList.Add(part);
            using var p = Process.Start(info)!;
            var deadline = Stopwatch.StartNew();
            while (!p.HasExited)
            {
                if (deadline.Elapsed > TimeSpan.FromSeconds(10))
                {
                    p.Kill();
                    Assert.Fail("xdotool did not finish: " + commands);
                }
                Frame(host, afterFrame);
            }
            Assert.True(p.ExitCode == 0, "xdotool failed: " + p.StandardError.ReadToEnd());
            // the last events reach the window at the next frames' event pump
            for (int i = 0; i < 5; i++)
                Frame(host, afterFrame);
        }
        finally
        {
            Raylib.SetWindowState(ConfigFlags.HiddenWindow);
        }
    }

    static void Frame(GameHost host, Action? afterFrame)
    {
        host.RunFrame();
        afterFrame?.Invoke();
        // the frame loop is unpaced here: give the X server room to deliver
        Thread.Sleep(2);
    }
}
