using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform.Raylib;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Timing;

namespace Vantor.Benchmarks.Trails;

/// <summary>
/// 100 weapon trails on swinging blades, each frame: the trails' update (sample, spline, 60 rows of vertices) and
/// their vertex pools' upload into their meshes with the one-frame draw, headless (no allocation is the aim once
/// warm). The anchor copies the same vertex, coordinate and colour arrays once. <see cref="WholeFrame"/> runs the
/// host's whole frame with a camera over the trails: under a display a hidden window draws and uploads the
/// meshes through GL, without one the recording backend does, as the output says.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkWeaponTrails
{
    const int kTrails = 100;

    GameHost mHost = null!;
    readonly List<UWeaponTrail> mTrails = [];
    readonly List<Transform> mBlades = [];
    Vector3[][] mScratchV = [];
    Vector2[][] mScratchUV = [];
    Vantor.Engine.Core.Color32[][] mScratchC = [];
    float mAngle;

    [GlobalSetup(Targets = [nameof(CopyPoolArrays), nameof(UpdateAndUpload)])]
    public void SetupHeadless() => Setup(window: false);

    [GlobalSetup(Target = nameof(WholeFrame))]
    public void SetupFrame() => Setup(window: RaylibHost.HasDisplay());

    void Setup(bool window)
    {
        var options = new HostOptions { Clock = new ManualClock(1.0 / 60.0) };
        mHost = window
            ? RaylibHost.Create(new WindowSettings { Width = 1280, Height = 720, Hidden = true, Resizable = false, TargetFrameRate = 0 }, options)
            : new GameHost(options);
        Console.WriteLine("// backend: " + mHost.Renderer.GetType().Name + (mHost.IsHeadless ? " (headless recording)" : " (window)"));
        var cam = new SceneObject(mHost.World, "MainCamera").AddComponent<Camera>();
        cam.Transform.LocalPosition = new Vector3(0, 0, -30);
        var material = new Material(Shader.kUnlit, "trail");
        for (int i = 0; i < kTrails; i++)
        {
            var blade = new SceneObject(mHost.World, "blade" + i);
            blade.Transform.Position = new Vector3(i % 10 * 3 - 13.5f, i / 10 * 3 - 13.5f, 0);
            var start = new SceneObject(mHost.World, "start");
            start.SetParent(blade, false);
            start.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
            var end = new SceneObject(mHost.World, "end");
            end.SetParent(blade, false);
            end.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
            var holder = new SceneObject(mHost.World, "trail" + i);
            holder.SetActive(false);
            var trail = holder.AddComponent<UWeaponTrail>();
            trail.mPointStart = start.Transform;
            trail.mPointEnd = end.Transform;
            trail.mMaterial = material;
            holder.SetActive(true);
            mTrails.Add(trail);
            mBlades.Add(blade.Transform);
        }
        mScratchV = [.. mTrails.Select(t => new Vector3[t.mVertexPool!.mVertices.Length])];
        mScratchUV = [.. mTrails.Select(t => new Vector2[t.mVertexPool!.mUVs.Length])];
        mScratchC = [.. mTrails.Select(t => new Vantor.Engine.Core.Color32[t.mVertexPool!.mColors.Length])];
        // a full history, the meshes uploaded once at their size
        mHost.RunFrames(20);
    }

    [GlobalCleanup]
    public void Cleanup() => mHost.Dispose();

    void Swing()
    {
        mAngle += 0.05f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(mAngle) * 1.2f);
        foreach (var b in mBlades)
            b.LocalRotation = turn;
    }

    [Benchmark(Baseline = true)]
    public int CopyPoolArrays()
    {
        for (int i = 0; i < mTrails.Count; i++)
        {
            var pool = mTrails[i].mVertexPool!;
            pool.mVertices.AsSpan().CopyTo(mScratchV[i]);
            pool.mUVs.AsSpan().CopyTo(mScratchUV[i]);
            pool.mColors.AsSpan().CopyTo(mScratchC[i]);
        }
        return mScratchV.Length;
    }

    [Benchmark]
    public int UpdateAndUpload()
    {
        Swing();
        foreach (var t in mTrails)
        {
            t.FrameUpdate();
            t.AfterUpdates();
        }
        int drawn = mHost.World.FrameMeshes.Count;
        mHost.World.FrameMeshes.Clear();
        return drawn;
    }

    [Benchmark]
    public int WholeFrame()
    {
        Swing();
        mHost.RunFrame();
        return mHost.Time.FrameCount;
    }
}
