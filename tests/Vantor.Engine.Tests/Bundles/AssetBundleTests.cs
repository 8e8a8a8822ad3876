/*
 * Checks the life of an asset bundle: opening it, finding assets by name and type, and what
 * unloading does to the bundle and its objects. The constructor builds the sample content into a
 * temporary folder, and most tests then open the built bundles through Open, which records them so
 * that Dispose can unload them. Two tests make their own files instead, to cover byte offsets and
 * buffer reuse. Open bundles and found shaders are kept in static registries, so a bundle left
 * loaded would stay visible to later tests.
 */
using System.Numerics;
using Vantor.Engine.Bundles;

namespace Vantor.Engine.Tests.Bundles;

/// <summary>Opening bundles written by the content builder and loading their assets.</summary>
public sealed class AssetBundleTests : IDisposable
{
    readonly TempFolder mFolder = new();
    readonly List<AssetBundle> mOpened = [];

    /// <summary>
    /// xUnit creates a new instance for each test case, so each one gets its own freshly built
    /// content. A failed build stops the test here with the build errors as the message.
    /// </summary>
    public AssetBundleTests()
    {
        SampleContent.Write(mFolder);
        var report = ContentBuild.Run(mFolder["content"], mFolder["out"]);
        Assert.True(report.Ok, string.Join("\n", report.Errors));
    }

    public void Dispose()
    {
        // Some tests have already unloaded their bundle by now, so Unload has to accept a second
        // call. The bundles go first because they were opened from files in the folder disposed
        // next.
        foreach (var b in mOpened)
            b.Unload(true);
        mFolder.Dispose();
    }

    AssetBundle Open(string bundle)
    {
        // The error text becomes the assertion message, so a failed open shows its reason.
        var b = AssetBundle.LoadFromFile(mFolder["out/" + bundle], 0, out string? error);
        Assert.True(b != null, error);
        mOpened.Add(b);
        return b;
    }

    [Fact]
    public void Template_loads_as_a_data_tree_by_full_or_short_name_and_kind()
    {
        var b = Open("prefabs/hero_vobj.u");
        Assert.Equal(["prefabs/hero.vobj"], b.GetAllAssetNames());
        Assert.Empty(b.GetAllScenePaths());
        var t = b.LoadAsset<SceneObjectTemplate>("prefabs/hero.vobj")!;
        // A short name drops the folder and extension and ignores case. It must reach the very
        // object that the full path gave, which shows that a loaded asset is cached in its bundle.
        Assert.Same(t, b.LoadAsset<SceneObjectTemplate>("HERO"));
        Assert.Same(t, b.LoadAsset("prefabs/hero.vobj", typeof(AssetObject)));
        // The name exists but the type does not fit, and that gives null just as an unknown name
        // does.
        Assert.Null(b.LoadAsset<TextureData>("prefabs/hero.vobj"));
        Assert.Null(b.LoadAsset<SceneObjectTemplate>("nothing"));
        Assert.Equal("Hero", t.Root.Name);
        Assert.Equal("Player", t.Root.Tag);
        Assert.Equal(["Transform", "MeshRenderer"], t.Root.Components.Select(c => c.Type));
        Assert.Equal("material/stone.vmat", t.Root.Components[1].Properties["material"]!.Text);
        Assert.False(t.Root.Children[0].Active);
        Assert.Same(b, t.Bundle);
    }

    [Fact]
    public void Material_binds_its_shader_by_name_and_keeps_the_authored_queue_until_a_shader_is_set()
    {
        // The shader bundle has to be opened and its shader loaded before the material, which
        // finds its shader by name among those already loaded.
        var shaderBundle = Open("shaders/standard_vshader.u");
        var shader = shaderBundle.LoadAsset<ShaderAsset>("shaders/standard.vshader")!;
        Assert.Same(shader, Shaders.Find("Vantor/Lit"));
        // Unlike asset names, shader names are matched with case.
        Assert.Null(Shaders.Find("vantor/lit"));

        var mat = Open("material/stone_vmat.u").LoadAllAssets<MaterialData>().Single();
        Assert.Same(shader, mat.Shader);
        Assert.Equal(3000, mat.RenderQueue);
        Assert.Equal(new Vector4(1, 0.5f, 0.25f, 1), mat.GetProperty("_Color")!.Vector);
        Assert.Equal("textures/stone.png", mat.GetProperty("_MainTex")!.Texture);
        Assert.Equal(0.5f, mat.GetProperty("_Gloss")!.Float);

        // Assigning a shader replaces the authored queue of 3000 with 2450, even though it is the
        // same shader the material already holds.
        mat.Shader = shader;
        Assert.Equal(2450, mat.RenderQueue);

        shaderBundle.Unload(true);
        Assert.False(shader.IsAlive);
        Assert.Null(Shaders.Find("Vantor/Lit"));
    }

