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
    // passes remove before it. Each mark lists the raw-text positions of the content's characters.
    readonly List<(Mark Effect, int[] Origins)> mMarks = new();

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

    /// <summary>A piece of text and, per character, its position in the raw text.</summary>
    readonly record struct Piece(string Text, int[] Origins);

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
        var origins = new int[outputText.Length];
        for (int i = 0; i < origins.Length; i++)
            origins[i] = start + i;
        if (!isNest)
            mMarks.Clear();
        var result = ParseTags(new Piece(outputText, origins));
        if (!isNest)
            ApplyMarks(result, start + outputText.Length);
        return new RichTextInfo { value = result.Text, otherLength = outputText.Length - result.Text.Length };
    }

    /// <summary>
    /// The image pass over the parsed text: each "img" tag becomes one space whose record is an image with the
    /// tag's path. Answers the displayed text.
    /// </summary>
    public string UpdataSpriteInfo(string text)
    {
        var sb = new StringBuilder(text.Length);
        int last = 0;
        foreach (Match m in SpriteRegex.Matches(text))
        {
            if (m.Groups[1].Value != "img")
                continue;
            sb.Append(text, last, m.Index - last);
            int index = sb.Length;
            sb.Append(' ');
            last = m.Index + m.Length;
            var record = Record(index);
            record.IsSprite = true;
            record.SpritePath = m.Groups[2].Value;
            offsetIndex += m.Length - 1;
        }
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
    Piece ParseTags(Piece input, int depth = 0)
    {
        if (depth > kMaxNesting || !input.Text.Contains("<$", StringComparison.Ordinal))
            return input;
        var sb = new StringBuilder(input.Text.Length);
        var origins = new List<int>(input.Text.Length);
        int last = 0;
        foreach (var m in MarkupScanner.Valued(input.Text))
        {
            string value = input.Text.Substring(m.ValueIndex, m.ValueLength);
            var name = input.Text.AsSpan(m.NameIndex, m.NameLength);
            Mark mark;
            switch (name)
            {
                case "link":
                    TextLink.LoginLink(this);
                    if (!TryInt(value, out int id))
                        continue;
                    mark = new Mark(MarkKind.Link, id, default);
                    break;
                case "color":
                    mark = new Mark(MarkKind.Color, 0, colorHx16toRGBA(value));
                    break;
                case "outlinecolor":
                    mark = new Mark(MarkKind.OutlineColor, 0, colorHx16toRGBA(value));
                    break;
                case "size":
                case "outlinesize":
                    if (!TryInt(value, out int n))
                        continue;
                    mark = new Mark(name is "size" ? MarkKind.Size : MarkKind.OutlineSize, n, default);
                    break;
                default:
                    continue;
            }
            last = Replace(input, m, last, sb, origins, mark, depth);
        }
        Append(input, last, input.Text.Length, sb, origins);
        var tagged = new Piece(sb.ToString(), origins.ToArray());

        sb.Clear();
        origins.Clear();
        last = 0;
        foreach (var m in MarkupScanner.Plain(tagged.Text))
        {
            if (tagged.Text.AsSpan(m.NameIndex, m.NameLength) is "b")
                last = Replace(tagged, m, last, sb, origins, new Mark(MarkKind.Bold, 0, default), depth);
        }
        Append(tagged, last, tagged.Text.Length, sb, origins);
        return new Piece(sb.ToString(), origins.ToArray());
    }

    /// <summary>Appends the text before the match and the parsed content; answers the end of the match.</summary>
    int Replace(Piece input, MarkupScanner.Tag m, int last, StringBuilder sb, List<int> origins, Mark mark, int depth)
    {
        int contentEnd = m.ContentIndex + m.ContentLength;
        offsetIndex += m.ContentIndex - m.Index;
        var inner = ParseTags(Slice(input, m.ContentIndex, m.ContentLength), depth + 1);
        Append(input, last, m.Index, sb, origins);
        sb.Append(inner.Text);
        origins.AddRange(inner.Origins);
        mMarks.Add((mark, inner.Origins));
        offsetIndex += m.End - contentEnd;
        return m.End;
    }

    static void Append(Piece input, int from, int to, StringBuilder sb, List<int> origins)
    {
        sb.Append(input.Text, from, to - from);
        origins.AddRange(input.Origins.AsSpan(from, to - from));
    }

    static Piece Slice(Piece input, int start, int length) =>
        new(input.Text.Substring(start, length), input.Origins.AsSpan(start, length).ToArray());

    /// <summary>
    /// Writes the marks to the records of the displayed characters: the parsed text as the image pass will leave
    /// it, each image one space standing where its tag began.
    /// </summary>
    void ApplyMarks(Piece parsed, int rawEnd)
    {
        if (mMarks.Count == 0)
            return;
        // raw position → displayed index, -1 for markup
        var displayed = new int[rawEnd];
        Array.Fill(displayed, -1);
        int shown = 0, last = 0;
        foreach (Match m in SpriteRegex.Matches(parsed.Text))
        {
            if (m.Groups[1].Value != "img")
                continue;
            for (int i = last; i < m.Index; i++)
                displayed[parsed.Origins[i]] = shown++;
            displayed[parsed.Origins[m.Index]] = shown++;
            last = m.Index + m.Length;
        }
        for (int i = last; i < parsed.Text.Length; i++)
            displayed[parsed.Origins[i]] = shown++;

        foreach (var (mark, origins) in mMarks)
            foreach (int origin in origins)
                if (displayed[origin] >= 0)
                    Apply(Record(displayed[origin]), mark);
        mMarks.Clear();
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

    static bool TryInt(string value, out int n) => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out n);
}
