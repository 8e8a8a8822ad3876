using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Color = Vantor.Engine.Core.Color;
using Color32 = Vantor.Engine.Core.Color32;

namespace Vantor.Engine.UI.Extensions;

/// <summary>
/// The text mesh effect beside a plain text graphic. Each rebuild of the text's glyph quads (six vertices per
/// character: top-left, top-right, bottom-right, bottom-right, bottom-left, top-left) is rewritten in one pass:
/// extra letter spacing (with its own wrapping in one mode), the rectangle fitted to the text, a vertical
/// two-colour gradient, a four- or eight-way outline and a drop shadow drawn behind the text. The shadow is
/// drawn whenever any copy is, also for an outline alone.
/// </summary>
public partial class UText : MeshModifier
{
    public enum FitMode
    {
        Unconstrained = 0,
        MinSize = 1,
        PreferredSize = 2,
    }

    public enum Horizontal
    {
        Wrap = 0,
        Overflow = 1,
    }

    public enum Vertical
    {
        Truncate = 0,
        Overflow = 1,
    }

    /// <summary>Outline and shadow distances are kept within ± this.</summary>
    public const float kMaxEffectDistance = 600f;

    /// <summary>The rich-text tags letter spacing steps over.</summary>
    public const string SupportedTagRegexPattersn = "<b>|</b>|<i>|</i>|<size=.*?>|</size>|<color=.*?>|</color>|<material=.*?>|</material>";

    static readonly Regex sTags = new(SupportedTagRegexPattersn, RegexOptions.Compiled | RegexOptions.CultureInvariant);

    /// <summary>Letter spacing in hundredths of the font size.</summary>
    public float m_spacing;

    /// <summary>Gradient colour at the top.</summary>
    public Color topColor = Color.White;

    /// <summary>Gradient colour at the bottom.</summary>
    public Color bottomColor = Color.Black;

    public bool IsGradient;
    public bool IsLetterSpacing;
    public bool IsOutLine;
    public bool FourOutline = true;
    public bool EightOutline;
    public bool IsShadow;

    /// <summary>Offset factors: row 0 the shadow, rows 1 to 4 the four-way outline, rows 1 to 8 the eight-way one.</summary>
    public readonly int[,] distance = { { 1, 1 }, { 1, 1 }, { 1, -1 }, { -1, 1 }, { -1, -1 }, { 0, 1 }, { 1, 0 }, { 0, -1 }, { -1, 0 } };

    /// <summary>First row the outline loop visits (0 with a shadow, 1 without); it skips row 0 either way.</summary>
    public int begin;

    /// <summary>The outline loop stops before this row.</summary>
    public int CopyCount = 1;

    public Color m_OutLineColor = new(0, 0, 0, 0.5f);
    public Vector2 m_OutLineDistance;
    public Color m_ShadowColor = new(0, 0, 0, 0.75f);
    public Vector2 m_ShadowDistance = new(1, -1.732f);

    Text? _text;

    /// <summary>Bounds of the glyph vertices of the last rebuild.</summary>
    public float leftX, rightX, topY, bottomY;

    /// <summary>Size of the text rectangle as last set or measured.</summary>
    public float textWidth, textHight;

    public FitMode horizontalFit;
    public FitMode verticalFit;

    /// <summary>The text seen by the last per-frame check.</summary>
    public string textValue = "";

    /// <summary>A colour, the text or the mesh builder changed since the last rebuild (the rebuild does not test it).</summary>
    public bool IsChanged = true;

    UIMesh? tempVh;
    List<UIVertex>? verts;

    /// <summary>Letter-spacing mode.</summary>
    public Horizontal horizontal = Horizontal.Overflow;

    /// <summary>Stored only.</summary>
    public Vertical vertical = Vertical.Overflow;

    /// <summary>Width and height remembered when a minimum-size fit collapsed them.</summary>
    public float weilingx, weilingy;

    public Color TopColor
    {
        set
        {
            topColor = value;
            IsChanged = true;
        }
    }

    public Color BottomColor
    {
        set
        {
            bottomColor = value;
            IsChanged = true;
        }
    }

    /// <summary>The text graphic on the same object.</summary>
    public Text? text
    {
        get => IsAlive(_text) ? _text : _text = GetComponent<Text>();
        set => _text = value;
    }

    public float spacing
    {
        get => m_spacing;
        set
        {
            if (m_spacing == value)
                return;
            m_spacing = value;
            MarkDirty();
        }
    }

    public Color outlineColor
    {
        get => m_OutLineColor;
        set
        {
            m_OutLineColor = value;
            IsChanged = true;
            MarkDirty();
        }
    }

