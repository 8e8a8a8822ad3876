/*
 * Draws small scenes through ScenePassRig and judges them by the pixels read back. The projector
 * test compares points inside the projection, outside it and on an ignored layer, then draws again
 * with a half-transparent material. The wind test emits one particle with the wind zone off and
 * again with it on, and compares the columns where the particle shows.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;
using Vantor.TestSupport;

namespace Vantor.Engine.Tests.Platform.Raylib;

/// <summary>Projectors casting onto the ground, and wind blowing particles, seen in the window.</summary>
[Collection("Window")]
public class ProjectorWindowTests(WindowFixture window)
{
    static readonly Color kGround = new(0.5f, 0.5f, 0.5f);

    [WindowFact]
    public void A_projector_with_a_red_texture_reddens_the_ground_under_it_and_nothing_outside_nor_what_it_ignores()
    {
        if (!Display.Require())
            return;
        var (under, outside, ignored, blended) = window.Run(host =>
        {
            using var rig = new ScenePassRig(host, 200, 200);
            rig.Ground(new Material(Shader.kUnlit) { Color = kGround }, 8);
            var block = rig.Ground(new Material(Shader.kUnlit) { Color = kGround }, 0.6f, "ignored block");
            // The block is raised slightly so that it, and not the ground, is what the camera sees
            // here. It spans X from -0.7 to -0.1, clear of the point at 0.6 that is read for the
            // decal.
            block.Transform.Position = new Vector3(-0.4f, 0.05f, 0);
            block.SceneObject.Layer = 9;
            var p = new SceneObject(rig.World, "projector").AddComponent<Projector>();
            p.Transform.Position = new Vector3(0, 3, 0);
            // Pitched 90 degrees it faces straight down, and from height 3 a far plane of 6
            // reaches well past the ground.
            p.Transform.SetLocalEuler(new Vector3(90, 0, 0));
            p.Orthographic = true;
            p.OrthographicSize = 1;
            p.FarClipPlane = 6;
            // A bit mask of layers: bit 9 matches the block's layer 9.
            p.IgnoreLayers = 1 << 9;
            p.Material = new Material(Shader.kUnlit, "red decal") { MainTexture = rig.Texels(1, 1, new Color32(255, 0, 0, 255)) };
            rig.LookDown(Vector3.Zero, 2.5f);
            rig.Draw();
            // These colours are taken now because the next Draw replaces the pixels they come
            // from.
            var a = (rig.At(new Vector3(0.6f, 0, 0.5f)), rig.At(new Vector3(1.6f, 0, 0)), rig.At(new Vector3(-0.4f, 0.05f, 0)));
            // half-transparent colour on the default blend: half red over the grey
            p.Material.Color = new Color(1, 1, 1, 0.5f);
            rig.Draw();
            return (a.Item1, a.Item2, a.Item3, rig.At(new Vector3(0.6f, 0, 0.5f)));
        });
        Assert.True(under.R > 240 && under.G < 10, $"under the projector: {ScenePassRig.Text(under)}");
        var grey = kGround.ToColor32();
        Assert.True(Math.Abs(outside.R - grey.R) <= Pixels.kTolerance && Math.Abs(outside.G - grey.G) <= Pixels.kTolerance, $"outside: {ScenePassRig.Text(outside)}");
        Assert.True(Math.Abs(ignored.R - grey.R) <= Pixels.kTolerance, $"the ignored layer: {ScenePassRig.Text(ignored)}");
        // Red is 0.5 * 255 + 0.5 * 128, about 191; green is 0.5 * 0 + 0.5 * 128 = 64.
        Assert.True(Math.Abs(blended.R - 191) <= Pixels.kTolerance && Math.Abs(blended.G - 64) <= Pixels.kTolerance, $"half red over grey: {ScenePassRig.Text(blended)}");
    }

    [WindowFact]
    public void A_directional_wind_moves_particles_downwind_of_where_they_are_without_it()
    {
        if (!Display.Require())
            return;
        var (calm, windy) = window.Run(host =>
        {
            using var rig = new ScenePassRig(host, 200, 100);
            rig.Camera.Orthographic = true;
            rig.Camera.OrthographicSize = 2;
            rig.Camera.Transform.Position = new Vector3(0, 0, -5);
            var zone = new SceneObject(rig.World, "wind").AddComponent<WindZone>();
            zone.Transform.SetLocalEuler(new Vector3(0, -90, 0));   // blowing along -X: to the right of the picture
            zone.WindMain = 4;
            zone.WindTurbulence = 0;
            zone.WindPulseMagnitude = 0;
            var o = new SceneObject(rig.World, "particles");
            var ps = StillParticles.Add(o, 1);
            ps.StartSize = 0.5f;
            ps.ExternalForces.Enabled = true;
            zone.Enabled = false;
            ps.Emit(1);
            ps.Simulate(1);
            rig.Draw();
            int before = Brightest(rig);
            // The calm particle has to go first, or Brightest could find it instead of the one the
            // wind moves.
            ps.Clear();
            zone.Enabled = true;
            ps.Emit(1);
            // Ten steps of 0.1 s give 1.8 or 2.2 units, depending on whether a step moves the
            // particle before or after speeding it up. That is 45 or 55 pixels, both inside the
            // asserted range.
            for (int i = 0; i < 10; i++)
                ps.Simulate(0.1f);
            rig.Draw();
            return (before, Brightest(rig));
        });
        Assert.InRange(calm, 95, 105);
        // 4 units/s² for a second moves it about 2 units: 50 pixels at 25 pixels a unit
        Assert.InRange(windy, calm + 40, calm + 60);
    }

    /// <summary>The column of the brightest pixel on the middle row.</summary>
    static int Brightest(ScenePassRig rig)
    {
        // Starting below zero lets even a black pixel win, so a black row returns column 0. On a
        // tie the leftmost column stays. The 200 columns and row 50 fit the 200 by 100 rig of the
        // wind test.
        int best = -1, at = -1;
        for (int x = 0; x < 200; x++)
        {
            var c = rig.Pixel(x, 50);
            if (c.R + c.G + c.B > best)
                (best, at) = (c.R + c.G + c.B, x);
        }
        return at;
    }
}
