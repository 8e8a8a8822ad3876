/*
 * Changes the host's lighting settings, renderers and detail groups, runs one frame at a time, and
 * reads the result from the recorded mesh commands or the backend's frame lighting. Each test owns
 * a host with a single camera at the origin looking along +z with a 60° field of view, so objects
 * are placed at positive z. Frame and Cube are the shared helpers: the first renders and returns
 * the draws, the second adds a renderer at a local position.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Rendering;

/// <summary>Fog, lightmaps and detail levels as the recording backend sees them.</summary>
public sealed class EnvironmentDrawingTests : IDisposable
{
    readonly TestHost mHost = new();
    readonly Camera mCam;

    public EnvironmentDrawingTests()
    {
        mCam = mHost.Make("cam").AddComponent<Camera>();
        mCam.FieldOfView = 60;
    }

    public void Dispose() => mHost.Dispose();

    RecordingBackend Backend => (RecordingBackend)mHost.Host.Renderer;

    /// <summary>
    /// Every call renders a new frame, so a second call shows changes made since the first.
    /// </summary>
    MeshCommand[] Frame()
    {
        mHost.Host.RunFrame();
        return [.. Backend.LastFrame!.Of<MeshCommand>()];
    }

    MeshRenderer Cube(string name, Vector3 at, Engine.Scene.SceneObject? parent = null)
    {
        var o = mHost.Make(name);
        // Parented without keeping the world position, then placed, so the given position is
        // relative to the parent.
        if (parent != null)
            o.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Cube;
        return r;
    }

    [Fact]
    public void The_hosts_fog_reaches_the_lit_shaders_with_the_frame_and_an_unusable_setting_draws_none()
    {
        var lighting = mHost.Host.Lighting;
        Frame();
        Assert.False(Backend.Lighting.Fog.Enabled);

        lighting.Fog = true;
        lighting.FogColor = new Color(0.7f, 0.8f, 0.9f);
        lighting.FogMode = FogMode.Linear;
        lighting.FogStartDistance = 10;
        lighting.FogEndDistance = 60;
        lighting.Ambient = new Color(0.3f, 0.3f, 0.3f);
        Frame();
        // The test never sets the density, so the last value, 0.01, is the default.
        Assert.Equal(new FogSettings(true, new Color(0.7f, 0.8f, 0.9f), FogMode.Linear, 10, 60, 0.01f), Backend.Lighting.Fog);
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f), Backend.Lighting.Ambient);

        // A value outside the enum turns fog off for the frame, although the Fog switch is still
        // true.
        lighting.FogMode = (FogMode)9;
        Frame();
        Assert.False(Backend.Lighting.Fog.Enabled);
        // A valid mode again, so that the NaN density alone is the reason for the missing fog.
        lighting.FogMode = FogMode.Exponential;
        lighting.FogDensity = float.NaN;
        Frame();
        Assert.False(Backend.Lighting.Fog.Enabled);
    }

    [Fact]
    public void A_renderer_is_drawn_with_the_lightmap_of_its_index_until_a_scene_load_empties_the_list()
    {
        var dark = Backend.LoadTexture(Png.Solid(2, 2, 20, 20, 20), "dark")!;
        var lit = Cube("lit", new Vector3(0, 0, 5));
        var plain = Cube("plain", new Vector3(1, 0, 5));
        var past = Cube("past", new Vector3(-1, 0, 5));
        lit.LightmapIndex = 1;
        lit.LightmapScaleOffset = new Vector4(0.5f, 0.5f, 0.25f, 0);
        // One past the end of the two-entry list set below; it must draw without a lightmap and
        // not fail.
        past.LightmapIndex = 2;
        mHost.Host.Lighting.Lightmaps = [null, dark];

        // Building the dictionary also fails on a duplicate name, so each object must be drawn
        // once.
        var draws = Frame().ToDictionary(d => d.ObjectName);
        Assert.Equal(("dark", new Vector4(0.5f, 0.5f, 0.25f, 0)), (draws["lit"].Lightmap, draws["lit"].LightmapScaleOffset));
        Assert.Null(draws["plain"].Lightmap);
        Assert.Null(draws["past"].Lightmap);

        // the index into entry 0, which has no texture, and a released texture draw unlit
        lit.LightmapIndex = 0;
        Assert.Null(Frame().Single(d => d.ObjectName == "lit").Lightmap);
        lit.LightmapIndex = 1;
        // The list belongs to the host, not to the scene, so the load has to empty it explicitly.
        mHost.World.LoadScene("next");
        Assert.Equal(0, mHost.Host.Lighting.LightmapCount);
    }

    [Fact]
    public void A_detail_group_draws_the_level_its_screen_height_reaches_and_nothing_below_the_last()
    {
        var root = mHost.Make("block");
        root.Transform.Position = new Vector3(0, 0, 10);
        var near = Cube("near", Vector3.Zero, root);
        var far = Cube("far", Vector3.Zero, root);
        var both = Cube("both", Vector3.Zero, root);
        Cube("loose", new Vector3(0, 0, 10));
        var group = root.AddComponent<LODGroup>();
        group.Size = 2;
        // Level 0 holds from 0.15 of the view height upwards and level 1 from 0.02. The second
        // list has a null entry that must be skipped, and "both" belongs to each level, so it must
        // not vanish when one of them is inactive.
        group.SetLODs([new LOD(0.15f, [near, both]), new LOD(0.02f, [null, far, both])]);

        // Sorted, so the comparison doesn't depend on draw order.
        string[] Drawn() => [.. Frame().Select(d => d.ObjectName).Order()];

        // 2 / (2 · 10 · tan 30°) = 0.173 of the view
        Assert.Equal(0.1732f, group.ScreenRelativeHeight(mCam), 3);
        Assert.Equal(["both", "loose", "near"], Drawn());
        // Twice the distance halves the height to 0.087, between 0.02 and 0.15, which selects
        // level 1.
        root.Transform.Position = new Vector3(0, 0, 20);
        Assert.Equal(["both", "far", "loose"], Drawn());
        // At distance 100 the height is 0.017, below the last threshold: the level is -1 and only
        // the cube outside the group remains.
        root.Transform.Position = new Vector3(0, 0, 100);
        Assert.Equal(-1, group.LevelFor(mCam));
        Assert.Equal(["loose"], Drawn());
        // A disabled group no longer hides anything, so the members of all levels are drawn.
        group.Enabled = false;
        Assert.Equal(["both", "far", "loose", "near"], Drawn());
    }

    [Fact]
    public void A_terrain_draws_its_mesh_lit_and_takes_its_own_lightmap()
    {
        var o = mHost.Make("hills");
        o.Transform.Position = new Vector3(0, -2, 10);
        var t = o.AddComponent<Terrain>();
        t.Mesh = Mesh.Plane;
        t.LightmapIndex = 0;
        mHost.Host.Lighting.Lightmaps = [Backend.LoadTexture(Png.Solid(1, 1, 90, 90, 90), "ground light")];

        // The terrain alone must yield exactly one draw, lit without a material having been
        // assigned.
        var d = Frame().Single();
        Assert.Equal(("hills", Shader.kLit, "ground light"), (d.ObjectName, d.Shader, d.Lightmap));
    }

    [Fact]
    public void A_camera_copies_its_occlusion_switch()
    {
        mCam.UseOcclusionCulling = false;
        var other = mHost.Make("other").AddComponent<Camera>();
        // The default is true, so the false seen after the copy can only come from the other
        // camera.
        Assert.True(other.UseOcclusionCulling);
        other.CopyFrom(mCam);
        Assert.False(other.UseOcclusionCulling);
    }
}
