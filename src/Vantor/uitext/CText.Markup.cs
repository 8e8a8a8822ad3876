using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Vantor.Engine.Core;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.UI;

/// <summary>
/// The markup of rich text: valued tags <c>&lt;$name=value$&gt;content&lt;$/name$&gt;</c> (link, color, size,
/// outlinesize, outlinecolor), <c>&lt;$b$&gt;content&lt;$/b$&gt;</c> and images <c>&lt;$img=path/$&gt;</c>.
/// Anything else, and any tag with a bad value, stays as written.
/// </summary>
public partial class CText
{
    public const string InputString = @"<\$([a-z]+)=(.+?)\$>(.+?)<\$\/\1\$>";
    public const string RichString = @"<\$([a-z]+)\$>(.+?)<\$\/\1\$>";
    public const string SpriteString = @"<\$([a-z]+)=([^<>]+?)\/\$>";

    // the valued and value-less tags are found by MarkupScanner, as these expressions would find them but in
    // linear time; the image expression cannot backtrack far (its value stops at the next "<" or ">")
    const RegexOptions kOptions = RegexOptions.Singleline | RegexOptions.Compiled | RegexOptions.CultureInvariant;
    static readonly Regex SpriteRegex = new(SpriteString, kOptions);

    // Marks wait until every removal is known: the displayed index of a content depends on tags that later
    // passes remove before it. Each mark names the raw-text positions of the content's characters.
    readonly List<(Mark Effect, Origins Origins, int From, int Length)> mMarks = new();

    enum MarkKind
    {
        Link,
        Color,
        Size,
        OutlineSize,
        OutlineColor,
        Bold,
    }

    readonly record struct Mark(MarkKind Kind, int Number, Color Colour);

    /// <summary>Where the characters of a text came from in the raw text: by a table, or (none) their index plus an offset.</summary>
    readonly record struct Origins(int[]? Map, int Offset)
    {
        public int this[int i] => Map == null ? Offset + i : Map[i];
    }

    /// <summary>
    /// Characters <see cref="From"/> to <see cref="To"/> of a text with their raw-text positions: a tag's
    /// content is parsed in place, and a pass that changes nothing hands its piece on as it is.
    /// </summary>
    readonly record struct Piece(string Text, int From, int To, Origins Origins)
    {
        public int Length => To - From;
    }

    /// <summary>
    /// The text and raw positions a pass builds once it replaces its first tag. A pass keeps a subsequence of
    /// its input, so the input's length bounds both; the position tables come from the shared pool and go back
    /// when the top-level parse has written its marks.
    /// </summary>
    sealed class Built
    {
        readonly char[] mText;
        readonly int[] mOrigins;
        readonly List<int[]> mRented;
        int mLength;

        public Built(int capacity, List<int[]> rented)
        {
            mText = ArrayPool<char>.Shared.Rent(Math.Max(1, capacity));
            mOrigins = ArrayPool<int>.Shared.Rent(Math.Max(1, capacity));
            mRented = rented;
            rented.Add(mOrigins);
        }

        public void Append(Piece piece, int from, int to)
        {
            int n = to - from;
            piece.Text.AsSpan(from, n).CopyTo(mText.AsSpan(mLength));
            var origins = mOrigins.AsSpan(mLength, n);
            if (piece.Origins.Map != null)
                piece.Origins.Map.AsSpan(from, n).CopyTo(origins);
            else
                for (int i = 0; i < n; i++)
                    origins[i] = piece.Origins.Offset + from + i;
            mLength += n;
        }

        /// <summary>The piece, once the rest of <paramref name="input"/> from <paramref name="last"/> is appended.</summary>
        public Piece Finish(Piece input, int last)
        {
            Append(input, last, input.To);
            string text = new(mText, 0, mLength);
            ArrayPool<char>.Shared.Return(mText);
            return new Piece(text, 0, mLength, new Origins(mOrigins, 0));
        }
    }

    // position tables of the parse in progress, given back to the pool once its marks are written
    readonly List<int[]> mRented = new();

