/*
 * Gives each test an engine host of its own, driven by a clock that moves a fixed step per frame,
 * so results do not depend on real time. The constructor creates a uniquely named temporary folder
 * and points the host's data paths into it; Dispose shuts the host down and removes the folder.
 */
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Tests.Support;

/// <summary>A headless host on a manual clock (1/60 s per frame) with its folders in a temporary directory.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(double step = 1.0 / 60.0, bool editor = false, bool editMode = false)
    {
        Folder = Directory.CreateTempSubdirectory("vantor-engine-").FullName;
        Clock = new ManualClock(step);
        var platform = new PlatformInfo
        {
            PersistentDataFolder = Path.Combine(Folder, "persistent"),
            DataFolder = Path.Combine(Folder, "data"),
            PackagedAssetFolder = Path.Combine(Folder, "packaged"),
        };
        Host = new GameHost(new HostOptions { Clock = Clock, Platform = platform, Editor = editor, EditMode = editMode });
    }

    public GameHost Host { get; }

    public ManualClock Clock { get; }

    public string Folder { get; }

    public Engine.Scene.World World => Host.World;

    public Engine.Scene.SceneObject Make(string name) => new(Host.World, name);

    public void Dispose()
    {
        // The host goes first, so files it holds can be closed before their folder is deleted.
        Host.Dispose();
        // A folder that cannot be removed, such as one with a file still in use, must not fail the
        // test.
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
