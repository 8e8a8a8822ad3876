using System.Text;
using System.Text.RegularExpressions;

namespace Vantor.Scripting;

/// <summary>Splits a template into text, statement and expression tokens.</summary>
public static class UCodeParser
{
    static Regex? mRegex;
    static string mRegexString = BuildRegexString();

    /// <summary>The tokenising pattern; one alternation repeated over the whole template.</summary>
    public static string RegexString
    {
        get => mRegexString;
        set
        {
            mRegexString = value;
            mRegex = null;
        }
    }

    static string BuildRegexString() => "(" + string.Join("|",
        "(?<error>((?!<%).)*%>)",
        "(?<text>((?!<%).)+)",
        "(?<nocode><%=?%>)",
        "<%(?<code>[^=]((?!<%|%>).)*)%>",
        "<%=(?<eval>((?!<%|%>).)*)%>",
        "(?<error><%.*)",
        "(?<error>^$)") + ")*";

    public static List<UChunk> Parse(string snippet)
    {
        var regex = mRegex ??= new Regex(mRegexString, RegexOptions.ExplicitCapture | RegexOptions.Singleline);
        Match m = regex.Match(snippet);
        Group error = m.Groups["error"];
        if (error.Success && error.Length > 0)
            throw new UCodeFormatException();
        var found = new List<(ETokenType type, string text, int index)>();
        foreach (Capture c in m.Groups["code"].Captures)
            found.Add((ETokenType.eTT_Code, c.Value, c.Index));
        foreach (Capture c in m.Groups["text"].Captures)
            found.Add((ETokenType.eTT_Text, EscapeString(c.Value), c.Index));
        foreach (Capture c in m.Groups["eval"].Captures)
            found.Add((ETokenType.eTT_Eval, c.Value, c.Index));
        if (found.Count == 0)
            throw new UCodeFormatException();
        var chunks = new List<UChunk>(found.Count);
        foreach (var f in UCoreUtil.OrderBy(found, f => f.index))
            chunks.Add(new UChunk(f.type, f.text));
        return chunks;
    }

    /// <summary>
    /// Escapes text for a Lua string literal. The backslash goes first so later replacements are not doubled;
    /// NUL becomes "\000" because "\0" followed by a digit would read back as another character.
    /// </summary>
    public static string EscapeString(string code)
    {
        var sb = new StringBuilder(code.Length + 8);
        foreach (char c in code)
        {
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '\'': sb.Append("\\'"); break;
                case '"': sb.Append("\\\""); break;
                case '\n': sb.Append("\\n"); break;
                case '\t': sb.Append("\\t"); break;
                case '\r': sb.Append("\\r"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\a': sb.Append("\\a"); break;
                case '\v': sb.Append("\\v"); break;
                case '\0': sb.Append("\\000"); break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }
}
