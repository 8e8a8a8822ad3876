/*
 * Checks the lines ULogger sends to its sink: level, prefix, formatting and escaping of arguments,
 * and the cases in which nothing is written. LogCapture collects the type and text of each line
 * while its using block lasts. The sink is static, so the class belongs to the "Static"
 * collection, and the test that clears it by hand puts the previous one back.
 */
namespace Vantor.Tests.core;

[Collection("Static")]
public class ULoggerTests
{
    /// <summary>
    /// Error and ScriptError share one prefix, so only the type tells them apart. Assert gets false
    /// because a condition that holds writes nothing.
    /// </summary>
    public static TheoryData<Action<string, object?[]>, ELogType, string> Levels => new()
    {
        { (f, a) => ULogger.Debug(f, a), ELogType.eLT_Debug, "[Debug]:" },
        { (f, a) => ULogger.Info(f, a), ELogType.eLT_Info, "[Info]:" },
        { (f, a) => ULogger.Warn(f, a), ELogType.eLT_Warn, "[Warn]:" },
        { (f, a) => ULogger.Error(f, a), ELogType.eLT_Error, "[Error]:" },
        { (f, a) => ULogger.ScriptError(f, a), ELogType.eLT_ScriptError, "[Error]:" },
        { (f, a) => ULogger.Assert(false, f, a), ELogType.eLT_Assert, "[Assert]:" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_prefixes_and_formats_its_line(Action<string, object?[]> log, ELogType type, string prefix)
    {
        using var cap = new LogCapture();
        log("a {0} b {1}", [3, 5]);
        var line = Assert.Single(cap.Lines);
        Assert.Equal(type, line.Type);
        Assert.Equal(prefix + "a 3 b 5", line.Msg);
    }

    [Fact]
    public void Width_and_format_specifiers_apply()
    {
        using var cap = new LogCapture();
        // Right-aligns ab in five places, left-aligns 7 in three, pads 42 to four digits, and
        // turns doubled braces into single ones.
        ULogger.Info("[{0,5}|{1,-3}|{2:D4}|{{x}}]", "ab", 7, 42);
        Assert.Equal("[Info]:[   ab|7  |0042|{x}]", cap.Lines[0].Msg);
    }

    /// <summary>
    /// "{0}" is well formed but fails as well, because the call passes no arguments; the format is
    /// applied even then.
    /// </summary>
    [Theory]
    [InlineData("{0}")]
    [InlineData("open { brace")]
    [InlineData("close } brace")]
    [InlineData("{1}")]
    public void Malformed_format_raises_and_reaches_no_sink(string format)
    {
        using var cap = new LogCapture();
        Assert.Throws<FormatException>(() => ULogger.Info(format));
        Assert.Empty(cap.Lines);
    }

    [Fact]
    public void Profile_never_reaches_the_sink_and_true_assert_touches_nothing()
    {
        using var cap = new LogCapture();
        ULogger.Profile("{0} {1}", 1, 2);
        // Info would raise on this text and on the open brace below; here both must pass without
        // an exception.
        ULogger.Profile("{9}");
        ULogger.Assert(true, "{malformed");
        Assert.Empty(cap.Lines);
    }

    [Fact]
    public void Without_a_sink_lines_are_dropped()
    {
        // The sink is shared by later tests, so it is restored in the finally block. The test
        // passes when neither call throws.
        var prev = ULogger.mOutput;
        ULogger.mOutput = null;
        try
        {
            ULogger.Error("nobody hears {0}", 1);
            ULogger.Assert(false, "nor this");
        }
        finally
        {
            ULogger.mOutput = prev;
        }
    }

    [Fact]
    public void CallStack_starts_with_its_heading()
    {
        using var cap = new LogCapture();
        ULogger.CallStack();
        var line = Assert.Single(cap.Lines);
        Assert.Equal(ELogType.eLT_Debug, line.Type);
        // The frames depend on how the test is run, so only the heading and the closing line feed
        // are compared.
        Assert.StartsWith("[Debug]:Call stack:\n", line.Msg);
        Assert.EndsWith("\n", line.Msg);
    }

    [Fact]
    public void Debug_window_line_has_time_and_unpadded_milliseconds()
    {
        var t = new DateTime(2026, 1, 2, 9, 5, 3, 42);
        // 42 ms reads .42 rather than .042, so this part is not a decimal fraction of the second.
        Assert.Equal("[VNT]:09:05:03.42  hello", ULogger.FormatDebugWindowsLine(t, t, "hello"));
        var t7 = new DateTime(2026, 1, 2, 9, 5, 3, 7);
        Assert.Equal("[VNT]:09:05:03.7  x", ULogger.FormatDebugWindowsLine(t7, t7, "x"));
    }

    [Fact]
    public void Text_values_are_escaped_and_cut_while_the_format_numbers_and_multi_line_values_keep_their_lines()
    {
        using var cap = new LogCapture();
        // The line feed in the format stays, while those inside the string and char arguments are
        // escaped. A value therefore cannot begin a line that looks like a log entry of its own.
        ULogger.Warn("got {0} and {1:F1}\nnext {2}", "a\nFAKE: [Error]:x\r\u001b[31m", 2.5, '\n');
        ULogger.Info("{0}", new string('z', ULogText.kMaxArgChars + 10));
        // An exception and a ULogText.Lines value keep their line feeds, and each following line
        // is indented by two spaces.
        ULogger.Error("failed: {0}", new InvalidOperationException("one\ntwo"));
        ULogger.ScriptError("{0}", ULogText.Lines("boom\nstack traceback:\n\t[C]: in ?"));
        var m = cap.Lines.Select(l => l.Msg).ToList();
        Assert.Equal("[Warn]:got a\\nFAKE: [Error]:x\\r\\x1B[31m and 2.5\nnext \\n", m[0]);
        Assert.Equal("[Info]:" + new string('z', ULogText.kMaxArgChars) + "…[10 more characters]", m[1]);
        Assert.Equal("[Error]:failed: System.InvalidOperationException: one\n  two", m[2]);
        Assert.Equal("[Error]:boom\n  stack traceback:\n  \t[C]: in ?", m[3]);
    }
}
