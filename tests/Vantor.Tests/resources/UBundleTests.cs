using System.Numerics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Tests.resources;

[Collection("Static")]
public sealed class UBundleTests : IDisposable
{
    readonly BundleWorld mW = new();

    public void Dispose() => mW.Dispose();

    static ShaderAsset Shader(string name, int queue = 2450) => new() { Name = name, RenderQueue = queue };

    static MaterialData Mat(string shader, int queue = -1)
    {
        var m = new MaterialData { Name = "m", ShaderName = shader };
        if (queue >= 0)
            m.RenderQueue = queue;
        return m;
    }

    static SceneObjectTemplate Template()
    {
        var root = new TemplateNode { Name = "Hero(Clone)", Layer = 8 };
        root.Components.Add(new ComponentData("Transform", DataNode.Map().Set("position", DataNode.List(DataNode.Of(1L), DataNode.Of(2L), DataNode.Of(3L)))));
        root.Children.Add(new TemplateNode { Name = "Weapon" });
        return new SceneObjectTemplate { Name = "hero", Root = root };
    }

    [Fact]
    public void Synchronous_creation_opens_loads_the_main_asset_and_reports_done()
    {
        string file = mW.Bundle("prefabs/hero_vobj.u", ("prefabs/hero.vobj", Template()));
        var b = new UBundle("prefabs/hero.vobj");

        Assert.True(b.SyncCreate<AssetObject>(file, 0));

        Assert.True(b.IsDone);
        Assert.IsType<SceneObjectTemplate>(b.Res);
        Assert.Equal(b.Res!.InstanceID, b.InstanceID);
        Assert.Equal(["prefabs/hero.vobj"], b.GetAllAssetsNames());
        Assert.NotNull(b.Load<SceneObjectTemplate>("prefabs/hero.vobj"));
    }

    [Fact]
    public void Asynchronous_creation_waits_for_its_dependencies_and_reports_over_frames()
    {
        string shaderFile = mW.Bundle("shaders/lit_vshader.u", ("shaders/lit.vshader", Shader("Vantor/Lit")));
        string matFile = mW.Bundle("mats/a_vmat.u", ("mats/a.vmat", Mat("Vantor/Lit")));
        var shader = UBundleManager.CreateBundle("shaders/lit.vshader");
        var mat = UBundleManager.CreateBundle("mats/a.vmat");
        mat.AddDepend(shader);
        var order = new List<string>();

        Assert.True(UBundleManager.BuildBundle<AssetObject>(mat, matFile, 0, _ => order.Add("mat")));
        mW.Host.Host.RunFrames(3);
        Assert.False(mat.IsDone); // its dependency has not even started
        UBundleManager.BuildBundle<AssetObject>(shader, shaderFile, 0, _ => order.Add("shader"));
        Assert.False(shader.IsDone);
        mW.RunUntil(() => mat.IsDone, "material bundle creation");

        Assert.Equal(["shader", "mat"], order);
        Assert.Same(mat, UBundleManager.GetBundle("mats/a.vmat"));
        Assert.False(shader.IsMain);
        Assert.NotNull(shader.Res); // a shader dependency still loads and registers its shader
        Assert.IsType<MaterialData>(mat.Res); // asked for directly, so its main asset loads
    }

    [Fact]
    public void Forced_synchronous_creation_reports_before_create_returns()
    {
        USystemConfig.Instance.ForceSyncLoad = true;
        string file = mW.Bundle("a_txt.u", ("a.txt", new TextAsset { Bytes = [1] }));
        var b = new UBundle("a.txt");
        bool? reported = null;

        b.Create<AssetObject>(file, 0, ok => reported = ok);

        Assert.True(reported);
        Assert.True(b.IsDone);
    }

    [Fact]
    public void Cancel_finishes_an_asynchronous_creation_within_the_call_main_asset_included()
    {
        string file = mW.Bundle("a_txt.u", ("a.txt", new TextAsset { Bytes = [1] }));
        var b = new UBundle("a.txt");
        bool? reported = null;
        b.Create<AssetObject>(file, 0, ok => reported = ok);

        Assert.False(b.Cancel());

        Assert.True(reported);
        Assert.IsType<TextAsset>(b.Res);
        mW.Host.Host.RunFrames(2); // the stopped routine does not report a second time
    }

