using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Tests.resources;

/// <summary>Instance pools over the development loader's source files.</summary>
[Collection("Static")]
public sealed class UPoolManagerTests : IDisposable
{
    readonly BundleWorld mW = new();
    readonly UResourceLoader mLoader;

    public UPoolManagerTests()
    {
        SourceContent.Write(mW.Res);
        for (int i = 0; i < 11; i++)
            File.WriteAllText(Path.Combine(mW.Res, $"Text/T{i}.txt"), "t");
        UResourceManager.Create(true, null);
        mLoader = (UResourceLoader)UResourceManager.Loader!;
        UPoolManager.Create();
    }

    public void Dispose() => mW.Dispose();

    static UPoolManager.UPool Pool(string key) =>
        UPoolManager.UsedPools.GetValueOrDefault(key) ?? UPoolManager.FreePools[key];

    [Fact]
    public void Paths_differing_in_case_and_slashes_share_one_pool_placed_under_the_root()
    {
        var a = UPoolManager.SyncGetGameObjectInstance("Prefabs/Hero.vobj", out var resA, false)!;
        var b = UPoolManager.SyncGetGameObjectInstance(@"prefabs\HERO.vobj", out var resB, false)!;

        Assert.Single(UPoolManager.UsedPools);
        Assert.Same(resA, resB);
        Assert.Equal(1, resA!.RefCnt);
        Assert.NotSame(a, b);
        Assert.Equal("Hero", a.Name);
        Assert.Same(UPoolManager.Root, a.Parent);
        Assert.Equal(2, Pool("prefabs/hero.vobj").UsedCount);
    }

    [Fact]
    public void Objects_given_back_are_handed_out_oldest_first_and_strangers_are_ignored()
    {
        var objs = Enumerable.Range(0, 3).Select(n => UPoolManager.SyncGetGameObjectInstance(SourceContent.kHero, out _, false)!).ToArray();
        foreach (var o in objs)
            UPoolManager.DestroyInstance(SourceContent.kHero, o);
        UPoolManager.DestroyInstance(SourceContent.kHero, objs[0]); // twice
        UPoolManager.DestroyInstance(SourceContent.kHero, mW.Host.Make("stranger"));

        var pool = Pool(SourceContent.kHero);
        Assert.Equal(3, pool.FreeCount);
        Assert.Contains(SourceContent.kHero, UPoolManager.FreePools.Keys);
        Assert.False(objs[0].ActiveSelf);

        Assert.Same(objs[0], UPoolManager.SyncGetGameObjectInstance(SourceContent.kHero, out _, false));
        Assert.Same(objs[1], UPoolManager.SyncGetGameObjectInstance(SourceContent.kHero, out _, false));
        Assert.True(objs[0].ActiveSelf);
        Assert.Contains(SourceContent.kHero, UPoolManager.UsedPools.Keys);
    }

    [Fact]
    public void A_give_back_beyond_the_pool_size_destroys_copies_and_wrappers_but_only_forgets_shared_assets()
    {
        USystemConfig.Instance.PoolManagerSize = 2;
        var copies = Enumerable.Range(0, 3).Select(n => UPoolManager.SyncGetGameObjectInstance(SourceContent.kHero, out _, false)!).ToArray();
        var wrappers = Enumerable.Range(0, 3).Select(n => UPoolManager.SyncGetUObjectInstance("Assets/Resources/Prefabs/Hero.vobj", out _, false)!).ToArray();
        var shared = Enumerable.Range(0, 3).Select(n => UPoolManager.SyncGetResource(SourceContent.kNote, out _, false)!).ToArray();
        Assert.All(shared, s => Assert.Same(shared[0], s));

        foreach (var c in copies)
            UPoolManager.DestroyInstance(SourceContent.kHero, c);
        foreach (var w in wrappers)
            UPoolManager.DestroyInstance("Assets/Resources/Prefabs/Hero.vobj", w);
        foreach (var s in shared)
            UPoolManager.DestroyInstance(SourceContent.kNote, s);

        Assert.True(copies[1].IsAlive());
        Assert.False(copies[2].IsAlive());
        Assert.NotNull(wrappers[1].GameEntity);
        Assert.Null(wrappers[2].GameEntity);
        Assert.True(shared[0].IsAlive);
        Assert.Equal(2, Pool(SourceContent.kNote).FreeCount);
    }

    [Fact]
    public void Asynchronous_gets_before_the_resource_arrives_are_answered_in_order_with_their_own_objects()
    {
        var answers = new List<(int order, SceneObject? obj)>();
        for (int i = 0; i < 3; i++)
        {
            int order = i;
            UPoolManager.GetGameObjectInstance(SourceContent.kHero, (_, o) => answers.Add((order, o)), false);
        }
        Assert.Equal(3, Pool(SourceContent.kHero).WaitingCount);

        mW.RunUntil(() => answers.Count == 3, "three copies");

        Assert.Equal([0, 1, 2], answers.Select(a => a.order));
        Assert.Equal(3, answers.Select(a => a.obj).Distinct().Count());
        Assert.All(answers, a => Assert.Same(UPoolManager.Root, a.obj!.Parent));
        Assert.Equal(1, Pool(SourceContent.kHero).Resource!.RefCnt);
    }