    /// <summary>
    /// Parses valued and "b" tags of <paramref name="outputText"/> and marks the records of their contents;
    /// answers the text without those tags. <paramref name="textIndex"/> + <paramref name="tempOffset"/> is where
    /// the text starts in the control's whole text; the top-level call (not <paramref name="isNest"/>) writes
    /// the marks, taking the images that the image pass will turn into one space each into account.
    /// </summary>
    public RichTextInfo UpdataCharInfo(string outputText, int textIndex, bool isNest, int tempOffset)
    {
        outputText ??= "";
        int start = textIndex + tempOffset;
        if (!isNest)
            mMarks.Clear();
        var result = ParseTags(new Piece(outputText, 0, outputText.Length, new Origins(null, start)), 0);
        // a pass that changes nothing keeps the whole text, every other one builds a text of its own
        string value = result.From == 0 && result.To == result.Text.Length ? result.Text : result.Text.Substring(result.From, result.Length);
        if (!isNest)
        {
            ApplyMarks(result, start + outputText.Length);
            foreach (var table in mRented)
                ArrayPool<int>.Shared.Return(table);
            mRented.Clear();
        }
        return new RichTextInfo { value = value, otherLength = outputText.Length - value.Length };
    }

    /// <summary>
    /// The image pass over the parsed text: each "img" tag becomes one space whose record is an image with the
    /// tag's path. Answers the displayed text.
    /// </summary>
    public string UpdataSpriteInfo(string text)
    {
        StringBuilder? sb = null;
        int last = 0;
        foreach (Match m in SpriteRegex.Matches(text))
        {
            if (m.Groups[1].Value != "img")
                continue;
            sb ??= new StringBuilder(text.Length);
            sb.Append(text, last, m.Index - last);
            int index = sb.Length;
            sb.Append(' ');
            last = m.Index + m.Length;
            var record = Record(index);
            record.IsSprite = true;
            record.SpritePath = m.Groups[2].Value;
            offsetIndex += m.Length - 1;
        }
        if (sb == null)
            return text;
        sb.Append(text, last, text.Length - last);
        return sb.ToString();
    }

    /// <summary>
    /// A whole rebuild's parse: the records grown to the raw text's length and cleared, the tags, then the
    /// images. Answers the displayed text.
    /// </summary>
    public string ParseMarkup(string rawText)
    {
        rawText ??= "";
        while (totalTextCharInfoList.Count < rawText.Length)
            totalTextCharInfoList.Add(new CharInfo());
        foreach (var record in totalTextCharInfoList)
            record.Clear();
        offsetIndex = 0;
        var info = UpdataCharInfo(rawText, 0, false, 0);
        offsetIndex = 0;
        return UpdataSpriteInfo(info.value);
    }