    [Fact]
    public void Texture_font_text_and_scene_keep_their_data()
    {
        var tex = Open("textures/stone_png.u").LoadAsset<TextureData>("stone")!;
        Assert.Equal((4, 2, TextureFormat.Png), (tex.Width, tex.Height, tex.Format));
        var font = Open("font/main_ttf.u").LoadAsset<FontData>("font/main.ttf")!;
        Assert.Equal(SampleContent.kFont, font.FontBytes);
        Assert.Equal(".ttf", font.Extension);
        Assert.Equal("hello", Open("data/readme_txt.u").LoadAsset<TextAsset>("readme")!.Text);

        var scene = Open("levels/town_vscene.u");
        Assert.True(scene.IsStreamedSceneBundle);
        // A scene bundle lists its content under scene paths and leaves the asset names empty, yet
        // LoadAsset still accepts the scene path.
        Assert.Empty(scene.GetAllAssetNames());
        Assert.Equal(["levels/town.vscene"], scene.GetAllScenePaths());
        var s = scene.LoadAsset<SceneAsset>("levels/town.vscene")!;
        Assert.Equal(["Ground", "Spawn"], s.Roots.Select(r => r.Name));
    }

    [Fact]
    public void Unloading_an_asset_kills_it_and_a_new_load_gives_a_new_instance()
    {
        var b = Open("data/readme_txt.u");
        var a = b.LoadAsset<TextAsset>("readme")!;
        AssetBundle.UnloadAsset(a);
        Assert.False(a.IsAlive);
        var again = b.LoadAsset<TextAsset>("readme")!;
        Assert.NotSame(a, again);
        Assert.NotEqual(a.InstanceID, again.InstanceID);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unloading_the_bundle_closes_it_and_kills_its_objects_only_when_asked(bool all)
    {
        var b = Open("data/readme_txt.u");
        var a = b.LoadAsset<TextAsset>("readme")!;
        Assert.Contains(b, AssetBundle.GetAllLoadedAssetBundles());
        b.Unload(all);
        Assert.False(b.IsOpen);
        Assert.DoesNotContain(b, AssetBundle.GetAllLoadedAssetBundles());
        // The object outlives its bundle only after Unload(false). In both cases its Bundle link
        // is cleared, and the closed bundle answers null to a load instead of throwing.
        Assert.Equal(!all, a.IsAlive);
        Assert.Null(a.Bundle);
        Assert.Null(b.LoadAsset<TextAsset>("readme"));
    }

    [Fact]
    public void Asynchronous_open_and_load_report_done_and_give_the_same_objects()
    {
        var req = AssetBundle.LoadFromFileAsync(mFolder["out/prefabs/hero_vobj.u"]);
        // Bundle is read before IsDone is checked, with no frames or waiting in between, so
        // reading it must be enough to have the result.
        var b = req.Bundle!;
        mOpened.Add(b);
        Assert.True(req.IsDone);
        Assert.Equal(1f, req.Progress);
        Assert.Null(req.Error);
        var load = b.LoadAssetAsync<SceneObjectTemplate>("prefabs/hero.vobj");
        var t = load.Asset;
        Assert.True(load.IsDone);
        Assert.Same(t, b.LoadAsset<SceneObjectTemplate>("prefabs/hero.vobj"));
        var missing = b.LoadAssetAsync<SceneObjectTemplate>("nothing");
        Assert.Null(missing.Asset);
        Assert.NotNull(missing.Error);
        Assert.Single(b.LoadAllAssetsAsync(typeof(AssetObject)).AllAssets);
    }

    [Fact]
    public void A_bundle_inside_a_pack_opens_at_its_byte_offset()
    {
        byte[] bundle = File.ReadAllBytes(mFolder["out/data/readme_txt.u"]);
        // Padding on both sides means the reader must start at the offset and take the bundle's
        // end from its header, not from the file's length. 37 is odd, so no alignment within the
        // file can be assumed.
        byte[] pack = [.. new byte[37], .. bundle, .. "trailing pack data"u8.ToArray()];
        string path = mFolder.Write("pack.bin", pack);
        var b = AssetBundle.LoadFromFile(path, 37)!;
        mOpened.Add(b);
        Assert.Equal("hello", b.LoadAsset<TextAsset>("readme")!.Text);
    }

    [Fact]
    public void Assets_kept_after_their_bundle_closed_keep_their_bytes_when_its_buffers_serve_other_bundles()
    {
        static byte[] Bundle(byte fill)
        {
            var content = new BundleContent();
            content.Add("data/blob.bytes", new TextAsset { Bytes = Enumerable.Repeat(fill, 300_000).ToArray() });
            return content.Build(new ArchiveOptions());
        }
        string first = mFolder.Write("first.u", Bundle(1));
        string second = mFolder.Write("second.u", Bundle(2));

        var a = AssetBundle.LoadFromFile(first)!;
        var kept = a.LoadAsset<TextAsset>("data/blob.bytes")!;
        // Unload(false) leaves the asset alive while the bundle's buffers become free for others.
        // The loop then opens a bundle of equal size filled with 2, so a kept asset that still
        // pointed into a reused buffer would no longer read as 1.
        a.Unload(false);
        for (int i = 0; i < 3; i++)
        {
            var b = AssetBundle.LoadFromFile(second)!;
            Assert.All(b.LoadAsset<TextAsset>("data/blob.bytes")!.Bytes, x => Assert.Equal(2, x));
            b.Unload(true);
        }

        Assert.Equal(300_000, kept.Bytes.Length);
        Assert.All(kept.Bytes, x => Assert.Equal(1, x));
        Assert.Null(a.LoadAsset<TextAsset>("data/blob.bytes"));
    }
}
