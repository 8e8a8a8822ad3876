/*
 * Drives a headless host frame by frame and inspects what its recording backend received, together
 * with the state of the meshes and components involved. Each test gets a fresh host with one
 * camera at z = -10 looking along +z, and Dispose tears both the log capture and the host down
 * again. Changes to a scene show up in the recorded data only after the next RunFrame, so the
 * tests alternate between changing and running.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Rendering;

/// <summary>Tests that the line renderer, the one-frame meshes and the point lights reach the recording backend as they should.</summary>
[Collection("Static")]
public sealed class DynamicDrawTests : IDisposable
{
    readonly TestHost mHost = new();
    readonly LogCapture mLog = new();
    readonly Camera mCamera;

    public DynamicDrawTests()
    {
        mCamera = mHost.Make("cam").AddComponent<Camera>();
        mCamera.Transform.Position = new Vector3(0, 0, -10);
    }

    RecordingBackend Recorder => (RecordingBackend)mHost.Host.Renderer;

    /// <summary>
    /// Reads the most recent frame only, so RunFrame must have been called before.
    /// </summary>
    List<MeshCommand> Meshes() => Recorder.LastFrame!.Of<MeshCommand>().ToList();

    public void Dispose()
    {
        // Released in the reverse order of creation: the log capture was opened while the host
        // already existed.
        mLog.Dispose();
        mHost.Dispose();
    }

    [Fact]
    public void A_line_is_drawn_as_a_ribbon_facing_the_camera_with_widths_and_colours_along_its_length()
    {
        var line = mHost.Make("bolt").AddComponent<LineRenderer>();
        line.PositionCount = 3;
        line.SetPositions([new Vector3(-2, 0, 0), new Vector3(0, 0, 0), new Vector3(2, 0, 0)]);
        line.StartWidth = 1f;
        line.EndWidth = 0.2f;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;
        mHost.Host.RunFrame();

        var draw = Assert.Single(Meshes(), m => m.ObjectName == "bolt");
        Assert.Equal(line.RibbonMesh.InstanceId, draw.MeshId);
        var v = line.RibbonMesh.Vertices;
        // Each of the three points gives a pair of vertices, one per side of the ribbon: 0 and 1,
        // 2 and 3, 4 and 5.
        Assert.Equal(6, v.Length);
        // the line runs along x and the camera looks along z: the ribbon spreads along y, half the width each side
        Assert.Equal(0.5f, MathF.Abs(v[0].Y), 4);
        Assert.Equal(-v[0].Y, v[1].Y, 4);
        // The end width of 0.2 leaves 0.1 on each side.
        Assert.Equal(0.1f, MathF.Abs(v[4].Y), 4);
        Assert.All(v, p => Assert.Equal(0f, p.Z, 4));
        Assert.Equal(new Color32(255, 0, 0, 255), line.RibbonMesh.Colors[0]);
        // The middle point is halfway along, so red and blue are mixed equally: 127.5 rounds to
        // 128.
        Assert.Equal(new Color32(128, 0, 128, 255), line.RibbonMesh.Colors[2]);
        // Two segments, each of two triangles with three indices.
        Assert.Equal(12, line.RibbonMesh.Indices.Length);

        // local space follows the object; a line of one point draws nothing
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(0, 3, 0);
        mHost.Host.RunFrame();
        // The average of the middle pair cancels the ribbon's width and leaves the centre line,
        // which has moved up with the object from 0 to 3.
        Assert.Equal(3f, (line.RibbonMesh.Vertices[2].Y + line.RibbonMesh.Vertices[3].Y) / 2, 4);
        line.PositionCount = 1;
        mHost.Host.RunFrame();
        Assert.DoesNotContain(Meshes(), m => m.ObjectName == "bolt");
    }

    [Fact]
    public void Points_outside_the_line_are_refused_and_the_count_is_bounded()
    {
        var line = mHost.Make("l").AddComponent<LineRenderer>();
        // A new line has no point 5, so the call must log a message and not throw.
        line.SetPosition(5, Vector3.One);
        Assert.Contains(mLog.Lines, l => l.Message.Contains("point 5 outside"));
        // Counts are clamped at both ends: the largest integer becomes the maximum and -3 becomes
        // 0.
        line.PositionCount = int.MaxValue;
        Assert.Equal(LineRenderer.kMaxPositions, line.PositionCount);
        line.PositionCount = -3;
        Assert.Equal(0, line.PositionCount);
    }

    [Fact]
    public void A_mesh_drawn_for_one_frame_shows_in_that_frame_only_for_the_cameras_that_see_its_layer()
    {
        var mesh = Mesh.Cube;
        var material = new Material(Shader.kUnlit, "trail");
        var other = mHost.Make("cam2").AddComponent<Camera>();
        // Every layer but 9. The mesh is handed in on layer 9, so only the camera from the
        // constructor may draw it.
        other.CullingMask = ~(1 << 9);
        var hook = mHost.Make("drawer").AddComponent<FrameDrawer>();
        hook.Draw = () => Graphics.DrawMesh(mesh, new Vector3(1, 2, 3), Quaternion.Identity, material, 9);
        mHost.Host.RunFrame();
        var draws = Recorder.LastFrame!.Of<MeshCommand>().Where(m => m.MaterialName == "trail").ToList();
        // Two cameras rendered, yet one draw is expected; a second would mean that the culling
        // mask was ignored.
        var d = Assert.Single(draws);
        Assert.Equal(new Vector3(1, 2, 3), d.World.Translation);

        // Nothing is handed in any more, so a mesh left over from the previous frame would show up
        // here.
        hook.Draw = null;
        mHost.Host.RunFrame();
        Assert.DoesNotContain(Recorder.LastFrame!.Of<MeshCommand>(), m => m.MaterialName == "trail");
    }

    [Fact]
    public void Point_lights_reach_the_frame_lighting_with_colour_times_intensity_and_range()
    {
        var o = mHost.Make("lamp");
        o.Transform.Position = new Vector3(1, 2, 3);
        var l = o.AddComponent<Light>();
        l.Kind = LightKind.Point;
        l.Color = new Color(1, 0.5f, 0);
        l.Intensity = 2;
        l.Range = 4;
        // NaN must be refused and the earlier range of 4 kept, as the assertion on the recorded
        // light shows.
        l.Range = float.NaN;
        mHost.Host.RunFrame();
        var p = Assert.Single(Recorder.Lighting.PointLights);
        // Colour times intensity is (1, 0.5, 0) x 2 = (2, 1, 0): values above one are passed on
        // unclamped.
        Assert.Equal(new PointLighting(new Vector3(1, 2, 3), new Color(2, 1, 0), 4), p);
        // The scene has no directional light, and the point light must not be taken for one.
        Assert.Equal(Color.Black, Recorder.Lighting.LightColor);

        o.SetActive(false);
        mHost.Host.RunFrame();
        Assert.Empty(Recorder.Lighting.PointLights);
    }

    [Fact]
    public void A_cleared_dynamic_mesh_has_no_channels_and_each_assignment_moves_only_its_own_version()
    {
        var m = new Mesh("m") { IsDynamic = true };
        m.Vertices = new Vector3[3];
        m.SetTriangles([0, 1, 2]);
        // Versions are compared relative to this snapshot, so the assignments above don't matter.
        int pos = m.PositionVersion, idx = m.IndexVersion, col = m.ColorVersion;
        // Assigning the same array back still counts as a change. That lets a caller edit the
        // array in place and announce it this way.
        m.Vertices = m.Vertices;
        Assert.Equal((pos + 1, idx, col), (m.PositionVersion, m.IndexVersion, m.ColorVersion));
        m.Colors = new Color32[3];
        Assert.Equal(col + 1, m.ColorVersion);
        m.Clear();
        Assert.Equal((0, 0, 0, 0), (m.VertexCount, m.Indices.Length, m.Colors.Length, m.SubMeshCount));
    }
}

/// <summary>Hands a mesh in after all updates of each frame.</summary>
sealed class FrameDrawer : Behaviour
{
    /// <summary>
    /// Called once per frame while set; null means that nothing is handed in.
    /// </summary>
    public Action? Draw;

    protected override void OnLateFrame() => Draw?.Invoke();
}
