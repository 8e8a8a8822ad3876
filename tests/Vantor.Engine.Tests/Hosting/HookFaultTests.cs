/*
 * Checks that an exception from a component's hook ends up in the error log and stops neither the
 * add nor the hooks of other components. Both tests open the LogCapture before the TestHost; using
 * declarations dispose in reverse order, so the capture is still open while the host is torn down.
 */
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Hosting;

[Collection("Static")]
public class HookFaultTests
{
    sealed class Thrower : Behaviour
    {
        protected override void OnFrame() => throw new InvalidOperationException("frame broke");
    }

    [Fact]
    public void A_throwing_hook_is_logged_with_its_stack_and_the_next_component_still_runs()
    {
        using var log = new LogCapture();
        using var t = new TestHost();
        t.Make("bad").AddComponent<Thrower>();
        var good = t.Make("good").AddComponent<Probe>();

        t.Host.RunFrames(2);

        Assert.Equal(2, good.Hooks.Count(h => h == "frame"));
        Assert.Equal(2, good.Hooks.Count(h => h == "late"));
        var errors = log.Errors.ToList();
        // One error for each of the two frames: a component that threw is called again in the next
        // frame, not switched off.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e =>
        {
            Assert.Contains("per-frame hook of bad", e);
            Assert.Contains("frame broke", e);
            Assert.Contains("   at ", e); // the stack is there
        });
    }

    [Fact]
    public void A_throwing_wake_hook_is_logged_and_the_component_is_still_added()
    {
        using var log = new LogCapture();
        using var t = new TestHost();
        var o = t.Make("w");
        var c = o.AddComponent<ThrowOnWake>();
        Assert.Same(c, o.GetComponent<ThrowOnWake>());
        Assert.Contains(log.Errors, e => e.Contains("wake hook") && e.Contains("wake broke"));
    }

    sealed class ThrowOnWake : Behaviour
    {
        protected override void OnWake() => throw new InvalidOperationException("wake broke");
    }
}
