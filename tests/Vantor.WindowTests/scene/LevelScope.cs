using Vantor.Data;
using Vantor.Engine.Hosting;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.WindowTests.Scene;

/// <summary>
/// A sample level loaded through the level in the window: the boot's interface hidden, a development loader of
/// its own, pools made when missing, the boot's camera kept across the load. Disposing unloads the scene, destroys what
/// the test made at the top of the world (objects it keeps across loads included) and puts the boot back.
/// </summary>
sealed class LevelScope : IDisposable
{
    readonly GameHost mHost;
    readonly List<SceneObject> mOverlays;
    readonly HashSet<SceneObject> mBefore;

    public LevelScope(GameHost host)
    {
        mHost = host;
        mOverlays = BootWindowFixture.HideOverlays(host);
        USceneData.Reset();
        // a loader of its own: one an earlier test left (a ready loader of a few textures, or a development
        // loader that listed its sources before the level's were written) would never answer the level
        UResourceManager.Destroy();
        UResourceManager.Create(true, null);
        if (UPoolManager.Root == null)
            UPoolManager.Create();
        // the boot's camera stays across the load, as the game's main camera does
        host.World.Find(USystemConfig.kMainCamera)?.KeepAliveAcrossLoads();
        mBefore = host.World.RootObjects.ToHashSet();
    }

    public static ULevel Level => ULevel.Instance!;

    /// <summary>Asks the level for <paramref name="scene"/> and runs frames until it answers.</summary>
    public void Load(string scene)
    {
        (bool, bool)? loaded = null;
        Level.LoadScene(scene, USceneData.ELightTime.Default, (a, b) => loaded = (a, b));
        for (int i = 0; i < 3000 && loaded == null; i++)
        {
            mHost.RunFrame();
            Thread.Sleep(1);
        }
        Assert.Equal((true, true), loaded);
    }

    public void Dispose()
    {
        Level.UnloadScene(null);
        foreach (var root in mHost.World.RootObjects.ToArray())
            if (!mBefore.Contains(root))
                root.DestroyNow();
        USceneData.Reset();
        UPoolManager.Cleanup(true);
        UResourceManager.Destroy();
        mOverlays.ForEach(o => o.SetActive(true));
        mHost.RunFrame();
    }
}