    public Vector2 outlineDistance
    {
        get => m_OutLineDistance;
        set
        {
            var d = Clamp(value);
            if (d == m_OutLineDistance)
                return;
            m_OutLineDistance = d;
            MarkDirty();
        }
    }

    public Color shadowColor
    {
        get => m_ShadowColor;
        set
        {
            m_ShadowColor = value;
            MarkDirty();
        }
    }

    public Vector2 shadowDistance
    {
        get => m_ShadowDistance;
        set
        {
            var d = Clamp(value);
            if (d == m_ShadowDistance)
                return;
            m_ShadowDistance = d;
            MarkDirty();
        }
    }

    // a NaN distance is taken as 0, so no vertex becomes a NaN
    static Vector2 Clamp(Vector2 v) => new(Clamp(v.X), Clamp(v.Y));

    static float Clamp(float f) => float.IsNaN(f) ? 0f : Math.Clamp(f, -kMaxEffectDistance, kMaxEffectDistance);

    void MarkDirty() => Graphic?.SetVerticesDirty();

    protected override void OnWake()
    {
        if (text is { } t)
        {
            var r = t.RectTransform.Rect;
            textWidth = r.Width;
            textHight = r.Height;
        }
    }

    /// <summary>A saved value changed while editing: outside play the text counts as changed; then the mesh rebuilds.</summary>
    protected override void OnEditorChanged()
    {
        if (!Host.IsPlaying)
            IsChanged = true;
        spacing = spacing;
        base.OnEditorChanged();
    }

    protected override void OnFrame()
    {
        if (text is { } t && t.Value != textValue)
        {
            textValue = t.Value;
            IsChanged = true;
        }
    }

    /// <summary>The rebuild, called by the text graphic with its fresh glyph quads.</summary>
    public override void ModifyMesh(UIMesh vh)
    {
        if (!ReferenceEquals(vh, tempVh))
        {
            IsChanged = true;
            tempVh = vh;
        }
        if (!IsActiveAndEnabled)
            return;
        var t = text;
        string value = t?.Value ?? "";
        verts ??= new List<UIVertex>(Math.Min(value.Length * 16, UIMesh.kMaxVertices));
        vh.GetTriangleStream(verts);
        if (t == null || value.Length == 0 || verts.Count == 0)
        {
            verts.Clear();
            return;
        }
        leftX = verts[0].Position.X;
        rightX = verts[Math.Min(2, verts.Count - 1)].Position.X;
        topY = verts[0].Position.Y;
        bottomY = verts[Math.Min(2, verts.Count - 1)].Position.Y;
        int n = verts.Count;
        if (IsLetterSpacing)
        {
            if (horizontal == Horizontal.Overflow)
                PlainSpacing(t, value);
            else
                WrapSpacing(t, value);
        }
        FitHorizontal(t);
        FitVertical(t);
        if (IsGradient)
            Gradient(0, n);
        if (!IsOutLine)
            CopyCount = 1;
        else
        {
            if (FourOutline)
            {
                EightOutline = false;
                CopyCount = 5;
            }
            else if (EightOutline)
                CopyCount = 9;
            else
                CopyCount = 1;
            begin = 1;
        }
        if (IsShadow)
        {
            begin = 0;
            Copies(n);
        }
        else if (IsOutLine)
            Copies(n);
        IsChanged = false;
        vh.Clear();
        vh.AddTriangleStream(CollectionsMarshal.AsSpan(verts));
        verts.Clear();
    }

    /// <summary>The outline copies row by row, each over the glyphs the pass before left unmoved, then the shadow of everything.</summary>
    void Copies(int n)
    {
        var outline = m_OutLineColor.ToColor32();
        int start = 0, end = n;
        for (int r = begin; r < CopyCount; r++)
        {
            if (r == 0)
                continue;
            if (!CopyPass(outline, start, end, distance[r, 0] * m_OutLineDistance.X, distance[r, 1] * m_OutLineDistance.Y))
                return;
            start = end;
            end = verts!.Count;
        }
        CopyPass(m_ShadowColor.ToColor32(), 0, verts!.Count, m_ShadowDistance.X, m_ShadowDistance.Y);
    }

    bool mOverflowReported;

