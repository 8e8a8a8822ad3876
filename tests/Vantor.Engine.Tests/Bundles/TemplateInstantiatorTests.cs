/*
 * Turns template text into live scene objects and checks what TemplateInstantiator builds from it.
 * Parse supplies the node tree, a dictionary lookup or nothing at all stands behind the asset
 * references, and TestHost supplies the world. LogCapture collects messages, because an unknown
 * component or a throwing builder is reported in the log while the object is still returned.
 */
using System.Numerics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Bundles;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with one another. These tests need
/// that, as they register components and look up materials through static members.
/// </summary>
[Collection("Static")]
public sealed class TemplateInstantiatorTests : IDisposable
{
    readonly TestHost mHost = new();
    readonly LogCapture mLog = new();

    public void Dispose()
    {
        // Torn down in the reverse of the order in which the fields are created.
        mLog.Dispose();
        mHost.Dispose();
    }

    /// <summary>
    /// Gives the first root object; further roots in the text would be dropped without notice.
    /// </summary>
    static TemplateNode Parse(string text) => TemplateText.Parse(text, "test.vobj")[0];

    [Fact]
    public void Template_nodes_become_objects_with_transforms_renderers_and_2d_graphics()
    {
        var mat = new MaterialData { Name = "stone", ShaderName = "Vantor/Lit", RenderQueue = 3000 };
        mat.Properties.Add(new MaterialProperty("_Color", MaterialPropertyKind.Vector, Vector: new Vector4(1, 0.5f, 0.25f, 1)));
        mat.Properties.Add(new MaterialProperty("_Gloss", MaterialPropertyKind.Float, Float: 0.5f));
        mat.Properties.Add(new MaterialProperty("_MainTex", MaterialPropertyKind.Texture, Texture: "tex/stone.png"));
        var tex = new TextureData { Name = "stone", Width = 2, Height = 2, Format = TextureFormat.Png, Pixels = Png.Solid(2, 2, 255, 0, 0) };
        // The keys are the paths as the template and the material write them after the @ sign. A
        // path that is not here resolves to null through GetValueOrDefault.
        var assets = new Dictionary<string, AssetObject> { ["material/stone.vmat"] = mat, ["tex/stone.png"] = tex };
        var t = new SceneObjectTemplate
        {
            Root = Parse("""
                object Hero
                  layer = 8
                  tag = "Player"
                  component Transform
                    position = [0, 1.5, -2]
                    scale = [2, 2, 2]
                  component MeshRenderer
                    mesh = "Plane"
                    material = @material/stone.vmat
                  object Label
                    active = false
                    component TextGraphic
                      text = "hi"
                      fontSize = 18
                      sortOrder = 3
                      size = [40, 20]
                      color = [0, 1, 0]
                    component ImageGraphic
                      texture = @tex/stone.png
                    component Wobbler
                      speed = 2
                """),
        };

        var go = TemplateInstantiator.Instantiate(t, mHost.World, p => assets.GetValueOrDefault(p));

        Assert.Equal(("Hero", "Player", 8, true), (go.Name, go.Tag, go.Layer, go.ActiveSelf));
        Assert.Equal(new Vector3(0, 1.5f, -2), go.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
        var r = go.GetComponent<MeshRenderer>()!;
        Assert.Same(Mesh.Plane, r.Mesh);
        Assert.Equal(("Vantor/Lit", 3000, 0.5f), (r.Material!.ShaderName, r.RenderQueue, r.Material.GetFloat("_Gloss")));
        Assert.Equal(new Engine.Core.Color(1, 0.5f, 0.25f, 1), r.Material.Color);
        Assert.NotNull(r.Material.MainTexture);
        var label = go.FindChild("Label")!;
        Assert.False(label.ActiveSelf);
        var text = label.GetComponent<TextGraphic>()!;
        Assert.Equal(("hi", 18f, 3, new Vector2(40, 20)), (text.Text, text.FontSize, text.SortOrder, text.Size));
        // The material and the image graphic name the same texture asset and must get one shared
        // texture object, not two.
        Assert.Same(r.Material.MainTexture, label.GetComponent<ImageGraphic>()!.Texture);
        // Wobbler has no builder. It costs a log line, and the components around it are still
        // built.
        Assert.Contains(mLog.Lines, l => l.Message.Contains("unknown component Wobbler", StringComparison.Ordinal));

        // A second copy shares the material made for the asset; reading a renderer's own material copies it.
        var again = TemplateInstantiator.Instantiate(t, mHost.World, p => assets.GetValueOrDefault(p)).GetComponent<MeshRenderer>()!;
        // ToMaterial returns the same Material when asked again for the same MaterialData, so it
        // can be used here to find the shared one. The comparison goes through SharedMaterial,
        // because reading Material would give a copy.
        Assert.Same(TemplateInstantiator.ToMaterial(mat), again.SharedMaterial);
        Assert.NotSame(again.SharedMaterial, r.Material);
    }

    [Fact]
    public void Registered_component_names_are_built_and_a_failing_builder_is_logged()
    {
        // A builder receives the new object and the component's properties; the third argument is
        // not needed here. Registration is static, so both names stay known after this test ends.
        TemplateInstantiator.RegisterComponent("Probe", (obj, p, _) => obj.AddComponent<Probe>().Name = p["label"]?.Text ?? "");
        TemplateInstantiator.RegisterComponent("Broken", (_, _, _) => throw new InvalidOperationException("no"));
        // Broken stands before Probe, so finding the Probe afterwards shows that an exception in
        // one builder does not stop the next.
        var t = new SceneObjectTemplate { Root = Parse("object A\n  component Broken\n  component Probe\n    label = \"x\"\n") };

        var go = TemplateInstantiator.Instantiate(t, mHost.World);

        Assert.Equal("x", go.GetComponent<Probe>()!.Name);
        Assert.Contains(mLog.Errors, e => e.Contains("building component Broken", StringComparison.Ordinal));
    }

    [Fact]
    public void A_material_reference_that_is_not_loaded_gives_a_default_material()
    {
        var t = new SceneObjectTemplate { Root = Parse("object A\n  component MeshRenderer\n    material = @material/missing.vmat\n") };
        // No lookup is passed, so the reference cannot be resolved. The renderer must still have a
        // material, one with the unlit shader, and not null.
        var go = TemplateInstantiator.Instantiate(t, mHost.World);
        Assert.Equal(Shader.kUnlit, go.GetComponent<MeshRenderer>()!.Material!.ShaderName);
    }
}
