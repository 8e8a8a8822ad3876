using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;

namespace Vantor.Tests.resources;

/// <summary>The manager before it is ready, its file-type lists, and the development loader over source files.</summary>
[Collection("Static")]
public sealed class UResourceManagerTests : IDisposable
{
    readonly BundleWorld mW = new();

    public void Dispose() => mW.Dispose();

    UResourceLoader CreateDevelopment()
    {
        SourceContent.Write(mW.Res);
        bool? created = null;
        Assert.True(UResourceManager.Create(true, ok => created = ok));
        Assert.True(created);
        return (UResourceLoader)UResourceManager.Loader!;
    }

    [Fact]
    public void Before_the_loader_is_ready_every_request_answers_that_nothing_was_loaded()
    {
        var calls = new List<string>();
        UResourceManager.LoadResource<AssetObject>("a.png", (p, id, r) => calls.Add($"res {p} {id} {r == null}"));
        UResourceManager.LoadInstance<AssetObject>("a.vobj", (p, id, o) => calls.Add($"ins {p} {id} {o == null}"));
        UResourceManager.LoadScene("Town", (s, ok) => calls.Add($"scene {s} {ok}"), f => calls.Add($"progress {f}"));
        UResourceManager.UnloadUnusedResources(() => calls.Add("unused"));

        Assert.Equal(["res a.png -1 True", "ins a.vobj 0 True", "progress 1", "scene Town False"], calls);
        Assert.False(UResourceManager.IsAssetExist("a.png"));
        Assert.Null(UResourceManager.SynLoadResource<AssetObject>("a.png"));
        Assert.Null(UResourceManager.SynLoadInstance<AssetObject>("a.vobj"));
        Assert.Equal("no resource loader", UResourceManager.Print());
    }

    [Fact]
    public void A_second_create_after_the_first_reported_answers_false_and_keeps_the_loader()
    {
        Assert.True(UResourceManager.Create(false, null));
        var loader = UResourceManager.Loader;
        bool? second = null;

        Assert.False(UResourceManager.Create(true, ok => second = ok));

        Assert.False(second);
        Assert.Same(loader, UResourceManager.Loader);
        Assert.IsType<UBundleLoader>(loader);
    }

    [Theory]
    [InlineData("Data/xml/levels.xml", true, false)]
    [InlineData("ui/a.PNG", false, true)]
    [InlineData("prefabs/hero.vobj", false, true)]
    [InlineData("notes/a.txt", false, false)]
    [InlineData("folder.v2/README", false, false)]
    [InlineData("", false, false)]
    public void File_types_come_from_the_last_dot_of_the_name(string path, bool exportable, bool packed)
    {
        Assert.Equal(exportable, UResourceManager.IsExportable(path));
        Assert.Equal(packed, UResourceManager.IsPackedExportable(path));
    }

    [Fact]
    public void A_catch_all_entry_makes_every_type_packed()
    {
        var old = UResourceManager.PackedExportableFileTypes;
        try
        {
            UResourceManager.PackedExportableFileTypes = [.. old, ".*"];
            Assert.True(UResourceManager.IsPackedExportable("notes/a.txt"));
        }
        finally
        {
            UResourceManager.PackedExportableFileTypes = old;
        }
    }

