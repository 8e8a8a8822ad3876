/*
 * Draws a lit sphere four times and reads the point nearest the camera: with ambient light alone,
 * with a red reflection cube map at full and at half strength, and after that cube map is
 * destroyed. The draws build on one another, since each changes only one part of the lighting left
 * by the one before.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Platform.Raylib;

[Collection("Window")]
public class ReflectionWindowTests(WindowFixture window)
{
    [WindowFact]
    public void The_lit_shader_adds_the_scenes_reflection_cube_map_at_its_intensity()
    {
        if (!Display.Require())
            return;
        var (none, red, half, gone) = window.Run(host =>
        {
            using var rig = new ScenePassRig(host, 120, 120);
            host.Lighting.Ambient = new Color(0.25f, 0.25f, 0.25f);
            var ball = new SceneObject(rig.World, "ball").AddComponent<MeshRenderer>();
            ball.Mesh = Mesh.Sphere;
            ball.Transform.LocalScale = new Vector3(2, 2, 2);
            ball.SharedMaterial = new Material(Shader.kLit);
            rig.Camera.Orthographic = true;
            rig.Camera.OrthographicSize = 1.5f;
            rig.Camera.Transform.Position = new Vector3(0, 0, -5);
            var lighting = host.Lighting;
            try
            {
                rig.Draw();
                // With its diameter of 2 the ball's surface comes to Z = -1 in front of the
                // camera, which falls in the middle of the picture.
                var a = rig.At(new Vector3(0, 0, -1));
                var cube = Cubemap.FromColors("red sky", 4, Color.Red);
                lighting.CustomReflection = cube;
                lighting.ReflectionIntensity = 1;
                rig.Draw();
                var b = rig.At(new Vector3(0, 0, -1));
                lighting.ReflectionIntensity = 0.5f;
                rig.Draw();
                var c = rig.At(new Vector3(0, 0, -1));
                // The cube map is destroyed while the lighting still refers to it, so the last
                // draw has to cope with a dead reflection.
                cube.Destroy();
                rig.Draw();
                return (a, b, c, rig.At(new Vector3(0, 0, -1)));
            }
            finally
            {
                // The rig's Dispose resets only the ambient colour, so the reflection settings are
                // put back here, even when a draw throws.
                lighting.CustomReflection = null;
                lighting.ReflectionIntensity = 1;
            }
        });
        Assert.True(Math.Abs(none.R - 64) <= Pixels.kTolerance && Math.Abs(none.G - 64) <= Pixels.kTolerance, $"ambient grey: {ScenePassRig.Text(none)}");
        // Red is 0.25 + 1, cut off at 255, while green keeps the ambient 64.
        Assert.True(red.R > 240 && Math.Abs(red.G - none.G) <= Pixels.kTolerance, $"the red sky added: {ScenePassRig.Text(red)}");
        // a white surface lit by a quarter: a quarter plus half the red sky
        Assert.True(Math.Abs(half.R - 191) <= Pixels.kTolerance && Math.Abs(half.G - 64) <= Pixels.kTolerance, $"half of it: {ScenePassRig.Text(half)}");
        Assert.True(Math.Abs(gone.R - none.R) <= Pixels.kTolerance, $"a destroyed cube map adds nothing: {ScenePassRig.Text(gone)}");
    }
}
