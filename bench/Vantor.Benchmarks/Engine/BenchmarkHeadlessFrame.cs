/*
 * Setup fills a world with the chosen number of objects, each with a moving behaviour and a
 * rectangle graphic, and runs one frame so that first-time work stays out of the measurement. Each
 * benchmark call then runs one more frame on the same world, so positions carry over from call to
 * call.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Hosting;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Benchmarks.Engine;

/// <summary>One headless frame of a scene with many behaviours, routines and 2D graphics.</summary>
[MemoryDiagnoser]
public class BenchmarkHeadlessFrame
{
    GameHost mHost = null!;

    [Params(100, 1000)]
    public int Objects;

    sealed class Spinner : Behaviour
    {
        protected override void OnBegin() => StartRoutine(Tick());

        protected override void OnFrame() => Transform.LocalPosition += System.Numerics.Vector3.UnitX;

        static IEnumerator Tick()
        {
            // The routine never finishes, so it stays alive for the whole run.
            while (true)
                yield return null;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        mHost = new GameHost();
        for (int i = 0; i < Objects; i++)
        {
            var o = new SceneObject(mHost.World, "o" + i);
            o.AddComponent<Spinner>();
            o.AddComponent<RectGraphic>();
        }
        mHost.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => mHost.Dispose();

    [Benchmark]
    public void Frame() => mHost.RunFrame();
}
