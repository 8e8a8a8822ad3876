/*
 * Wraps a GameHost whose time comes from a ManualClock and whose platform folders lie under a
 * fresh temporary directory, so tests neither depend on real time nor share files. Tests add
 * objects with Make and advance the host by RunFrame, directly or through RunUntil. Dispose ends
 * the host and then removes the directory.
 */
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform;
using Vantor.Engine.Scene;
using Vantor.Engine.Timing;

namespace Vantor.Tests.Support;

/// <summary>A headless engine host on a manual clock with its folders in a temporary directory.</summary>
public sealed class FrameworkHost : IDisposable
{
    public FrameworkHost(double step = 1.0 / 60.0, Vantor.Engine.Net.IHttpService? http = null, bool editor = false, bool editMode = false)
    {
        Folder = Directory.CreateTempSubdirectory("vantor-tests-").FullName;
        Clock = new ManualClock(step);
        var platform = new PlatformInfo
        {
            PersistentDataFolder = Path.Combine(Folder, "persistent"),
            DataFolder = Path.Combine(Folder, "data"),
            PackagedAssetFolder = Path.Combine(Folder, "packaged"),
        };
        Host = new GameHost(new HostOptions { Clock = Clock, Platform = platform, Http = http, Editor = editor, EditMode = editMode });
    }

    public GameHost Host { get; }

    public ManualClock Clock { get; }

    public string Folder { get; }

    public World World => Host.World;

    public SceneObject Make(string name) => new(Host.World, name);

    /// <summary>Runs frames until <paramref name="done"/> holds; fails naming <paramref name="what"/> after <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Func<bool> done, string what, int maxFrames = 120)
    {
        // The condition is tested before each frame, so one that already holds returns without
        // running any.
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
                return;
            Host.RunFrame();
        }
        Assert.Fail($"{what} did not happen within {maxFrames} frames");
    }

    public void Dispose()
    {
        // The host goes first, so the folder is not deleted underneath it.
        Host.Dispose();
        try
        {
            // An IOException, such as from a file still open, leaves the folder behind rather than
            // failing the test.
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
