/*
 * Checks that the static engine log hands its lines to registered listeners as well as to the
 * console. Each test opens a LogCapture for the console side, registers listeners through Heard or
 * directly, logs or runs a frame, and compares what arrived. Listeners are static state, so each
 * has to be removed again, by Dispose or a finally block, or it would go on hearing later tests.
 * xUnit does not run tests of one collection in parallel, which keeps the "Static" classes out of
 * each other's log.
 */
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Core;

[Collection("Static")]
public class EngineLogTests
{
    /// <summary>Listens while alive, keeping only the lines of the test's own thread.</summary>
    sealed class Heard : IDisposable
    {
        readonly int mThread = Environment.CurrentManagedThreadId;
        /// <summary>
        /// Held in a field because removal needs the delegate that was added; a second lambda with
        /// the same body would not equal it.
        /// </summary>
        readonly EngineLogListener mListener;

        public Heard()
        {
            mListener = (c, s, t) =>
            {
                if (Environment.CurrentManagedThreadId == mThread)
                    Lines.Add((c, s, t));
            };
            EngineLog.AddListener(mListener);
        }

        public List<(string Condition, string Stack, EngineLogType Type)> Lines { get; } = new();

        public void Dispose() => EngineLog.RemoveListener(mListener);
    }

    [Fact]
    public void Listeners_hear_each_kind_with_its_fixed_number_and_a_stack_on_errors_and_assertions()
    {
        using var console = new LogCapture();
        using var heard = new Heard();
        EngineLog.Debug("d");
        EngineLog.Info("i");
        EngineLog.Warning("w");
        EngineLog.Error("e");
        EngineLog.Assertion("a");

        // Debug and Info share number 3, so a listener cannot tell them apart by type. The cast to
        // int pins the numbers themselves, not just the names.
        Assert.Equal(new[] { ("d", 3), ("i", 3), ("w", 2), ("e", 0), ("a", 1) },
            heard.Lines.Select(l => (l.Condition, (int)l.Type)));
        Assert.All(heard.Lines.Take(3), l => Assert.Equal("", l.Stack));
        // the stack starts at the caller, not inside the log
        Assert.All(heard.Lines.Skip(3), l =>
        {
            Assert.Contains(nameof(Listeners_hear_each_kind_with_its_fixed_number_and_a_stack_on_errors_and_assertions), l.Stack);
            Assert.DoesNotContain("EngineLog.", l.Stack);
        });
        // the console still gets every line
        Assert.Equal(new[] { "d", "i", "w", "e", "a" }, console.Lines.Select(l => l.Message));
    }

    sealed class Thrower : Behaviour
    {
        protected override void OnFrame() => Explode();

        /// <summary>
        /// Throws from a method of its own, so the stack has a distinct frame name to look for.
        /// </summary>
        static void Explode() => throw new InvalidOperationException("frame broke");
    }

    [Fact]
    public void An_exception_escaping_a_hook_arrives_as_an_exception_with_its_own_stack()
    {
        using var console = new LogCapture();
        using var heard = new Heard();
        using var t = new TestHost();
        t.Make("bad").AddComponent<Thrower>();
        t.Host.RunFrame();

        var (condition, stack, type) = Assert.Single(heard.Lines);
        Assert.Equal(EngineLogType.Exception, type);
        Assert.Equal(4, (int)type);
        // The condition runs from the hook and object name to the exception's type and message and
        // must end there; the frames travel separately in the stack.
        Assert.StartsWith("per-frame hook of bad", condition);
        Assert.EndsWith(": System.InvalidOperationException: frame broke", condition);
        Assert.Contains("Explode", stack);
        // the console keeps the whole exception text
        Assert.Contains("   at ", Assert.Single(console.Errors));
    }

    [Fact]
    public void A_listener_that_logs_or_throws_neither_loops_nor_stops_the_others()
    {
        using var console = new LogCapture();
        EngineLogListener loud = (c, _, _) =>
        {
            if (c == "x")
            {
                EngineLog.Warning("from inside");
                throw new InvalidOperationException("listener broke");
            }
        };
        EngineLog.AddListener(loud);
        try
        {
            using var heard = new Heard();
            EngineLog.Info("x");
            // Exactly one line is heard: a warning logged from within a listener reaches the
            // console but is not handed back to the listeners, and the exception does not cost the
            // other listener its "x".
            Assert.Equal(["x"], heard.Lines.Select(l => l.Condition));
            Assert.Contains(console.Lines, l => l.Message == "from inside");
            Assert.Contains(console.Errors, e => e.Contains("listener broke"));
        }
        finally
        {
            EngineLog.RemoveListener(loud);
        }
        // With the loud listener removed, a second "x" must add no inner warning, so the console's
        // count stays at one.
        EngineLog.Info("x");
        Assert.Single(console.Lines, l => l.Message == "from inside");
    }
}
