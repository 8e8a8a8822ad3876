/*
 * Times one ray query against the whole physics world beside the same ray against a single
 * collider. Setup scatters the colliders with a fixed seed, so runs share one layout, and both
 * benchmarks only read what it built.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Physics;
using Vantor.Engine.Scene;

namespace Vantor.Benchmarks.Engine;

/// <summary>The nearest hit of a world ray among 1,000 colliders (boxes, spheres, capsules), beside a ray against one collider.</summary>
[MemoryDiagnoser]
public class BenchmarkPhysicsRaycast
{
    GameHost mHost = null!;
    Collider mOne = null!;
    /// <summary>
    /// Starts outside the field and crosses it diagonally: from -60 to the far edge at 50 is about
    /// 156 units, within the 200 passed as the limit.
    /// </summary>
    static readonly Ray kRay = new(new Vector3(-60, 0.5f, -60), new Vector3(1, 0, 1));

    [GlobalSetup]
    public void Setup()
    {
        mHost = new GameHost();
        var rng = new Random(7);
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject(mHost.World, "c" + i);
            o.Transform.Position = new Vector3(rng.NextSingle() * 100 - 50, 0, rng.NextSingle() * 100 - 50);
            Collider c = (i % 3) switch
            {
                0 => o.AddComponent<BoxCollider>(),
                1 => o.AddComponent<SphereCollider>(),
                _ => o.AddComponent<CapsuleCollider>(),
            };
            // Keeps only the first collider, the box made at i = 0, for the baseline.
            mOne ??= c;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => mHost.Dispose();

    [Benchmark(Baseline = true)]
    public bool OneCollider() => mOne.Raycast(kRay, out _, 200);

    [Benchmark]
    public bool WorldAmongThousand() => mHost.Physics.Raycast(kRay, out _, 200, PhysicsCasts.AllLayers, true);
}
