/*
 * Prepares the populated scene that the actor benchmarks share. The constructor writes one unit
 * model to a temporary folder, starts the host and the static managers, then creates the actors
 * through Mgr and binds each to the model synchronously. Callers reach the actors through Mgr or
 * in creation order through Actors. Dispose unwinds this in reverse, and because the managers are
 * static, only one such world may be live at a time.
 */
using System.Numerics;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform;
using Vantor.Engine.Scene;

namespace Vantor.Benchmarks.Scene;

/// <summary>
/// A headless host with a development resource folder holding one unit model (an animation state component, no
/// renderer to skin) and 1,000 movable actors bound to pooled copies of it, filed over 8 group masks on a grid.
/// </summary>
sealed class ActorBenchWorld : IDisposable
{
    sealed class RoutineHost : Behaviour
    {
    }

    public const int kActors = 1000;
    public const string kUnit = "prefabs/unit.vobj";

    public readonly GameHost Host;
    readonly string mFolder;
    public readonly UActorMgr Mgr = new();
    public readonly List<UActor> Actors = [];

    public ActorBenchWorld()
    {
        mFolder = Path.Combine(Path.GetTempPath(), "vantor-bench-actors-" + Guid.NewGuid().ToString("N"));
        string resources = Path.Combine(mFolder, "data", "Resources");
        Host = new GameHost(new HostOptions { Platform = new PlatformInfo { DataFolder = Path.Combine(mFolder, "data"), PersistentDataFolder = Path.Combine(mFolder, "p") } });
        USystemConfig.ResetForTests();
        USystemConfig.Instance = new ULocalSetting { IsDevelopMode = true };
        UCore.GameEnv = new SceneObject(Host.World, "env").AddComponent<RoutineHost>();
        string unit = Path.Combine(resources, "Prefabs", "Unit.vobj");
        Directory.CreateDirectory(Path.GetDirectoryName(unit)!);
        File.WriteAllText(unit, """
            object Unit
              component StateAnimator
                layers = [{name: "Base", states: [{name: "idle", loop: true}, {name: "run", loop: true}], default: "idle"}]
              object Body
              object HS_chest
            """);
        UResourceManager.Create(true, null);
        UPoolManager.Create();
        for (int i = 0; i < kActors; i++)
        {
            // The mask is a single bit chosen by i % 8, so actor 10 gets 1 << 2 = 4 and each mask
            // holds 125 actors.
            var a = Mgr.CreateActor(new SActorGUID(1, i), 1L << (i % 8), EActorType.eAT_Movable)!;
            a.SyncLoadRes(kUnit);
            // Integer division makes 25 rows of 40: actor 525 stands at x = 5, z = 13.
            a.LocalTrans = new Vector3(i % 40, 0, i / 40);
            // Headings are spread in steps of 7 degrees and wrap, so actor 100 faces 700 % 360 =
            // 340.
            a.SetLocalEuler(new Vector3(0, i * 7 % 360, 0));
            Actors.Add(a);
        }
        if (Actors[0].Entity == null || Actors[0].GetGameObj()!.GetComponent<Vantor.Engine.Animation.StateAnimator>() == null)
            throw new InvalidOperationException("the unit model did not load with its state component");
    }

    public void Dispose()
    {
        // Actors go first, while the pool that supplied their models still exists.
        foreach (var a in Actors)
            a.Destroy();
        UPoolManager.Cleanup(true);
        UPoolManager.ResetForTests();
        UResourceManager.Destroy();
        UCore.GameEnv = null;
        Host.Dispose();
        USystemConfig.ResetForTests();
        Directory.Delete(mFolder, true);
    }
}