    [Fact]
    public void Development_mode_knows_the_source_files_and_loads_them_synchronously()
    {
        var loader = CreateDevelopment();

        Assert.True(UResourceManager.IsAssetExist("Assets/Resources/Prefabs/Hero.vobj"));
        Assert.True(UResourceManager.IsAssetExist(SourceContent.kNote));
        Assert.False(UResourceManager.IsAssetExist("prefabs/villain.vobj"));

        var hero = UResourceManager.SynLoadResource<AssetObject>("Prefabs/Hero.vobj")!;
        Assert.IsType<USourceResource>(hero);
        Assert.IsType<SceneObjectTemplate>(hero.Res);
        Assert.True(hero.IsDone);
        Assert.Equal(1, hero.RefCnt);
        Assert.Equal(1, loader.GetResource(SourceContent.kStone)!.RefCnt);
        Assert.False(loader.GetResource(SourceContent.kStone)!.IsMain);
        Assert.Equal(1, loader.GetResource(SourceContent.kLit)!.RefCnt);
        var material = (MaterialData)loader.GetResource(SourceContent.kStone)!.Res!;
        Assert.Equal(2450, material.RenderQueue); // bound to the shader read from its source

        var obj = UResourceManager.SynLoadInstance<AssetObject>(SourceContent.kHero)!;
        var go = obj.GameEntity!;
        Assert.Equal("Hero", go.Name);
        Assert.Equal(3, go.Layer);
        Assert.NotNull(go.FindChild("Weapon"));
        Assert.Equal("Vantor/Lit", go.GetComponent<MeshRenderer>()!.Materials[0].ShaderName);
        Assert.Equal(2, hero.RefCnt);

        UResourceManager.UnloadInstance(obj);
        UResourceManager.UnloadResource(hero);
        Assert.False(EngineObject.IsAlive(go));
        Assert.All(loader.Resources, r => Assert.Equal(0, r.RefCnt));
        loader.Tidy();
        Assert.Empty(loader.Resources);
        Assert.False(hero.Res is { IsAlive: true });
    }

    [Fact]
    public void Development_mode_knows_every_content_shader_by_name_before_any_source_needs_it()
    {
        var loader = CreateDevelopment();
        Assert.Empty(loader.Resources);
        Assert.Equal(2450, UShaderManager.FindShader("Vantor/Lit")?.RenderQueue);
        // a material loaded later binds to the same shader
        UResourceManager.SynLoadResource<AssetObject>(SourceContent.kStone);
        Assert.Same(UShaderManager.FindShader("Vantor/Lit"), ((MaterialData)loader.GetResource(SourceContent.kStone)!.Res!).Shader);
    }

    [Fact]
    public void The_low_memory_unload_drops_development_resources_nobody_holds_at_once()
    {
        var loader = CreateDevelopment();
        var hero = UResourceManager.SynLoadResource<AssetObject>("Prefabs/Hero.vobj")!;
        var note = UResourceManager.SynLoadResource<AssetObject>(SourceContent.kNote)!;
        UResourceManager.UnloadResource(hero);
        int before = loader.Resources.Count();

        bool done = false;
        UResourceManager.UnloadUnusedResources(() => done = true);
        mW.RunUntil(() => done, "the unload");

        // the hero and what it held are gone without waiting for the periodic tidy; the note is still held
        Assert.True(loader.Resources.Count() < before);
        Assert.Null(loader.GetResource("Prefabs/Hero.vobj"));
        Assert.Same(note, loader.GetResource(SourceContent.kNote));
        Assert.True(note.Res is { IsAlive: true });
    }

    [Fact]
    public void Development_mode_merges_asynchronous_requests_and_counts_like_the_release_loader()
    {
        var loader = CreateDevelopment();
        var answers = new List<IResource?>();
        UResourceManager.LoadResource<AssetObject>(SourceContent.kHero, (_, _, r) => answers.Add(r));
        UResourceManager.LoadResource<AssetObject>(SourceContent.kHero, (_, _, r) => answers.Add(r));
        Assert.Empty(answers); // the sources are read on a worker

        mW.RunUntil(() => answers.Count == 2, "both answers");

        Assert.Same(answers[0], answers[1]);
        Assert.Equal(2, answers[0]!.RefCnt);
        Assert.Equal(2, loader.GetResource(SourceContent.kStone)!.RefCnt);
        Assert.Equal(2, loader.GetResource(SourceContent.kLit)!.RefCnt);

        // a pending creation is finished by a synchronous load and counted once more
        IResource? note = null;
        UResourceManager.LoadResource<AssetObject>(SourceContent.kNote, (_, _, r) => note = r);
        var sync = UResourceManager.SynLoadResource<AssetObject>(SourceContent.kNote);
        Assert.Same(note, sync);
        Assert.Equal(2, sync!.RefCnt);

        UResourceManager.UnloadResources([SourceContent.kHero, SourceContent.kHero, SourceContent.kNote, SourceContent.kNote]);
        Assert.All(loader.Resources, r => Assert.Equal(0, r.RefCnt));
    }

