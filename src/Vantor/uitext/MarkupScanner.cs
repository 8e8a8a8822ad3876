namespace Vantor.UI;

/// <summary>
/// Finds the tags of rich text in time linear in the text: the matches, in order, that the expressions
/// <see cref="CText.InputString"/> (valued tags) and <see cref="CText.RichString"/> (value-less tags) find, without
/// their backtracking. Read the expressions' way, an opening tag's name is the longest run of a to z after "&lt;$",
/// a value ends at the first "$&gt;" after its first character, and a content ends at the first closing tag of the
/// same name after its first character; an opening tag with no such closing tag matches nothing, and the search
/// goes on one character after it. The expressions' own engine would try every later position for each hopeless
/// opening tag, which grows with the square (or cube) of the text.
/// </summary>
internal static class MarkupScanner
{
    /// <summary>One match: the whole tag, its name, its value (length 0 for a value-less tag) and its content.</summary>
    internal readonly record struct Tag(int Index, int Length, int NameIndex, int NameLength, int ValueIndex, int ValueLength, int ContentIndex, int ContentLength)
    {
        public int End => Index + Length;
    }

    /// <summary>The matches of <see cref="CText.InputString"/>: "&lt;$name=value$&gt;content&lt;$/name$&gt;".</summary>
    public static List<Tag> Valued(string text) => Scan(text, 0, text.Length, valued: true);

    /// <summary>The matches of <see cref="CText.RichString"/>: "&lt;$name$&gt;content&lt;$/name$&gt;".</summary>
    public static List<Tag> Plain(string text) => Scan(text, 0, text.Length, valued: false);

    /// <summary>The matches of either expression in characters <paramref name="from"/> to <paramref name="to"/> of the text, at their places in it.</summary>
    public static List<Tag> Scan(string text, int from, int to, bool valued)
    {
        var tags = new List<Tag>();
        int p = IndexOf(text, "<$", from, to);
        if (p < 0)
            return tags;
        // the closing tags are indexed when the first opening tag that could use one turns up
        Dictionary<string, List<int>>.AlternateLookup<ReadOnlySpan<char>>? closers = null;
        while (p >= 0)
        {
            int nameStart = p + 2, nameEnd = NameEnd(text, nameStart, to);
            int valueStart = 0, valueLength = 0, contentStart = -1;
            if (nameEnd > nameStart && nameEnd < to)
            {
                if (valued && text[nameEnd] == '=')
                {
                    // the value holds at least one character
                    int valueEnd = IndexOf(text, "$>", nameEnd + 2, to);
                    if (valueEnd >= 0)
                    {
                        valueStart = nameEnd + 1;
                        valueLength = valueEnd - valueStart;
                        contentStart = valueEnd + 2;
                    }
                }
                else if (!valued && text[nameEnd] == '$' && nameEnd + 1 < to && text[nameEnd + 1] == '>')
                    contentStart = nameEnd + 2;
            }
            int closer = -1;
            if (contentStart >= 0)
            {
                closers ??= Closers(text, from, to).GetAlternateLookup<ReadOnlySpan<char>>();
                if (closers.Value.TryGetValue(text.AsSpan(nameStart, nameEnd - nameStart), out var at))
                    closer = FirstFrom(at, contentStart + 1);
            }
            if (closer < 0)
            {
                p = IndexOf(text, "<$", p + 1, to);
                continue;
            }
            int end = closer + 3 + (nameEnd - nameStart) + 2;
            tags.Add(new Tag(p, end - p, nameStart, nameEnd - nameStart, valueStart, valueLength, contentStart, closer - contentStart));
            p = IndexOf(text, "<$", end, to);
        }
        return tags;
    }

    /// <summary>The first place of <paramref name="what"/> starting at or after <paramref name="from"/> and ending by <paramref name="to"/>, or -1.</summary>
    static int IndexOf(string text, string what, int from, int to)
    {
        if (from >= to)
            return -1;
        int i = text.AsSpan(from, to - from).IndexOf(what, StringComparison.Ordinal);
        return i < 0 ? -1 : from + i;
    }

    static int NameEnd(string text, int from, int to)
    {
        int i = from;
        while (i < to && text[i] is >= 'a' and <= 'z')
            i++;
        return i;
    }

    /// <summary>Every closing tag "&lt;$/name$&gt;" within the range, by name, at ascending positions.</summary>
    static Dictionary<string, List<int>> Closers(string text, int from, int to)
    {
        var closers = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        var byName = closers.GetAlternateLookup<ReadOnlySpan<char>>();
        for (int i = IndexOf(text, "<$/", from, to); i >= 0; i = IndexOf(text, "<$/", i + 3, to))
        {
            int nameEnd = NameEnd(text, i + 3, to);
            if (nameEnd == i + 3 || nameEnd + 1 >= to || text[nameEnd] != '$' || text[nameEnd + 1] != '>')
                continue;
            var name = text.AsSpan(i + 3, nameEnd - i - 3);
            if (!byName.TryGetValue(name, out var at))
                byName[name] = at = [];
            at.Add(i);
        }
        return closers;
    }

    /// <summary>The first position of the ascending list at or after <paramref name="from"/>, or -1.</summary>
    static int FirstFrom(List<int> at, int from)
    {
        int i = at.BinarySearch(from);
        if (i < 0)
            i = ~i;
        return i < at.Count ? at[i] : -1;
    }
}
