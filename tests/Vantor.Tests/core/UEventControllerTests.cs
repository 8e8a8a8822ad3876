/*
 * Specifies the event router: listeners are stored by event name, all listeners of a name must
 * share one delegate signature, and firing calls them synchronously in the order they were added.
 * The tests cover adding, removing, refused signatures, throwing listeners, changes made while an
 * event is being fired, nested events and cleanup. Most use the router held in mRouter; the last
 * goes through the static UEventDispatcher, so the class sits in the "Static" collection and that
 * test removes its own listener.
 */
namespace Vantor.Tests.core;

[Collection("Static")]
public class UEventControllerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with an empty
    /// router.
    /// </summary>
    readonly UEventController mRouter = new();

    [Fact]
    public void Listeners_run_in_registration_order_and_a_double_add_runs_twice()
    {
        var calls = new List<string>();
        Action a = () => calls.Add("A");
        Action b = () => calls.Add("B");
        mRouter.AddEventListener("E", a);
        mRouter.AddEventListener("E", b);
        mRouter.AddEventListener("E", a);

        mRouter.FireEvent("E");
        Assert.Equal(new[] { "A", "B", "A" }, calls);

        calls.Clear();
        // One removal takes away one registration, and it is the last one: A, B, A becomes A, B
        // and not B, A.
        mRouter.RmvEventListener("E", a);
        mRouter.FireEvent("E");
        Assert.Equal(new[] { "A", "B" }, calls);
    }

    [Fact]
    public void Removing_the_only_listener_removes_the_name()
    {
        // The delegate is kept in a variable because removal needs an equal delegate; a second
        // lambda with the same body would not match.
        Action<int> h = _ => { };
        mRouter.AddEventListener("E", h);
        Assert.True(mRouter.ContainsEvent("E"));
        mRouter.RmvEventListener("E", h);
        Assert.False(mRouter.ContainsEvent("E"));
        // Unknown names and unregistered handlers are no error.
        mRouter.RmvEventListener("E", h);
        mRouter.RmvEventListener("none", () => { });
        mRouter.FireEvent("none");
        // A null handler is ignored and must not leave an empty entry under the name.
        mRouter.AddEventListener("E", (Action)null!);
        Assert.False(mRouter.ContainsEvent("E"));
    }

    [Fact]
    public void Adding_another_signature_is_refused_and_keeps_the_listeners()
    {
        int got = 0;
        mRouter.AddEventListener<int>("E", x => got = x);
        var e = Assert.Throws<UEventException>(() => mRouter.AddEventListener<bool>("E", _ => { }));
        // The message uses the short type name, which omits the type arguments, so Action<int> and
        // Action<bool> read the same in it.
        Assert.Equal("Try to add not correct event E. Current type is Action`1, adding type is Action`1.", e.Message);

        mRouter.FireEvent("E", 7);
        Assert.Equal(7, got);
    }

    [Fact]
    public void Removing_with_another_signature_is_refused()
    {
        Action<int> h = _ => { };
        mRouter.AddEventListener("E", h);
        var e = Assert.Throws<UEventException>(() => mRouter.RmvEventListener<string, int>("E", (_, _) => { }));
        // Here the full types are printed, and the text is compared literally, including its
        // single quotation mark.
        Assert.Equal(
            "Remove listener E\" failed, Current type is System.Action`1[System.Int32], adding type is System.Action`2[System.String,System.Int32].",
            e.Message);
        Assert.True(mRouter.ContainsEvent("E"));
    }

    [Fact]
    public void Firing_with_wrong_arguments_is_refused_before_any_listener_runs()
    {
        int ran = 0;
        mRouter.AddEventListener<int>("Option.X", _ => ran++);
        var e = Assert.Throws<UEventException>(() => mRouter.FireEvent("Option.X"));
        Assert.Equal("TriggerEvent Option.X error: types of parameters are not match.", e.Message);
        // The argument types must match exactly: a float is not converted to the int that the
        // listener takes.
        Assert.Throws<UEventException>(() => mRouter.FireEvent("Option.X", 1f));
        Assert.Equal(0, ran);
    }

    [Fact]
    public void Throwing_listener_is_logged_and_the_others_still_run()
    {
        using var log = new LogCapture();
        var calls = new List<string>();
        mRouter.AddEventListener<string, int, bool, float>("E", (a, b, c, d) => calls.Add("first"));
        // The braces in the message check that the logged exception text is not treated as a
        // format string.
        mRouter.AddEventListener<string, int, bool, float>("E", (a, b, c, d) => throw new InvalidOperationException("bad {0} listener"));
        mRouter.AddEventListener<string, int, bool, float>("E", (a, b, c, d) => calls.Add($"third {a}{b}{c}{d}"));

        mRouter.FireEvent("E", "s", 1, true, 2.5f);

        // The failure of the middle listener neither reaches the caller of FireEvent nor stops the
        // third one.
        Assert.Equal(new[] { "first", "third s1True2.5" }, calls);
        var line = Assert.Single(log.Lines);
        Assert.Equal(ELogType.eLT_Error, line.Type);
        Assert.Equal("[Error]:bad {0} listener", line.Msg);
    }

    [Fact]
    public void Changes_during_a_firing_count_from_the_next_firing()
    {
        var calls = new List<string>();
        Action second = () => calls.Add("second");
        Action added = () => calls.Add("added");
        // The first listener removes the one after it and adds another. The running event still
        // works through the listeners it started with, so "second" is called once more and "added"
        // has to wait.
        mRouter.AddEventListener("E", () =>
        {
            calls.Add("first");
            mRouter.RmvEventListener("E", second);
            mRouter.AddEventListener("E", added);
        });
        mRouter.AddEventListener("E", second);

        mRouter.FireEvent("E");
        Assert.Equal(new[] { "first", "second" }, calls);

        calls.Clear();
        mRouter.FireEvent("E");
        Assert.Equal(new[] { "first", "added" }, calls);
    }

    [Fact]
    public void Nested_firing_runs_to_completion_first()
    {
        var calls = new List<string>();
        // The inner event is handled completely inside this call, which puts "inner1" ahead of
        // "outer2".
        mRouter.AddEventListener("Outer", () => { calls.Add("outer1"); mRouter.FireEvent("Inner", 1); });
        mRouter.AddEventListener("Outer", () => calls.Add("outer2"));
        mRouter.AddEventListener<int>("Inner", x => calls.Add("inner" + x));
        mRouter.FireEvent("Outer");
        Assert.Equal(new[] { "outer1", "inner1", "outer2" }, calls);
    }

    [Fact]
    public void Cleanup_keeps_permanent_names_with_all_their_listeners()
    {
        int kept = 0;
        mRouter.AddEventListener("Keep", () => kept++);
        mRouter.AddEventListener("Keep", () => kept++);
        mRouter.AddEventListener("Drop", () => { });
        mRouter.MarkAsPermanent("Keep");
        // Marking a name without listeners is allowed and must not upset the cleanup.
        mRouter.MarkAsPermanent("NeverAdded");

        mRouter.Cleanup();

        Assert.True(mRouter.ContainsEvent("Keep"));
        Assert.False(mRouter.ContainsEvent("Drop"));
        mRouter.FireEvent("Keep");
        // Permanence belongs to the name and not to a single handler, so both listeners must
        // survive.
        Assert.Equal(2, kept);
    }

    [Fact]
    public void Dispatcher_forwards_to_one_router()
    {
        int got = 0;
        Action<int> h = x => got = x;
        UEventDispatcher.AddEventListener("Test.Dispatcher", h);
        UEventDispatcher.FireEvent("Test.Dispatcher", 5);
        // The dispatcher's router outlives the test, so the listener must be removed; the name
        // then has to be gone as well.
        UEventDispatcher.RmvEventListener("Test.Dispatcher", h);
        Assert.Equal(5, got);
        Assert.False(UEventDispatcher.TheRouter.ContainsKey("Test.Dispatcher"));
    }
}
