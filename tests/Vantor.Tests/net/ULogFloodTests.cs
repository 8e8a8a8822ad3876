/*
 * Pushes floods of lines, forged text and million-character arguments through the static ULogger
 * inside a RouterScope, then checks the captured console, the log files and the list in
 * UDebugManager. Repeated warnings are folded by kind, and the pending counts come out with a
 * later warning, a host frame or the stop of the manager. The fold clock and the native sink are
 * static, so the test that replaces them puts them back, and the "Static" collection keeps its
 * tests from running in parallel.
 */
using System.Text.RegularExpressions;
using Vantor.Engine.Core;
using Vantor.Native;

namespace Vantor.Tests.Net;

/// <summary>The log router under many lines: folded warnings, the file writer, forged lines.</summary>
[Collection("Static")]
public class ULogFloodTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Matches the time stamp only as text with a non-blank character at both ends, so no date
    /// format is pinned.
    /// </summary>
    const string kTime = @"\S.*\S";

    [Fact]
    public void Repeated_warnings_show_five_in_full_then_one_line_a_second_per_kind_and_only_full_ones_carry_the_stack()
    {
        using var s = new RouterScope(lua: true);
        long now = 0;
        // The fold reads this captured variable as its clock, so time moves only where the test
        // adds to it and the whole burst falls in one second.
        UDebugManager.mFold.mClockMs = () => now;
        var nativeSink = NativeLog.Sink;
        UNativeLogBridge.Install();
        try
        {
            // Both kinds arrive 1000 times: 5 are shown and 995 folded. The last round, i = 999,
            // gives frame kind 999 % 200 = 199 and port 4999.
            for (int i = 0; i < 1000; i++)
            {
                ULogger.Warn("main.lua ignored a text of {0} characters", i);
                // native lines differ in their numbers only: one kind
                NativeLog.Sink!(NativeLog.kWarn, $"qnet: skipped a frame of unknown kind {i % 200} (2 bytes) from 127.0.0.1:{4000 + i}");
            }
            var full = s.Console.Select(l => l.Text).ToList();
            Assert.Equal(10, full.Count);
            Assert.Equal(5, full.Count(l => l.StartsWith("[Warn]:main.lua ignored", StringComparison.Ordinal) && l.EndsWith("\nLua Stack:\nlua-stack!", StringComparison.Ordinal)));
            Assert.Equal(5, full.Count(l => l.StartsWith("[Warn]:qnet: skipped a frame of unknown kind", StringComparison.Ordinal)));

            // the second is over: one line per kind with the count and the latest text, without a stack
            now += 1000;
            // No new warning arrives here, so the frame alone has to bring the counts out.
            s.Host.RunFrame();
            var summaries = s.Console.Skip(10).Select(l => l.Text).Order(StringComparer.Ordinal).ToList();
            Assert.Equal([
                "[Warn]:(folded: 995 more like this in 1.0 s) main.lua ignored a text of 999 characters",
                "[Warn]:(folded: 995 more like this in 1.0 s) qnet: skipped a frame of unknown kind 199 (2 bytes) from 127.0.0.1:4999",
            ], summaries);

            // a burst that goes on reports each second as it passes, and a quiet kind starts over in full
            for (int i = 0; i < 10; i++)
                ULogger.Warn("main.lua ignored a text of {0} characters", i);
            // The ten warnings above print nothing, as their kind is still folded. The next one,
            // 1.1 s later, brings out the summary and is counted in it: 10 + 1 = 11.
            now += 1100;
            ULogger.Warn("main.lua ignored a text of {0} characters", 77);
            Assert.Equal("[Warn]:(folded: 11 more like this in 1.1 s) main.lua ignored a text of 77 characters", s.Console[^1].Text);
            now += ULogFold.kQuietMs;
            s.Host.RunFrame();
            ULogger.Warn("main.lua ignored a text of {0} characters", 5);
            Assert.Equal("[Warn]:main.lua ignored a text of 5 characters\nLua Stack:\nlua-stack!", s.Console[^1].Text);

            // folded lines reach neither the list nor the file
            int written = RouterScope.Read(UEngine.kWarningLog).Split('\n').Count(l => l.Contains("[Warn]:"));
            // Ten full lines, two summaries from the frame, the summary with text 77 and the full
            // line after the quiet time.
            Assert.Equal(10 + 2 + 1 + 1, written);
            Assert.Equal(14, UDebugManager.mErrorInfoList.ToArray().Count(e => e.mType == ELogType.eLT_Warn));
        }
        finally
        {
            NativeLog.Sink = nativeSink;
            // A new ULogFold supplies the default clock; the closure left in place would stop time
            // for later tests.
            UDebugManager.mFold.mClockMs = new ULogFold().mClockMs;
        }
    }

    [Fact]
    public void Folded_counts_are_reported_when_the_router_stops()
    {
        using var s = new RouterScope();
        // Five of the eight are shown in full, which leaves 3 folded with 7 as the latest text.
        // The clock is not replaced, so the elapsed time is matched by pattern.
        for (int i = 0; i < 8; i++)
            ULogger.Warn("again {0}", i);
        s.Manager.Enabled = false;
        Assert.Matches(@"^\[Warn\]:\(folded: 3 more like this in \d+\.\d s\) again 7$", s.Console[^1].Text);
    }

    [Fact]
    public void Lines_reach_the_file_without_a_flush_and_a_clean_stop_loses_none_of_many()
    {
        using var s = new RouterScope();
        string path = RouterScope.File(UEngine.kClientLog);
        for (int i = 0; i < 20_000; i++)
            ULogger.Info("line {0}", i);
        // the writer runs on its own, at least once a second
        Assert.True(Vantor.Tools.UGameServer.WaitFor(() => File.Exists(path) && new FileInfo(path).Length > 0, TimeSpan.FromSeconds(10)));
        for (int i = 20_000; i < 30_000; i++)
            ULogger.Info("line {0}", i);
        // Stopping right after the second batch means that lines still waiting for the writer have
        // to be written before the file is read.
        s.Manager.Enabled = false;
        var lines = File.ReadAllLines(path);
        Assert.Equal(30_000, lines.Length);
        for (int i = 0; i < lines.Length; i++)
            Assert.EndsWith(": [Info]:line " + i, lines[i]);
    }

    [Fact]
    public void A_text_with_line_ends_and_terminal_codes_stays_on_its_line_from_CSharp_and_from_Lua()
    {
        using var s = new RouterScope(lua: true);
        const string hostile = "hi\n1/1/2030 00:00:00: [Error]:forged\r\u001b[2J";
        ULogger.Info("main.lua chat: {0}", hostile);
        s.Lua!.Global.Set("hostile", hostile);
        s.Lua.DoString("CS.Vantor.ULogger.Warn('main.lua ignored {0}', hostile)");
        string client = RouterScope.Read(UEngine.kClientLog);
        string warn = RouterScope.Read(UEngine.kWarningLog);
        Assert.DoesNotContain('\r', client + warn);
        Assert.DoesNotContain('\u001b', client + warn);
        // The pattern spans the whole file, so the line end, carriage return and escape must have
        // become visible text, and the warning sent from Lua must not be in this file.
        Assert.Matches("^" + kTime + @": \[Info\]:main.lua chat: hi\\n1/1/2030 00:00:00: \[Error\]:forged\\r\\x1B\[2J\n$", client);
        // the warning's script stack follows on lines of its own; the server's text is on the first
        var first = warn.Split('\n')[0];
        Assert.Matches("^" + kTime + @": \[Warn\]:main.lua ignored hi\\n1/1/2030 00:00:00: \[Error\]:forged\\r\\x1B\[2J$", first);
    }

    [Fact]
    public void Eighty_texts_of_a_million_characters_from_a_server_logged_by_a_script_grow_neither_the_heap_nor_the_log_much()
    {
        using var net = new Vantor.Tests.Support.NetScope(record: false);
        using var s = new RouterScope(lua: true);
        s.Lua!.DoString(@"
            got = 0
            local channel = CS.Vantor.NetMgr.NewChannel()
            channel:SetMessageHandler(function(text)
                got = got + 1
                CS.Vantor.ULogger.Info('main.lua got {0}', text)
                CS.Vantor.ULogger.Warn('main.lua odd packet {0}', text)
            end)");
        bool ready = false;
        net.Net.NetClientReady += (_, _) => ready = true;
        net.Connect();
        net.PumpUntil(() => ready, "the connection");
        s.Host.RunFrame();
        GC.Collect();
        // The baseline comes after the connection, a frame and a collection, so the cost of
        // setting up is not counted as growth.
        long before = GC.GetTotalMemory(true);
        // from another thread: the reader waits for this thread's pump once the queue is full
        var send = Task.Run(() =>
        {
            // Seven prefix characters, one letter and 999,993 times z make 1,000,001 characters.
            // The 995,905 reported as cut at the end of the test leave 4,096 of them in the log.
            for (int i = 0; i < 80; i++)
                net.Server.Broadcast(4, "1\u0001Chat\u0001" + (char)('a' + i % 26) + new string('z', 1_000_000 - 7));
        });
        net.PumpUntil(() => s.Lua.DoString("return got")![0] is long n && n == 80, "the 80 texts");
        Assert.True(send.Wait(Vantor.Tests.Support.NetScope.kWait));
        s.Host.RunFrame();
        UDebugManager.FlushLogs();
        s.Lua.DoString("collectgarbage()");
        GC.Collect();
        long grown = GC.GetTotalMemory(true) - before;
        long logged = new FileInfo(RouterScope.File(UEngine.kClientLog)).Length + new FileInfo(RouterScope.File(UEngine.kWarningLog)).Length;
        output.WriteLine($"80 texts of 1,000,000 characters: the live heap grew {grown} bytes, the log files hold {logged} bytes");
        // The heap may also shrink, hence the open lower end. The 80 texts held in full would take
        // about 160 MB at two bytes a character.
        Assert.InRange(grown, long.MinValue, 64L * 1024 * 1024);
        // The lower bound proves that the texts were logged up to the argument limit and not
        // dropped; the upper one is far below the 160 MB of writing each text whole to both files.
        Assert.InRange(logged, 80 * ULogText.kMaxArgChars, 16L * 1024 * 1024);
        Assert.Contains("…[995905 more characters]", RouterScope.Read(UEngine.kClientLog));
    }
}
