using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void World_points_project_to_pixels_and_pixel_rays_pass_back_through_them(bool orthographic)
    {
        using var t = new TestHost(); // the recording screen is 1280x720
        var cam = t.Make("cam").AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.FieldOfView = 90;
        cam.OrthographicSize = 2;
        cam.Transform.LocalPosition = new Vector3(0, 1, -4);

        var centre = cam.WorldToScreenPoint(new Vector3(0, 1, 0));
        Assert.Equal(new Vector3(640, 360, 4), centre);
        // looking along +z with y up, +x lies to the left of the screen (right-handed axes)
        var p = cam.WorldToScreenPoint(new Vector3(1, 2, 0));
        Assert.True(p.X < 640 && p.Y < 360, p.ToString());
        if (!orthographic)
            Assert.Equal(360 - 360 / 4f, p.Y, 3); // tan 45° = 1: one unit up at distance four is a quarter of the half height

        var ray = cam.ScreenPointToRay(new Vector2(p.X, p.Y));
        float along = Vector3.Dot(new Vector3(1, 2, 0) - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 0), ray.GetPoint(along)) < 1e-3f);
        Assert.Equal(cam.WorldToCameraMatrix, cam.View.ViewMatrix);
        Assert.Equal(cam.ProjectionMatrix, cam.View.ProjectionMatrix);
    }

    [Fact]
    public void Clip_depth_runs_from_minus_one_at_the_near_plane_to_one_at_the_far_plane()
    {
        var proj = ViewMatrices.Perspective(60, 1.5f, 0.5f, 100);
        float Depth(float z)
        {
            var c = Vector4.Transform(new Vector4(0, 0, -z, 1), proj);
            return c.Z / c.W;
        }
        Assert.Equal(-1, Depth(0.5f), 4);
        Assert.Equal(1, Depth(100), 4);
    }
}
