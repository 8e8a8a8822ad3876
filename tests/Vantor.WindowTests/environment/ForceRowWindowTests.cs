/*
 * Builds the force row in the shared booted window, lets it run for 60 frames and judges it from
 * two captures and a read-out of the live dust. The callback given to window.Run does everything
 * that needs the scene and hands back only capture names, pixel coordinates and positions, since
 * its finally block tears the scene down. The assertions then work on those values alone. Sample
 * pixels come from projecting world points through the test's own camera, so they follow the sigil
 * wherever the row places it.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.TestSupport;
using Vantor.Tools.ModelGen;
using Camera = Vantor.Engine.Rendering.Camera;
using Color = Vantor.Engine.Core.Color;

namespace Vantor.WindowTests.Effects;

/// <summary>
/// The sample templates with a projector and a wind zone drawn in the window over a grey ground (the captures
/// stay in window-captures): the sigil cast orange on the ground, re-tinted blue by the hue shift, and the dust
/// blown downwind.
/// </summary>
[Collection("BootWindow")]
public class ForceRowWindowTests(BootWindowFixture window)
{
    static readonly Color kGround = new(0.4f, 0.4f, 0.4f);

    static (int X, int Y) Pixel(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    [WindowFact]
    public void The_sigil_is_cast_orange_on_the_ground_a_hue_shift_turns_it_blue_and_the_dust_blows_downwind()
    {
        if (!Display.Require())
            return;
        var (cast, retinted, ring, beside, dust, emitter) = window.Run(host =>
        {
            var overlays = BootWindowFixture.HideOverlays(host);
            var camObj = new SceneObject(host.World, "force camera");
            var ground = new SceneObject(host.World, "force ground");
            EffectRowScene? row = null;
            try
            {
                var cam = camObj.AddComponent<Camera>();
                cam.Depth = 100;
                cam.BackgroundColor = Color.Black;
                cam.Transform.LocalPosition = new Vector3(0, 6, -5);
                cam.Transform.SetLocalEuler(new Vector3(50, 0, 0));
                var gr = ground.AddComponent<MeshRenderer>();
                gr.Mesh = Mesh.Plane;
                gr.Transform.LocalScale = new Vector3(12, 1, 8);
                gr.Material = new Material(Shader.kUnlit, "force ground") { Color = kGround };
                row = new EffectRowScene(host.World, EffectRowScene.kForceRow);
                host.RunFrames(60);
                var sigil = row["GroundSigil"].Transform.Position;
                // Midway between the ring's inner and outer radius, scaled by 1.2, so the sample
                // falls within the band and not on an edge.
                float r = 1.2f * (EffectModels.kRingInner + EffectModels.kRingOuter) / 2;
                var onRing = Pixel(cam, sigil + new Vector3(r, 0, 0));
                var off = Pixel(cam, sigil + new Vector3(1.6f, 0, 0));
                string a = Pixels.Capture(host, "force-sigil");
                UColorUtil.ChangeObjectColorByHUE(row["GroundSigil"], 0.6f);
                host.RunFrame();
                string b = Pixels.Capture(host, "force-sigil-retinted");
                var buf = new Particle[200];
                var ps = row["WindGust"].GetComponent<ParticleSystem>()!;
                // GetParticles returns how many slots it filled; slicing by that count keeps the
                // unfilled ones out of the mean below.
                var live = buf[..ps.GetParticles(buf)];
                return (a, b, onRing, off, live.Select(p => p.Position).ToArray(), row["WindGust"].Transform.Position);
            }
            finally
            {
                camObj.DestroyNow();
                ground.DestroyNow();
                // Still null if building the row threw; the rest must be put back even then, as
                // the window is shared.
                row?.Dispose();
                overlays.ForEach(o => o.SetActive(true));
                UShaderManager.ResetForTests();
                host.RunFrame();
            }
        });

        var grey = kGround.ToColor32();
        var c = Pixels.At(cast, ring.X, ring.Y);
        // The bare ground is about 102 in each channel, so it fails both the red and the blue
        // bound.
        Assert.True(c.R > 200 && c.B < 60 && c.R > c.G + 60, $"the ring cast orange at {ring}: {c} ({cast})");
        Pixels.AssertColours(cast, (beside.X, beside.Y, grey.R, grey.G, grey.B, "the ground beside the sigil"));
        var t = Pixels.At(retinted, ring.X, ring.Y);
        Assert.True(t.B > 200 && t.B > t.R + 60, $"the ring re-tinted blue: {t} ({retinted})");

        Assert.NotEmpty(dust);
        // the gust blows along +X: the puff drifts that way, and none of it upwind of the emitter by much
        float mean = dust.Average(p => p.X) - emitter.X;
        Assert.True(mean > 0.4f, $"the dust's mean drift downwind: {mean}");
        // Integer division sets the limit: 25 particles give 2, so at most 1 may lie upwind, and
        // fewer than 10 give 0, which no count can pass.
        Assert.True(dust.Count(p => p.X < emitter.X - 0.3f) < dust.Length / 10, "hardly any dust upwind");
    }
}
