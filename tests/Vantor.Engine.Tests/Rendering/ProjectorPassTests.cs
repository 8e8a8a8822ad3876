/*
 * Builds small scenes of cubes under a downward projector and checks the extra draws and shader
 * globals that a frame produces. Block places the receivers, Above places the projector, Frame
 * runs one frame and returns its commands, and Projected filters those down to the built-in
 * projector shader. xUnit makes a new instance for each test case, so the constructor and Dispose
 * give each one its own host and camera. The projector's globals are read from the renderer after
 * the frame has run.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Rendering;

/// <summary>What the projector pass draws headless: the receivers in each projector's volume, again, with its material.</summary>
[Collection("Static")]
public sealed class ProjectorPassTests : IDisposable
{
    readonly TestHost mHost = new();

    public ProjectorPassTests()
    {
        var cam = mHost.Make("cam").AddComponent<Camera>();
        // Ten up and ten back with a 45 degree pitch aims the camera at the origin, where the
        // receivers stand.
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.Transform.SetLocalEuler(new Vector3(45, 0, 0));
    }

    public void Dispose() => mHost.Dispose();

    MeshRenderer Block(string name, Vector3 at, int layer = 0, Material? material = null)
    {
        var r = mHost.Make(name).AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Cube;
        r.Transform.Position = at;
        r.SceneObject.Layer = layer;
        r.SharedMaterial = material ?? new Material(Shader.kUnlit, name);
        return r;
    }

    /// <summary>
    /// Hangs a projector 5 above the given point, looking straight down, so a cube there lies well
    /// inside the far plane of 10. Both volumes are narrow: at distance 5 a 20 degree field of view
    /// reaches about 5 * tan(10°) = 0.9 to each side, so a block 4 units away is missed in either
    /// mode.
    /// </summary>
    Projector Above(Vector3 at, Material material, bool orthographic = true)
    {
        var p = mHost.Make("projector").AddComponent<Projector>();
        p.Transform.Position = at + new Vector3(0, 5, 0);
        p.Transform.SetLocalEuler(new Vector3(90, 0, 0));
        p.Orthographic = orthographic;
        p.OrthographicSize = 1;
        p.FieldOfView = 20;
        p.FarClipPlane = 10;
        p.Material = material;
        return p;
    }

    List<DrawCommand> Frame()
    {
        mHost.Host.RunFrame();
        return [.. ((RecordingBackend)mHost.Host.Renderer).LastFrame!.Commands];
    }

    /// <summary>
    /// A material whose shader projects itself is recorded under that shader's own name and so does
    /// not appear in this list.
    /// </summary>
    static List<MeshCommand> Projected(List<DrawCommand> cmds) =>
        [.. cmds.OfType<MeshCommand>().Where(m => m.Shader == "Hidden/Projector")];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Receivers_in_the_volume_are_drawn_again_with_its_material_after_the_opaque_ones_and_before_the_see_through(bool orthographic)
    {
        Block("under", Vector3.Zero);
        Block("beside", new Vector3(4, 0, 0));
        // This block overlaps the volume, so only its layer can keep it out; IgnoreLayers is a bit
        // mask, with bit 8 standing for layer 8.
        Block("ignored", new Vector3(0, 0, 0.2f), layer: 8);
        Block("glass", new Vector3(-4, 0, 0), material: new Material(Shader.kTransparentDiffuse, "glass"));
        var p = Above(Vector3.Zero, new Material(Shader.kUnlit, "decal"), orthographic);
        p.IgnoreLayers = 1 << 8;

        var cmds = Frame();
        var cast = Projected(cmds);
        Assert.Equal(["under"], cast.Select(c => c.ObjectName));
        Assert.Equal(("decal", 0), (cast[0].MaterialName, cast[0].Pass));
        int at = cmds.IndexOf(cast[0]);
        // "under" is recorded twice, first with its own unlit material and then by the projector,
        // and the second draw has to come later.
        Assert.True(cmds.FindIndex(c => c is MeshCommand { ObjectName: "under", Shader: Shader.kUnlit }) < at);
        Assert.True(cmds.FindIndex(c => c is MeshCommand { ObjectName: "glass" }) > at);
        // The global matrix keeps the projector's value after the frame, so it can be compared
        // with what the projector itself reports.
        var vp = mHost.Host.Renderer.Globals.GetMatrix("_Projector");
        Assert.True(p.TryGetViewProjection(out var expected));
        Assert.Equal(expected, vp);
    }

    [Fact]
    public void The_materials_blend_picks_the_pass_a_projecting_shader_draws_itself_and_an_unusable_projector_draws_nothing()
    {
        Block("under", Vector3.Zero);
        // The state line sets additive blending, which selects pass 1 of the built-in projector
        // shader where the plain decal above used pass 0. The second shader declares the
        // _Projector uniform, and that makes ProjectsItself true.
        var add = Shader.Register("Test/AddDecal", 3000, "#state blend=add\n#shader vertex\nvoid main() {}\n#shader fragment\nvoid main() {}\n");
        var own = Shader.Register("Test/OwnProjector", 3000, "#shader vertex\nuniform mat4 _Projector;\nvoid main() {}\n#shader fragment\nvoid main() {}\n");
        Assert.True(own.ProjectsItself);
        Assert.False(add.ProjectsItself);
        var p = Above(Vector3.Zero, new Material(add, "added"));
        Assert.Equal(1, Assert.Single(Projected(Frame())).Pass);

        p.Material = new Material(own, "own");
        Assert.Single(Frame().OfType<MeshCommand>(), m => m.Shader == "Test/OwnProjector" && m.ObjectName == "under");

        // Everything is restored before each spoiling step, so each round tests one cause alone:
        // disabled, no material, or a far plane of 0.
        foreach (var spoil in new Action[] { () => p.Enabled = false, () => p.Material = null, () => p.FarClipPlane = 0 })
        {
            p.Enabled = true;
            p.Material = new Material(Shader.kUnlit, "decal");
            p.FarClipPlane = 10;
            spoil();
            Assert.Empty(Projected(Frame()));
        }
    }

    [Fact]
    public void The_colour_is_the_tint_else_the_main_colour_and_the_cut_off_goes_with_it()
    {
        Block("under", Vector3.Zero);
        var m = new Material(Shader.kUnlit, "decal") { Color = new Color(0, 0, 1, 1) };
        Above(Vector3.Zero, m);
        var g = mHost.Host.Renderer.Globals;
        Frame();
        // With no _TintColor set, the material's main colour is used; once the tint is set below,
        // it wins.
        Assert.Equal(new Vector4(0, 0, 1, 1), g.GetVector("_ProjectorColor"));
        m.SetColor("_TintColor", new Color(1, 0, 0, 0.5f));
        m.SetFloat("_Cutoff", 0.25f);
        Frame();
        Assert.Equal(new Vector4(1, 0, 0, 0.5f), g.GetVector("_ProjectorColor"));
        // W carries the cut-off, and Y the vertical part of the projector's direction.
        Assert.Equal(0.25f, g.GetVector("_ProjectorParams").W);
        Assert.Equal(-1f, g.GetVector("_ProjectorParams").Y, 4);   // it looks straight down
    }
}
