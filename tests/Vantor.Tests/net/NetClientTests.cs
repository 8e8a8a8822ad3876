/*
 * Checks how packets leave as U+0001-separated text and come back to a handler picked by packet
 * name. The constructor registers a handler for a small echo packet, which notes what it decoded
 * in a list the tests read, and Dispose removes it again. One test goes over a real connection and
 * pumps until the echo returns; the other hands texts straight to the dispatcher and compares the
 * processed list and the log.
 */
using Vantor.Tests.Support;
using zuq.util;

namespace Vantor.Tests.net;

[Collection("Static")]
public sealed class NetClientTests : IDisposable
{
    const char S = '\u0001';

    sealed class Echo : IStrPacket
    {
        public string? Text;
        public int Count;

        public string GetPacketName() => "Echo";

        /// <summary>
        /// The name goes out first, so Decode has to pop and discard it before it reads the text
        /// and the count in this same order.
        /// </summary>
        public void Encode(SStream.OStream o) => o.PushString(GetPacketName()).PushString(Text).PushInt(Count);

        public void Decode(SStream.IStream i)
        {
            i.PopString();
            Text = i.PopString();
            Count = i.PopInt();
        }
    }

    readonly List<string> mProcessed = [];

    public NetClientTests()
    {
        NetClientHandler.Register<Echo>("Echo", p =>
        {
            // A negative count makes the handler itself fail. Its message carries the packet text,
            // so the expected warning proves that just the exception type is logged.
            if (p.Count < 0)
                throw new InvalidOperationException("secret body " + p.Text);
            mProcessed.Add($"{p.Text}/{p.Count}");
        });
    }

    /// <summary>
    /// The registration is static and would outlive this test instance.
    /// </summary>
    public void Dispose() => NetClientHandler.Unregister("Echo");

    [Fact]
    public void Packets_go_out_in_the_text_form_and_the_echo_is_dispatched_by_name()
    {
        using var s = new NetScope(record: false);
        new NetClientHandler().Init();
        s.Connect();
        s.PumpUntil(() => s.Net.ClientConnected, "the open");
        var client = new NetClient();
        client.SendStringPacket(new Echo { Text = "bad\u0001field", Count = 1 });
        client.SendStringPacket(new Echo { Text = "hi", Count = 3 });
        s.PumpUntil(() => mProcessed.Count == 1, "the echo");
        Assert.Equal(["hi/3"], mProcessed);
        // A U+0001 inside a text would split it into an extra field, so the first packet is
        // refused and the server sees the second one alone.
        Assert.Equal([$"1{S}Echo{S}hi{S}3"], s.Server.Received);
        Assert.True(s.Has("[Warn]:packet Echo not sent: a text field holds U+0001 or U+0000 or is the null marker"));
        Assert.DoesNotContain(s.Lines, l => l.Msg.Contains("bad"));

        s.Server.Stop();
        s.PumpUntil(() => !s.Net.ClientConnected, "the close");
        client.SendMessage($"1{S}Echo{S}late{S}1");
        Assert.True(s.Has("[Debug]:NetClient.OnOpen"));
        Assert.True(s.Has("[Debug]:NetClient.OnClose"));
    }

    [Theory]
    [InlineData("1\u0001Echo\u0001ok\u00012", "ok/2", null)]
    [InlineData("0\u0001Echo\u0001ok\u00012", null, null)]
    [InlineData("1\u0001\u0001ok\u00012", null, null)]
    [InlineData("Echo\u0001ok\u00012", null, null)]
    [InlineData("1\u0001System.IO.File\u0001x", null, null)]
    [InlineData("1\u0001Echo\u0001short", null, "[Warn]:packet Echo dropped: EOFException")]
    [InlineData("1\u0001Echo\u0001ok\u0001many", null, "[Warn]:packet Echo dropped: DecodeException")]
    [InlineData("1\u0001Echo\u0001ok\u000199999999999", null, "[Warn]:packet Echo dropped: OverflowException")]
    [InlineData("1\u0001Echo\u0001body\u0001-1", null, "[Warn]:packet Echo dropped: InvalidOperationException")]
    public void Dispatch_runs_only_registered_packets_and_drops_failing_ones_with_their_name_alone(string text, string? processed, string? warning)
    {
        using var log = new LogCapture();
        var handler = new NetClientHandler();
        handler.OnStringMessage(text);
        // A good packet follows each case, to show that a dropped one does not stop later
        // dispatch.
        handler.OnStringMessage("1\u0001Echo\u0001after\u00011");
        Assert.Equal(processed == null ? ["after/1"] : [processed, "after/1"], mProcessed);
        Assert.Equal(warning == null ? [] : [warning], log.Lines.Select(l => l.Msg));
    }
}
