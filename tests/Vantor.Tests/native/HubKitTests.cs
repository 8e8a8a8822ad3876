/*
 * Checks how parameters become JSON, how raw platform messages reach the callback manager, and how
 * queued messages are bounded. The constructor swaps in a log sink that fills a list and a fresh
 * HubKit with a recording manager; Dispose puts both statics back and empties the queue. Raw text
 * goes through PlatformCallHubKit.CallBack to the installed HubKit's manager, which stores one
 * string per call. The queue tests drive PlatformMessenger by a frame clock of their own, so no
 * real frames pass.
 */
using Vantor.Native;

namespace Vantor.Tests.Native;

/// <summary>
/// These tests replace process-wide statics; xUnit runs the classes of one collection one after
/// another, so they don't overwrite each other's sink or instance.
/// </summary>
[Collection("Static")]
public sealed class HubKitTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this and the next field hold the
    /// values from before the swap.
    /// </summary>
    readonly Action<int, string>? mSink = NativeLog.Sink;
    readonly HubKit mPrevious = HubKit.Instance;
    readonly List<(int Level, string Msg)> mLog = new();
    readonly Manager mManager = new();

    public HubKitTests()
    {
        NativeLog.Sink = (l, m) => mLog.Add((l, m));
        HubKit.Instance = new HubKit(null);
        HubKit.Instance.Init("root", mManager);
        // Drops whatever Init logged, because several tests count lines exactly or index into the
        // list.
        mLog.Clear();
    }

    public void Dispose()
    {
        NativeLog.Sink = mSink;
        HubKit.Instance = mPrevious;
        PlatformMessenger.Clear();
        PlatformMessenger.FrameClock = null;
    }

    sealed class Manager : IHubKitCallBack
    {
        public List<string> Seen { get; } = new();

        public bool Throw { get; set; }

        public void OnCallBack(string moduleName, string funcName, string result)
        {
            // Recorded before the throw, so a test can tell that the call arrived even when the
            // manager then fails.
            Seen.Add(moduleName + "|" + funcName + "|" + result);
            if (Throw)
                throw new InvalidOperationException("secret-ticket-in-message");
        }

        /// <summary>
        /// A null msg becomes "(null)", which keeps a missing text distinct from an empty one in
        /// the comparison.
        /// </summary>
        public void OnException(int code, string msg) => Seen.Add("exception|" + code + "|" + (msg ?? "(null)"));
    }

    [Fact]
    public void Parameters_become_JSON_in_their_order_and_a_missing_map_is_the_empty_text()
    {
        Assert.Equal("", HubKitJson.Write(null));
        var p = new HubKitParams
        {
            { "s", "t\"x" }, { "i", 3 }, { "b", true }, { "d", 0.5 }, { "nan", double.NaN }, { "none", null },
            { "map", new HubKitParams { { "z", "1" }, { "a", 2 } } }, { "list", new[] { "x", "y" } },
        };
        Assert.False(p.TryAdd("i", 4));
        p["s"] = "t\"x"; // replacing keeps the place
        Assert.Equal("{\"s\":\"t\\u0022x\",\"i\":3,\"b\":true,\"d\":0.5,\"nan\":null,\"none\":null,\"map\":{\"z\":\"1\",\"a\":2},\"list\":[\"x\",\"y\"]}",
            HubKitJson.Write(p));
    }

    /// <summary>
    /// A string result arrives unescaped, an object result as its JSON text, and a missing one as
    /// the empty string. An "exception" key leads to OnException instead.
    /// </summary>
    [Theory]
    [InlineData("{\"modulename\":\"platform\",\"methodname\":\"login\",\"result\":\"{\\\"code\\\":1}\"}", "platform|login|{\"code\":1}")]
    [InlineData("{\"modulename\":\"stats\",\"methodname\":\"x\",\"result\":{\"code\":2}}", "stats|x|{\"code\":2}")]
    [InlineData("{\"modulename\":\"stats\",\"methodname\":\"x\"}", "stats|x|")]
    [InlineData("{\"exception\":5,\"msg\":\"boom\"}", "exception|5|boom")]
    [InlineData("{\"exception\":6}", "exception|6|(null)")]
    public void Raw_messages_reach_the_callback_manager(string raw, string seen)
    {
        PlatformCallHubKit.CallBack(raw);
        Assert.Equal([seen], mManager.Seen);
    }

    /// <summary>
    /// The cases fail in turn as empty text, invalid JSON, an array at the root, no modulename, and
    /// an exception code that is no number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json {secret-ticket}")]
    [InlineData("[\"secret-ticket\"]")]
    [InlineData("{\"methodname\":\"login\",\"result\":\"secret-ticket\"}")]
    [InlineData("{\"exception\":\"five\",\"msg\":\"secret-ticket\"}")]
    public void A_raw_message_that_cannot_be_read_is_dropped_with_its_length_only(string raw)
    {
        PlatformCallHubKit.CallBack(raw);
        Assert.Empty(mManager.Seen);
        var line = Assert.Single(mLog);
        Assert.Equal(NativeLog.kError, line.Level);
        Assert.Contains("raw message of " + raw.Length + " chars dropped", line.Msg);
        Assert.DoesNotContain("secret-ticket", line.Msg);
    }

    [Fact]
    public void An_oversized_message_is_not_read_and_a_throwing_manager_is_caught_without_its_message()
    {
        PlatformCallHubKit.CallBack(new string('x', PlatformCallHubKit.kMaxMessageChars + 1));
        mManager.Throw = true;
        PlatformCallHubKit.CallBack("{\"modulename\":\"m\",\"methodname\":\"f\",\"result\":\"r\"}");
        Assert.Equal(["m|f|r"], mManager.Seen);
        // One line is for the oversized text, logged first, and one for the throwing manager,
        // hence index 1 below.
        Assert.Equal(2, mLog.Count);
        Assert.Contains("callback of m.f failed: InvalidOperationException", mLog[1].Msg);
        Assert.DoesNotContain(mLog, l => l.Msg.Contains("secret-ticket", StringComparison.Ordinal));
    }

    [Fact]
    public void Platform_messages_wait_for_a_later_frame_and_an_unread_queue_stays_bounded()
    {
        long frame = 5;
        PlatformMessenger.FrameClock = () => frame;
        PlatformMessenger.Send("root", "a");
        PlatformMessenger.Send("other", "b");
        // A message sent in frame 5 is withheld from a Take in frame 5 and handed out in frame 6.
        Assert.Empty(PlatformMessenger.Take("root", 5));
        Assert.Equal(["a"], PlatformMessenger.Take("root", 6));

        // "b" for "other" is still queued, so with these sends the queue is offered 11 messages
        // more than it may hold.
        for (int i = 0; i < PlatformMessenger.kMaxPending + 10; i++)
            PlatformMessenger.Send("nobody", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(PlatformMessenger.kMaxPending, PlatformMessenger.Pending);
        Assert.Contains(mLog, l => l.Msg.Contains("the oldest was dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_burst_of_large_malformed_messages_costs_bounded_memory_and_at_most_one_line_each()
    {
        PlatformMessenger.FrameClock = () => 1;
        GC.Collect();
        long before = GC.GetTotalMemory(true);
        const int kSent = 2000;
        // 2000 texts of some 50,000 characters are about 200 MB in UTF-16, far above the 16 MB
        // allowed below, so keeping them all would fail the test.
        for (int i = 0; i < kSent; i++)
            PlatformMessenger.Send("root", "{secret-ticket " + i + new string('x', 50_000));
        PlatformMessenger.Send("root", new string('y', PlatformMessenger.kMaxMessageChars + 1));
        long grown = GC.GetTotalMemory(true) - before;
        Assert.InRange(PlatformMessenger.PendingChars, 1, PlatformMessenger.kMaxPendingChars);
        Assert.InRange(grown, long.MinValue, 16L * 1024 * 1024);

        var taken = PlatformMessenger.Take("root", 2);
        foreach (string m in taken)
            PlatformCallHubKit.CallBack(m);
        Assert.Empty(mManager.Seen);
        Assert.Equal(0, PlatformMessenger.PendingChars);
        // each message: dropped unread with a warning, read and refused with an error, or refused at once for its size
        Assert.Equal(kSent + 1, mLog.Count);
        // If 100 messages were still queued, there would be 101 errors, the extra one for the
        // oversized text, and 1900 lines for those dropped unread.
        Assert.Equal(taken.Count + 1, mLog.Count(l => l.Level == NativeLog.kError));
        Assert.DoesNotContain(mLog, l => l.Msg.Contains("secret-ticket", StringComparison.Ordinal));
    }
}
