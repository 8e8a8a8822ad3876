/*
 * Reads the indented text format into template nodes or flat setting pairs. LinesWithNumbers
 * strips blank and comment lines and turns indentation into a depth; Parse uses that depth to find
 * the object or component a line belongs to, while ParseSettings accepts only depth 0. Both pass
 * "key = value" lines to KeyValue, which hands the right side to a ValueParser. The first error
 * ends the reading with a FormatException that names the place.
 */
using System.Globalization;
using System.Text;

namespace Vantor.Engine.Bundles;

/// <summary>
/// Reader of our text formats for templates, scenes, materials and shaders (docs/formats/bundle.md):
/// indentation of two spaces per level, "object NAME" and "component TYPE" blocks, "key = value" lines,
/// '#' comments. Values: null, true, false, numbers, "strings", @asset/path, [lists] and {key: value} maps.
/// </summary>
public static class TemplateText
{
    /// <summary>Root objects of a template or scene file.</summary>
    /// <exception cref="FormatException">with the file name and line of the first error.</exception>
    public static List<TemplateNode> Parse(string text, string fileName)
    {
        var roots = new List<TemplateNode>();
        // Open objects by indentation depth; a component is open while its properties follow.
        var stack = new List<TemplateNode>();
        // The component whose properties may follow, or null. Its properties must be exactly one
        // level deeper than componentDepth.
        ComponentData? component = null;
        int componentDepth = -1;
        foreach (var (depth, body, line) in LinesWithNumbers(text, fileName))
        {
            // Only called when an error is raised, so the text is not built for each good line.
            string Where() => $"{fileName}:{line}";
            if (body.StartsWith("object ", StringComparison.Ordinal) || body == "object")
            {
                // The stack holds one open object per level, so an object may be at most one level
                // below the last open one.
                if (depth > stack.Count)
                    throw new FormatException($"{Where()}: object indented too far");
                // Closes objects at this depth or deeper. With A and B open, "object C" at depth 1
                // drops B, becomes a child of A and leaves A and C open.
                stack.RemoveRange(depth, stack.Count - depth);
                // Trailing spaces are already trimmed, so a bare "object" is valid and gets an
                // empty name.
                var node = new TemplateNode { Name = body.Length > 7 ? body[7..].Trim() : "" };
                if (depth == 0) roots.Add(node); else stack[depth - 1].Children.Add(node);
                stack.Add(node);
                component = null;
                continue;
            }
            if (body.StartsWith("component ", StringComparison.Ordinal))
            {
                if (depth == 0 || depth > stack.Count)
                    throw new FormatException($"{Where()}: component outside an object");
                // The component belongs to the object one level up; deeper objects are closed so
                // that later lines cannot attach to them.
                stack.RemoveRange(depth, stack.Count - depth);
                string type = body[10..].Trim();
                if (type.Length == 0)
                    throw new FormatException($"{Where()}: component without type");
                component = new ComponentData(type, DataNode.Map());
                componentDepth = depth;
                stack[depth - 1].Components.Add(component);
                continue;
            }
            var (key, value) = KeyValue(body, Where);
            // A line at the component's own depth is not its property but a setting of the object.
            // One that is two or more levels deeper fails the stack check below.
            if (component != null && depth == componentDepth + 1)
            {
                component.Properties.Set(key, value);
                continue;
            }
            if (depth == 0 || depth > stack.Count)
                throw new FormatException($"{Where()}: setting outside an object");
            // Once an object setting is read the component is closed, and further properties need
            // a new component line.
            component = null;
            stack.RemoveRange(depth, stack.Count - depth);
            var obj = stack[depth - 1];
            switch (key)
            {
                // The type is part of each match, so a known key with the wrong kind of value,
                // such as layer = "3", also ends in the default error.
                case "tag" when value.Kind == DataKind.String: obj.Tag = value.Text!; break;
                case "layer" when value.Kind == DataKind.Int: obj.Layer = (int)value.Int; break;
                case "active" when value.Kind == DataKind.Bool: obj.Active = value.Bool; break;
                default: throw new FormatException($"{Where()}: unknown object setting {key} = {value}");
            }
        }
        return roots;
    }

