using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform.Raylib;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Timing;
using Vantor.TestSupport;

namespace Vantor.Benchmarks.Engine;

/// <summary>
/// One whole frame of the "effects_test" scene (blob shadow, water, lit and unlit meshes) with bloom and
/// colour correction on the camera, against the same frame plain (the anchor). Under a display the frame is
/// drawn by a hidden 1280x720 window; without one by the headless recording backend, as the output says.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkEffectsFrame
{
    GameHost mHost = null!;
    EffectsTestScene mScene = null!;

    [GlobalSetup(Target = nameof(PlainFrame))]
    public void SetupPlain() => Setup(false);

    [GlobalSetup(Target = nameof(BloomAndColorCorrectionFrame))]
    public void SetupEffects() => Setup(true);

    void Setup(bool effects)
    {
        var options = new HostOptions { Clock = new ManualClock(1.0 / 60.0) };
        mHost = RaylibHost.HasDisplay()
            ? RaylibHost.Create(new WindowSettings { Width = 1280, Height = 720, Hidden = true, Resizable = false, TargetFrameRate = 0 }, options)
            : new GameHost(options);
        Console.WriteLine("// frame backend: " + mHost.Renderer.GetType().Name + (mHost.IsHeadless ? " (no display: headless recording)" : " (window)"));
        var cam = new SceneObject(mHost.World, "MainCamera").AddComponent<Camera>();
        cam.Transform.LocalPosition = new Vector3(0, 6, -9);
        cam.Transform.SetLocalEuler(new Vector3(31, 0, 0));
        mScene = new EffectsTestScene(mHost.World);
        if (effects)
        {
            cam.SceneObject.AddComponent<UBloom>();
            cam.SceneObject.AddComponent<UColorCorrection>().mColorTemp = 0.2f;
        }
        // first frames compile the shaders and fill the target pool
        mHost.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        mScene.Dispose();
        mHost.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int PlainFrame()
    {
        mHost.RunFrame();
        return mHost.Time.FrameCount;
    }

    [Benchmark]
    public int BloomAndColorCorrectionFrame()
    {
        mHost.RunFrame();
        return mHost.Time.FrameCount;
    }
}
