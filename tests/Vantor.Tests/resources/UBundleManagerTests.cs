/*
 * Tests the static bundle table below the loader: path keys, manifest lookups, dependency walks,
 * reference counts, tidying and the creation queues. BundleWorld writes a manifest where a test
 * needs one and puts bundles straight into the table with a chosen count, so no loader takes part.
 * Lookups go from any spelling of a path to a normalised key, then to the manifest entry or the
 * table entry. The static state is shared, so each test gets its own world and disposes it.
 */
using Vantor.Engine.Bundles;

namespace Vantor.Tests.resources;

[Collection("Static")]
public sealed class UBundleManagerTests : IDisposable
{
    readonly BundleWorld mW = new();

    public void Dispose() => mW.Dispose();

    [Theory]
    [InlineData(@"Assets\Resources\Material\UI\UIGray.mat", "material/ui/uigray.mat")]
    [InlineData("Resources/material/ui/uigray.mat", "material/ui/uigray.mat")]
    [InlineData("assets/resources/", "")]
    [InlineData("ui/assets/a.png", "ui/assets/a.png")]
    [InlineData("ASSETS/x", "x")]
    [InlineData("assets/resources", "resources")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Asset_paths_normalise_to_their_key(string? path, string key) =>
        Assert.Equal(key, UCoreUtil.AssetPathNormalize(path));

    [Fact]
    public void A_path_needing_no_change_comes_back_without_a_copy()
    {
        string p = "ui/assets/a.png";
        // Same compares references: a path already in normal form must be returned as the very
        // string passed in.
        Assert.Same(p, UCoreUtil.AssetPathNormalize(p));
    }

    [Fact]
    public void Bundle_names_come_from_the_manifest_file_paths()
    {
        mW.Manifest(("material/ui/uigray_mat.u", []), ("ui/tongyong/an_hui_png.u", []));

        foreach (string p in new[] { @"Material\UI\UIGray.mat", "Assets/Resources/material/ui/uigray.mat", "material/ui/uigray.mat" })
            Assert.Equal("material/ui/uigray_mat.u", UBundleManager.GetBundleMeta(p)?.RelativePath);
        // The file name drops ".u" and its last underscore becomes the dot, so an_hui_png.u gives
        // an_hui.png and the earlier underscore stays.
        Assert.Equal("material/ui/uigray.mat", UBundleManager.GetBundleName("material/ui/uigray_mat.u"));
        // This direction takes the manifest's file path exactly as written; only lookups by asset
        // path ignore case.
        Assert.Null(UBundleManager.GetBundleName("Material/ui/uigray_mat.u"));
        Assert.Equal("ui/tongyong/an_hui.png", UBundleManager.GetBundleName("ui/tongyong/an_hui_png.u"));
        Assert.Equal("ui/tongyong/an_hui_png.u", UBundleManager.GetBundlePath("UI/TongYong/an_hui.png"));
    }

    [Fact]
    public void A_built_content_folder_gives_metas_with_named_dependencies()
    {
        string content = Path.Combine(mW.Host.Folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "material"));
        Directory.CreateDirectory(Path.Combine(content, "shaders"));
        File.WriteAllText(Path.Combine(content, "shaders/lit.vshader"), "name = \"Vantor/Lit\"\n---\n");
        File.WriteAllText(Path.Combine(content, "material/stone.vmat"), "shader = \"Vantor/Lit\"\n");
        Assert.True(ContentBuild.Run(content, mW.Res).Ok);

        UBundleManager.LoadAssetManifest();

        var meta = UBundleManager.GetBundleMeta("material/stone.vmat")!;
        Assert.Equal("material/stone_vmat.u", meta.RelativePath);
        // The material names its shader as "Vantor/Lit"; the build turns that into the shader
        // file's key, which is what the dependency list holds.
        Assert.Equal(new string?[] { "shaders/lit.vshader" }, meta.Dependencies);
    }

    [Fact]
    public void Without_a_manifest_there_are_no_metas_and_lookups_fail_quietly()
    {
        UBundleManager.LoadAssetManifest();

        Assert.Null(UBundleManager.GetBundleMeta("material/ui/uigray.mat"));
        Assert.Null(UBundleManager.GetBundlePath("material/ui/uigray.mat"));
        Assert.Empty(UBundleManager.GetAssetInfoEX("material/ui/uigray.mat", false));
        Assert.Empty(mW.Log.Lines);
    }

    [Fact]
    public void A_corrupt_manifest_file_means_no_metas()
    {
        // Five bytes that are no manifest; loading must neither throw nor leave entries behind.
        mW.Write("meta/GameRes", [1, 2, 3, 4, 5]);
        UBundleManager.LoadAssetManifest();
        Assert.Null(UBundleManager.GetBundleMeta("a.png"));
    }

