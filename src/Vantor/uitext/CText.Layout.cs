using Vantor.Engine.UI;

namespace Vantor.UI;

public partial class CText
{
    /// <summary>Fixed gap added to every line pitch.</summary>
    public const int kLineGap = 10;

    /// <summary>The token builder, made at the first layout and kept.</summary>
    public ToKen? toKen;

    /// <summary>The lines of the last layout.</summary>
    public readonly List<TextLine> lines = new();

    /// <summary>
    /// Builds words: a token ends at a line break, after a configured punctuation character, or before the
    /// character that no longer fits, which then starts the next token.
    /// </summary>
    public sealed class ToKen
    {
        public int breaingX;
        public readonly List<CharInfo> mCharInfoList = new();
        public CText ctext;

        /// <summary>Characters after which a token ends; read once, when the builder is made.</summary>
        public string _Punctuation;
        public int MaxMaxY;
        public int MaxHeight;
        public float CalWidth;
        public float TotalWidth;
        public int punWidth;
        public CharInfo? tempCharInfo;

        public ToKen(CText _ctext)
        {
            ctext = _ctext;
            var setting = USystemConfig.Instance;
            _Punctuation = setting.IsLineFeed ? setting.Punctuation ?? "" : "";
        }

        /// <summary>Starts the next token with the character that did not fit, when there is one.</summary>
        public void Refresh()
        {
            mCharInfoList.Clear();
            if (tempCharInfo is { } carried)
            {
                mCharInfoList.Add(carried);
                MaxMaxY = carried.ch.MaxY;
                CalWidth = carried.ch.GlyphWidth;
                TotalWidth = carried.ch.Advance + ctext.textSpace;
                MaxHeight = carried.ch.GlyphHeight;
                tempCharInfo = null;
            }
            else
            {
                MaxMaxY = 0;
                MaxHeight = 0;
                CalWidth = 0;
                TotalWidth = 0;
            }
            punWidth = 0;
        }

        /// <summary>Offers a displayed character; false ends the token (with or without it).</summary>
        public bool AddChar(char Char, int CharIndex, float InputWidth, CText ctext)
        {
            if (Char is '\n' or '\r')
                return false;
            var r = ctext.totalTextCharInfoList[CharIndex];
            float w = TotalWidth + r.ch.GlyphWidth + r.ch.Bearing;
            if (w > InputWidth)
            {
                tempCharInfo = r;
                return false;
            }
            CalWidth = w;
            TotalWidth += r.ch.Advance + ctext.textSpace;
            MaxMaxY = Math.Max(MaxMaxY, r.ch.MaxY);
            MaxHeight = Math.Max(MaxHeight, r.ch.GlyphHeight);
            mCharInfoList.Add(r);
            if (_Punctuation.Length > 0 && _Punctuation.Contains(Char))
            {
                if (Char is ' ' or '\u3000')
                    punWidth = r.ch.Advance;
                return false;
            }
            return true;
        }
    }

    /// <summary>One line: whole tokens, its top below the text's top, its ascent and height.</summary>
    public sealed class TextLine
    {
        public int breaingX;
        public float posY;
        public int MaxMaxY;
        public int MaxHeight;
        public float LineWidth;
        public readonly List<CharInfo> mCharInfoList = new();

        public TextLine(float _posY, int _MaxMaxY)
        {
            posY = _posY;
            MaxMaxY = _MaxMaxY;
        }

        /// <summary>Width up to the right edge of the last glyph.</summary>
        public float GetRealWidth()
        {
            if (mCharInfoList.Count == 0)
                return 0;
            var last = mCharInfoList[^1].ch;
            return LineWidth - (last.Advance - last.GlyphWidth - last.Bearing);
        }

        /// <summary>Whether the token fits; a trailing space counts as narrower by its advance.</summary>
        public bool TryAdd(ToKen toKen, float TotalWidth, float CalWidth) => TotalWidth - LineWidth >= CalWidth - toKen.punWidth;

        public void AddToKen(ToKen toKen, float textSpace)
        {
            if (mCharInfoList.Count == 0 || toKen.MaxMaxY > MaxMaxY)
                MaxMaxY = toKen.MaxMaxY;
            if (mCharInfoList.Count == 0 || toKen.MaxHeight > MaxHeight)
                MaxHeight = toKen.MaxHeight;
            foreach (var r in toKen.mCharInfoList)
            {
                mCharInfoList.Add(r);
                LineWidth += r.ch.Advance + textSpace;
            }
            toKen.Refresh();
        }

        /// <summary>Pen positions from the text's top-left corner (<paramref name="X"/>, <paramref name="Y"/>).</summary>
        public void Update(float X, float Y, float textSpace)
        {
            float x = X, y = posY - MaxMaxY + Y;
            foreach (var r in mCharInfoList)
            {
                r.TextPos = new System.Numerics.Vector2(x, y);
                x += r.ch.Advance + textSpace;
            }
        }

