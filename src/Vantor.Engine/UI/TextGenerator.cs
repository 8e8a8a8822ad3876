using System.Globalization;
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;

namespace Vantor.Engine.UI;

/// <summary>One line of generated text: the index of its first character, its height and its top (local units, y up).</summary>
public readonly record struct TextLineInfo(int StartCharIndex, float Height, float TopY);

/// <summary>What a text is generated from.</summary>
internal struct TextSettings
{
    public Font Font;
    public float Size;
    public FontStyle Style;
    public float LineSpacing;
    public TextAnchor Alignment;
    public bool Wrap;
    public bool RichText;
    public Color32 Color;
}

/// <summary>
/// Lays text out from a font's glyph table: one quad (six vertices: top-left, top-right, bottom-right,
/// bottom-right, bottom-left, top-left) for every character of the text, so quad g is character g; characters
/// with nothing to show (spaces, line breaks, markup) get a quad collapsed to a point at the pen. Lines break
/// at "\n" and, when wrapping, before the word that would cross the rectangle's right edge (a word longer than
/// the line breaks where it crosses). Each line is as high as its largest character times the line spacing;
/// the block and each line are placed by the alignment. Bold widens and italic slants each quad. With rich
/// text, the tags b, i, size=, color= and material= (each with its closing tag) style what they enclose and
/// take no room; a malformed tag, or a closing tag with nothing open, is shown as it is.
/// The buffers are reused from one generation to the next.
/// </summary>
internal sealed class TextGenerator
{
    const float kBoldWiden = 0.06f;
    const float kItalicSlant = 0.2f;
    const int kMaxTagLength = 64;

    struct Char
    {
        public FontGlyph Glyph;
        public bool HasGlyph;
        public bool Hidden;
        public bool Space;
        public bool Break;
        public float Scale;
        public float Size;
        public float Advance;
        public bool Bold;
        public bool Italic;
        public Color32 Color;
        public float X;
        public int Line;
    }

    // grown on the first layout: a text never laid out (a template, a hidden label) costs no buffer
    Char[] mChars = [];
    int mCount;
    readonly List<TextLineInfo> mLines = [];
    readonly List<float> mLineWidths = [];
    readonly List<float> mLineSizes = [];
    readonly Stack<float> mSizes = new();
    readonly Stack<Color32> mColors = new();
    readonly Stack<int> mMaterials = new();

    public IReadOnlyList<TextLineInfo> Lines => mLines;

    public int CharacterCount => mCount;

    /// <summary>Widest line of the last layout, in local units.</summary>
    public float MaxLineWidth { get; private set; }

    /// <summary>Height of all lines of the last layout.</summary>
    public float TotalHeight { get; private set; }

    /// <summary>Pen x before character <paramref name="i"/> (after alignment) and its line; the end of the text for i = count.</summary>
    public (float X, int Line) CaretAt(int i)
    {
        if (mCount == 0)
            return (mLines.Count > 0 ? LineStartX(0) : 0, 0);
        if (i < mCount)
            return (mChars[i].X, mChars[i].Line);
        ref var last = ref mChars[mCount - 1];
        if (last.Break && last.Line + 1 < mLines.Count)
            return (LineStartX(last.Line + 1), last.Line + 1);
        return (last.X + last.Advance, last.Line);
    }

    /// <summary>The character index nearest to a local point (for a caret), 0 to count.</summary>
    public int IndexAt(Vector2 local)
    {
        if (mLines.Count == 0 || mCount == 0)
            return 0;
        int line = mLines.Count - 1;
        for (int l = 0; l < mLines.Count; l++)
            if (local.Y > mLines[l].TopY - mLines[l].Height)
            {
                line = l;
                break;
            }
        int start = mLines[line].StartCharIndex;
        int end = line + 1 < mLines.Count ? mLines[line + 1].StartCharIndex : mCount;
        for (int i = start; i < end; i++)
        {
            ref var c = ref mChars[i];
            if (c.Break)
                return i;
            if (local.X < c.X + c.Advance / 2)
                return i;
        }
        return end;
    }