    [Fact]
    public void Asset_info_lists_deep_dependencies_first_without_repeats()
    {
        // a needs b and c, b needs c; the manifest lists b before c for a.
        mW.Manifest(("a_png.u", ["b_png.u", "c_png.u"]), ("b_png.u", ["c_png.u"]), ("c_png.u", []));
        var a = mW.Loaded("a.png");
        var b = mW.Loaded("b.png");
        var c = mW.Loaded("c.png");

        Assert.Equal([c, b, a], UBundleManager.GetAssetInfo(a, true));
        Assert.Equal([c, b], UBundleManager.GetAssetInfo(a, false));
        Assert.Equal(["c.png", "b.png", "a.png"], UBundleManager.GetAssetInfoEX("a.png", true));

        UBundleManager.AddReferenceCount(a);
        // Shader-like sharing is counted once here: c is reached from a and through b, yet gets a
        // single count.
        Assert.Equal((1, 1, 1), (a.RefCnt, b.RefCnt, c.RefCnt));
        // With false the bundle itself is left out and only its dependencies are reduced, so a
        // keeps its 1.
        UBundleManager.DelReferenceCount(a, false);
        Assert.Equal((1, 0, 0), (a.RefCnt, b.RefCnt, c.RefCnt));
    }

    [Fact]
    public void A_dependency_not_loaded_is_logged_and_skipped_one_the_manifest_does_not_know_is_dropped_silently()
    {
        mW.Manifest(("a_png.u", ["b_png.u"]), ("b_png.u", []));
        var meta = UBundleManager.GetBundleMeta("a.png")!;
        // The null plays a dependency that the manifest could not name; it must vanish without a
        // log line, while b.png is logged.
        meta.Dependencies = [.. meta.Dependencies!, null];
        var a = mW.Loaded("a.png");
        // Drops anything logged during setup, so that Single sees only the lines of the walk
        // below.
        mW.Log.Lines.Clear();

        Assert.Equal([a], UBundleManager.GetAssetInfo(a, true));
        Assert.EndsWith("failed get depend b.png", Assert.Single(mW.Log.Lines, l => l.Type == ELogType.eLT_Error).Msg);
    }