    [Fact]
    public void Development_mode_reads_a_model_with_its_own_meshes_and_clips_and_answers_nothing_for_a_broken_one()
    {
        var loader = CreateDevelopment();
        Vantor.Tools.ModelGen.SampleModels.WriteAll(Path.Combine(mW.Res, "Models"));
        File.WriteAllText(Path.Combine(mW.Res, "Models/Broken.gltf"), "{ \"asset\": ");
        loader.Create(null); // index again: the models came after the first index

        var hero = UResourceManager.SynLoadInstance<AssetObject>("models/humanoid.glb")!;
        var body = hero.GameEntity!.FindChild("Body")!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal((2, 17), (body.SharedMesh!.SubMeshCount, body.BoneCount));
        hero.PlayAni("attack", 0, false, 0.5f);
        Assert.False(hero.IsAniFinished("attack"));
        hero.StopAni();
        Assert.True(hero.IsAniFinished("attack"));

        var broken = UResourceManager.SynLoadInstance<AssetObject>("models/broken.gltf");
        Assert.Null(broken?.GameEntity);
        Assert.True(mW.Log.Has("read source Models/Broken.gltf failed: Models/Broken.gltf: not a readable glTF model"));
        UResourceManager.UnloadInstance(hero);
    }

    [Fact]
    public void Development_mode_answers_unknown_paths_and_enters_scenes()
    {
        CreateDevelopment();
        (string, int, IResource?)? missing = null;
        UResourceManager.LoadResource<AssetObject>("UI/Missing.png", (p, id, r) => missing = (p, id, r));
        Assert.Equal(("ui/missing.png", -1, (IResource?)null), missing);
        Assert.True(mW.Log.Has("can`t find resource`s meta data ui/missing.png"));

        var scenes = new List<(string, bool)>();
        UResourceManager.LoadScene("Nowhere", (s, ok) => scenes.Add((s, ok)), null);
        UResourceManager.LoadScene("Town", (s, ok) => scenes.Add((s, ok)), null);
        mW.RunUntil(() => scenes.Count == 2, "the town");

        Assert.Equal([("levels/nowhere.vscene", false), ("Town", true)], scenes);
        Assert.NotNull(mW.Host.World.Find("Townhall"));
    }

    [Fact]
    public void Development_mode_drops_a_reference_cycle_between_sources()
    {
        Directory.CreateDirectory(Path.Combine(mW.Res, "m"));
        File.WriteAllText(Path.Combine(mW.Res, "m/a.vmat"), "tex = @m/b.vmat\n");
        File.WriteAllText(Path.Combine(mW.Res, "m/b.vmat"), "tex = @m/a.vmat\n");
        UResourceManager.Create(true, null);
        var loader = (UResourceLoader)UResourceManager.Loader!;

        var a = UResourceManager.SynLoadResource<AssetObject>("m/a.vmat")!;
        Assert.True(mW.Log.Has("dependency cycle"));
        Assert.Equal(1, loader.GetResource("m/b.vmat")!.RefCnt);

        UResourceManager.UnloadResource(a);
        Assert.All(loader.Resources, r => Assert.Equal(0, r.RefCnt));
    }

    [Fact]
    public void The_development_loader_reads_a_cube_map_source_into_its_cube_map()
    {
        var cross = Vantor.Engine.Tests.Support.Png.Image(8, 6, (x, y) => x / 2 == 1 && y / 2 == 0 ? ((byte)0, (byte)0, (byte)255, (byte)255) : ((byte)9, (byte)9, (byte)9, (byte)255));
        Directory.CreateDirectory(Path.Combine(mW.Res, "env"));
        File.WriteAllBytes(Path.Combine(mW.Res, "env/sky.png"), cross);
        File.WriteAllText(Path.Combine(mW.Res, "env/sky.vcube"), "cross = \"sky.png\"\n");
        CreateDevelopment();
        var data = Assert.IsType<CubemapData>(UResourceManager.SynLoadResource<AssetObject>("env/sky.vcube")!.Res);
        var cube = TemplateInstantiator.ToCubemap(data)!;
        // +Y, the face above the cross's second column, is the blue one
        Assert.Equal((2, new Color32(0, 0, 255, 255), new Color32(9, 9, 9, 255)), (cube.Size, cube.GetPixel(2, 0, 0), cube.GetPixel(0, 0, 0)));
        Assert.Same(cube, TemplateInstantiator.ToCubemap(data));
    }
}
