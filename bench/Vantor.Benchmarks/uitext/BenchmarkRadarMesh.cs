/*
 * Times one radar weight change plus rebuild at three sizes. Setup builds the radars under one
 * canvas and runs each benchmark once as a check; every benchmark then goes through Change, which
 * advances the shared turn counter and returns the vertex count.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Hosting;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI;

namespace Vantor.Benchmarks.uitext;

/// <summary>
/// One weight change and the mesh rebuild it schedules, for a five-spoke and a 36-spoke radar, beside the plain
/// quad a radar of two weights draws.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkRadarMesh
{
    GameHost mHost = null!;
    Radar mQuad = null!;
    Radar mFive = null!;
    Radar mMany = null!;
    int mTurn;

    [GlobalSetup]
    public void Setup()
    {
        mHost = new GameHost();
        var canvas = new SceneObject(mHost.World, "Canvas");
        canvas.AddComponent<Canvas>();
        mQuad = Make(canvas, 2);
        mFive = Make(canvas, 5);
        mMany = Make(canvas, 36);
        // Three vertices per spoke are expected, 5 * 3 = 15 and 36 * 3 = 108, but four for two
        // weights.
        if (Quad() != 4 || Five() != 15 || ThirtySix() != 108)
            throw new InvalidOperationException("unexpected vertex counts");
    }

    static Radar Make(SceneObject canvas, int spokes)
    {
        var obj = new SceneObject(canvas.World, "Radar" + spokes);
        obj.SetParent(canvas, false);
        RectTransform.Of(obj).SizeDelta = new Vector2(200, 200);
        var radar = obj.AddComponent<Radar>();
        radar.m_Weights = [.. Enumerable.Range(0, spokes).Select(i => 0.5f + 0.5f * (i % 2))];
        return radar;
    }

    [GlobalCleanup]
    public void Cleanup() => mHost.Dispose();

    int Change(Radar radar)
    {
        mTurn++;
        // Max keeps the modulo from dividing by zero when EdgeCount is 0. Turn 9 with 5 edges sets
        // index 4 to 1/7.
        radar.SetRadarWeight(mTurn % Math.Max(1, radar.EdgeCount), (mTurn & 7) / 7f);
        radar.Rebuild();
        return radar.Mesh.VertexCount;
    }

    [Benchmark(Baseline = true)]
    public int Quad() => Change(mQuad);

    [Benchmark]
    public int Five() => Change(mFive);

    [Benchmark]
    public int ThirtySix() => Change(mMany);
}