    [Fact]
    public void A_dependency_cycle_is_cut_once_and_every_walk_sees_the_same_cut()
    {
        // a -> b -> c -> a: the pass from a drops the edges that close back onto it.
        mW.Manifest(("a_png.u", ["b_png.u"]), ("b_png.u", ["c_png.u"]), ("c_png.u", ["a_png.u"]));
        // Taken before any walk: the cycle is cut when the manifest is loaded, and this number
        // must not grow later.
        int cutLines = mW.Log.Lines.Count(l => l.Msg.Contains("dependency cycle", StringComparison.Ordinal));
        Assert.True(cutLines > 0);
        var a = mW.Loaded("a.png");
        var b = mW.Loaded("b.png");
        var c = mW.Loaded("c.png");

        Assert.Equal([c, b, a], UBundleManager.GetAssetInfo(a, true));
        // The edge from c back to a is gone for every starting point, so a is not listed under b.
        Assert.Equal([c, b], UBundleManager.GetAssetInfo(b, true));
        Assert.Equal([c], UBundleManager.GetAssetInfo(c, true));
        Assert.Equal(["c.png", "b.png", "a.png"], UBundleManager.GetAssetInfoEX("a.png", true));

        // The counts rise to 1 for a, 2 for b and 3 for c. Removing them reaches zero only if both
        // passes walk the same cut graph.
        foreach (var r in new[] { a, b, c })
            UBundleManager.AddReferenceCount(r);
        foreach (var r in new[] { a, b, c })
            UBundleManager.DelReferenceCount(r, true);
        Assert.Equal((0, 0, 0), (a.RefCnt, b.RefCnt, c.RefCnt));
        Assert.Equal(cutLines, mW.Log.Lines.Count(l => l.Msg.Contains("dependency cycle", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_long_dependency_chain_is_walked_without_trouble()
    {
        const int n = 200; // the plain walk of deep lists would take 2^n steps
        mW.Manifest([.. Enumerable.Range(0, n).Select(i => ($"n{i}_png.u", i + 1 < n ? new[] { $"n{i + 1}_png.u" } : []))]);
        // Node n0 is left out by the false argument, which leaves n1 to n199.
        Assert.Equal(n - 1, UBundleManager.GetAssetInfoEX("n0.png", false).Count);
    }

    [Fact]
    public void Tidy_runs_every_tick_of_real_time()
    {
        mW.Manifest(("a_png.u", []));
        var a = mW.Loaded("a.png");

        // The argument is the current time and not a step: 119.9 does nothing, 120 tidies, and the
        // next tidy is due at 240, so 239.9 does nothing again.
        UBundleManager.Update(119.9f);
        Assert.Same(a, UBundleManager.GetBundle("a.png"));
        UBundleManager.Update(120.0f);
        Assert.Null(UBundleManager.GetBundle("a.png"));

        var b = mW.Loaded("a.png");
        UBundleManager.Update(239.9f);
        Assert.Same(b, UBundleManager.GetBundle("a.png"));
        UBundleManager.Update(240.0f);
        Assert.Null(UBundleManager.GetBundle("a.png"));
    }

    [Fact]
    public void Unloading_unused_resources_frees_the_bundles_nobody_holds_and_the_stored_data_of_decoded_ones()
    {
        var held = mW.Loaded("held.txt", mW.Bundle("held_txt.u", ("held.txt", new TextAsset { Bytes = new byte[3000] })), refs: 1);
        var unheld = mW.Loaded("unheld.txt", mW.Bundle("unheld_txt.u", ("unheld.txt", new TextAsset { Bytes = new byte[3000] })));
        // Loading decodes the asset, after which the bundle no longer needs its stored bytes.
        Assert.NotNull(held.Load<TextAsset>("held.txt"));
        var unheldEngine = unheld.Bundle!;
        // The engine's list covers the whole process, so bundles from other folders are filtered
        // out.
        int OpenHere() => AssetBundle.GetAllLoadedAssetBundles().Count(b => b.Source.StartsWith(mW.Res, StringComparison.Ordinal));
        Assert.Equal(("Total asset bundle 2", 2), (UBundleManager.Print(), OpenHere()));
        long cached = AssetBundle.CachedBytes;
        // Two bundles with 3000 bytes of text each.
        Assert.True(cached >= 6000);

        bool done = false;
        UBundleManager.UnloadUnusedResources(() => done = true);
        mW.RunUntil(() => done, "the unload");

        // the bundle nobody holds is gone at once, not at the next periodic tidy; the held one stays usable
        Assert.Equal(("Total asset bundle 1", 1), (UBundleManager.Print(), OpenHere()));
        Assert.Same(held, UBundleManager.GetBundle("held.txt"));
        Assert.NotNull(held.Load<TextAsset>("held.txt"));
        Assert.False(unheldEngine.IsOpen);
        // and the held bundle, fully decoded, no longer keeps the bytes it was decoded from
        Assert.True(AssetBundle.CachedBytes <= cached - 6000);
    }

    [Fact]
    public void Tidy_keeps_held_bundles_and_those_still_being_created()
    {
        var held = mW.Loaded("held.png", refs: 1);
        // It has no count, but IsDone is still false, and that alone must protect it: a tidy now
        // would remove a bundle whose creation is under way.
        var pending = UBundleManager.CreateBundle("pending.png");
        UBundleManager.AddBundle("pending.png", pending);

        UBundleManager.Tidy(false);
        Assert.Same(held, UBundleManager.GetBundle("held.png"));
        Assert.Same(pending, UBundleManager.GetBundle("pending.png"));

        // Once it is done and the other is released, neither rule applies any more and the same
        // tidy empties the table.
        pending.IsDone = true;
        held.Release();
        UBundleManager.Tidy(false);
        Assert.Equal("Total asset bundle 0", UBundleManager.Print());
    }

    [Fact]
    public void The_table_keeps_the_first_entry_and_answers_release_and_removal()
    {
        var one = mW.Loaded("a.png", refs: 2);
        // The key normalises to one already present, so the newcomer is ignored and existing
        // holders keep a valid entry.
        UBundleManager.AddBundle("A.PNG", new UBundle("a.png"));
        Assert.Same(one, UBundleManager.GetBundle("a.png"));

        // The result says whether the count reached zero: from 2 to 1 gives false, from 1 to 0
        // gives true, and an unknown path gives false.
        Assert.False(UBundleManager.ReleaseBundle("a.png"));
        Assert.True(UBundleManager.ReleaseBundle(one));
        Assert.False(UBundleManager.ReleaseBundle("absent.png"));
        Assert.Equal("found bundle a.png, holder = none, refcnt = 0\n", UBundleManager.Dump());

        Assert.Null(UBundleManager.RmvBundle("absent.png"));
        // Removal returns the entry it took out, and accepts any spelling of the path.
        Assert.Same(one, UBundleManager.RmvBundle(@"Assets\A.png"));
        Assert.Null(UBundleManager.GetBundle("a.png"));
    }

    [Fact]
    public void Creation_queues_run_their_jobs_and_survive_a_failing_one()
    {
        // Set before the reset and the start, so the queues run under this limit of 2.
        USystemConfig.Instance.MaxLoadTask = 2;
        UBundleManager.ResetForTests();
        var ran = new List<string>();
        System.Collections.IEnumerator Job(string name)
        {
            ran.Add(name + " start");
            yield return null;
            ran.Add(name + " end");
        }
        System.Collections.IEnumerator Broken()
        {
            // As an iterator, this throws on its first step inside the queue and not when the job
            // is added, which is the failure the queue has to survive.
            throw new InvalidOperationException("broken job");
#pragma warning disable CS0162 // the iterator needs a yield to be one
            yield break;
#pragma warning restore CS0162
        }

        UBundleManager.StartCreateTasks();
        UBundleManager.AddCreateTask(Broken());
        UBundleManager.AddCreateTask(Job("a"));
        UBundleManager.AddCreateTask(Job("b"));
        mW.Host.RunUntil(() => ran.Count == 4, "both jobs");

        // Only the order within each job is checked; how a and b interleave is left open.
        Assert.True(ran.IndexOf("a end") > ran.IndexOf("a start") && ran.IndexOf("b end") > ran.IndexOf("b start"));
        Assert.True(mW.Log.Has("broken job"));
        UBundleManager.StopCreateTasks();
    }
}