    [Fact]
    public void A_dependency_loads_a_main_asset_only_for_shaders_data_assets_and_templates()
    {
        string shaderFile = mW.Bundle("s_vshader.u", ("s.vshader", Shader("Vantor/Dep")));
        string matFile = mW.Bundle("m_vmat.u", ("m.vmat", Mat("Vantor/Dep", 3000)));
        var holder = new UBundle("holder.vobj");
        var shader = new UBundle("s.vshader");
        var mat = new UBundle("m.vmat");
        holder.AddDepend(shader);
        holder.AddDepend(mat);

        shader.SyncCreate<AssetObject>(shaderFile, 0);
        mat.SyncCreate<AssetObject>(matFile, 0);

        Assert.NotNull(shader.Res);
        Assert.Same(shader.Res, UShaderManager.FindShader("Vantor/Dep"));
        Assert.Null(mat.Res);
        Assert.Equal(-1, mat.InstanceID);
        var m = mat.Load<MaterialData>("m.vmat")!;
        Assert.Same(shader.Res, m.Shader);
        Assert.Equal(3000, m.RenderQueue); // authored queue kept although the shader brings 2450
    }

    [Fact]
    public void A_standard_shader_material_is_left_alone_in_synchronous_creation()
    {
        UShaderManager.RegisterShader(Shader("Standard"));
        string file = mW.Bundle("m_vmat.u", ("m.vmat", Mat("Standard")));
        var b = new UBundle("m.vmat");
        b.SyncCreate<AssetObject>(file, 0);
        Assert.True(mW.Log.Has("use standard shader m"));
        Assert.Null(b.Load<MaterialData>("m.vmat")!.Shader);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("truncated")]
    [InlineData("corrupt")]
    [InlineData("empty path")]
    public void A_bad_bundle_file_gives_a_failed_load_never_an_exception(string kind)
    {
        byte[] good = new BundleContent().Add("a.txt", new TextAsset { Bytes = new byte[4000] }).Build();
        string file = kind switch
        {
            "missing" => mW["nothing_here.u"],
            "truncated" => mW.Write("t.u", good[..(good.Length / 2)]),
            "corrupt" => mW.Write("c.u", [.. good[..64], .. Enumerable.Repeat((byte)0x5A, good.Length - 64)]),
            _ => "",
        };
        foreach (bool async in new[] { false, true })
        {
            var b = UBundleManager.CreateBundle("a.txt");
            IResource? created = null;
            if (async)
            {
                UBundleManager.BuildBundle<AssetObject>(b, file, 0, r => created = r);
                mW.RunUntil(() => created != null, "failed creation report");
            }
            else
                UBundleManager.SyncBuildBundle<AssetObject>(b, file, 0);

            Assert.True(b.IsDone);
            Assert.Null(b.Bundle);
            Assert.Equal(-1, b.InstanceID);
            Assert.Same(b, UBundleManager.GetBundle("a.txt"));
            UBundleManager.RmvBundle("a.txt");
        }
        Assert.True(mW.Log.Has("failed load bundle a.txt"));
        Assert.Equal(kind == "empty path", mW.Log.Has("can`t load resource a.txt"));
    }

    [Fact]
    public void Unload_false_keeps_everything_and_unload_true_gives_it_all_back()
    {
        string file = mW.Bundle("a_txt.u", ("a.txt", new TextAsset { Bytes = [1] }));
        var b = new UBundle("a.txt");
        b.SyncCreate<AssetObject>(file, 0);
        var res = b.Res!;

        b.Unload(false);
        Assert.True(b.IsDone);
        Assert.True(b.Bundle!.IsOpen);

        b.Unload(true);
        Assert.False(b.IsDone);
        Assert.Null(b.Bundle);
        Assert.False(res.IsAlive);
        Assert.Equal(-1, b.InstanceID);
    }

    [Fact]
    public void A_bundle_asked_for_directly_turns_non_main_once_recorded_as_a_dependency()
    {
        string file = mW.Bundle("a_txt.u", ("a.txt", new TextAsset { Bytes = [1] }));
        var b = new UBundle("a.txt");
        b.SyncCreate<AssetObject>(file, 0);
        var res = b.Res!;
        new UBundle("other.vobj").AddDepend(b);

        Assert.False(b.IsMain);
        b.Unload(true);
        Assert.False(res.IsAlive);
    }

