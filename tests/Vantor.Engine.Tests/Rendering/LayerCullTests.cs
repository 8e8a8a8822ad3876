using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Rendering;

public class LayerCullTests
{
    /// <summary>
    /// Cubes on layer 5 at (x, 0, z) in front of a camera at the origin looking along +z: "near" 8 ahead,
    /// "side" 8 ahead and 8 aside (11.3 away), "far" 12 ahead; and "other" 12 ahead on layer 0.
    /// </summary>
    static (TestHost t, Camera cam) Scene()
    {
        var t = new TestHost();
        var cam = t.Make("cam").AddComponent<Camera>();
        cam.FieldOfView = 120;
        foreach (var (name, x, z, layer) in new[] { ("near", 0f, 8f, 5), ("side", 8f, 8f, 5), ("far", 0f, 12f, 5), ("other", 0f, 12f, 0) })
        {
            var o = t.Make(name);
            o.Layer = layer;
            o.Transform.Position = new Vector3(x, 0, z);
            o.AddComponent<MeshRenderer>().Mesh = Mesh.Cube;
        }
        return (t, cam);
    }

    static string[] Drawn(TestHost t)
    {
        t.Host.RunFrame();
        return [.. ((RecordingBackend)t.Host.Renderer).LastFrame!.Of<MeshCommand>().Select(m => m.ObjectName).Order()];
    }

    [Theory]
    [InlineData(false, new[] { "near", "other", "side" })]
    [InlineData(true, new[] { "near", "other" })]
    public void A_layer_distance_hides_farther_renderers_of_that_layer_measured_along_the_view_or_straight(bool spherical, string[] expected)
    {
        var (t, cam) = Scene();
        using var _ = t;
        Assert.Equal(["far", "near", "other", "side"], Drawn(t));

        var d = new float[Camera.kLayerCount];
        d[5] = 10;
        cam.LayerCullDistances = d;
        cam.LayerCullSpherical = spherical;
        Assert.Equal(expected, Drawn(t));

        // the camera keeps its own copy; 0 culls by the far plane only
        d[5] = 1;
        Assert.Equal(10, cam.LayerCullDistances[5]);
        cam.LayerCullDistances = new float[3];
        Assert.Equal(["far", "near", "other", "side"], Drawn(t));
    }

    [Fact]
    public void Short_negative_and_non_finite_distance_lists_read_as_no_limit()
    {
        using var t = new TestHost();
        var cam = t.Make("cam").AddComponent<Camera>();
        cam.LayerCullDistances = [5, -1, float.NaN, float.PositiveInfinity];
        Assert.Equal([5f, 0f, 0f, 0f, 0f], cam.LayerCullDistances[..5]);
        cam.LayerCullDistances = null!;
        Assert.All(cam.LayerCullDistances, v => Assert.Equal(0f, v));
    }
}