    float mStartX0;
    float mRectWidth;
    readonly List<float> mLineStartX = [];

    float LineStartX(int line) => line < mLineStartX.Count ? mLineStartX[line] : mStartX0;

    /// <summary>Lays <paramref name="text"/> out in a rectangle (local units, lower-left corner and size); with a mesh, appends its quads.</summary>
    public void Generate(string text, in TextSettings s, RectF rect, UIMesh? mesh)
    {
        mLines.Clear();
        mLineWidths.Clear();
        mLineSizes.Clear();
        mLineStartX.Clear();
        mCount = 0;
        MaxLineWidth = 0;
        TotalHeight = 0;
        mRectWidth = rect.Width;
        mStartX0 = rect.X;
        if (text == null || s.Font == null || !(s.Size > 0) || !float.IsFinite(s.Size))
            return;
        Measure(text, s);
        BreakLines(s, rect.Width);
        Place(s, rect);
        if (mesh != null)
            Emit(s, mesh);
    }

    void Measure(string text, in TextSettings s)
    {
        int n = text.Length;
        if (mChars.Length < n)
            mChars = new Char[Math.Max(n, mChars.Length * 2)];
        mCount = n;
        mSizes.Clear();
        mColors.Clear();
        mMaterials.Clear();
        int bold = s.Style is FontStyle.Bold or FontStyle.BoldAndItalic ? 1 : 0;
        int italic = s.Style is FontStyle.Italic or FontStyle.BoldAndItalic ? 1 : 0;
        float baseSize = Math.Max(1, s.Font.BaseSize);
        for (int i = 0; i < n; i++)
        {
            float size = mSizes.Count > 0 ? mSizes.Peek() : s.Size;
            var color = mColors.Count > 0 ? mColors.Peek() : s.Color;
            if (s.RichText && text[i] == '<' && TryTag(text, i, s, ref bold, ref italic, out int len))
            {
                for (int k = i; k < i + len; k++)
                    mChars[k] = new Char { Hidden = true, Size = size, Color = color, Scale = size / baseSize };
                i += len - 1;
                continue;
            }
            ref var c = ref mChars[i];
            c = new Char { Size = size, Scale = size / baseSize, Color = color, Bold = bold > 0, Italic = italic > 0 };
            char ch = text[i];
            if (ch == '\n')
            {
                c.Hidden = true;
                c.Break = true;
                continue;
            }
            if (ch == '\r' || char.IsLowSurrogate(ch))
            {
                c.Hidden = true;
                continue;
            }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < n && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(ch, text[i + 1]);
            if (ch == '\t')
                cp = ' ';
            c.Space = char.IsWhiteSpace(ch);
            c.HasGlyph = s.Font.TryGetGlyph(cp, out c.Glyph);
            float advance = c.HasGlyph ? c.Glyph.Advance * c.Scale : 0;
            if (c.Bold)
                advance += kBoldWiden * size;
            c.Advance = float.IsFinite(advance) ? advance : 0;
        }
    }