        /// <summary>Horizontal alignment in a rectangle <paramref name="TotalWidth"/> wide.</summary>
        public void UpdateV(float TotalWidth, TextAnchor Alignment)
        {
            if (mCharInfoList.Count == 0)
                return;
            float real = GetRealWidth(), bearing = mCharInfoList[0].ch.Bearing;
            float s;
            switch (Alignment)
            {
                case TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter:
                    s = (TotalWidth - real - bearing) / 2;
                    break;
                case TextAnchor.UpperRight or TextAnchor.MiddleRight:
                    s = TotalWidth - real - bearing;
                    break;
                case TextAnchor.LowerRight:
                    s = TotalWidth - real;
                    break;
                default:
                    return;
            }
            foreach (var r in mCharInfoList)
                r.TextPos.X += s;
        }

        /// <summary>Moves every pen down by <paramref name="offsetY"/>.</summary>
        public void UpdateH(float offsetY)
        {
            foreach (var r in mCharInfoList)
                r.TextPos.Y -= offsetY;
        }
    }

    /// <summary>Height a line takes in the pitch: the first its glyph height, the others their ascent.</summary>
    float LineHeight(int index) => index == 0 ? lines[0].MaxHeight : lines[index].MaxMaxY;

    /// <summary>Breaks the displayed text into lines that fit the rectangle, fits the rectangle and cuts off what does not fit.</summary>
    public void UpdateTextInfo()
    {
        lines.Clear();
        if (m_Font == null || string.IsNullOrEmpty(_OutputText) || fontdata.size == 0)
            return;
        if (fontdata.outlinesize > 0 && base.Material is { } material)
            material.SetColor(UIShaders.kOutlineColor, OutLineColor);

        var rect = RectTransform.Rect;
        float W = HorizontalFit ? float.MaxValue : rect.Width, H = rect.Height;
        toKen ??= new ToKen(this);
        toKen.tempCharInfo = null;
        toKen.Refresh();
        int packerHeight = atlasPack?.height ?? 0;
        var line = new TextLine(0, 0);
        float T = -lineSpace, posY = 0;
        bool cut = false;
        string text = _OutputText;
        int count = Math.Min(text.Length, totalTextCharInfoList.Count);

        // false when the line does not fit in height: the layout stops there
        bool Place(TextLine l)
        {
            float h = lines.Count == 0 ? l.MaxHeight : l.MaxMaxY;
            if (!VerticalFit && (lines.Count == 0 ? T + lineSpace + h > H : T + h > H))
                return false;
            lines.Add(l);
            T += h + lineSpace + kLineGap;
            return true;
        }

        bool Flush()
        {
            if (line.TryAdd(toKen, W, toKen.CalWidth))
            {
                line.AddToKen(toKen, textSpace);
                return lines.Contains(line) || Place(line);
            }
            posY -= line.MaxMaxY + lineSpace + kLineGap;
            line = new TextLine(posY, packerHeight);
            line.AddToKen(toKen, textSpace);
            return Place(line);
        }

        for (int i = 0; i < count && !cut; i++)
        {
            char c = text[i];
            if (!toKen.AddChar(c, i, W, this))
            {
                if (!Flush())
                {
                    cut = true;
                    break;
                }
                if (c is '\n' or '\r')
                {
                    posY -= line.MaxMaxY + lineSpace + kLineGap;
                    line = new TextLine(posY, packerHeight);
                }
            }
            if (i == count - 1 && toKen.mCharInfoList.Count > 0 && !Flush())
                cut = true;
        }
        if (cut)
            RemoveLineCharInfo(line, -1);
        toKen.tempCharInfo = null;

        if (HorizontalFit)
        {
            float widest = 0;
            foreach (var l in lines)
                widest = Math.Max(widest, l.LineWidth);
            RectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, widest);
        }
        if (VerticalFit)
            RectTransform.SetSizeWithCurrentAnchors(RectAxis.Vertical, -kLineGap - lineSpace + StackHeight());
    }

    /// <summary>Sum over the lines of their height, the line space and the gap.</summary>
    float StackHeight()
    {
        float sum = 0;
        for (int i = 0; i < lines.Count; i++)
            sum += LineHeight(i) + lineSpace + kLineGap;
        return sum;
    }

    /// <summary>The cut-off: every character outside the placed lines leaves the drawing lists.</summary>
    public void RemoveLineCharInfo(TextLine Line, int index)
    {
        var kept = new HashSet<CharInfo>();
        foreach (var l in lines)
            foreach (var r in l.mCharInfoList)
                kept.Add(r);
        mCharInfoList.RemoveAll(r => !kept.Contains(r));
        foreach (var g in ChildTextDic.Values)
            if (g != this)
                g.mCharInfoList.RemoveAll(r => !kept.Contains(r));
    }

    /// <summary>Pen positions of every line, aligned in the rectangle by <see cref="Text.Alignment"/>.</summary>
    public void UpdateLinesInfo()
    {
        var rect = RectTransform.Rect;
        float X = rect.X, Y = rect.Y + rect.Height;
        var anchor = Alignment;
        foreach (var l in lines)
        {
            l.Update(X, Y, textSpace);
            l.UpdateV(rect.Width, anchor);
        }
        if (anchor < TextAnchor.MiddleLeft)
            return;
        float d = -kLineGap + StackHeight();
        if (!(d < rect.Height))
            return;
        float offset = anchor <= TextAnchor.MiddleRight ? (rect.Height - d) / 2 : rect.Height - d;
        foreach (var l in lines)
            l.UpdateH(offset);
    }
}
