using BenchmarkDotNet.Attributes;
using Vantor.Engine;
using Vantor.Engine.Input;

namespace Vantor.Benchmarks.App;

/// <summary>
/// One whole frame of the running sample game in the test level (the avatar, the dummy, the follow camera,
/// the water, a blob shadow under the avatar, the skill on 1 kept in flight, the network pump against the
/// in-process development game server) with the camera's bloom and colour correction on, against the same
/// frame with both off (the anchor). Under a display a hidden 1280x720 window draws it; without one the
/// headless recording backend does, as the output says.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkSampleGameFrame
{
    SampleGameRun mRun = null!;
    int mCastEvery;
    int mFrame;

    [GlobalSetup(Target = nameof(EffectsOffFrame))]
    public void SetupOff() => Setup(false);

    [GlobalSetup(Target = nameof(BloomAndColorCorrectionFrame))]
    public void SetupOn() => Setup(true);

    void Setup(bool effects)
    {
        mRun = SampleGameRun.InLevel(window: true);
        Console.WriteLine("// frame backend: " + mRun.Backend);
        var camera = UCamera.Instance ?? throw new InvalidOperationException("the level has no follow camera");
        camera.EnableBloom = effects;
        camera.EnableColorCorrection = effects;
        // the test level has no shadow of its own: the avatar gets the effects scene's blob shadow
        var avatar = ULevel.Instance!.ActorMgr.GetActors()[1].Single();
        var shadow = avatar.GetGameObj()!.AddComponent<USimpleShadow>();
        shadow.m_projectorSize = 2;
        shadow.m_renderTexSize = 128;
        shadow.m_blurLevel = 3;
        shadow.m_blurSize = 3;
        // how long a cast takes from the key to its hit: casting that often keeps one in flight
        int hits = mRun.CountSteps("skill hit");
        long start = mRun.Host.Time.FrameCount;
        mRun.Press(KeyCode.Alpha1);
        mRun.PumpUntil(() => mRun.CountSteps("skill hit") > hits, "the skill's hit", TimeSpan.FromSeconds(20));
        mCastEvery = (int)(mRun.Host.Time.FrameCount - start);
        Console.WriteLine($"// a cast reaches the dummy in {mCastEvery} frames; one is cast that often; bloom {camera.EnableBloom}, colour correction {camera.EnableColorCorrection}");
        mRun.Host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// casts {mRun.CountSteps("skill cast")}, hits {mRun.CountSteps("skill hit")}, server answers {mRun.CountSteps("SkillCast")}; problems: {string.Join(" | ", mRun.Problems.TakeLast(5))}");
        mRun.Dispose();
    }

    void Frame()
    {
        if (++mFrame % mCastEvery == 0)
        {
            mRun.Input.Enqueue(st => st.SetKey(KeyCode.Alpha1, true));
            mRun.Input.Enqueue(st => st.SetKey(KeyCode.Alpha1, false));
        }
        mRun.Host.RunFrame();
    }

    [Benchmark(Baseline = true)]
    public long EffectsOffFrame()
    {
        Frame();
        return mRun.Host.Time.FrameCount;
    }

    [Benchmark]
    public long BloomAndColorCorrectionFrame()
    {
        Frame();
        return mRun.Host.Time.FrameCount;
    }
}
