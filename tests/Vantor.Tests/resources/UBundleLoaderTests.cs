/*
 * Exercises loading, instancing, scenes and release through UResourceManager, with real bundles
 * built from a small content folder. The constructor builds the bundles and creates the loader,
 * then each test makes requests, runs frames where an answer is asynchronous, and compares
 * reference counts. The chain under test is hero, stone material, lit shader: one hero request
 * puts one count on the stone and two on the shader. Most tests finish with AssertAllReleased,
 * which proves that every count taken was given back. The managers are static, so BundleWorld is
 * disposed after each test and the class stays in the "Static" collection.
 */
using Vantor.Engine.Bundles;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Tests.resources;

/// <summary>The release loader over bundles built from <see cref="SourceContent"/>, behind the resource manager.</summary>
[Collection("Static")]
public sealed class UBundleLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this world and the loader are
    /// never carried from one test to the next.
    /// </summary>
    readonly BundleWorld mW = new();
    readonly UBundleLoader mLoader;

    public UBundleLoaderTests()
    {
        string content = Path.Combine(mW.Host.Folder, "content");
        SourceContent.Write(content);
        Assert.True(ContentBuild.Run(content, mW.Res).Ok);
        // Set ahead of Create, because the loader reads its manifest and bundles through this
        // delegate.
        UBundleManager.ReadBinaryFile = UFileAccessor.ReadBinaryFile;
        bool? created = null;
        Assert.True(UResourceManager.Create(false, ok => created = ok));
        Assert.True(created);
        mLoader = (UBundleLoader)UResourceManager.Loader!;
    }

    public void Dispose() => mW.Dispose();

    /// <summary>The count a path's bundle holds for requests; the shader registry's own hold on a shader bundle is left out.</summary>
    static int Count(string path) => UBundleManager.GetBundle(path) is { } b
        ? b.RefCnt - (UShaderManager.Assets.Contains(b) ? 1 : 0)
        : int.MinValue;

    /// <summary>
    /// Expects the caller to have given back all its requests. The shader registry is cleared
    /// first, since its own hold would keep the shader's count above zero. A bundle no longer in
    /// the table passes as released, and the tidy must then empty the table.
    /// </summary>
    static void AssertAllReleased()
    {
        UShaderManager.ClearCache();
        foreach (string p in new[] { SourceContent.kHero, SourceContent.kStone, SourceContent.kLit })
            if (UBundleManager.GetBundle(p) is { } b)
                Assert.True(b.RefCnt == 0, $"{p} holds {b.RefCnt}");
        UBundleManager.Tidy(false);
        Assert.Equal("Total asset bundle 0", UBundleManager.Print());
    }

    [Fact]
    public void Two_asynchronous_requests_create_one_bundle_counted_once_per_answer()
    {
        var answers = new List<(string path, int id, IResource? res)>();
        // The two requests differ in case and slash but normalise to one key, so the second joins
        // the creation already pending.
        UResourceManager.LoadResource<AssetObject>("Prefabs/Hero.vobj", (p, id, r) => answers.Add((p, id, r)));
        UResourceManager.LoadResource<AssetObject>(@"prefabs\HERO.vobj", (p, id, r) => answers.Add((p, id, r)));
        Assert.Equal("Total asset load task 3.", UResourceManager.Print()); // the template, its material and its shader

        mW.RunUntil(() => answers.Count == 2, "both answers");

        Assert.All(answers, a => Assert.Equal(SourceContent.kHero, a.path));
        Assert.Same(answers[0].res, answers[1].res);
        var hero = (UBundle)answers[0].res!;
        Assert.IsType<SceneObjectTemplate>(hero.Res);
        Assert.Equal(hero.InstanceID, answers[0].id);
        Assert.Equal(2, hero.RefCnt);
        // the template lists the material and the shader; the material lists the shader again
        Assert.Equal(2, Count(SourceContent.kStone));
        // Each request counts the shader twice, once through the template and once through the
        // material, so two requests give 4.
        Assert.Equal(4, Count(SourceContent.kLit));

        // One release by handle and one by path; both undo a whole request, dependencies included.
        UResourceManager.UnloadResource(hero);
        UResourceManager.UnloadResource("prefabs/hero.vobj");
        AssertAllReleased();
    }

    [Fact]
    public void A_path_without_meta_answers_nothing_and_says_so()
    {
        (string p, int id, IResource? r)? answer = null;
        UResourceManager.LoadResource<AssetObject>("UI/Missing.png", (p, id, r) => answer = (p, id, r));

        // The answer comes within the call, with the normalised path, id -1 and no resource.
        Assert.Equal(("ui/missing.png", -1, (IResource?)null), answer);
        Assert.True(mW.Log.Has("can`t find resource`s meta data ui/missing.png"));
        Assert.Null(UResourceManager.SynLoadResource<AssetObject>("ui/missing.png"));
        Assert.False(UResourceManager.IsAssetExist("ui/missing.png"));
        Assert.True(UResourceManager.IsAssetExist("Assets/Resources/Prefabs/Hero.vobj"));
    }

    [Fact]
    public void A_loader_created_where_the_manifest_cannot_be_read_names_it_once_before_the_loads_fail()
    {
        // The constructor already created a loader with a good manifest, so it is torn down, and
        // the reader delegate is set again after the reset, before the file is deleted.
        UResourceManager.Destroy();
        UBundleManager.ResetForTests();
        UBundleManager.ReadBinaryFile = UFileAccessor.ReadBinaryFile;
        File.Delete(mW["meta/GameRes"]);

        // Creation succeeds without a manifest; the trouble shows as one warning and then as
        // failing loads.
        Assert.True(UResourceManager.Create(false, null));
        Assert.Null(UResourceManager.SynLoadResource<AssetObject>(SourceContent.kHero));

        var warning = Assert.Single(mW.Log.Lines, l => l.Msg.Contains("no asset manifest", StringComparison.Ordinal));
        Assert.Equal(ELogType.eLT_Warn, warning.Type);
        Assert.Contains("meta/GameRes", warning.Msg);
        Assert.True(mW.Log.Has("can`t find resource`s meta data prefabs/hero.vobj"));
    }

    [Fact]
    public void A_loaded_path_answers_within_the_call_and_a_request_without_callback_still_counts()
    {
        var hero = UResourceManager.SynLoadResource<AssetObject>(SourceContent.kHero)!;
        Assert.Equal(1, hero.RefCnt);
        Assert.Equal(2, Count(SourceContent.kLit));

        IResource? again = null;
        UResourceManager.LoadResource<AssetObject>("PREFABS/hero.vobj", (_, _, r) => again = r);
        // With the bundle already loaded, a null callback still takes a count, so the total is 3
        // and three unloads are needed. For a path not yet loaded the result differs, as a later
        // test shows.
        UResourceManager.LoadResource<AssetObject>(SourceContent.kHero, null);

        Assert.Same(hero, again);
        Assert.Equal(3, hero.RefCnt);
        for (int i = 0; i < 3; i++)
            UResourceManager.UnloadResource(SourceContent.kHero);
        AssertAllReleased();
    }

    [Fact]
    public void Instances_are_registered_and_unloading_them_releases_their_resource()
    {
        var obj = UResourceManager.SynLoadInstance<AssetObject>(SourceContent.kHero)!;
        var go = obj.GameEntity!;
        Assert.Equal("Hero", go.Name);
        Assert.Equal(go.InstanceId, obj.InstanceID);
        // The loader maps an instance id to the path it came from; this entry is how
        // UnloadInstance finds which resource to release.
        Assert.Equal(SourceContent.kHero, mLoader.LoadedInstancePaths[obj.InstanceID]);
        // the template's material came from the material bundle, bound to the shader bundle's shader
        var material = go.GetComponent<MeshRenderer>()!.Materials[0];
        Assert.Equal("Vantor/Lit", material.ShaderName);

        UObjectBase? later = null;
        UResourceManager.LoadInstance<AssetObject>("prefabs/hero.vobj", (_, id, o) => later = o);
        // The bundle is loaded, so the callback has run before LoadInstance returns and no frames
        // are needed.
        Assert.NotNull(later);
        // Each live instance holds one count on its template.
        Assert.Equal(2, Count(SourceContent.kHero));

        UResourceManager.UnloadInstance(obj);
        UResourceManager.UnloadInstance(later);
        Assert.False(Vantor.Engine.Core.EngineObject.IsAlive(go));
        Assert.Empty(mLoader.LoadedInstancePaths);
        AssertAllReleased();
    }

    [Fact]
    public void A_wrapper_the_loader_did_not_make_is_destroyed_and_releases_nothing()
    {
        var hero = UResourceManager.SynLoadResource<AssetObject>(SourceContent.kHero)!;
        // Built directly around a scene object, so the loader has no entry for its id and no path
        // to release.
        var stranger = new UObject(mW.Host.Make("stranger"), true);

        UResourceManager.UnloadInstance(stranger);

        // The scene object is destroyed all the same; only the release is left out.
        Assert.Null(stranger.GameEntity);
        Assert.Equal(1, hero.RefCnt);
    }

    [Fact]
    public void An_empty_wrapper_is_not_registered_and_its_reference_goes_back_at_once()
    {
        // a text is no scene object: the copy is an empty wrapper with id -1
        var first = UResourceManager.SynLoadInstance<AssetObject>(SourceContent.kNote)!;
        UObjectBase? second = null;
        // Starts at 0 so that the -1 asserted below can only come from the callback.
        int secondId = 0;
        UResourceManager.LoadInstance<AssetObject>(SourceContent.kNote, (_, id, o) => (secondId, second) = (id, o));

        Assert.Equal(-1, first.InstanceID);
        Assert.Equal(-1, secondId);
        Assert.Empty(mLoader.LoadedInstancePaths);
        // Zero, and not int.MinValue, also says that the bundle is still in the table, just
        // unheld.
        Assert.Equal(0, Count(SourceContent.kNote));

        // an unrelated empty wrapper cannot release the note (or anything else) now
        var hero = UResourceManager.SynLoadResource<AssetObject>(SourceContent.kHero)!;
        // Every empty wrapper has id -1. Were -1 registered, unloading any one of them would
        // release whichever resource was stored under it.
        UResourceManager.UnloadInstance(first);
        UResourceManager.UnloadInstance(second);
        Assert.Equal(1, hero.RefCnt);
        Assert.Equal(0, Count(SourceContent.kNote));
    }

    [Fact]
    public void A_dependency_handle_is_not_unloaded_by_handle()
    {
        var hero = UResourceManager.SynLoadResource<AssetObject>(SourceContent.kHero)!;
        var stone = UBundleManager.GetBundle(SourceContent.kStone)!;
        Assert.False(stone.IsMain);

        // The stone was loaded only because the hero needs it, so this call is ignored; taking the
        // count away would leave the hero with a material nobody holds.
        UResourceManager.UnloadResource(stone);

        Assert.Equal(1, stone.RefCnt);
        UResourceManager.UnloadResource(hero);
        AssertAllReleased();
    }

    [Fact]
    public void Scenes_known_and_unknown()
    {
        var answers = new List<(string scene, bool ok)>();
        UResourceManager.LoadScene("Nowhere", (s, ok) => answers.Add((s, ok)), null);
        // A scene that is not found answers at once with its normalised path, while a success
        // further down answers with the name as it was asked for.
        Assert.Equal(("levels/nowhere.vscene", false), answers.Single());

        UResourceManager.LoadScene("Town", (s, ok) => answers.Add((s, ok)), null);
        mW.RunUntil(() => answers.Count == 2, "the town scene");

        Assert.Equal(("Town", true), answers[1]);
        Assert.NotNull(mW.Host.World.Find("Townhall"));
        Assert.NotNull(mW.Host.World.Find("Well"));
        Assert.Equal(1, Count("levels/town.vscene"));

        UResourceManager.UnloadScene("Town");
        // The bundle leaves the table with the unload itself, without waiting for a tidy.
        Assert.Null(UBundleManager.GetBundle("levels/town.vscene"));
    }

    [Fact]
    public void A_missing_bundle_file_in_a_synchronous_load_answers_null_and_gives_back_its_dependencies()
    {
        // The manifest still lists the hero, so the load begins and takes its dependencies before
        // the missing file stops it.
        File.Delete(mW["prefabs/hero_vobj.u"]);

        Assert.Null(UResourceManager.SynLoadResource<AssetObject>(SourceContent.kHero));

        Assert.True(mW.Log.Has("prefabs/hero_vobj.u"));
        // Both dependencies were loaded and stay in the table at zero, ready for the next tidy.
        Assert.Equal(0, Count(SourceContent.kStone));
        Assert.Equal(0, Count(SourceContent.kLit));
        // Under a loaded hero the same bundle reads false; with no parent left it counts as a main
        // bundle.
        Assert.True(UBundleManager.GetBundle(SourceContent.kStone)!.IsMain);
        AssertAllReleased();
    }

    [Fact]
    public void A_synchronous_load_finishes_a_pending_creation_completely_and_counts_it_once()
    {
        IResource? asyncAnswer = null;
        UResourceManager.LoadResource<AssetObject>(SourceContent.kHero, (_, _, r) => asyncAnswer = r);

        var sync = UResourceManager.SynLoadResource<AssetObject>(SourceContent.kHero);

        // No frame was run in between: the synchronous load finished the pending creation and
        // called the waiting callback itself.
        Assert.NotNull(asyncAnswer);
        Assert.Same(asyncAnswer, sync);
        Assert.IsType<SceneObjectTemplate>(sync!.Res);
        // One count for the asynchronous request and one for the synchronous one; the shader gets
        // two for each, hence 4.
        Assert.Equal(2, sync.RefCnt);
        Assert.Equal(4, Count(SourceContent.kLit));
        Assert.Equal("Total asset load task 0.", mLoader.Print());

        UResourceManager.UnloadResource(SourceContent.kHero);
        UResourceManager.UnloadResource(SourceContent.kHero);
        AssertAllReleased();
    }

    /// <summary>
    /// Nobody receives the resource, so the creation ends with no count taken and the check passes
    /// without any unload.
    /// </summary>
    [Fact]
    public void A_request_without_callback_for_a_new_path_leaves_nothing_held()
    {
        UResourceManager.LoadResource<AssetObject>(SourceContent.kHero, null);
        mW.RunUntil(() => UBundleManager.GetBundle(SourceContent.kHero) != null, "the creation");

        AssertAllReleased();
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_later_requests_still_answer()
    {
        int answered = 0;
        UResourceManager.LoadResource<AssetObject>(SourceContent.kHero, (_, _, _) => throw new InvalidOperationException("boom"));
        UResourceManager.LoadResource<AssetObject>(SourceContent.kHero, (_, _, _) => answered++);
        mW.RunUntil(() => answered == 1, "the second answer");

        Assert.True(mW.Log.Has("boom"));
        // The request whose callback threw keeps its count, so two are held: one for each request.
        Assert.Equal(2, Count(SourceContent.kHero));
    }

    [Fact]
    public void Load_resources_reports_progress_by_the_index_that_answered_and_loaded_before_the_last()
    {
        // Loaded beforehand so that index 2 of the batch can answer immediately.
        UResourceManager.SynLoadResource<AssetObject>(SourceContent.kNote);
        var events = new List<string>();
        // the note answers at once (index 2), then the hero's creation answers index 0 and, from its queue, index 1
        UResourceManager.LoadResources([SourceContent.kHero, SourceContent.kHero, SourceContent.kNote],
            all => events.Add("loaded " + all!.Count(r => r != null)), p => events.Add($"progress {p:0.###}"));
        // Four events: one progress report per path and the single "loaded" call.
        mW.RunUntil(() => events.Count == 4, "every answer");

        // Progress is the answering index divided by the number of paths, so it can fall: 2/3,
        // then 0/3, then 1/3. The "loaded" callback runs before the last progress report, so code
        // must not take progress for the sign of completion.
        Assert.Equal(["progress 0.667", "progress 0", "loaded 3", "progress 0.333"], events);
    }

    [Fact]
    public void Load_and_unload_a_thousand_times_leaves_every_count_at_zero_and_every_bundle_unloaded()
    {
        // Each of the four patterns runs 250 times, and every one must give back exactly what it
        // took before the counts are checked.
        for (int i = 0; i < 1000; i++)
        {
            switch (i % 4)
            {
                case 0:
                    {
                        IResource? r = null;
                        UResourceManager.LoadResource<AssetObject>(SourceContent.kHero, (_, _, x) => r = x);
                        mW.RunUntil(() => r != null, "an asynchronous load");
                        UResourceManager.UnloadResource(r);
                        break;
                    }
                case 1:
                    UResourceManager.SynLoadResource<AssetObject>(SourceContent.kHero);
                    // The extra count and its removal cancel out, leaving the one from the load
                    // for UnloadResource.
                    UResourceManager.AddReferenceCount(SourceContent.kHero);
                    UResourceManager.DelReferenceCount(SourceContent.kHero);
                    UResourceManager.UnloadResource(SourceContent.kHero);
                    break;
                case 2:
                    {
                        // a pending creation finished by a synchronous load, answered twice
                        UResourceManager.LoadResource<AssetObject>(SourceContent.kHero, (_, _, _) => { });
                        // Finishes the creation started above, so three counts are held after the
                        // next line: the request and two instances. The three releases below match
                        // them.
                        var first = UResourceManager.SynLoadInstance<AssetObject>(SourceContent.kHero);
                        var second = UResourceManager.SynLoadInstance<AssetObject>(SourceContent.kHero);
                        UResourceManager.UnloadInstance(first);
                        UResourceManager.UnloadInstance(second);
                        UResourceManager.UnloadResource(SourceContent.kHero);
                        break;
                    }
                default:
                    // The stone is held by its own request and again through the hero; releasing
                    // both paths must bring it to zero, with the shader below it.
                    UResourceManager.SynLoadResource<AssetObject>(SourceContent.kStone);
                    UResourceManager.SynLoadResource<AssetObject>(SourceContent.kHero);
                    UResourceManager.UnloadResources([SourceContent.kHero, SourceContent.kStone]);
                    break;
            }
            foreach (string p in new[] { SourceContent.kHero, SourceContent.kStone, SourceContent.kLit })
                if (UBundleManager.GetBundle(p) is not null)
                    Assert.True(Count(p) == 0, $"cycle {i}: {p} holds {Count(p)}");
            UBundleManager.Tidy(false);
            // only the shader bundle stays, held by the shader registry until it is cleared at quit
            Assert.Equal("Total asset bundle 1", UBundleManager.Print());
        }
        AssertAllReleased();
        Assert.Empty(mLoader.LoadedResourcePaths);
        Assert.Empty(mLoader.LoadedInstancePaths);
        Assert.Equal(0, mLoader.PendingCount);
        // Looks past the manager at the engine's own list. It is shared by the process, so only
        // bundles from this world's folder are considered.
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.Source.StartsWith(mW.Res, StringComparison.Ordinal));
    }
}
