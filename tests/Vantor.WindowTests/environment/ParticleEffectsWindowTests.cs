/*
 * Runs the particle row in the shared booted window and checks three effects along one timeline.
 * The callback captures the crates first, restarts the sparks and captures again after 20 frames,
 * then lets 120 more pass before a last capture. World positions are projected to pixels at the
 * matching stages, and everything leaves in a Shots record before the finally block destroys the
 * scene. The assertions then search small patches around those pixels for a colour, and compare
 * the crates' world positions as well.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.TestSupport;
using Camera = Vantor.Engine.Rendering.Camera;
using Color = Vantor.Engine.Core.Color;

namespace Vantor.WindowTests.Effects;

/// <summary>
/// The particle samples drawn in the window, checked by pixels (the captures stay in window-captures): spark
/// trails over a floor while they fly and gone after their life, splats on the ramp where drops landed, and the
/// crates thrown from the shock wave's centre.
/// </summary>
[Collection("BootWindow")]
public class ParticleEffectsWindowTests(BootWindowFixture window)
{
    static readonly Color kBackground = Color.FromBytes(10, 10, 20);

    /// <summary>
    /// One picture serves two checks: Splats is the same capture as Faded, and CratesLater the same
    /// as Flying. CratesAt, CratesThen, From and To share one index per crate, in the order CrateA,
    /// CrateB, CrateC.
    /// </summary>
    sealed record Shots(string Flying, string Faded, (int X, int Y) Trail, (int X, int Y) Spark, string Splats, (int X, int Y)[] OnRamp,
        string CratesFirst, string CratesLater, (int X, int Y)[] CratesAt, (int X, int Y)[] CratesThen, Vector3[] From, Vector3[] To, Vector3 Centre);

    /// <summary>
    /// Rounds to the nearest whole pixel, so a thin target can be missed narrowly; the checks
    /// therefore look at a patch around the result.
    /// </summary>
    static (int X, int Y) Pixel(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    /// <summary>
    /// The buffer has room for MaxParticles, and the slice drops the slots GetParticles did not
    /// fill.
    /// </summary>
    static Particle[] Read(ParticleSystem ps)
    {
        var buf = new Particle[ps.MaxParticles];
        return buf[..ps.GetParticles(buf)];
    }

    [WindowFact]
    public void Spark_trails_show_behind_the_sparks_and_go_splats_lie_on_the_ramp_and_the_crates_fly_apart()
    {
        if (!Display.Require())
            return;
        var s = window.Run(host =>
        {
            var overlays = BootWindowFixture.HideOverlays(host);
            var camObj = new SceneObject(host.World, "particle camera");
            var floor = new SceneObject(host.World, "spark floor");
            EffectRowScene? row = null;
            try
            {
                var cam = camObj.AddComponent<Camera>();
                cam.Depth = 100;
                cam.BackgroundColor = kBackground;
                cam.Transform.LocalPosition = new Vector3(0, 5, -11);
                cam.Transform.SetLocalEuler(new Vector3(18, 0, 0));
                floor.Transform.Position = new Vector3(-5, -0.25f, 0);
                floor.Transform.LocalScale = new Vector3(4, 0.5f, 3);
                var mr = floor.AddComponent<MeshRenderer>();
                mr.Mesh = Mesh.Cube;
                mr.Material = new Material(Shader.kUnlit, "spark floor");
                mr.Material.SetColor("_Color", new Color(0.25f, 0.25f, 0.3f, 1));
                row = new EffectRowScene(host.World, EffectRowScene.kParticleRow);
                var shock = row["ShockWave"];
                var crates = new[] { "CrateA", "CrateB", "CrateC" }.Select(n => shock.FindChild(n)!.Transform).ToArray();
                // Copied out now, because the transforms move on with the crates and the later
                // distances need this starting point.
                var from = crates.Select(c => c.Position).ToArray();
                string cratesFirst = Pixels.Capture(host, "particles-crates-first");
                var cratesAt = from.Select(p => Pixel(cam, p)).ToArray();

                // one burst of sparks from over their floor (the row places its roots once they have started);
                // mid-flight, a point a third along a started line, behind its spark
                var sparks = row["SparkTrails"];
                // With looping left on, new sparks could cross the trail's patch and spoil the
                // check that it has gone.
                sparks.GetComponent<ParticleSystem>()!.Loop = false;
                sparks.SetActive(false);
                sparks.SetActive(true);
                host.RunFrames(20);
                // Takes the live line with the most points; First throws when none has more than
                // 6, which ends the test here and not at a meaningless pixel.
                var line = sparks.GetComponent<UEff_ParticleTrail>()!.mRenders.Values
                    .Where(l => l.IsAlive() && l.UseWorldSpace && l.PositionCount > 6).OrderByDescending(l => l.PositionCount).First();
                var trailPoint = line.GetPosition(line.PositionCount / 3);
                var sparkPoint = line.Transform.Position;
                string flying = Pixels.Capture(host, "particles-flying");
                string cratesLater = flying;
                // Read before the next RunFrames moves the crates on, so that these positions
                // belong to the picture just taken.
                var to = crates.Select(c => c.Position).ToArray();
                var cratesThen = to.Select(p => Pixel(cam, p)).ToArray();
                var trail = Pixel(cam, trailPoint);
                var spark = Pixel(cam, sparkPoint);

                // the rain stops; its drops land, and the splats stay
                host.RunFrames(60);
                row["DecalRain"].FindChild("Cloud")!.GetComponent<ParticleSystem>()!.Stop();
                host.RunFrames(60);
                var splats = Read(row["DecalRain"].FindChild("Splats")!.GetComponent<ParticleSystem>()!);
                // Only splats higher than 0.3 count as lying on the ramp, and at most six are
                // kept; NotEmpty below catches the case of none.
                var onRamp = splats.Where(p => p.Position.Y > 0.3f).Select(p => Pixel(cam, p.Position)).Take(6).ToArray();
                string faded = Pixels.Capture(host, "particles-faded");
                return new Shots(flying, faded, trail, spark, faded, onRamp, cratesFirst, cratesLater, cratesAt, cratesThen, from, to, shock.Transform.Position);
            }
            finally
            {
                camObj.DestroyNow();
                floor.DestroyNow();
                row?.Dispose();
                overlays.ForEach(o => o.SetActive(true));
                UShaderManager.ResetForTests();
                host.RunFrame();
            }
        });

        var bg = kBackground.ToColor32();
        // The floor, about (64, 64, 77), and the background, (10, 10, 20), both fail this test, so
        // neither can pass for a trail.
        bool Orange(Pixels.Rgb c) => c.R > 120 && c.R > c.B + 60;
        var (tx, ty) = s.Trail;
        int lit = Pixels.Matching(s.Flying, tx - 2, ty - 2, tx + 3, ty + 3, Orange);
        Assert.True(lit > 0, $"the trail behind the spark at {s.Trail} (the spark at {s.Spark}) ({s.Flying})");
        int gone = Pixels.Matching(s.Faded, tx - 2, ty - 2, tx + 3, ty + 3, Orange);
        Assert.True(gone == 0, $"{gone} trail pixels left at {s.Trail} after the trails' life ({s.Faded})");

        Assert.NotEmpty(s.OnRamp);
        bool Splat(Pixels.Rgb c) => c.B > 120 && c.B > c.R + 50;
        int onSplats = s.OnRamp.Count(p => Pixels.Matching(s.Splats, p.X - 1, p.Y - 1, p.X + 2, p.Y + 2, Splat) > 0);
        // Strictly more than half: 4 of 6 passes, 3 of 6 does not.
        Assert.True(onSplats * 2 > s.OnRamp.Length, $"{onSplats} of {s.OnRamp.Length} ramp landings show a splat ({s.Splats})");

        // The floor's red of about 64 passes the first bound, but its blue is higher still, so the
        // second bound rejects it.
        bool Crate(Pixels.Rgb c) => c.R > 60 && c.R > c.B + 30;
        for (int i = 0; i < s.From.Length; i++)
        {
            float d0 = Vector3.Distance(s.From[i], s.Centre), d1 = Vector3.Distance(s.To[i], s.Centre);
            Assert.True(d1 > d0 + 0.3f, $"crate {i} from {d0} to {d1} off the centre");
            var (x0, y0) = s.CratesAt[i];
            var (x1, y1) = s.CratesThen[i];
            Assert.True(Pixels.Matching(s.CratesFirst, x0 - 2, y0 - 2, x0 + 3, y0 + 3, Crate) > 0, $"crate {i} at {s.CratesAt[i]} first ({s.CratesFirst})");
            Assert.True(Pixels.Matching(s.CratesLater, x1 - 2, y1 - 2, x1 + 3, y1 + 3, Crate) > 0, $"crate {i} at {s.CratesThen[i]} later ({s.CratesLater})");
        }
        Assert.True(bg.R < 20);
    }
}
