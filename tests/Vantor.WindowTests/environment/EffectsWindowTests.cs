/*
 * Checks bloom, colour correction, blob shadow and water by comparing pixels, mostly between
 * captures of one scene with a single thing changed. The tests go through WithScene, which hides
 * the boot's overlays, builds a camera and the effects scene, runs the body and undoes it all.
 * Bodies return capture paths and pixel positions, because camera and scene are gone by the time
 * the assertions run. UGameSettings is shared static state that WithScene resets on its way out,
 * so a setting has to be made before each call.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.WindowTests.Effects;

/// <summary>
/// The "effects_test" scene drawn in the window through its content shaders: bloom, colour correction, the
/// blob shadow and the water, each checked by pixels (the captures stay in window-captures).
/// </summary>
[Collection("BootWindow")]
public class EffectsWindowTests(BootWindowFixture window)
{
    /// <summary>The scene seen from the front and above, with the boot's interface hidden while it is drawn.</summary>
    static T WithScene<T>(GameHost host, Func<Camera, EffectsTestScene, T> body)
    {
        var overlays = BootWindowFixture.HideOverlays(host);
        var camObj = new SceneObject(host.World, "effects camera");
        EffectsTestScene? scene = null;
        try
        {
            var cam = camObj.AddComponent<Camera>();
            cam.Depth = 100;
            cam.BackgroundColor = Color.FromBytes(20, 20, 30);
            cam.Transform.LocalPosition = new Vector3(0, 6, -9);
            // From height 6, a pitch of 31 degrees meets the ground about 6 / tan 31° = 10 units
            // ahead, near z = 1, so the middle of the scene is in the middle of the picture.
            cam.Transform.SetLocalEuler(new Vector3(31, 0, 0));
            scene = new EffectsTestScene(host.World);
            // One frame runs before the body, so the bodies start from a scene that has already
            // been through the frame loop.
            host.RunFrame();
            return body(cam, scene);
        }
        finally
        {
            // Bloom and colour correction are added to this camera's object, so destroying it
            // removes them too and later tests draw without them.
            camObj.DestroyNow();
            scene?.Dispose();
            overlays.ForEach(o => o.SetActive(true));
            // Drops settings such as the water blend mode that a caller made before the scene was
            // built.
            UGameSettings.ResetToDefaults();
            host.RunFrame();
        }
    }

    static (int X, int Y) Pixel(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    /// <summary>
    /// A plain brightness measure from 0 for black to 765 for white.
    /// </summary>
    static int Sum((int R, int G, int B) c) => c.R + c.G + c.B;

    [WindowFact]
    public void Bloom_brightens_the_pixels_beside_the_emissive_cube_and_leaves_its_centre()
    {
        if (!Display.Require())
            return;
        var (plain, bloomed, beside, centre, far) = window.Run(host => WithScene(host, (cam, scene) =>
        {
            var cube = scene["EmissiveCube"].Transform;
            int left = int.MaxValue;
            // Projects the eight corners of a unit cube, half a unit from its centre on each axis,
            // and keeps the leftmost screen x. The sample point 5 pixels further left is then just
            // off the cube, where only the glow can change it.
            foreach (var corner in new[] { -0.5f, 0.5f }.SelectMany(x => new[] { -0.5f, 0.5f }.SelectMany(y => new[] { -0.5f, 0.5f }.Select(z => new Vector3(x, y, z)))))
                left = Math.Min(left, Pixel(cam, cube.Position + corner).X);
            var mid = Pixel(cam, cube.Position);
            // Taken before the component is added, so bloom is the only difference between the two
            // captures.
            string off = Pixels.Capture(host, "effects-bloom-off");
            var bloom = cam.SceneObject.AddComponent<UBloom>();
            // above the lit ground, below the emissive white: only the cube glows
            bloom.mThreshold = 0.7f;
            bloom.mIntensity = 1f;
            host.RunFrame();
            string on = Pixels.Capture(host, "effects-bloom-on");
            return (off, on, (X: left - 5, mid.Y), mid, Pixel(cam, new Vector3(-4.5f, 0, 1.5f)));
        }));

        var (b0, b1) = (Pixels.At(plain, beside.X, beside.Y), Pixels.At(bloomed, beside.X, beside.Y));
        Assert.True(Sum(b1) > Sum(b0) + Pixels.kTolerance,
            $"beside the cube at {beside}: {b0} without bloom, {b1} with; captures kept at {plain} and {bloomed}");
        var (c0, c1) = (Pixels.At(plain, centre.X, centre.Y), Pixels.At(bloomed, centre.X, centre.Y));
        Pixels.AssertColours(bloomed, (centre.X, centre.Y, (byte)c0.R, (byte)c0.G, (byte)c0.B, "the cube's centre as without bloom"));
        // Matching the earlier centre is not enough, since a dark cube could do that as well; the
        // sum must also be near the maximum of 765.
        Assert.True(Sum(c1) > 700, "the emissive cube is white at its centre: " + c1);
        var f0 = Pixels.At(plain, far.X, far.Y);
        Pixels.AssertColours(bloomed, (far.X, far.Y, (byte)f0.R, (byte)f0.G, (byte)f0.B, "ground far from the cube, below the threshold"));
    }

    [WindowFact]
    public void Colour_correction_with_a_red_boosting_curve_turns_a_grey_patch_towards_red()
    {
        if (!Display.Require())
            return;
        var (before, after, at) = window.Run(host => WithScene(host, (cam, scene) =>
        {
            var patch = Pixel(cam, new Vector3(-4.5f, 0, 1.5f));
            string b = Pixels.Capture(host, "effects-grade-off");
            var cc = cam.SceneObject.AddComponent<UColorCorrection>();
            // Each key is time, value, then the in and out tangents. The curve lifts 0 to 0.2 and
            // 0.5 to 0.8 and leaves 1 at 1, so a red of about 128 comes out near 204. Only the red
            // curve is set.
            cc.mCurveR = new AnimationCurve(new Keyframe(0, 0.2f, 1.6f, 1.6f), new Keyframe(0.5f, 0.8f, 1f, 1f), new Keyframe(1, 1, 0.4f, 0.4f));
            // curves are baked when the lookup is made: after setting them, disable and enable
            cc.Enabled = false;
            cc.Enabled = true;
            host.RunFrame();
            string a = Pixels.Capture(host, "effects-grade-on");
            return (b, a, patch);
        }));

        var g = Pixels.At(before, at.X, at.Y);
        var r = Pixels.At(after, at.X, at.Y);
        // The patch must start out grey, otherwise a rise in red would not show that the curve
        // caused the tint.
        Assert.True(Math.Abs(g.R - g.G) <= Pixels.kTolerance && Math.Abs(g.G - g.B) <= Pixels.kTolerance, $"the patch is grey before: {g} ({before})");
        Assert.True(r.R > g.R + 3 * Pixels.kTolerance, $"red rose: {g} to {r} ({after})");
        // The expected red is the measured one, so this line really tests green and blue only.
        Pixels.AssertColours(after, (at.X, at.Y, (byte)r.R, (byte)g.G, (byte)g.B, "green and blue as before"));
    }

    [WindowFact]
    public void The_blob_shadow_darkens_the_ground_under_the_caster_with_a_soft_edge()
    {
        if (!Display.Require())
            return;
        var (shot, inside, outside, edge) = window.Run(host => WithScene(host, (cam, scene) =>
        {
            Assert.True(scene["Hero"].GetComponent<USimpleShadow>()!.Enabled, "the shadow found the scene's light");
            host.RunFrame();
            // Walks from x = 0 to x = -1.5 in 60 steps of 0.025 along the ground. Neighbouring
            // points can round to the same pixel, and Distinct drops the repeats so that none is
            // counted twice below.
            var line = Enumerable.Range(0, 61).Select(i => Pixel(cam, new Vector3(-1.5f * i / 60f, 0, -1.1f))).Distinct().ToList();
            return (Pixels.Capture(host, "effects-shadow"), Pixel(cam, new Vector3(0, 0, -1.1f)), Pixel(cam, new Vector3(-1.8f, 0, -1.1f)), line);
        }));

        int dark = Sum(Pixels.At(shot, inside.X, inside.Y));
        int lit = Sum(Pixels.At(shot, outside.X, outside.Y));
        Assert.True(dark < lit - 60, $"under the caster {dark}, beside it {lit} ({shot})");
        // across the shadow's side the ground brightens over several pixels, not in one step
        var profile = edge.Select(p => Sum(Pixels.At(shot, p.X, p.Y))).ToList();
        // Counts pixels clearly lighter than the shadow and clearly darker than the lit ground. A
        // hard edge would leave hardly any, so at least three are required.
        int between = profile.Count(v => v > dark + 3 * Pixels.kTolerance && v < lit - 3 * Pixels.kTolerance);
        Assert.True(between >= 3, $"{between} pixels between shadow and light along {string.Join(",", profile)} ({shot})");
    }

    [WindowFact]
    public void The_scripts_shadow_switch_takes_the_blob_shadow_off_the_ground_and_puts_it_back()
    {
        if (!Display.Require())
            return;
        var (on, off, again, inside, outside) = window.Run(host => WithScene(host, (cam, scene) =>
        {
            var hero = new UObject(scene["Hero"], false);
            host.RunFrame();
            string a = Pixels.Capture(host, "effects-shadow-switch-on");
            // The flag is switched on one live scene with a frame after each change, so the three
            // captures differ in the switch and not in a rebuilt scene.
            hero.EanbleShadow(false);
            host.RunFrame();
            string b = Pixels.Capture(host, "effects-shadow-switch-off");
            hero.EanbleShadow(true);
            host.RunFrame();
            string c = Pixels.Capture(host, "effects-shadow-switch-again");
            return (a, b, c, Pixel(cam, new Vector3(0, 0, -1.1f)), Pixel(cam, new Vector3(-1.8f, 0, -1.1f)));
        }));

        // Brightness beside the caster in the capture without shadow is the reference for both
        // captures that have one.
        int lit = Sum(Pixels.At(off, outside.X, outside.Y));
        Assert.True(Sum(Pixels.At(on, inside.X, inside.Y)) < lit - 60, $"the shadow with the flag on ({on})");
        var ground = Pixels.At(off, outside.X, outside.Y);
        // With the flag off, the ground under the caster must match the ground beside it, which is
        // stricter than merely being brighter than before.
        Pixels.AssertColours(off, (inside.X, inside.Y, (byte)ground.R, (byte)ground.G, (byte)ground.B, "the ground's own colour with the flag off"));
        Assert.True(Sum(Pixels.At(again, inside.X, inside.Y)) < lit - 60, $"the shadow back with the flag on again ({again})");
    }

    [WindowFact]
    public void Water_reflects_the_colour_of_its_cube_map()
    {
        if (!Display.Require())
            return;
        var (red, blue, at) = window.Run(host => WithScene(host, (cam, scene) =>
        {
            var water = scene["Water"].GetComponent<USimpleWater>()!;
            string Shot(string name, Color sky)
            {
                // The name serves both the cube map and the capture file, so each sky needs its
                // own.
                water.m_Cubemap = Cubemap.FromColors(name, 2, sky);
                // the cube map is handed to the material when the water is enabled
                water.Enabled = false;
                water.Enabled = true;
                host.RunFrame();
                return Pixels.Capture(host, "effects-water-" + name);
            }
            return (Shot("red-sky", Color.Red), Shot("blue-sky", new Color(0, 0, 1)), Pixel(cam, new Vector3(1, 0.2f, 6)));
        }));
        var r = Pixels.At(red, at.X, at.Y);
        var b = Pixels.At(blue, at.X, at.Y);
        // The two skies are compared with each other and not with fixed colours, so whatever the
        // water adds of its own does not decide the result.
        Assert.True(r.R > b.R + 30 && b.B > r.B + 30, $"the water at {at} under a red sky {r} ({red}), under a blue one {b} ({blue})");
    }

    [WindowFact]
    public void Water_near_the_shore_differs_from_deep_water_when_the_blend_mode_uses_the_depth_map()
    {
        if (!Display.Require())
            return;
        string Draw(int mode) => window.Run(host =>
        {
            // The mode is set again for each drawing and before the scene is built, because
            // WithScene resets the settings when it ends.
            UGameSettings.WaterBlendMode = mode;
            return WithScene(host, (cam, scene) =>
            {
                // still ripples: their offset follows the time since the last level load, which earlier tests ran on
                var water = scene["Water"].GetComponent<USimpleWater>()!;
                (water.m_WaveSpeed, water.m_FoamSpeed) = (Vector4.Zero, Vector4.Zero);
                host.RunFrame();
                return Pixels.Capture(host, "effects-water-" + mode);
            });
        });
        var (shore, deep) = window.Run(host =>
        {
            // This camera repeats the position and angle used in WithScene, so its pixels fit both
            // captures; if one pose changes, the other must follow.
            var cam = new SceneObject(host.World, "probe").AddComponent<Camera>();
            cam.Transform.LocalPosition = new Vector3(0, 6, -9);
            cam.Transform.SetLocalEuler(new Vector3(31, 0, 0));
            // The two points share x and height and differ only in z: 3.8 lies near the shore, 8.1
            // over deep water.
            var r = (Pixel(cam, new Vector3(2, 0.2f, 3.8f)), Pixel(cam, new Vector3(2, 0.2f, 8.1f)));
            cam.SceneObject.DestroyNow();
            return r;
        });
        string mapped = Draw(2);
        string flat = Draw(0);

        var (s2, d2) = (Pixels.At(mapped, shore.X, shore.Y), Pixels.At(mapped, deep.X, deep.Y));
        // Adds up the differences per channel: (10, 20, 30) against (40, 10, 30) gives 30 + 10 + 0
        // = 40.
        int Diff((int R, int G, int B) a, (int R, int G, int B) b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
        Assert.True(Diff(s2, d2) > 60, $"with the depth map: shore {s2}, deep {d2} ({mapped})");
        var (s0, d0) = (Pixels.At(flat, shore.X, shore.Y), Pixels.At(flat, deep.X, deep.Y));
        // The limit is relative and uses whole-number division: if shore and deep differ by 90
        // with the depth map, they must differ by less than 30 without it.
        Assert.True(Diff(s0, d0) < Diff(s2, d2) / 3, $"without blending: shore {s0}, deep {d0} ({flat})");
    }
}