    /// <summary>
    /// Appends the vertices of [start, end) unchanged and moves and recolours them in their old slots, so the copy
    /// draws first. A pass the mesh could not hold is left out (said once).
    /// </summary>
    bool CopyPass(Color32 c, int start, int end, float x, float y)
    {
        var list = verts!;
        int needed = list.Count + (end - start);
        if (needed > UIMesh.kMaxVertices)
        {
            if (!mOverflowReported)
                ULogger.Warn("UText on {0}: the outline and shadow of {1} vertices do not fit one mesh; they are left out", SceneObject.Name, end - start);
            mOverflowReported = true;
            return false;
        }
        if (list.Capacity < needed)
            list.Capacity = Math.Min(needed * 2, UIMesh.kMaxVertices);
        int count = list.Count;
        CollectionsMarshal.SetCount(list, needed);
        var all = CollectionsMarshal.AsSpan(list);
        all[start..end].CopyTo(all[count..]);
        var offset = new Vector3(x, y, 0);
        foreach (ref var v in all[start..end])
        {
            v.Position += offset;
            v.Color = new Color32(c.R, c.G, c.B, (byte)(c.A * v.Color.A / 255));
        }
        return true;
    }

    /// <summary>Each vertex from the bottom colour to the top colour by its height within the range, alpha included.</summary>
    void Gradient(int a, int b)
    {
        var list = verts!;
        float top = list[a].Position.Y, bottom = top;
        for (int i = a; i < b; i++)
        {
            float y = list[i].Position.Y;
            if (y > top)
                top = y;
            else if (y < bottom)
                bottom = y;
        }
        var lo = bottomColor.ToColor32();
        var hi = topColor.ToColor32();
        // a text without height (only spaces) takes the bottom colour instead of a division by zero
        float span = top - bottom;
        for (int i = a; i < b; i++)
        {
            var v = list[i];
            float t = span > 0 ? (v.Position.Y - bottom) / span : 0f;
            v.Color = Lerp(lo, hi, t);
            list[i] = v;
        }
    }

    static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color32((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    void Bounds()
    {
        foreach (var v in verts!)
        {
            var p = v.Position;
            if (p.X > rightX)
                rightX = p.X;
            if (p.X < leftX)
                leftX = p.X;
            if (p.Y > topY)
                topY = p.Y;
            if (p.Y < bottomY)
                bottomY = p.Y;
        }
    }

    static int FontSize(Text t) => (int)t.FontSize;

    void FitHorizontal(Text t)
    {
        Bounds();
        var rt = t.RectTransform;
        switch (horizontalFit)
        {
            case FitMode.MinSize:
                weilingx = textWidth;
                textWidth = 0;
                rt.SizeDelta = new Vector2(0, rt.SizeDelta.Y);
                break;
            case FitMode.PreferredSize:
                {
                    int fifth = FontSize(t) / 5;
                    textWidth = rightX - leftX + fifth;
                    float d = textWidth - rt.Rect.Width;
                    Move(new Vector3(-0.5f * (d - fifth), 0, 0));
                    if (textWidth == 0)
                        textWidth = weilingx;
                    rt.SizeDelta = new Vector2(textWidth, rt.SizeDelta.Y);
                    break;
                }
        }
    }

    void FitVertical(Text t)
    {
        Bounds();
        var rt = t.RectTransform;
        switch (verticalFit)
        {
            case FitMode.MinSize:
                weilingy = textHight;
                textHight = 0;
                rt.SizeDelta = new Vector2(rt.SizeDelta.X, 0);
                break;
            case FitMode.PreferredSize:
                {
                    int size = FontSize(t);
                    textHight = topY - bottomY + size / 5;
                    float d = textHight - rt.Rect.Height;
                    Move(new Vector3(0, 0.5f * (d + size / 10), 0));
                    if (textHight == 0)
                        textHight = weilingy;
                    rt.SizeDelta = new Vector2(rt.SizeDelta.X, textHight);
                    break;
                }
        }
    }

    void Move(Vector3 by)
    {
        var list = verts!;
        for (int i = 0; i < list.Count; i++)
        {
            var v = list[i];
            v.Position += by;
            list[i] = v;
        }
    }

    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (UText)source;
        m_spacing = s.m_spacing;
        topColor = s.topColor;
        bottomColor = s.bottomColor;
        IsGradient = s.IsGradient;
        IsLetterSpacing = s.IsLetterSpacing;
        IsOutLine = s.IsOutLine;
        FourOutline = s.FourOutline;
        EightOutline = s.EightOutline;
        IsShadow = s.IsShadow;
        m_OutLineColor = s.m_OutLineColor;
        m_OutLineDistance = s.m_OutLineDistance;
        m_ShadowColor = s.m_ShadowColor;
        m_ShadowDistance = s.m_ShadowDistance;
        horizontalFit = s.horizontalFit;
        verticalFit = s.verticalFit;
        horizontal = s.horizontal;
        vertical = s.vertical;
        IsChanged = s.IsChanged;
    }
}