    /// <summary>Flat "key = value" lines (materials, shaders); the text after a line "---" is returned apart.</summary>
    public static (List<KeyValuePair<string, DataNode>> pairs, string? tail) ParseSettings(string text, string fileName)
    {
        var pairs = new List<KeyValuePair<string, DataNode>>();
        string? tail = null;
        // The tail is cut off before any line is read, so it may hold text that is not in this
        // format. It stays null when there is no separator.
        int sep = FindSeparator(text);
        if (sep >= 0)
        {
            // For "a = 1\n---\nbody" the separator is at 6 and the line break at 9, so the tail is
            // "body". A separator on the last line, with no break after it, gives an empty tail.
            int after = text.IndexOf('\n', sep);
            tail = after < 0 ? "" : text[(after + 1)..];
            text = text[..sep];
        }
        foreach (var (depth, body, line) in LinesWithNumbers(text, fileName))
        {
            if (depth != 0)
                throw new FormatException($"{fileName}:{line}: settings are not indented");
            var (k, v) = KeyValue(body, () => $"{fileName}:{line}");
            // Pairs keep file order, and a repeated key is kept as a further pair.
            pairs.Add(new(k, v));
        }
        return (pairs, tail);
    }

    /// <summary>
    /// Returns the offset where the first line consisting of just "---" starts, or -1. An indented
    /// separator, or one with trailing spaces, does not count.
    /// </summary>
    static int FindSeparator(string text)
    {
        int at = 0;
        foreach (string raw in text.Split('\n'))
        {
            if (raw.TrimEnd('\r') == "---")
                return at;
            // The extra one is the line break removed by Split; a carriage return is still part of
            // raw and so is counted.
            at += raw.Length + 1;
        }
        return -1;
    }

    /// <summary>
    /// Runs lazily: a layout error appears only when the caller's loop reaches that line, after the
    /// earlier lines were handled.
    /// </summary>
    static IEnumerable<(int depth, string body, int line)> LinesWithNumbers(string text, string fileName)
    {
        int line = 0;
        foreach (string raw0 in text.Split('\n'))
        {
            // Counted before anything is skipped, so reported numbers match the file.
            line++;
            string raw = raw0.TrimEnd('\r', ' ');
            int spaces = 0;
            while (spaces < raw.Length && raw[spaces] == ' ')
                spaces++;
            if (spaces < raw.Length && raw[spaces] == '\t')
                throw new FormatException($"{fileName}:{line}: tabs are not allowed for indentation");
            string body = raw[spaces..];
            // Tested before the even-spaces rule, so comments may be indented by any number of
            // spaces. The tab check above still applies to them.
            if (body.Length == 0 || body[0] == '#')
                continue;
            if (spaces % 2 != 0)
                throw new FormatException($"{fileName}:{line}: indentation must be a multiple of two spaces");
            yield return (spaces / 2, body, line);
        }
    }

    static (string, DataNode) KeyValue(string body, Func<string> where)
    {
        // Splits at the first '=', so the value may contain more: text = "a=b" gives the key text
        // and the value "a=b". An '=' at position 0 means an empty key and is refused.
        int eq = body.IndexOf('=');
        if (eq <= 0)
            throw new FormatException($"{where()}: expected key = value");
        string key = body[..eq].Trim();
        var p = new ValueParser(body[(eq + 1)..], where);
        var v = p.ParseAll();
        return (key, v);
    }

    /// <summary>Parses one value written in the text format.</summary>
    public static DataNode ParseValue(string text) => new ValueParser(text, () => "value").ParseAll();

    /// <summary>
    /// Recursive descent over the text of one value. Each instance is used for a single ParseAll,
    /// since the position only moves forward.
    /// </summary>
    sealed class ValueParser(string s, Func<string> where)
    {
        /// <summary>
        /// Index of the next character not yet consumed.
        /// </summary>
        int mPos;

        public DataNode ParseAll()
        {
            var v = Value(0);
            Skip();
            // After the value only a comment may follow. A bare word or reference ends at a space,
            // comma or closing bracket, so "5 # note" works but "5#note" is read as one word and
            // fails.
            if (mPos < s.Length && s[mPos] != '#')
                throw Fail($"unexpected '{s[mPos]}'");
            return v;
        }

