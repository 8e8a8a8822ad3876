/*
 * Covers who owns a renderer's materials, how a material follows its shader, and how slots and
 * lights reach the recorded frame. The first two tests look only at objects, while the last two
 * run frames on a TestHost and read the recording backend's commands or lighting. The slot test
 * borrows its two-part mesh from MeshTests.Strip.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Reading_a_renderers_materials_copies_the_shared_ones_once_and_leaves_the_assets_alone()
    {
        using var t = new TestHost();
        var asset = new Material(Shader.kLit, "stone") { Color = Color.Red };
        var a = t.Make("a").AddComponent<MeshRenderer>();
        var b = t.Make("b").AddComponent<MeshRenderer>();
        a.SharedMaterials = [asset, null];
        b.SharedMaterial = asset;

        // Reading Materials is what makes the copies and puts them into the renderer, so a later
        // read of SharedMaterials returns the copy too. Null slots stay null.
        var own = a.Materials;
        own[0]!.Color = Color.Blue;

        Assert.NotSame(asset, own[0]);
        Assert.Equal("stone (Instance)", own[0]!.Name);
        Assert.Null(own[1]);
        Assert.Same(own[0], a.Materials[0]);            // copied once
        Assert.Same(own[0], a.SharedMaterials[0]);      // the copy is what the renderer now holds
        Assert.Equal(Color.Red, asset.Color);
        Assert.Same(asset, b.SharedMaterial);
        a.Materials = [asset];
        Assert.Same(asset, a.Materials[0]);             // assigned materials are taken as the renderer's own
    }

    [Fact]
    public void Setting_a_shader_takes_its_queue_and_unknown_names_get_a_stand_in()
    {
        var m = new Material(Shader.kUnlit) { RenderQueue = 2450 };
        Assert.Equal(2450, m.RenderQueue);
        m.Shader = Shader.Find(Shader.kTransparentDiffuse)!;
        // Assigning a shader replaces the queue set by hand: 2450 becomes the transparent shader's
        // 3000.
        Assert.Equal((Shader.kTransparentDiffuse, 3000), (m.ShaderName, m.RenderQueue));
        m.ShaderName = "No/Such";
        Assert.True(m.Shader.IsMissing);
        Assert.Equal("No/Such", m.Shader.Name);
        Assert.Same(m.Shader, new Material("No/Such").Shader);

        foreach (string name in new[] { Shader.kUnlit, Shader.kLit, Shader.kTransparentDiffuse })
        {
            var s = Shader.Find(name)!;
            Assert.Contains("#version 330", s.VertexSource);
            Assert.Contains("finalColor", s.FragmentSource);
        }
        Assert.Equal(2000, Shader.Find(Shader.kLit)!.RenderQueue);
    }

    [Fact]
    public void Slots_draw_their_sub_mesh_at_their_own_queue_and_extra_slots_draw_the_last_sub_mesh()
    {
        using var t = new TestHost();
        t.Make("cam").AddComponent<Camera>();
        var r = t.Make("two").AddComponent<MeshRenderer>();
        r.Mesh = MeshTests.Strip("strip", 2, 1);
        // The strip has two sub-meshes for four slots. Slot 0 draws sub-mesh 0 at 3000, the null
        // slot draws nothing, and slots 2 and 3 lie past the end and draw sub-mesh 1 at 2000 and
        // 1000.
        r.SharedMaterials = [new Material(Shader.kTransparentDiffuse), null, new Material(Shader.kLit), new Material("x") { RenderQueue = 1000 }];
        var dead = new Material();
        dead.Destroy();
        var other = t.Make("other").AddComponent<MeshRenderer>();
        other.Mesh = Mesh.Cube;
        // A destroyed material is skipped like a null one, so the cube is drawn once.
        other.SharedMaterials = [new Material(), dead];

        t.Host.RunFrame();

        var draws = ((RecordingBackend)t.Host.Renderer).LastFrame!.Of<MeshCommand>()
            .Select(d => (d.ObjectName, d.SubMesh, d.RenderQueue)).ToList();
        Assert.Equal([("two", 1, 1000), ("two", 1, 2000), ("other", 0, 2000), ("two", 0, 3000)], draws);
    }

    [Fact]
    public void The_frame_is_lit_by_the_first_enabled_directional_light_and_the_hosts_ambient()
    {
        using var t = new TestHost();
        t.Host.Lighting.Ambient = new Color(0.1f, 0.2f, 0.3f);
        var rec = (RecordingBackend)t.Host.Renderer;
        t.Host.RunFrame();
        // With no light in the scene the light colour is black.
        Assert.Equal(Color.Black, rec.Lighting.LightColor);

        var off = t.Make("off").AddComponent<Light>();
        // The disabled light is made first, so the sun is picked only if disabled lights are
        // passed over.
        off.Enabled = false;
        var sun = t.Make("sun").AddComponent<Light>();
        sun.Color = new Color(1, 0.5f, 0.25f);
        sun.Intensity = 2;
        sun.Transform.SetLocalEuler(new Vector3(90, 0, 0));
        t.Host.RunFrame();

        // The colour is multiplied by the intensity: (1, 0.5, 0.25) * 2 = (2, 1, 0.5).
        Assert.Equal(new Color(2, 1, 0.5f), rec.Lighting.LightColor);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), rec.Lighting.Ambient);
        // A 90 degree pitch turns the forward axis straight down; the tolerance absorbs rounding
        // in the rotation.
        Assert.True(Vector3.Distance(-Vector3.UnitY, rec.Lighting.Direction) < 1e-5f);
    }
}
