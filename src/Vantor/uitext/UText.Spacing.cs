using System.Numerics;
using Vantor.Engine.Rendering;

namespace Vantor.Engine.UI.Extensions;

// Letter spacing: glyph g is character g of the text (the text graphic gives every character a quad, tags,
// spaces and line breaks included), so tags and empty lines are stepped over by their length in characters.
public partial class UText
{
    readonly List<(int At, int Length)> mTags = [];
    List<UIVertex>? mOriginal;

    static float AlignmentFactor(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
        _ => 1f,
    };

    /// <summary>The supported tags of <paramref name="line"/> (when rich text is on); the characters they take.</summary>
    int FindTags(string line, bool rich)
    {
        mTags.Clear();
        if (!rich)
            return 0;
        int taken = 0;
        foreach (var m in sTags.EnumerateMatches(line))
        {
            mTags.Add((m.Index, m.Length));
            taken += m.Length;
        }
        return taken;
    }

    /// <summary>The length of the tag starting at <paramref name="at"/>, or 0.</summary>
    int TagAt(int at)
    {
        foreach (var (start, length) in mTags)
            if (start == at)
                return length;
        return 0;
    }

    bool CutShort(int g) => 6 * g + 5 > verts!.Count - 1;

    void MoveGlyph(int g, float dx)
    {
        var list = verts!;
        for (int k = 0; k < 6; k++)
        {
            var v = list[6 * g + k];
            v.Position.X += dx;
            list[6 * g + k] = v;
        }
    }

    /// <summary>
    /// Spacing within the generator's lines: each glyph moves right by the spacing times its place in its line,
    /// less the alignment's share; every "\n" keeps its glyph slot and starts the count again, and so does every
    /// line start of the generator's own wrapping.
    /// </summary>
    void PlainSpacing(Text t, string value)
    {
        float letterOffset = m_spacing * t.FontSize / 100f;
        float align = AlignmentFactor(t.Alignment);
        bool rich = t.SupportRichText;
        var lines = t.Lines;
        int g = 0, at = 0;
        for (int from = 0; from < value.Length;)
        {
            // a line runs to the generator's next line start or to a "\n", which keeps its glyph slot
            while (at + 1 < lines.Count && lines[at + 1].StartCharIndex <= from)
                at++;
            int to = at + 1 < lines.Count ? Math.Min(lines[at + 1].StartCharIndex, value.Length) : value.Length;
            int nl = value.IndexOf('\n', from, to - from);
            int end = nl >= 0 ? nl : to;
            if (end > from && !SpaceLine(value[from..end], rich, letterOffset, align, ref g))
                return;
            if (nl >= 0)
            {
                g++;
                from = nl + 1;
            }
            else
                from = to;
        }
    }

    /// <summary>Moves the glyphs of one line; false when the text was cut short.</summary>
    bool SpaceLine(string line, bool rich, float letterOffset, float align, ref int g)
    {
        int length = line.Length - FindTags(line, rich);
        float lineOffset = align * letterOffset * (length - 1);
        int c = 0;
        for (int p = 0; p < line.Length;)
        {
            int tag = TagAt(p);
            if (tag > 0)
            {
                g += tag;
                p += tag;
                continue;
            }
            if (CutShort(g))
                return false;
            MoveGlyph(g, letterOffset * c - lineOffset);
            g++;
            c++;
            p++;
        }
        return true;
    }

    /// <summary>
    /// Spacing that wraps by itself: glyphs flow from the rectangle's left edge, and one that would pass its right
    /// edge starts a visual line one line height lower; later lines move down by the wraps before them.
    /// </summary>
    void WrapSpacing(Text t, string value)
    {
        var list = verts!;
        float letterOffset = m_spacing * t.FontSize / 100f;
        float align = AlignmentFactor(t.Alignment);
        bool rich = t.SupportRichText;
        float width = t.RectTransform.Rect.Width;
        var lines = t.Lines;
        mOriginal ??= new List<UIVertex>(list.Count);
        mOriginal.Clear();
        mOriginal.AddRange(list);
        var o = mOriginal;
        int g = 0, w = 0;
        string[] split = value.Split('\n');
        for (int L = 0; L < split.Length; L++)
        {
            string line = split[L];
            if (line.Length == 0)
            {
                w++;
                g++;
                continue;
            }
            float height = L < lines.Count ? lines[L].Height : lines.Count > 0 ? lines[^1].Height : t.FontSize * t.LineSpacing;
            int length = line.Length - FindTags(line, rich);
            float lineOffset = align * letterOffset * (length - 1);
            int s = g, j0 = 0, skipped = 0;
            for (int j = 0; j < line.Length; j++)
            {
                int tag = TagAt(j);
                if (tag > 0)
                {
                    g += tag;
                    skipped += tag;
                    j += tag - 1;
                    continue;
                }
                if (CutShort(g))
                    return;
                var shift = new Vector3(letterOffset * (j - skipped - j0) - lineOffset, 0, 0);
                var anchor = list[6 * s].Position - o[6 * s].Position;
                float candidateRight = o[6 * g + 1].Position.X + anchor.X + shift.X;
                if (j == 0 || candidateRight > width * 0.5f)
                {
                    var tl0 = o[6 * g].Position;
                    var br0 = o[6 * g + 2].Position;
                    float cy = (tl0.Y + br0.Y) * 0.5f - (w - L) * height;
                    w++;
                    var tl = new Vector3(-width * 0.5f, cy + (tl0.Y - br0.Y) * 0.5f, 0);
                    for (int k = 0; k < 6; k++)
                    {
                        var v = list[6 * g + k];
                        v.Position = tl + (o[6 * g + k].Position - tl0);
                        list[6 * g + k] = v;
                    }
                    s = g;
                    j0 = j;
                    skipped = 0;
                }
                else
                {
                    for (int k = 0; k < 6; k++)
                    {
                        var v = list[6 * g + k];
                        v.Position = o[6 * g + k].Position + anchor + shift;
                        list[6 * g + k] = v;
                    }
                }
                g++;
            }
            g++;
        }
    }
}
