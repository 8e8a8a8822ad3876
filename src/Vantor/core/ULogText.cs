using System.Globalization;
using System.Text;

namespace Vantor;

/// <summary>
/// Texts made safe for a log line. The values a line is formatted with may come from a server or a file, so
/// their control characters are shown as escapes (a newline in them cannot start a line of its own, an ESC cannot
/// reach a terminal) and a long text is cut with a mark saying how much was left out.
/// </summary>
public static class ULogText
{
    /// <summary>Longest text argument of a log line kept whole, in UTF-16 code units.</summary>
    public const int kMaxArgChars = 4096;

    /// <summary>Longest argument of several lines (a stack, an exception, a script error) kept whole.</summary>
    public const int kMaxLinesChars = 16384;

    /// <summary>Put in front of every following line of an argument of several lines, so none starts with its text.</summary>
    public const string kLineIndent = "  ";

    /// <summary>
    /// <paramref name="text"/> with its control characters escaped (\n, \r, \xNN for the rest of C0, DEL and
    /// C1, \u2028 and \u2029; a tab stays, it cannot start a line) and cut after <paramref name="max"/> code units with the mark
    /// "…[N more characters]".
    /// </summary>
    public static string Escape(string? text, int max = kMaxArgChars) => Clean(text ?? "", max, keepLines: false);

    /// <summary>
    /// Like <see cref="Escape"/>, but line ends stay line ends and every following line starts with
    /// <see cref="kLineIndent"/>: for stacks and script errors, which are read line by line.
    /// </summary>
    public static string EscapeLines(string? text, int max = kMaxLinesChars) => Clean(text ?? "", max, keepLines: true);

    /// <summary>An argument that is logged as several lines (<see cref="EscapeLines"/>) rather than as one.</summary>
    public static object Lines(string? text) => new SLogLines(text ?? "");

    /// <summary>
    /// <paramref name="text"/> cut after <paramref name="max"/> code units with "…" (never inside a surrogate pair);
    /// for texts shown on labels.
    /// </summary>
    public static string Clip(string? text, int max)
    {
        text ??= "";
        if (text.Length <= max)
            return text;
        int keep = CutAt(text, Math.Max(0, max));
        return text[..keep] + "…";
    }

    /// <summary>The mark that ends a cut text.</summary>
    public static string CutMark(int left) => "…[" + left.ToString(CultureInfo.InvariantCulture) + " more characters]";

    static bool NeedsEscape(char c) => (c < ' ' && c != '\t') || (c >= '\u007f' && c <= '\u009f') || c == '\u2028' || c == '\u2029';

    static string Clean(string text, int max, bool keepLines)
    {
        max = Math.Max(0, max);
        int scan = Math.Min(text.Length, max);
        int i = 0;
        while (i < scan && !NeedsEscape(text[i]))
            i++;
        if (i == text.Length)
            return text;
        int keep = text.Length > max ? CutAt(text, max) : text.Length;
        var sb = new StringBuilder(keep + 32);
        sb.Append(text, 0, Math.Min(i, keep));
        for (; i < keep; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c))
            {
                sb.Append(c);
                continue;
            }
            switch (c)
            {
                case '\n' when keepLines:
                    sb.Append('\n');
                    if (i + 1 < text.Length)
                        sb.Append(kLineIndent);
                    break;
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case < '\u0100':
                    sb.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
                    break;
                default:
                    sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        if (keep < text.Length)
            sb.Append(CutMark(text.Length - keep));
        return sb.ToString();
    }

    /// <summary>How many code units of the first <paramref name="max"/> can be kept without splitting a surrogate pair.</summary>
    static int CutAt(string text, int max)
    {
        if (max >= text.Length)
            return text.Length;
        return max > 0 && char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
    }
}

/// <summary>A log argument of several lines; see <see cref="ULogText.Lines"/>.</summary>
public readonly struct SLogLines(string text)
{
    public string Text { get; } = text;

    public override string ToString() => Text;
}