    [Fact]
    public void A_permanent_pool_keeps_its_resource_through_a_cleanup_and_others_release_theirs()
    {
        var kept = UPoolManager.SyncGetGameObjectInstance(SourceContent.kHero, out var heroRes, true)!;
        var note = UPoolManager.SyncGetResource(SourceContent.kNote, out var noteRes, false);
        UPoolManager.DestroyInstance(SourceContent.kHero, kept);
        UPoolManager.DestroyInstance(SourceContent.kNote, note);
        Assert.Contains(SourceContent.kHero, UPoolManager.UsedPools.Keys);

        UPoolManager.Cleanup(false);

        Assert.False(kept.IsAlive());
        Assert.Same(heroRes, Pool(SourceContent.kHero).Resource);
        Assert.Equal(1, heroRes!.RefCnt);
        Assert.Equal(0, noteRes!.RefCnt);
        Assert.Empty(UPoolManager.FreePools);
        Assert.Equal(["prefabs/hero.vobj"], UPoolManager.UsedPools.Keys);
    }

    [Fact]
    public void Tidy_counts_distinct_last_use_times()
    {
        void Fill(Func<int, bool> sameTimeAsPrevious)
        {
            for (int i = 0; i < 11; i++)
            {
                if (!sameTimeAsPrevious(i))
                    mW.Host.Host.RunFrame();
                var t = UPoolManager.SyncGetResource($"text/t{i}.txt", out _, false);
                UPoolManager.DestroyInstance($"text/t{i}.txt", t);
            }
        }

        Fill(_ => false);
        UPoolManager.Tidy();
        Assert.Equal(10, UPoolManager.FreePools.Count);
        Assert.DoesNotContain("text/t0.txt", UPoolManager.FreePools.Keys);
        Assert.Equal(0, mLoader.GetResource("text/t0.txt")!.RefCnt);

        UPoolManager.Cleanup(false);
        Fill(i => i == 5);
        UPoolManager.Tidy();
        Assert.Equal(11, UPoolManager.FreePools.Count);
    }

    [Fact]
    public void The_periodic_tidy_runs_every_tidy_tick_of_game_time()
    {
        USystemConfig.Instance.PoolManagerTidyTick = 0.05f;
        USystemConfig.Instance.PoolManagerCacheSize = 0;
        var t = UPoolManager.SyncGetResource("text/t0.txt", out _, false);
        UPoolManager.DestroyInstance("text/t0.txt", t);

        UPoolManager.Update();
        Assert.Single(UPoolManager.FreePools);
        for (int i = 0; i < 3; i++)
        {
            mW.Host.Host.RunFrame();
            UPoolManager.Update();
        }
        Assert.Empty(UPoolManager.FreePools);
    }

    [Fact]
    public void A_second_asynchronous_preload_while_the_first_is_pending_does_nothing()
    {
        UPoolManager.PreloadGameObjectInstance("Prefabs/Hero.vobj", false, false);
        UPoolManager.PreloadGameObjectInstance("Prefabs/Hero.vobj", false, false);
        Assert.True(UPoolManager.IsPreloading("Prefabs/Hero.vobj"));
        Assert.Equal(1, Pool(SourceContent.kHero).WaitingCount);

        mW.RunUntil(() => !UPoolManager.IsPreloading("Prefabs/Hero.vobj"), "the preload");
        var pool = Pool(SourceContent.kHero);
        Assert.Equal(1, pool.FreeCount);
        Assert.Contains(SourceContent.kHero, UPoolManager.FreePools.Keys);

        // after completion, and synchronously, a preload runs again (the pool is used again)
        mW.Host.Host.RunFrame();
        float before = pool.GetLifeTime();
        UPoolManager.PreloadGameObjectInstance("Prefabs/Hero.vobj", false, false);
        Assert.True(pool.GetLifeTime() > before);
        mW.Host.Host.RunFrame();
        before = pool.GetLifeTime();
        UPoolManager.PreloadGameObjectInstance("Prefabs/Hero.vobj", false, true);
        Assert.False(UPoolManager.IsPreloading("Prefabs/Hero.vobj"));
        Assert.True(pool.GetLifeTime() > before);
        Assert.Equal(1, pool.FreeCount);
    }

    [Fact]
    public void A_path_without_resource_answers_at_once_with_nothing()
    {
        var answers = new List<(IResource? r, SceneObject? o)>();
        UPoolManager.GetGameObjectInstance("prefabs/villain.vobj", (r, o) => answers.Add((r, o)), false);
        UPoolManager.GetGameObjectInstance("prefabs/villain.vobj", (r, o) => answers.Add((r, o)), false);
        Assert.Null(UPoolManager.SyncGetGameObjectInstance("prefabs/ghost.vobj", out var res, false));
        UPoolManager.GetGameObjectInstance("prefabs/ghost.vobj", (r, o) => answers.Add((r, o)), false);
        UPoolManager.GetUObjectInstance("", (r, o) => answers.Add((r, null)), false);

        Assert.Null(res);
        Assert.Equal(4, answers.Count);
        Assert.All(answers, a => Assert.Equal((null, null), a));
        Assert.Null(UPoolManager.UsedPools["prefabs/ghost.vobj"]);

        UPoolManager.Cleanup(false);
        Assert.Empty(UPoolManager.UsedPools);
    }

    [Fact]
    public void Print_lists_used_and_free_pools()
    {
        UPoolManager.SyncGetGameObjectInstance(SourceContent.kHero, out _, false);
        var note = UPoolManager.SyncGetResource(SourceContent.kNote, out _, false);
        UPoolManager.DestroyInstance(SourceContent.kNote, note);

        Assert.Equal(
            "used pool asset prefabs/hero.vobj\n\tUse pool size 1, free pool size 0, load queue size 0\n" +
            "free pool asset text/note.txt\n\tUse pool size 0, free pool size 1, load queue size 0\n",
            UPoolManager.Print());
    }
}
