using Vantor.Engine.Bundles;

namespace Vantor.Tests.resources;

[Collection("Static")]
public sealed class UShaderManagerTests : IDisposable
{
    readonly BundleWorld mW = new();

    public void Dispose() => mW.Dispose();

    /// <summary>Records the order in which bundles are released.</summary>
    sealed class RecordingBundle(string path, List<string> released) : UBundle(path)
    {
        public override int Release()
        {
            released.Add(RelativePath!);
            return base.Release();
        }
    }

    [Fact]
    public void The_first_shader_of_a_name_wins_and_every_registered_bundle_is_held_until_clear()
    {
        var released = new List<string>();
        mW.Manifest(("a_vshader.u", ["dep1_png.u", "dep2_png.u"]), ("b_vshader.u", []), ("dep1_png.u", []), ("dep2_png.u", []));
        var dep1 = new RecordingBundle("dep1.png", released);
        var dep2 = new RecordingBundle("dep2.png", released);
        UBundleManager.AddBundle("dep1.png", dep1);
        UBundleManager.AddBundle("dep2.png", dep2);
        var a = new RecordingBundle("a.vshader", released);
        var b = new RecordingBundle("b.vshader", released);
        a.SyncCreate<AssetObject>(mW.Bundle("a_vshader.u", ("a.vshader", new ShaderAsset { Name = "Vantor/Same", Source = "first" })), 0);
        b.SyncCreate<AssetObject>(mW.Bundle("b_vshader.u", ("b.vshader", new ShaderAsset { Name = "Vantor/Same", Source = "second" })), 0);

        Assert.Equal("first", UShaderManager.FindShader("Vantor/Same")!.Source);
        Assert.Null(UShaderManager.FindShader("vantor/same")); // names match exactly
        Assert.Equal((1, 1, 1, 1), (a.RefCnt, b.RefCnt, dep1.RefCnt, dep2.RefCnt));

        UShaderManager.RegisterShader(a, (ShaderAsset)a.Res!); // a second registration takes no second hold
        Assert.Equal(1, a.RefCnt);

        UShaderManager.ClearCache();
        Assert.Equal(["a.vshader", "dep2.png", "dep1.png", "b.vshader"], released);
        Assert.Equal((0, 0, 0, 0), (a.RefCnt, b.RefCnt, dep1.RefCnt, dep2.RefCnt));
        Assert.Empty(UShaderManager.Assets);
    }

    [Fact]
    public void An_asset_without_a_loaded_object_registers_nothing()
    {
        var empty = new UBundle("x.vshader");
        UShaderManager.RegisterShader(empty, new ShaderAsset { Name = "Vantor/X" });
        Assert.Empty(UShaderManager.Assets);
        Assert.Equal(0, empty.RefCnt);
    }

    [Fact]
    public void The_engine_lookup_is_remembered_and_a_miss_is_asked_again()
    {
        var engine = new ShaderAsset { Name = "Vantor/Builtin" };
        int lookups = 0;
        UShaderManager.EngineFind = n => { lookups++; return n == engine.Name ? engine : null; };

        Assert.Same(engine, UShaderManager.FindShader("Vantor/Builtin"));
        Assert.Same(engine, UShaderManager.FindShader("Vantor/Builtin"));
        Assert.Null(UShaderManager.FindShader("Vantor/None"));
        Assert.Null(UShaderManager.FindShader("Vantor/None"));
        Assert.Equal(3, lookups);
    }

    [Fact]
    public void A_shader_without_a_bundle_is_registered_by_name_once()
    {
        UShaderManager.RegisterShader(new ShaderAsset { Name = "Vantor/Code", Source = "one" });
        UShaderManager.RegisterShader(new ShaderAsset { Name = "Vantor/Code", Source = "two" });
        UShaderManager.RegisterShader(null);
        Assert.Equal("one", UShaderManager.FindShader("Vantor/Code")!.Source);
        Assert.True(mW.Log.Has("register shader Vantor/Code"));
    }
}
