using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform.Raylib;

namespace Vantor.TestSupport;

/// <summary>
/// A test process's one window on a thread of its own, running every piece of window work there: the GL
/// context belongs to the thread that opened it, and xunit may run each test on another thread. Without a
/// display no thread starts and the window stays closed (see <see cref="Display.Require"/>).
/// </summary>
public sealed class WindowThread : IDisposable
{
    readonly BlockingCollection<Action> mWork = new();
    readonly Thread? mThread;
    GameHost? mHost;
    Exception? mOpenError;

    /// <param name="create">Opens the window (on the window thread).</param>
    /// <param name="setUp">Further work on the opened host; should it fail, the host still serves and is disposed at the end.</param>
    public WindowThread(Func<GameHost> create, Action<GameHost>? setUp = null)
    {
        if (!RaylibHost.HasDisplay())
            return;
        NullSound.Use();
        using var opened = new ManualResetEventSlim();
        mThread = new Thread(() =>
        {
            try
            {
                mHost = create();
                setUp?.Invoke(mHost);
            }
            catch (Exception e)
            {
                mOpenError = e;
            }
            opened.Set();
            foreach (var work in mWork.GetConsumingEnumerable())
                work();
            mHost?.Dispose();
        }) { IsBackground = true, Name = "window" };
        mThread.Start();
        opened.Wait();
    }

    /// <summary>Runs <paramref name="work"/> on the window thread and waits for it; its exception is rethrown here.</summary>
    public T Run<T>(Func<GameHost, T> work)
    {
        if (mHost == null)
            throw new InvalidOperationException("the window did not open", mOpenError);
        T result = default!;
        Exception? error = null;
        using var done = new ManualResetEventSlim();
        mWork.Add(() =>
        {
            try
            {
                result = work(mHost);
            }
            catch (Exception e)
            {
                error = e;
            }
            done.Set();
        });
        done.Wait();
        if (error != null)
            throw new AggregateException("window work failed", error);
        return result;
    }

    public void Dispose()
    {
        mWork.CompleteAdding();
        mThread?.Join(TimeSpan.FromSeconds(10));
    }
}

/// <summary>A test that needs a display: skipped with the reason when there is none, except under CI=true, where it runs and fails.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!RaylibHost.HasDisplay()
            && !string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Skip = "no display (DISPLAY is empty): run the window tests under a virtual screen, e.g. bash tools/test.sh";
    }
}

/// <summary>Whether window tests can run: locally they return early without a display; under CI=true they fail.</summary>
public static class Display
{
    public static bool Require()
    {
        if (RaylibHost.HasDisplay())
            return true;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Assert.Fail("CI=true but DISPLAY is empty: window tests must run under a virtual screen (xvfb-run)");
        return false;
    }
}

/// <summary>
/// Window tests play into ALSA's null device (the checkout's .ci/asound-null.conf): the sound device opens
/// without a sound card, and a developer's speakers stay quiet. A path already set by the caller is kept.
/// </summary>
public static class NullSound
{
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);

    public static void Use()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH")))
            return;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string conf = Path.Combine(d.FullName, ".ci", "asound-null.conf");
            if (!File.Exists(conf))
                continue;
            string path = "/usr/share/alsa/alsa.conf:" + conf;
            // the native library reads the process environment, which the managed one does not change
            SetEnv("ALSA_CONFIG_PATH", path, 1);
            Environment.SetEnvironmentVariable("ALSA_CONFIG_PATH", path);
            return;
        }
    }
}
