/*
 * Builds the row of particle samples in a scene and steps it at a fixed 1/60 s, checking
 * particles, trails, crates and splats after 30 frames and again after 120. The constructor sets
 * up the rig first and the row inside its world, and Dispose takes them down in reverse. The one
 * test runs on a single clock, so its starting distances have to be read before the first step.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Scene;
using Vantor.TestSupport;

namespace Vantor.Tests.environment.effects;

/// <summary>The particle sample templates, made from their sources and run headless.</summary>
[Collection("Static")]
public sealed class ParticleRowContentTests : IDisposable
{
    readonly EffectRig mRig = new(1.0 / 60);
    readonly EffectRowScene mRow;

    public ParticleRowContentTests()
    {
        // The reset reaches state that outlives a test instance, so it comes before the row is
        // built and again once row and rig are gone.
        UShaderManager.ResetForTests();
        mRow = new EffectRowScene(mRig.World, EffectRowScene.kParticleRow);
    }

    public void Dispose()
    {
        mRow.Dispose();
        mRig.Dispose();
        UShaderManager.ResetForTests();
    }

    static Particle[] Read(ParticleSystem ps)
    {
        var buf = new Particle[ps.MaxParticles];
        // The buffer has room for the largest count, and GetParticles returns how many it filled.
        // Slicing to that count keeps unused default entries out of the assertions.
        return buf[..ps.GetParticles(buf)];
    }

    [Fact]
    public void Run_headless_sparks_trail_smoke_wanders_the_tornado_turns_crates_fly_and_rain_leaves_splats()
    {
        Assert.Empty(mRig.EngineLog.Lines);
        Assert.DoesNotContain(mRig.Log.Lines, l => l.Type != ELogType.eLT_Info);
        var puddle = mRow["DecalRain"].FindChild("Puddle")!;
        Assert.Equal(0.03f, puddle.Transform.Position.Y, 3); // snapped onto the floor at its enable
        var shock = mRow["ShockWave"];
        var crates = new[] { "CrateA", "CrateB", "CrateC" }.Select(n => shock.FindChild(n)!).ToArray();
        float[] before = crates.Select(c => Vector3.Distance(c.Transform.Position, shock.Transform.Position)).ToArray();

        mRig.Frames(30);
        var sparks = mRow["SparkTrails"].GetComponent<UEff_ParticleTrail>()!;
        Assert.InRange(sparks.mRenders.Count, 10, 24);
        var started = sparks.mRenders.Values.Where(l => l.IsAlive() && l.UseWorldSpace).ToList();
        Assert.NotEmpty(started);
        Assert.Contains(started, l => l.PositionCount > 3);
        Assert.All(started, l => Assert.True(l.StartColor.A > 0.5f, "tinted by the trail material"));

        var tornado = mRow["Tornado"].GetComponent<UEff_TornadoParticles>()!;
        Assert.Equal(new Vector4(0.6f, 0.35f, 2.5f, 0), tornado.mTwistScale);
        // The radius should be 0.35 times the height before this frame's rise of 1.4 / 60. At Y =
        // 1 that is (1 - 0.0233) × 0.35, about 0.342, give or take 0.003.
        var column = Read(tornado.mPS!);
        Assert.NotEmpty(column);
        // wrapped at the height it had before this frame's rise (those born this frame are not yet)
        Assert.All(column.Where(p => p.StartLifetime - p.RemainingLifetime > 1.5f / 60), p => Assert.InRange(new Vector2(p.Position.X, p.Position.Z).Length() - (p.Position.Y - 1.4f / 60) * 0.35f, -0.003f, 0.003f));

        var smoke = mRow["TurbulenceSmoke"].GetComponent<UEff_Turbulence>()!;
        Assert.Equal(40, smoke.mFPS);
        // the smoke leaves its 15° cone
        var puffs = Read(smoke.mPS!);
        // Distance is measured from an axis at X = -2.5. The tangent of 15° is about 0.268, so a
        // slope of 0.3 plus 0.05 lies outside the cone.
        Assert.Contains(puffs, p => new Vector2(p.Position.X + 2.5f, p.Position.Z).Length() > p.Position.Y * 0.3f + 0.05f);

        float[] after = crates.Select(c => Vector3.Distance(c.Transform.Position, shock.Transform.Position)).ToArray();
        for (int i = 0; i < crates.Length; i++)
            Assert.True(after[i] > before[i] + 0.3f && after[i] < 5.5f, $"{crates[i].Name} from {before[i]} to {after[i]}");

        mRig.Frames(90);
        var splats = Read(mRow["DecalRain"].FindChild("Splats")!.GetComponent<ParticleSystem>()!);
        Assert.Contains(splats, p => MathF.Abs(p.Position.Y - 0.03f) < 0.01f);               // on the floor
        Assert.Contains(splats, p => p.Position.Y > 0.1f && MathF.Abs(p.Rotation3D.X - 90) > 20); // tilted on the ramp
    }
}
