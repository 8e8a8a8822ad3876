using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Effects;
using Vantor.Engine.Hosting;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Timing;
using Vantor.TestSupport;

namespace Vantor.Benchmarks.Trails;

/// <summary>
/// 100 particle trails, headless: one frame of a host holding a system of 100 long-lived particles that a tornado
/// keeps circling, each with its trail object, line and trail component (smoothed, about 40 points each once
/// warm). The anchor steps a 1,000-particle system alone, in the same run.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkParticleTrails
{
    const int kTrails = 100;
    const int kAnchorParticles = 1000;

    GameHost mHost = null!;
    ParticleSystem mAnchor = null!;
    UEff_ParticleTrail mTrail = null!;

    [GlobalSetup(Target = nameof(Step1000Particles))]
    public void SetupAnchor()
    {
        mHost = new GameHost(new HostOptions { Clock = new ManualClock(1.0 / 60.0) });
        var o = new SceneObject(mHost.World, "anchor");
        mAnchor = StillParticles.Add(o, kAnchorParticles, lifetime: 1e6f);
        mAnchor.StartSpeed = 1;
        mAnchor.Emit(kAnchorParticles);
    }

    [GlobalSetup(Target = nameof(ParticleTrailsFrame))]
    public void SetupTrails()
    {
        mHost = new GameHost(new HostOptions { Clock = new ManualClock(1.0 / 60.0) });
        var o = new SceneObject(mHost.World, "sparks");
        o.SetActive(false);
        var ps = StillParticles.Add(o, kTrails, lifetime: 1e6f);
        var twist = new Material(Shader.kUnlit, "twist");
        twist.SetVector("_TwistScale", new Vector4(0.3f, 0.5f, 2f, 0));
        o.AddComponent<UEff_TornadoParticles>().mTornadoMaterial = twist;
        mTrail = o.AddComponent<UEff_ParticleTrail>();
        mTrail.mTrailMaterial = new Material(Shader.kUnlit, "trail");
        mTrail.mTrailLifeTime = 0; // lay without end: the trails live as long as the run
        mTrail.mVertexLifeTime = 0.5f;
        mTrail.mMinVertexDistance = 0.05f;
        o.SetActive(true);
        // distinct rotations, heights 1 to 5
        for (int i = 0; i < kTrails; i++)
            ps.Emit(new Vector3(0, 1 + i * 0.04f, 0), new Vector3(0, 0, i), 1);
        mHost.RunFrames(60);
        int points = mTrail.mRenders.Values.Sum(l => l.PositionCount);
        Console.WriteLine($"// {mTrail.mRenders.Count} trails, {points} line points");
    }

    [GlobalCleanup]
    public void Cleanup() => mHost.Dispose();

    [Benchmark(Baseline = true)]
    public int Step1000Particles()
    {
        mAnchor.Simulate(1f / 60f);
        return mAnchor.ParticleCount;
    }

    [Benchmark]
    public int ParticleTrailsFrame()
    {
        mHost.RunFrame();
        return mTrail.mRenders.Count;
    }
}
