using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Effects;
using Vantor.Engine.Hosting;
using Vantor.Engine.Scene;
using Vantor.Logic.Skill;

namespace Vantor.Benchmarks.Scene;

/// <summary>
/// One frame of 20 world-space particle systems of 100 live particles each: their simulation step plus the
/// pick-up attractor steering the first particle of each, beside the same particles' positions advanced in a
/// plain loop over arrays.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkParticleFrame
{
    const int kSystems = 20;
    const int kParticles = 100;
    const float kFrame = 1f / 60f;

    /// <summary>The attractor's per-frame step, callable from outside a frame.</summary>
    sealed class Attractor : ParticleAttractorFollowPlayBhv
    {
        public void Step() => OnFrame();
    }

    GameHost? mHost;
    ParticleSystem[] mSystems = [];
    Attractor? mAttractor;
    readonly Vector3[] mPositions = new Vector3[kSystems * kParticles];
    readonly Vector3[] mVelocities = new Vector3[kSystems * kParticles];

    [GlobalSetup]
    public void Setup()
    {
        mHost = new GameHost(new HostOptions());
        var world = mHost.World;
        mSystems = new ParticleSystem[kSystems];
        for (int i = 0; i < kSystems; i++)
        {
            var o = new SceneObject(world, "fx" + i);
            o.SetActive(false);
            var ps = o.AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            ps.SimulationSpace = ParticleSystemSimulationSpace.World;
            ps.StartLifetime = 1e9f; // none dies while measured
            ps.GravityModifier = 0.4f;
            ps.RateOverTime = 0;
            ps.BurstCount = kParticles;
            ps.MaxParticles = kParticles;
            ps.Duration = 1e9f;
            ps.UseAutoRandomSeed = false;
            o.SetActive(true);
            o.Transform.Position = new Vector3(i, 0, 0);
            ps.Play();
            mSystems[i] = ps;
        }
        // far enough that the pull never arrives, slow enough that it never gets there while measured
        var target = new SceneObject(world, "chest");
        target.Transform.Position = new Vector3(0, 0, 1e6f);
        mAttractor = new SceneObject(world, "drop").AddComponent<Attractor>();
        mAttractor.target = target.Transform;
        mAttractor.flySkillDropItemConfig = new FlySkillDropItemConfig("bench", 0, kSystems, 0.001f);
        mAttractor.beginFollow = true;
        mAttractor.particleSystems.AddRange(mSystems);
        mHost.RunFrame(); // the attractor reads the host's frame time
        var rnd = new Random(1);
        for (int i = 0; i < mVelocities.Length; i++)
            mVelocities[i] = new Vector3((float)rnd.NextDouble(), 3, (float)rnd.NextDouble());
    }

    [GlobalCleanup]
    public void Cleanup() => mHost?.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        var p = mPositions;
        var v = mVelocities;
        for (int i = 0; i < p.Length; i++)
            p[i] += v[i] * kFrame;
    }

    [Benchmark]
    public void SimulateAndSteer()
    {
        foreach (var ps in mSystems)
            ps.Simulate(kFrame);
        mAttractor!.Step();
    }
}
