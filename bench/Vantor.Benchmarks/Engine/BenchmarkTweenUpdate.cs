using BenchmarkDotNet.Attributes;
using Vantor.Engine.Hosting;
using Vantor.Engine.Tweening;

namespace Vantor.Benchmarks.Engine;

/// <summary>
/// Advancing 10,000 running float tweens by one frame, beside the anchor of a plain loop of 10,000
/// interpolations with the same easing into an array. The tweens never finish, and a frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkTweenUpdate
{
    const int kTweens = 10_000;
    const float kStep = 1f / 60f;

    GameHost mHost = null!;
    readonly float[] mValues = new float[kTweens];
    readonly float[] mPlain = new float[kTweens];
    float mTime;

    [GlobalSetup]
    public void Setup()
    {
        mHost = new GameHost();
        for (int i = 0; i < kTweens; i++)
        {
            int k = i;
            Tweens.To(() => mValues[k], v => mValues[k] = v, 100f + k, 1e9f).Play();
        }
        mHost.Tweens.Update(TweenPhase.Normal, kStep, kStep);
    }

    [GlobalCleanup]
    public void Cleanup() => mHost.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainInterpolations()
    {
        mTime += kStep;
        float t = mTime / 1e9f;
        float e = t * (2f - t);
        for (int i = 0; i < kTweens; i++)
            mPlain[i] = 0f + (100f + i) * e;
    }

    [Benchmark]
    public void RunningTweens() => mHost.Tweens.Update(TweenPhase.Normal, kStep, kStep);
}