        FormatException Fail(string msg) => new($"{where()}: {msg}");

        void Skip()
        {
            while (mPos < s.Length && s[mPos] == ' ')
                mPos++;
        }

        DataNode Value(int depth)
        {
            // The outermost value is depth 0 and each list or map adds one, which bounds the
            // recursion.
            if (depth > BundleFormat.kMaxTreeDepth)
                throw Fail("value nested too deep");
            Skip();
            if (mPos >= s.Length)
                throw Fail("missing value");
            char c = s[mPos];
            if (c == '[')
            {
                mPos++;
                var list = DataNode.List();
                Skip();
                // The empty list needs its own test because the loop always expects a value; for
                // the same reason a trailing comma, as in [1,], is an error.
                if (mPos < s.Length && s[mPos] == ']') { mPos++; return list; }
                while (true)
                {
                    list.Items.Add(Value(depth + 1));
                    Skip();
                    if (mPos < s.Length && s[mPos] == ',') { mPos++; continue; }
                    if (mPos < s.Length && s[mPos] == ']') { mPos++; return list; }
                    throw Fail("expected ',' or ']'");
                }
            }
            if (c == '{')
            {
                mPos++;
                var map = DataNode.Map();
                Skip();
                if (mPos < s.Length && s[mPos] == '}') { mPos++; return map; }
                while (true)
                {
                    Skip();
                    int start = mPos;
                    // Map keys are unquoted and made of letters, digits and underscores; anything
                    // else ends the key and must then be a colon, with spaces allowed before it.
                    while (mPos < s.Length && (char.IsLetterOrDigit(s[mPos]) || s[mPos] == '_'))
                        mPos++;
                    string key = s[start..mPos];
                    Skip();
                    if (key.Length == 0 || mPos >= s.Length || s[mPos] != ':')
                        throw Fail("expected key: value in a map");
                    mPos++;
                    map.Set(key, Value(depth + 1));
                    Skip();
                    if (mPos < s.Length && s[mPos] == ',') { mPos++; continue; }
                    if (mPos < s.Length && s[mPos] == '}') { mPos++; return map; }
                    throw Fail("expected ',' or '}'");
                }
            }
            if (c == '"')
                return DataNode.Of(QuotedString());
            if (c == '@')
            {
                mPos++;
                int start = mPos;
                // A path has no quoting or escapes, so it cannot contain a space, comma, ']' or
                // '}'.
                while (mPos < s.Length && s[mPos] is not (' ' or ',' or ']' or '}'))
                    mPos++;
                if (mPos == start)
                    throw Fail("empty asset reference");
                return DataNode.Ref(s[start..mPos]);
            }
            int wStart = mPos;
            while (mPos < s.Length && s[mPos] is not (' ' or ',' or ']' or '}'))
                mPos++;
            string word = s[wStart..mPos];
            switch (word)
            {
                case "null": return DataNode.Null;
                case "true": return DataNode.Of(true);
                case "false": return DataNode.Of(false);
            }
            // Tried before double so that 3 stays an integer, which settings like layer require,
            // while 3.0 and 1e3 become floating point. A whole number too large for a long also
            // falls through to double. The invariant culture keeps '.' as the decimal point on
            // every machine.
            if (long.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l))
                return DataNode.Of(l);
            if (double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out double d))
                return DataNode.Of(d);
            throw Fail($"cannot read value '{word}'");
        }

        string QuotedString()
        {
            var sb = new StringBuilder();
            // Steps over the opening quote, on which the caller left the position.
            mPos++;
            while (mPos < s.Length)
            {
                char c = s[mPos++];
                if (c == '"')
                    return sb.ToString();
                if (c == '\\' && mPos < s.Length)
                {
                    char e = s[mPos++];
                    // Only n and t have a special meaning; any other escaped character stands for
                    // itself, which is how a quote or backslash is written.
                    sb.Append(e switch { 'n' => '\n', 't' => '\t', _ => e });
                }
                else
                    sb.Append(c);
            }
            throw Fail("unterminated string");
        }
    }
}
