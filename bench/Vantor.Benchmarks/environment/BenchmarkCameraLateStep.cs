using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Timing;

namespace Vantor.Benchmarks.environment;

/// <summary>
/// One late step of the follow camera in the orbit with collision off, about an actor's pivot: settled, and while
/// a drag turn is being smoothed (the status yaw moves on by a degree every step).
/// </summary>
[MemoryDiagnoser]
public class BenchmarkCameraLateStep
{
    GameHost? mHost;
    UCamera? mCamera;

    sealed class BenchActor : UActor
    {
        public BenchActor(SceneObject model) => mEntity = new UObject(model, false);
    }

    [GlobalSetup]
    public void Setup()
    {
        USystemConfig.Platform = new PlatformInfo { Platform = PlatformCode.DesktopPlayer };
        mHost = new GameHost(new HostOptions { Clock = new ManualClock(1.0 / 60.0), Platform = USystemConfig.Platform });
        UMouse.Init(10);
        var obj = new SceneObject(mHost.World, "MainCamera");
        obj.AddComponent<Camera>();
        mCamera = obj.AddComponent<UCamera>();
        var hero = new SceneObject(mHost.World, "hero");
        var pivot = new SceneObject(mHost.World, UCamera.kCameraPivot);
        pivot.SetParent(hero, false);
        pivot.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        mHost.RunFrame();
        mCamera.SetTarget(new BenchActor(hero));
        mCamera.ChangeLockSightData(10, 1, 30, 8, -15.5f, 89.5f, 15, 0.08f, 45, 30);
        mHost.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        mHost?.Dispose();
        UMouse.Drop();
        USystemConfig.Platform = null;
    }

    [Benchmark(Baseline = true)]
    public void Settled() => mCamera!.LateStep();

    [Benchmark]
    public void Turning()
    {
        var c = mCamera!;
        c.mMaunalRotateState.mIsEnable = true;
        c.mStatus.mRotationX = c.mRotateXSmooth + 1f;
        c.LateStep();
    }
}
