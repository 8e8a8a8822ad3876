using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>Where text sits in its rectangle; the numbering is the one layout files use.</summary>
public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

/// <summary>Whether text breaks at its rectangle's right edge; the numbers are the ones layout files store.</summary>
public enum HorizontalWrapMode
{
    Wrap = 0,
    Overflow = 1,
}

/// <summary>
/// Plain text in the object's rectangle, built as a mesh from the font's glyph table (see
/// <see cref="TextGenerator"/> for the layout rules): one quad of six vertices per character, handed to the
/// mesh modifiers beside it before drawing, so it draws on world-space canvases too. Lines break at "\n" and,
/// with <see cref="HorizontalOverflow"/> at wrap, at the right edge; <see cref="LineSpacing"/> scales the line
/// height; <see cref="FontStyle"/> widens or slants the glyphs; with <see cref="SupportRichText"/> the tags
/// b, i, size=, color= and material= style runs of it. <see cref="Lines"/> gives every line's first character
/// and height. The font size is in canvas units, so it follows the scale. Subclasses may override the mesh
/// build, the text and the colour.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    readonly TextGenerator mGenerator = new();
    readonly TextGenerator mMeasurer = new();
    readonly TextGenerator mWrapped = new();
    (int version, float width, bool wrap) mWrappedKey = (-1, 0, true);
    Font? mFont;
    string mValue = "";
    float mFontSize = 24f;
    TextAnchor mAlignment = TextAnchor.UpperLeft;
    FontStyle mStyle;
    float mLineSpacing = 1f;
    HorizontalWrapMode mWrap = HorizontalWrapMode.Overflow;
    bool mRichText = true;
    int mVersion;
    (int version, float width, bool wrap) mMeasured = (-1, 0, false);

    /// <summary>Null draws with the backend's shipped font.</summary>
    public Font? Font
    {
        get => mFont;
        set
        {
            if (ReferenceEquals(mFont, value))
                return;
            mFont = value;
            Changed();
            SetMaterialDirty();
        }
    }

    public virtual string Value
    {
        get => mValue;
        set
        {
            value ??= "";
            if (mValue == value)
                return;
            mValue = value;
            Changed();
        }
    }

    public float FontSize
    {
        get => mFontSize;
        set
        {
            if (!float.IsFinite(value) || value < 0)
            {
                WarnOnce("font size " + value + " ignored");
                return;
            }
            Set(ref mFontSize, value);
        }
    }

    public TextAnchor Alignment
    {
        get => mAlignment;
        set => Set(ref mAlignment, Enum.IsDefined(value) ? value : TextAnchor.UpperLeft);
    }

    public FontStyle FontStyle
    {
        get => mStyle;
        set => Set(ref mStyle, Enum.IsDefined(value) ? value : FontStyle.Normal);
    }

    /// <summary>Line height as a multiple of the font size; what is not a number is taken as 1.</summary>
    public float LineSpacing
    {
        get => mLineSpacing;
        set => Set(ref mLineSpacing, float.IsFinite(value) ? value : 1f);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => mWrap;
        set => Set(ref mWrap, Enum.IsDefined(value) ? value : HorizontalWrapMode.Overflow);
    }

    public bool SupportRichText
    {
        get => mRichText;
        set => Set(ref mRichText, value);
    }

    /// <summary>The font used: <see cref="Font"/> unless unset, released or empty, else the backend's shipped one.</summary>
    public Font? ResolvedFont => mFont is { IsDestroyed: false, HasNoGlyphs: false } f ? f : Host.Renderer.DefaultFont;

    public override Texture? MainTexture => ResolvedFont?.Atlas;

    /// <summary>The lines of the text as laid out for the rectangle as it stands (first character index, height, top).</summary>
    public IReadOnlyList<TextLineInfo> Lines
    {
        get
        {
            EnsureGenerated();
            return mGenerator.Lines;
        }
    }

    /// <summary>Characters of the text as generated (quads in the mesh: six vertices each).</summary>
    public int CharacterCount
    {
        get
        {
            EnsureGenerated();
            return mGenerator.CharacterCount;
        }
    }

    /// <summary>The widest line without wrapping, and the height of all lines wrapped at the current width.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            float width = Measure(float.PositiveInfinity, false).MaxLineWidth;
            float height = Measure(RectTransform.Size.X, mWrap == HorizontalWrapMode.Wrap).TotalHeight;
            return new Vector2(width, height);
        }
    }

    public Vector2 MinSize => Vector2.Zero;

    /// <summary>The generator of the last build: caret positions and hits for a text field.</summary>
    internal TextGenerator Generator
    {
        get
        {
            EnsureGenerated();
            return mGenerator;
        }
    }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Changed();
    }

    void Changed()
    {
        mVersion++;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    TextSettings Settings(Font font) => new()
    {
        Font = font,
        Size = mFontSize,
        Style = mStyle,
        LineSpacing = mLineSpacing,
        Alignment = mAlignment,
        Wrap = mWrap == HorizontalWrapMode.Wrap,
        RichText = mRichText,
        Color = Color.ToColor32(),
    };

    /// <summary>A layout without a mesh, cached per text version and width: unwrapped for the width, wrapped for the height.</summary>
    TextGenerator Measure(float width, bool wrap)
    {
        if (!wrap)
            width = 0;
        var gen = wrap ? mWrapped : mMeasurer;
        ref var key = ref wrap ? ref mWrappedKey : ref mMeasured;
        if (ResolvedFont is { } font && key != (mVersion, width, wrap))
        {
            gen.Generate(Value, Settings(font) with { Wrap = wrap }, new RectF(0, 0, float.IsFinite(width) ? width : 0, 0), null);
            key = (mVersion, width, wrap);
        }
        return gen;
    }

    /// <summary>Regenerates the layout when the mesh is out of date (outside a build, for the line and caret queries).</summary>
    void EnsureGenerated()
    {
        if (IsVerticesDirty || mGeneratedVersion != mVersion || mGeneratedRect != GetPixelAdjustedRect())
            if (ResolvedFont is { } font)
            {
                var r = GetPixelAdjustedRect();
                mGenerator.Generate(Value, Settings(font), r, null);
                mGeneratedVersion = mVersion;
                mGeneratedRect = r;
            }
    }

    int mGeneratedVersion = -1;
    RectF mGeneratedRect;

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var font = ResolvedFont;
        if (font == null || string.IsNullOrEmpty(Value))
        {
            mGenerator.Generate("", default, default, null);
            return;
        }
        var r = GetPixelAdjustedRect();
        mGenerator.Generate(Value, Settings(font), r, mesh);
        mGeneratedVersion = mVersion;
        mGeneratedRect = r;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Text)source;
        mFont = s.mFont;
        mValue = s.mValue;
        mFontSize = s.mFontSize;
        mAlignment = s.mAlignment;
        mStyle = s.mStyle;
        mLineSpacing = s.mLineSpacing;
        mWrap = s.mWrap;
        mRichText = s.mRichText;
    }
}