    /// <summary>Reads a supported tag at <paramref name="i"/>; false leaves it to be shown as text.</summary>
    bool TryTag(string text, int i, in TextSettings s, ref int bold, ref int italic, out int length)
    {
        length = 0;
        int close = text.IndexOf('>', i + 1, Math.Min(kMaxTagLength, text.Length - i - 1));
        if (close < 0)
            return false;
        var tag = text.AsSpan(i + 1, close - i - 1);
        length = close - i + 1;
        switch (tag)
        {
            case "b":
                bold++;
                return true;
            case "/b" when bold > 0:
                bold--;
                return true;
            case "i":
                italic++;
                return true;
            case "/i" when italic > 0:
                italic--;
                return true;
            case "/size" when mSizes.Count > 0:
                mSizes.Pop();
                return true;
            case "/color" when mColors.Count > 0:
                mColors.Pop();
                return true;
            case "/material" when mMaterials.Count > 0:
                mMaterials.Pop();
                return true;
        }
        int eq = tag.IndexOf('=');
        if (eq <= 0)
            return false;
        var name = tag[..eq];
        var value = tag[(eq + 1)..].Trim().Trim('"');
        if (name.SequenceEqual("size"))
        {
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || !(size > 0) || !float.IsFinite(size))
                return false;
            mSizes.Push(size);
            return true;
        }
        if (name.SequenceEqual("color"))
        {
            if (!TryColor(value, out var c))
                return false;
            // the graphic's alpha (its fade) still applies to coloured runs
            mColors.Push(c with { A = (byte)(c.A * s.Color.A / 255) });
            return true;
        }
        if (name.SequenceEqual("material"))
        {
            if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int m))
                return false;
            mMaterials.Push(m);
            return true;
        }
        return false;
    }

    static readonly Dictionary<string, Color32> sNamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new(0, 0, 0),
        ["white"] = new(255, 255, 255),
        ["red"] = new(255, 0, 0),
        ["green"] = new(0, 128, 0),
        ["lime"] = new(0, 255, 0),
        ["blue"] = new(0, 0, 255),
        ["yellow"] = new(255, 255, 0),
        ["cyan"] = new(0, 255, 255),
        ["aqua"] = new(0, 255, 255),
        ["magenta"] = new(255, 0, 255),
        ["fuchsia"] = new(255, 0, 255),
        ["grey"] = new(128, 128, 128),
        ["gray"] = new(128, 128, 128),
        ["orange"] = new(255, 165, 0),
        ["purple"] = new(128, 0, 128),
        ["brown"] = new(165, 42, 42),
        ["navy"] = new(0, 0, 128),
        ["teal"] = new(0, 128, 128),
        ["olive"] = new(128, 128, 0),
        ["maroon"] = new(128, 0, 0),
        ["silver"] = new(192, 192, 192),
    };

    /// <summary>"#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    internal static bool TryColor(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
                return false;
            switch (hex.Length)
            {
                case 3:
                    color = new Color32((byte)((v >> 8 & 0xF) * 17), (byte)((v >> 4 & 0xF) * 17), (byte)((v & 0xF) * 17));
                    return true;
                case 6:
                    color = new Color32((byte)(v >> 16), (byte)(v >> 8), (byte)v);
                    return true;
                case 8:
                    color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                    return true;
            }
            return false;
        }
        return sNamedColors.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(value, out color);
    }

    void BreakLines(in TextSettings s, float width)
    {
        bool wrap = s.Wrap && width > 0;
        int lineStart = 0;
        int i = 0;
        float x = 0;
        int lastBreak = -1;
        int line = 0;
        while (i < mCount)
        {
            ref var c = ref mChars[i];
            if (c.Break)
            {
                c.X = x;
                c.Line = line;
                EndLine(lineStart, i + 1, s.Size);
                line++;
                lineStart = i + 1;
                x = 0;
                lastBreak = -1;
                i++;
                continue;
            }
            if (wrap && !c.Space && !c.Hidden && i > lineStart && x + c.Advance > width + 1e-3f)
            {
                // the word goes to the next line; a word that fills a whole line breaks here
                int at = lastBreak > lineStart ? lastBreak : i;
                EndLine(lineStart, at, s.Size);
                line++;
                lineStart = at;
                x = 0;
                lastBreak = -1;
                i = at;
                continue;
            }
            c.X = x;
            c.Line = line;
            x += c.Advance;
            if (c.Space)
                lastBreak = i + 1;
            i++;
        }
        EndLine(lineStart, mCount, s.Size);
    }

    /// <summary>Width of characters [start, end) up to the last one that shows (trailing spaces take no room).</summary>
    float LineWidth(int start, int end)
    {
        float w = 0;
        for (int k = start; k < end; k++)
        {
            ref var c = ref mChars[k];
            if (!c.Space && !c.Hidden && !c.Break)
                w = c.X + c.Advance;
        }
        return w;
    }

    /// <summary>Closes the line of characters [start, end): as high as its largest character (an empty line: the size there).</summary>
    void EndLine(int start, int end, float fallback)
    {
        float size = 0;
        for (int k = start; k < end; k++)
            if (!mChars[k].Hidden || mChars[k].Break)
                size = MathF.Max(size, mChars[k].Size);
        if (size == 0)
            size = start < mCount ? mChars[start].Size : mCount > 0 ? mChars[mCount - 1].Size : fallback;
        float width = LineWidth(start, end);
        mLines.Add(new TextLineInfo(start, size, 0));
        mLineWidths.Add(width);
        mLineSizes.Add(size);
        MaxLineWidth = MathF.Max(MaxLineWidth, width);
    }

    void Place(in TextSettings s, RectF rect)
    {
        float spacing = float.IsFinite(s.LineSpacing) ? s.LineSpacing : 1;
        float total = 0;
        for (int l = 0; l < mLines.Count; l++)
            total += mLineSizes[l] * spacing;
        TotalHeight = MathF.Max(0, total);
        int column = (int)s.Alignment % 3;
        int row = (int)s.Alignment / 3;
        float top = rect.Y + rect.Height - row switch
        {
            0 => 0,
            1 => (rect.Height - total) / 2,
            _ => rect.Height - total,
        };
        for (int l = 0; l < mLines.Count; l++)
        {
            float h = mLineSizes[l] * spacing;
            float lineX = rect.X + column switch
            {
                0 => 0,
                1 => (rect.Width - mLineWidths[l]) / 2,
                _ => rect.Width - mLineWidths[l],
            };
            mLines[l] = mLines[l] with { Height = h, TopY = top };
            mLineStartX.Add(lineX);
            top -= h;
        }
        for (int i = 0; i < mCount; i++)
        {
            ref var c = ref mChars[i];
            c.X += LineStartX(c.Line);
        }
    }

    void Emit(in TextSettings s, UIMesh mesh)
    {
        var atlas = s.Font.Atlas;
        float aw = atlas is { Width: > 0 } ? atlas.Width : 1, ah = atlas is { Height: > 0 } ? atlas.Height : 1;
        for (int i = 0; i < mCount; i++)
        {
            ref var c = ref mChars[i];
            var line = mLines[c.Line];
            // every character of a line sits on the line's bottom edge of its largest one
            float cellTop = line.TopY - (mLineSizes[c.Line] - c.Size);
            if (c.Hidden || c.Space || !c.HasGlyph || c.Glyph.IsEmpty)
            {
                var p = new Vector3(c.X, cellTop, 0);
                if (!mesh.AddGlyphQuad(p, p, p, p, c.Color, Vector2.Zero, Vector2.Zero))
                    return;
                continue;
            }
            var g = c.Glyph;
            float x0 = c.X + g.Offset.X * c.Scale;
            float y0 = cellTop - g.Offset.Y * c.Scale;
            float x1 = x0 + g.AtlasRect.Width * c.Scale + (c.Bold ? kBoldWiden * c.Size : 0);
            float y1 = y0 - g.AtlasRect.Height * c.Scale;
            float slant = c.Italic ? kItalicSlant * (y0 - y1) : 0;
            var uvMin = new Vector2(g.AtlasRect.X / aw, 1 - (g.AtlasRect.Y + g.AtlasRect.Height) / ah);
            var uvMax = new Vector2((g.AtlasRect.X + g.AtlasRect.Width) / aw, 1 - g.AtlasRect.Y / ah);
            if (!mesh.AddGlyphQuad(new Vector3(x0 + slant, y0, 0), new Vector3(x1 + slant, y0, 0), new Vector3(x1, y1, 0), new Vector3(x0, y1, 0),
                    c.Color, uvMin, uvMax))
                return;
        }
    }
}
