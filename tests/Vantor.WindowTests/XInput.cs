using System.Diagnostics;
using Raylib_cs;
using Vantor.Engine.Hosting;

namespace Vantor.WindowTests;

/// <summary>
/// Real X input events from xdotool, sent to the shown window while its frames run. A click is two steps (down,
/// then up) with frames between them: both landing between two polls would be missed.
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
    /// Shows the window and sends each step as one xdotool run (positions relative to the window: write
    /// "mousemove --window %1 x y"), running frames while it runs and a few after it, so that every step reaches
    /// the window in a poll of its own however slow the frames are; <paramref name="afterFrame"/> runs after
    /// each frame. The window is hidden again at the end.
    /// </summary>
    public static void Send(GameHost host, Action? afterFrame, params string[] steps)
    {
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        try
        {
            for (int i = 0; i < 3; i++)
                Frame(host, afterFrame);
            foreach (string step in steps)
            {
                Run(host, step, afterFrame);
                // the step's events reach the window at the next frames' event pump
                for (int i = 0; i < 3; i++)
                    Frame(host, afterFrame);
            }
        }
        finally
        {
            Raylib.SetWindowState(ConfigFlags.HiddenWindow);
        }
    }

    static void Run(GameHost host, string step, Action? afterFrame)
    {
        var info = new ProcessStartInfo("xdotool")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // waits until the shown window is really mapped: events sent before that would go elsewhere
        foreach (string part in new[] { "search", "--sync", "--onlyvisible", "--name", "^" + host.Window!.Title + "$" })
            info.ArgumentList.Add(part);
        foreach (string part in step.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            info.ArgumentList.Add(part);
        using var p = Process.Start(info)!;
        var deadline = Stopwatch.StartNew();
        while (!p.HasExited)
        {
            if (deadline.Elapsed > TimeSpan.FromSeconds(10))
            {
                p.Kill();
                Assert.Fail("xdotool did not finish: " + step);
            }
            Frame(host, afterFrame);
        }
        Assert.True(p.ExitCode == 0, "xdotool failed at " + step + ": " + p.StandardError.ReadToEnd());
    }

    static void Frame(GameHost host, Action? afterFrame)
    {
        host.RunFrame();
        afterFrame?.Invoke();
        // the frame loop is unpaced here: give the X server room to deliver
        Thread.Sleep(2);
    }
}
