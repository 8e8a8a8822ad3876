/*
 * Setup starts kTrails trails through one SkillManager and keeps a copy of its controller list.
 * ManagerUpdate steps them through the manager and PlainLoop steps the same controller objects
 * directly, so the difference is the manager's own cost per frame. Both rely on no trail ending,
 * which Setup tests once and Check tests after each iteration.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Bundles;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform;
using Vantor.Engine.Scene;
using Vantor.Logic.Skill;
using Vantor.TestSupport;

namespace Vantor.Benchmarks.Skills;

/// <summary>
/// One frame of a clip's skill manager holding 20 live line trails, each flying its pooled effect towards a point
/// 100 units off so slowly that no run reaches it, beside the same 20 controllers updated in a plain loop.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkSkillManagerUpdate
{
    const float kFrame = 1f / 60f;
    const int kTrails = 20;
    /// <summary>
    /// The same path keys the loader's asset, the pool preload and the flying effect; if they
    /// differ, the trails find no effect to fly.
    /// </summary>
    const string kFly = "effects/bolt.vobj";

    GameHost? mHost;
    readonly SkillManager mManager = new();
    TrailController[] mControllers = [];

    [GlobalSetup]
    public void Setup()
    {
        mHost = new GameHost(new HostOptions { Platform = new PlatformInfo() });
        USystemConfig.ResetForTests();
        USystemConfig.Instance = new ULocalSetting { IsDevelopMode = false };
        var loader = new CountingResLoader();
        loader.Assets[kFly] = new SceneObjectTemplate { Root = TemplateText.Parse("object Bolt\n  object Core\n", kFly)[0] };
        UResourceManager.UseReadyLoader(loader);
        UPoolManager.Create();
        // Preloads the effect into the pool before any trail starts.
        UPoolManager.PreloadGameObjectInstance(kFly, false, true);

        var caster = new SceneObject(mHost.World, "Caster");
        var entry = new FlySkillConfig { Id = 1, Time = 0, Trail = new TrailInfoConfig { Type = 0 } };
        // a looping start: the trails end only when they arrive
        entry.Effect_start_list = [new EffectInfoConfig { Duration = -1 }];
        entry.Effect_fly_list = [new EffectInfoConfig { Path = kFly, Duration = -1, Mount_point = -1 }];
        mManager.Init(null, caster, new FlySkillConfigTable([entry]), "attack", null);
        mManager.SpeedInit(0.001f, 0);
        // Each pass sets up and plays one trail under its own name, g0 to g19, with its target 100
        // units away.
        for (int i = 0; i < kTrails; i++)
        {
            mManager.SetSkillData("g" + i, 0, 2, 1, 1, null, 0, true);
            mManager.AddTargetPos(i, 0, 100);
            mManager.PlaySkill(1, false, -1);
        }
        // A copy, so PlainLoop can index an array and Check can still see a controller that the
        // manager has dropped.
        mControllers = [.. mManager.Controllers];
        if (mControllers.Length != kTrails || mControllers.Any(c => c.FlyInstances.Count != 1 || c.FlyInstances[0] == null))
            throw new InvalidOperationException("the trails did not start with their flying effects");
        // One step before counting again catches trails that start properly but finish on their
        // first update.
        mManager.Update(kFrame);
        if (mManager.Controllers.Count != kTrails)
            throw new InvalidOperationException("a trail ended at once");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Effects are released while the pool still exists; the pool, the loader and the host
        // follow in that order.
        mManager.FreeEffs(true);
        UPoolManager.Cleanup(true);
        UPoolManager.ResetForTests();
        UResourceManager.Destroy();
        mHost?.Dispose();
        USystemConfig.ResetForTests();
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        var cs = mControllers;
        for (int i = 0; i < cs.Length; i++)
            cs[i].Update(kFrame);
    }

    [Benchmark]
    public void ManagerUpdate() => mManager.Update(kFrame);

    /// <summary>
    /// Runs outside the measured time. PlainLoop goes past the manager, so the count alone might
    /// not reveal an ended trail; the mFinish flags of the copied controllers cover that case.
    /// </summary>
    [IterationCleanup]
    public void Check()
    {
        if (mManager.Controllers.Count != kTrails || mControllers.Any(c => c.mFinish))
            throw new InvalidOperationException("a trail ended during the run");
    }
}