    [Fact]
    public void Instantiate_makes_a_wrapped_copy_of_the_template()
    {
        string file = mW.Bundle("hero_vobj.u", ("hero.vobj", Template()));
        var b = new UBundle("hero.vobj");
        b.SyncCreate<AssetObject>(file, 0);

        var obj = Assert.IsType<UObject>(b.Instantiate<SceneObjectTemplate>());
        var go = obj.GameEntity!;
        Assert.Equal("Hero", go.Name);
        Assert.Equal(go.InstanceId, obj.InstanceID);
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.LocalPosition);
        Assert.Equal(8, go.Layer);
        Assert.NotNull(go.FindChild("Weapon"));
        Assert.True(go.KeepsAlive);

        USystemConfig.GAMETYPE = GameTypeE.Game2D;
        Assert.IsType<UObject2D>(b.Instantiate<SceneObjectTemplate>());

        obj.Destroy();
        Assert.True(go.IsDestroyed);
        Assert.Null(obj.GameEntity);
    }

    [Fact]
    public void Instantiate_without_a_main_asset_gives_an_empty_wrapper()
    {
        var b = new UBundle("gone.vobj");
        var obj = b.Instantiate<SceneObjectTemplate>();
        Assert.IsType<UObject>(obj);
        Assert.Equal(-1, obj!.InstanceID);
        Assert.True(mW.Log.Has("failed load resource gone.vobj"));
    }

    [Fact]
    public void Navigation_data_as_main_asset_goes_to_the_registry_holding_its_bundles()
    {
        mW.Manifest(("levels/town_nav_asset.u", ["shaders/s_vshader.u"]), ("shaders/s_vshader.u", []));
        var dep = mW.Loaded("shaders/s.vshader");
        var nav = new NavMeshData { Name = "town", Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], Triangles = [0, 1, 2], Areas = [0] };
        var b = UBundleManager.CreateBundle("levels/town_nav.asset");
        UBundleManager.SyncBuildBundle<AssetObject>(b, mW.Bundle("levels/town_nav_asset.u", ("levels/town_nav.asset", nav)), 0);

        Assert.Single(UNavMeshManager.NavMeshes);
        Assert.Equal((1, 1), (b.RefCnt, dep.RefCnt));
        UNavMeshManager.Reset();
        Assert.Empty(UNavMeshManager.NavMeshes);
        Assert.Equal((0, 0), (b.RefCnt, dep.RefCnt));
    }

    [Fact]
    public void A_template_built_by_the_content_builder_comes_out_with_its_material()
    {
        string content = Path.Combine(mW.Host.Folder, "content");
        void Put(string rel, string text)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(content, rel))!);
            File.WriteAllText(Path.Combine(content, rel), text);
        }
        Put("shaders/lit.vshader", "name = \"Vantor/Lit\"\nrenderQueue = 2450\n---\n");
        Put("material/stone.vmat", "shader = \"Vantor/Lit\"\nrenderQueue = 3000\n_Color = [1, 0.5, 0.25, 1]\n");
        Put("prefabs/rock.vobj", "object Rock\n  component MeshRenderer\n    material = @material/stone.vmat\n");
        Assert.True(ContentBuild.Run(content, mW.Res).Ok);
        UBundleManager.LoadAssetManifest();

        // Dependencies first, as the loader does.
        UBundle Build(string name, UBundle? holder = null)
        {
            var b = UBundleManager.CreateBundle(name);
            holder?.AddDepend(b);
            UBundleManager.SyncBuildBundle<AssetObject>(b, mW[UBundleManager.GetBundlePath(name)!], 0);
            return b;
        }
        var rock = new UBundle("unused");
        var shader = Build("shaders/lit.vshader", rock);
        var mat = Build("material/stone.vmat", rock);
        var prefab = Build("prefabs/rock.vobj");

        var go = prefab.Instantiate<SceneObjectTemplate>()!.GameEntity!;
        var material = go.GetComponent<MeshRenderer>()!.Material!;
        Assert.Equal("Vantor/Lit", material.ShaderName);
        Assert.Equal(3000, material.RenderQueue);
        Assert.Equal(0.5f, material.Color.G);
        Assert.Equal(1, shader.RefCnt); // held by the shader registry
        Assert.Equal(0, mat.RefCnt);
    }
}
