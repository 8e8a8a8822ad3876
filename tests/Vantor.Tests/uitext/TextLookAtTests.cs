/*
 * Checks how TextLookAt.Face sizes and turns a label relative to the camera held in the static
 * UCamera.mInstance. Each test places a camera and a label, sets the two distance limits and their
 * factors, calls Face directly and reads the transform back. No frames are run. The static camera
 * must be null again afterwards, hence the finally blocks.
 */
using System.Numerics;
using Vantor.Engine.Scene;
using Vantor.Tests.Support;
using Vantor.UI;

namespace Vantor.Tests.uitext;

[Collection("Static")]
public class TextLookAtTests
{
    [Theory]
    // near 5, far 50, factors 0.2 and 0.02
    [InlineData(2f, 0.4f)]
    [InlineData(5f, 1f)]
    [InlineData(50f, 1f)]
    [InlineData(60f, 1.2f)]
    public void The_label_scales_with_its_distance_and_turns_as_the_camera_does(float distance, float scale)
    {
        using var host = new FrameworkHost();
        var camObj = host.Make("camera");
        var cam = camObj.AddComponent<UCamera>();
        // Face takes the camera from this static field, so it has to be set before the call.
        UCamera.mInstance = cam;
        try
        {
            var turn = Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, 0);
            camObj.Transform.Position = new Vector3(1, 2, 3);
            camObj.Transform.Rotation = turn;
            var label = host.Make("label").AddComponent<TextLookAt>();
            (label.MinDistance, label.MaxDistance, label.MinSclaeCoefficient, label.MaxSclaeCoefficient) = (5, 50, 0.2f, 0.02f);
            // The offset from the camera lies along one axis, so the distance is exactly the
            // test's argument. Distance 2 gives 2 × 0.2 = 0.4 and distance 60 gives 60 × 0.02 =
            // 1.2. At 5 and 50 the products are both 1, so the size does not jump at the limits.
            label.Transform.Position = new Vector3(1, 2, 3 + distance);
            // A start scale of 7 matches no expected result, which shows that Face replaces the
            // scale and does not multiply it.
            label.Transform.LocalScale = new Vector3(7);
            label.Face();
            Assert.Equal(scale, label.Transform.LocalScale.X, 4);
            Assert.Equal(label.Transform.LocalScale.X, label.Transform.LocalScale.Z);
            // parallel to the screen: the camera's own rotation, not one towards it
            Assert.True(Quaternion.Dot(turn, label.Transform.Rotation) > 0.9999f);
        }
        finally
        {
            UCamera.mInstance = null;
        }
    }

    [Fact]
    public void Zero_settings_make_the_label_vanish_and_without_a_camera_nothing_changes()
    {
        using var host = new FrameworkHost();
        var label = host.Make("label").AddComponent<TextLookAt>();
        label.Transform.Position = new Vector3(0, 0, 4);
        label.Transform.LocalScale = new Vector3(3);
        // This relies on mInstance being null at the start: without a camera the scale stays 3.
        label.Face();
        Assert.Equal(new Vector3(3), label.Transform.LocalScale);

        UCamera.mInstance = host.Make("camera").AddComponent<UCamera>();
        try
        {
            // With limits and factors at zero, the distance of 4 is multiplied by 0.
            label.Face();
            Assert.Equal(Vector3.Zero, label.Transform.LocalScale);
            // the far test wins when both hold
            (label.MinDistance, label.MaxDistance, label.MinSclaeCoefficient, label.MaxSclaeCoefficient) = (10, 1, 1, 0.5f);
            // Distance 4 is below the near limit 10 and above the far limit 1. The near factor
            // would give 4 × 1 = 4, the far factor gives 4 × 0.5 = 2, and 2 is expected.
            label.Face();
            Assert.Equal(new Vector3(2), label.Transform.LocalScale);
        }
        finally
        {
            UCamera.mInstance = null;
        }
    }
}
