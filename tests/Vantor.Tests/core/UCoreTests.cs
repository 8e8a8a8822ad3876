/*
 * Checks that UCore.AddCallbackInFrames counts real frames when a live GameEnv exists and falls
 * back to UTimer otherwise. The timer runs on a fake clock fed from mPending, so a test sets the
 * elapsed time and then calls Tick. GameEnv and the timer are static, so Dispose puts them back. A
 * separate class checks how engine colours map to variable types.
 */
using Vantor.Engine.Scene;
using Vantor.Tests.Support;

namespace Vantor.Tests.core;

[Collection("Static")]
public sealed class UCoreTests : IDisposable
{
    /// <summary>
    /// Milliseconds the fake clock reports as elapsed; restarting the clock sets it back to 0.
    /// </summary>
    long mPending;

    public UCoreTests()
    {
        UTimer.SetClock(() => mPending, () => mPending = 0);
        UTimer.Reset();
    }

    public void Dispose()
    {
        UCore.GameEnv = null;
        UTimer.Reset();
        UTimer.UseStopwatch();
    }

    sealed class Probe : Behaviour
    {
        public readonly List<string> Trace = new();
        public Action<Probe>? FirstFrame;
        int mFrames;

        protected override void OnFrame()
        {
            mFrames++;
            Trace.Add($"frame{mFrames}");
            // Callbacks are posted from inside the first frame, so their delays count from a known
            // frame.
            if (mFrames == 1)
                FirstFrame?.Invoke(this);
        }
    }

    [Fact]
    public void Frame_delayed_calls_with_a_host_run_at_the_end_of_frames()
    {
        using var host = new FrameworkHost();
        var probe = host.Make("main").AddComponent<Probe>();
        UCore.GameEnv = probe;
        probe.FirstFrame = p =>
        {
            UCore.AddCallbackInFrames(() => p.Trace.Add("k0"), 0);
            UCore.AddCallbackInFrames(() => p.Trace.Add("k1"), 1);
            UCore.AddCallbackInFrames(a => p.Trace.Add("k2" + a), "x", 2);
            UCore.AddCallbackInFrames(() => p.Trace.Add("k3"), 3);
            UCore.AddCallbackInFrames(() => p.Trace.Add("neg"), -4);
        };
        host.Host.RunFrames(4);
        // Delays of 0, below 0 and 1 all end with frame 1, but k1 comes after neg although it was
        // posted earlier. Delays 2 and 3 end with frames 2 and 3.
        Assert.Equal(["frame1", "k0", "neg", "k1", "frame2", "k2x", "frame3", "k3", "frame4"], probe.Trace);
    }

    /// <summary>
    /// The rows fit frames / 30 in whole numbers: 45 gives 1 second, 10 gives 0 and 60 gives 2.
    /// </summary>
    [Theory]
    [InlineData(45, 1000)]
    [InlineData(10, 0)]
    [InlineData(60, 2000)]
    public void Without_a_host_a_timer_waits_whole_seconds_of_frames(int frames, long dueMs)
    {
        UCore.GameEnv = null;
        int fired = 0;
        UCore.AddCallbackInFrames(() => fired++, frames);
        mPending = dueMs;
        UTimer.Tick();
        // Reaching the due time exactly is not enough; the callback fires one millisecond later,
        // for example at 1001 for 45 frames.
        Assert.Equal(0, fired);
        mPending = 1;
        UTimer.Tick();
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_destroyed_host_falls_back_to_the_timer()
    {
        using var host = new FrameworkHost();
        var probe = host.Make("gone").AddComponent<Probe>();
        // Destroyed before it is assigned, so GameEnv is not null but is no longer usable.
        probe.SceneObject.DestroyNow();
        UCore.GameEnv = probe;
        int fired = 0;
        UCore.AddCallbackInFrames(() => fired++, 1);
        mPending = 1;
        UTimer.Tick();
        Assert.Equal(1, fired);
    }
}

public class UCoreVariableTypeEngineKindsTests
{
    [Fact]
    public void Engine_colours_classify_both_ways()
    {
        Assert.Equal(EVariableType.eVT_Color, UCore.ConvToVariableType((object)new Vantor.Engine.Core.Color(1, 0, 0)));
        Assert.Equal(EVariableType.eVT_Color32, UCore.ConvToVariableType((object)new Vantor.Engine.Core.Color32(1, 2, 3)));
        Assert.Equal(typeof(Vantor.Engine.Core.Color), UCore.ConvToEngineType(EVariableType.eVT_Color));
    }
}