    /// <summary>
    /// The colour of a colour value: a name of the interface colour library, "#RRGGBBAA", "#RRGGBB" (alpha 1),
    /// else white. A library name wins over the "#" forms.
    /// </summary>
    public static Color colorHx16toRGBA(string strHxColor)
    {
        if (strHxColor == null)
            return Color.White;
        if (UIManager.mColorLibray.TryGetValue(strHxColor, out var named))
            return named;
        if (strHxColor.Length is 9 or 7 && strHxColor[0] == '#'
            && uint.TryParse(strHxColor.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
        {
            if (strHxColor.Length == 7)
                v = v << 8 | 0xFF;
            return Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }
        return Color.White;
    }

    /// <summary>
    /// Deepest nesting of tags whose contents are parsed; the content of a tag deeper than that is left as
    /// written. Lazily matched tags nest only a few levels, but removed tags can join text into new ones.
    /// </summary>
    public const int kMaxNesting = 32;

    /// <summary>The tag pass, then the "b" pass, of one text; contents are parsed by the same two passes.</summary>
    Piece ParseTags(Piece input, int depth)
    {
        if (depth > kMaxNesting || input.Text.AsSpan(input.From, input.Length).IndexOf("<$", StringComparison.Ordinal) < 0)
            return input;
        Built? built = null;
        int last = input.From;
        foreach (var m in MarkupScanner.Scan(input.Text, input.From, input.To, valued: true))
        {
            var name = input.Text.AsSpan(m.NameIndex, m.NameLength);
            Mark mark;
            switch (name)
            {
                case "link":
                    TextLink.LoginLink(this);
                    if (!TryInt(input.Text.AsSpan(m.ValueIndex, m.ValueLength), out int id))
                        continue;
                    mark = new Mark(MarkKind.Link, id, default);
                    break;
                case "color":
                    mark = new Mark(MarkKind.Color, 0, colorHx16toRGBA(input.Text.Substring(m.ValueIndex, m.ValueLength)));
                    break;
                case "outlinecolor":
                    mark = new Mark(MarkKind.OutlineColor, 0, colorHx16toRGBA(input.Text.Substring(m.ValueIndex, m.ValueLength)));
                    break;
                case "size":
                case "outlinesize":
                    if (!TryInt(input.Text.AsSpan(m.ValueIndex, m.ValueLength), out int n))
                        continue;
                    mark = new Mark(name is "size" ? MarkKind.Size : MarkKind.OutlineSize, n, default);
                    break;
                default:
                    continue;
            }
            last = Replace(input, m, last, ref built, mark, depth);
        }
        var tagged = built == null ? input : built.Finish(input, last);

        built = null;
        last = tagged.From;
        foreach (var m in MarkupScanner.Scan(tagged.Text, tagged.From, tagged.To, valued: false))
        {
            if (tagged.Text.AsSpan(m.NameIndex, m.NameLength) is "b")
                last = Replace(tagged, m, last, ref built, new Mark(MarkKind.Bold, 0, default), depth);
        }
        return built == null ? tagged : built.Finish(tagged, last);
    }

    /// <summary>Appends the text before the match and the parsed content; answers the end of the match.</summary>
    int Replace(Piece input, MarkupScanner.Tag m, int last, ref Built? built, Mark mark, int depth)
    {
        int contentEnd = m.ContentIndex + m.ContentLength;
        offsetIndex += m.ContentIndex - m.Index;
        var inner = ParseTags(input with { From = m.ContentIndex, To = contentEnd }, depth + 1);
        built ??= new Built(input.Length, mRented);
        built.Append(input, last, m.Index);
        built.Append(inner, inner.From, inner.To);
        mMarks.Add((mark, inner.Origins, inner.From, inner.Length));
        offsetIndex += m.End - contentEnd;
        return m.End;
    }

    /// <summary>
    /// Writes the marks to the records of the displayed characters: the parsed text as the image pass will leave
    /// it, each image one space standing where its tag began.
    /// </summary>
    void ApplyMarks(Piece parsed, int rawEnd)
    {
        if (mMarks.Count == 0)
            return;
        // raw position → displayed index, -1 for markup
        var displayed = ArrayPool<int>.Shared.Rent(rawEnd);
        Array.Fill(displayed, -1, 0, rawEnd);
        int shown = 0, last = parsed.From;
        string text = parsed.Text;
        foreach (Match m in SpriteRegex.Matches(text, parsed.From))
        {
            if (m.Index + m.Length > parsed.To)
                break;
            if (m.Groups[1].Value != "img")
                continue;
            for (int i = last; i < m.Index; i++)
                displayed[parsed.Origins[i]] = shown++;
            displayed[parsed.Origins[m.Index]] = shown++;
            last = m.Index + m.Length;
        }
        for (int i = last; i < parsed.To; i++)
            displayed[parsed.Origins[i]] = shown++;

        foreach (var (mark, origins, from, length) in mMarks)
            for (int k = from; k < from + length; k++)
                if (displayed[origins[k]] >= 0)
                    Apply(Record(displayed[origins[k]]), mark);
        mMarks.Clear();
        ArrayPool<int>.Shared.Return(displayed);
    }

    static void Apply(CharInfo r, Mark mark)
    {
        r.IsUesful = true;
        switch (mark.Kind)
        {
            case MarkKind.Link:
                r.IsLink = true;
                r.tag = mark.Number;
                break;
            case MarkKind.Color:
                r.charColor = mark.Colour;
                r.IsRichColor = true;
                break;
            case MarkKind.Size:
                r.charSize = mark.Number;
                break;
            case MarkKind.OutlineSize:
                r.outlineSize = mark.Number;
                break;
            case MarkKind.OutlineColor:
                r.outlineColor = mark.Colour;
                break;
            case MarkKind.Bold:
                r.IsBold = true;
                break;
        }
    }

    CharInfo Record(int index)
    {
        while (totalTextCharInfoList.Count <= index)
            totalTextCharInfoList.Add(new CharInfo());
        return totalTextCharInfoList[index];
    }

    static bool TryInt(ReadOnlySpan<char> value, out int n) => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out n);
}
