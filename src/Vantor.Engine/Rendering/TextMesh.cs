using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.Engine.Rendering;

/// <summary>
/// Text shown in the world at its object's transform, read from the object's +Z side: glyph quads laid out in
/// the object's x-y plane from the font's glyph table and drawn by the <see cref="TextMeshRenderer"/> on the same
/// object, whose material colour tints them. A font-size unit is <see cref="CharacterSize"/> × 0.1 world units
/// (a size of 10 with character size 1 makes lines one unit high); <see cref="Anchor"/> names the point of the
/// text block that sits at the object's origin. Bold glyphs are widened and drawn twice, a little apart, so
/// their strokes are heavier. Lines break at "\n" only.
/// </summary>
public sealed class TextMesh : Component
{
    /// <summary>World units per font-size unit at character size 1.</summary>
    public const float kUnitsPerSize = 0.1f;

    /// <summary>The size used while <see cref="FontSize"/> is 0 or less.</summary>
    public const int kDefaultFontSize = 16;

    const float kBoldShift = 0.035f;

    string mText = "";
    int mFontSize;
    FontStyle mStyle;
    TextAnchor mAnchor = TextAnchor.UpperLeft;
    float mCharacterSize = 1f;
    float mLineSpacing = 1f;
    Color mColor = Color.White;
    Font? mFont;

    readonly UIMesh mLocal = new();
    TextGenerator? mGenerator;
    Font? mBuiltWith;
    bool mDirty = true;

    public string Text
    {
        get => mText;
        set => Set(ref mText, value ?? "");
    }

    public int FontSize
    {
        get => mFontSize;
        set => Set(ref mFontSize, value);
    }

    public FontStyle FontStyle
    {
        get => mStyle;
        set => Set(ref mStyle, value);
    }

    public TextAnchor Anchor
    {
        get => mAnchor;
        set => Set(ref mAnchor, value);
    }

    public float CharacterSize
    {
        get => mCharacterSize;
        set => Set(ref mCharacterSize, float.IsFinite(value) ? value : mCharacterSize);
    }

    public float LineSpacing
    {
        get => mLineSpacing;
        set => Set(ref mLineSpacing, float.IsFinite(value) ? value : mLineSpacing);
    }

    /// <summary>The glyphs' own colour, under the material's tint.</summary>
    public Color Color
    {
        get => mColor;
        set => mColor = value;
    }

    /// <summary>The font; null draws with the backend's shipped font.</summary>
    public Font? Font
    {
        get => mFont;
        set => Set(ref mFont, value);
    }

    public TextMeshRenderer? Renderer => SceneObject.GetComponent<TextMeshRenderer>();

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        mDirty = true;
    }

    protected override void OnWake()
    {
        if (SceneObject.GetComponent<TextMeshRenderer>() == null)
            SceneObject.AddComponent<TextMeshRenderer>();
    }

    /// <summary>The glyph quads in the object's space (white, untinted), laid out again after a change.</summary>
    internal UIMesh Build(Font? fallback)
    {
        var font = mFont is { IsDestroyed: false } f ? f : fallback;
        if (!mDirty && ReferenceEquals(font, mBuiltWith))
            return mLocal;
        mDirty = false;
        mBuiltWith = font;
        mLocal.Clear();
        if (font == null || mText.Length == 0)
            return mLocal;
        float size = mFontSize > 0 ? mFontSize : kDefaultFontSize;
        var settings = new TextSettings
        {
            Font = font,
            Size = size,
            Style = mStyle,
            LineSpacing = mLineSpacing,
            Alignment = mAnchor,
            Color = new Color32(255, 255, 255),
        };
        mGenerator ??= new TextGenerator();
        mGenerator.Generate(mText, settings, default, mLocal);
        int glyphs = mLocal.VertexCount;
        bool bold = mStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        if (bold)
        {
            var shift = new Vector3(kBoldShift * size, 0, 0);
            for (int i = 0; i + 5 < glyphs; i += 6)
                mLocal.AddGlyphQuad(mLocal.GetVertex(i).Position + shift, mLocal.GetVertex(i + 1).Position + shift,
                    mLocal.GetVertex(i + 2).Position + shift, mLocal.GetVertex(i + 4).Position + shift, settings.Color,
                    mLocal.GetVertex(i + 4).UV, mLocal.GetVertex(i + 1).UV);
        }
        float scale = mCharacterSize * kUnitsPerSize;
        for (int i = 0; i < mLocal.VertexCount; i++)
        {
            var v = mLocal.GetVertex(i);
            // the generator lays lines out with +x to the right seen from +z, y up
            v.Position *= scale;
            mLocal.SetVertex(i, v);
        }
        return mLocal;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (TextMesh)source;
        mText = s.mText;
        mFontSize = s.mFontSize;
        mStyle = s.mStyle;
        mAnchor = s.mAnchor;
        mCharacterSize = s.mCharacterSize;
        mLineSpacing = s.mLineSpacing;
        mColor = s.mColor;
        mFont = s.mFont;
        mDirty = true;
    }
}

/// <summary>Draws the <see cref="TextMesh"/> of its object; the material (the interface shader, transparent queue by default) tints it by "_Color".</summary>
public sealed class TextMeshRenderer : Renderer
{
    UIVertex[] mWorld = [];

    public TextMeshRenderer() =>
        Material = new Material(UIShaders.kDefault, "Font Material") { RenderQueue = Material.kTransparentQueue };

    protected override void Draw(IRenderBackend backend, in Matrix4x4 world, int slot, Material material, Shader? shader, int pass)
    {
        if (slot != 0 || SceneObject.GetComponent<TextMesh>() is not { } text)
            return;
        var font = text.Font is { IsDestroyed: false } f ? f : backend.DefaultFont;
        var local = text.Build(font);
        int n = local.VertexCount;
        if (n == 0 || font?.Atlas is not { IsDestroyed: false } atlas)
            return;
        if (mWorld.Length < n)
            mWorld = new UIVertex[Math.Max(n, mWorld.Length * 2)];
        var tint = material.Color;
        var own = text.Color;
        var colour = new Color(own.R * tint.R, own.G * tint.G, own.B * tint.B, own.A * tint.A).ToColor32();
        var src = local.Vertices;
        for (int i = 0; i < n; i++)
            mWorld[i] = new UIVertex(Vector3.Transform(src[i].Position, world), colour, src[i].UV);
        backend.DrawTriangles(mWorld.AsSpan(0, n), local.Indices, atlas, material, shader ?? material.Shader, world: true);
    }
}
