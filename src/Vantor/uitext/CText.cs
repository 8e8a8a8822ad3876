using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.FreeType;
using Vantor.UI.UILuaBehaviour;
using Color = Vantor.Engine.Core.Color;
using FontStyle = Vantor.Engine.UI.FontStyle;

namespace Vantor.UI;

/// <summary>
/// The rich-text label: draws its characters from the glyph atlases and understands the markup when
/// <see cref="RichText"/> is on. A change is rebuilt lazily in the next frame update. The characters of the
/// first texture are drawn by the control itself, those of every further texture (another size, an outline, an
/// inline image) by a child graphic named "TextChild".
/// </summary>
public partial class CText : TextGraphic, IRectSizeChangedHandler
{
    /// <summary>Name of the child graphics made for further textures.</summary>
    public const string kChildName = "TextChild";

    /// <summary>The text must be rebuilt at the next frame update.</summary>
    public bool IsDirty = true;

    /// <summary>Carried for layout files; the font comes from <see cref="UIManager.fontPath"/>.</summary>
    public new Font? Font;

    /// <summary>Carried for layout files.</summary>
    public string? fontPath;

    /// <summary>The displayed text of the last rebuild (markup removed, each image one space).</summary>
    public string _OutputText = "";

    /// <summary>Raised with a link's id when a click lands in one of its boxes.</summary>
    public readonly HrefClickEvent OnHrefClick = new();

    /// <summary>The graphic that draws each texture: the control for its first, a child for each further one.</summary>
    public readonly Dictionary<Texture, TextGraphic> ChildTextDic = new();

    /// <summary>The child graphics, in creation order.</summary>
    public readonly List<TextChild> ChildTextList = new();

    /// <summary>One record per displayed character; grown, never shrunk, and reused from one build to the next.</summary>
    public List<CharInfo> totalTextCharInfoList = new();

    /// <summary>Markup is parsed; off, the text shows as written.</summary>
    public bool RichText;

    public bool isUseColorLibray;
    public bool isUseSizeLibray;
    public string mColorName = "Default";
    public string mSizeName = "";

    /// <summary>Carried for layout files.</summary>
    public bool VCenter, HCenter;

    /// <summary>Resize the rectangle to the text.</summary>
    public bool VerticalFit, HorizontalFit;

    /// <summary>Extra space after every character.</summary>
    public float textSpace;

    /// <summary>Extra space between lines.</summary>
    public float lineSpace;

    /// <summary>Outline colour; <see cref="Init"/> copies it into the font record.</summary>
    public Color OutLineColor = Color.Black;

    /// <summary>Plain characters are drawn with the top-to-bottom gradient.</summary>
    public bool IsUseGradualColor;

    /// <summary>Gradient colour of the top edge of each character.</summary>
    public Color TopColor = Color.Black;

    /// <summary>Gradient colour of the bottom edge of each character.</summary>
    public Color BottomColor = Color.White;

    CFont? _font;
    TextAtlasPacker? _atlasPack;
    PanelManager? _panelManager;
    string? mFontTried;

    /// <summary>Markup characters removed so far by the parse under way.</summary>
    public int offsetIndex;

    // Image textures by path, fetched once per control: a rebuild takes no further reference.
    readonly Dictionary<string, Texture?> mImageTextures = new(StringComparer.Ordinal);

    /// <summary>Font size of the font record.</summary>
    public new int FontSize
    {
        get => fontdata.size;
        set
        {
            fontdata.size = value;
            _ = m_Font;
        }
    }

    /// <summary>Font style of the font record.</summary>
    public new FontStyle FontStyle
    {
        get => fontdata.FontStyle;
        set
        {
            fontdata.FontStyle = value;
            _ = m_Font;
        }
    }

    /// <summary>Outline width of the font record.</summary>
    public int OutLineSize
    {
        get => fontdata.outlinesize;
        set
        {
            fontdata.outlinesize = value;
            _ = m_Font;
        }
    }

    /// <summary>
    /// The interface font, loaded on first use (a path that gives none is tried once); yielding a font also selects
    /// the packer of the font record.
    /// </summary>
    public CFont? m_Font
    {
        get
        {
            string path = UIManager.fontPath;
            if (!string.IsNullOrEmpty(path) && _font == null && mFontTried != path)
            {
                mFontTried = path;
                _font = FontFactory.GetFontData(path);
            }
            if (_font != null)
                _atlasPack = _font.GetAtlas(fontdata);
            return _font;
        }
    }

    /// <summary>The packer last selected; selected now for the font record when there is none.</summary>
    public TextAtlasPacker? atlasPack
    {
        get
        {
            if (_atlasPack != null)
                return _atlasPack;
            return m_Font != null ? _atlasPack : null;
        }
    }

    /// <summary>The panel manager on this object or its nearest ancestor, found once.</summary>
    public PanelManager? panelManager
    {
        get
        {
            if (_panelManager.IsAlive())
                return _panelManager;
            for (var o = SceneObject; o != null; o = o.Parent)
                if (o.GetComponent<PanelManager>() is { IsDestroyed: false } p)
                    return _panelManager = p;
            return null;
        }
    }

    public RectF inputRect => RectTransform.Rect;

    /// <summary>The raw text as set, markup included.</summary>
    public override string Value
    {
        get => base.Value;
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                if (string.IsNullOrEmpty(base.Value))
                    return;
                base.Value = "";
                _OutputText = "";
                lines.Clear();
                foreach (var g in ChildTextDic.Values)
                {
                    g.mCharInfoList.Clear();
                    g.SetAllDirty();
                }
                SetAllDirty();
                return;
            }
            if (value == base.Value)
                return;
            _ = m_Font;
            base.Value = value;
            IsDirty = true;
        }
    }

    public override Color Color
    {
        get => base.Color;
        set
        {
            base.Color = value;
            IsDirty = true;
        }
    }

    /// <summary>Set-up once a layout or a widget has set the label's members: the outline colour goes into the font record.</summary>
    public void Init()
    {
        fontdata.outlineColor = OutLineColor;
        // layout readers set the members after the control is made: the libraries apply at their first set-up
        if (!mLibrariesApplied)
            ApplyLibraries();
    }

    bool mLibrariesApplied;

    void ApplyLibraries()
    {
        if (isUseColorLibray || isUseSizeLibray)
            mLibrariesApplied = true;
        if (isUseColorLibray && UIManager.mColorLibray.TryGetValue(mColorName ?? "", out var c))
            Color = c;
        if (isUseSizeLibray && UIManager.mFontSizeLibray.TryGetValue(mSizeName ?? "", out int size))
            FontSize = size;
    }

    protected override void OnWake()
    {
        ApplyLibraries();
        base.OnWake();
    }

    /// <summary>
    /// The editor's validation step, after a setting changed there: the libraries apply again outside play; in
    /// development mode the texture map and the drawing list are dropped and the label is rebuilt.
    /// </summary>
    protected override void OnEditorChanged()
    {
        if (!Host.IsPlaying)
            ApplyLibraries();
        if (!USystemConfig.Instance.IsDevelopMode)
            return;
        IsDirty = true;
        ChildTextDic.Clear();
        mCharInfoList.Clear();
        SetAllDirty();
    }

    protected override void OnEnable()
    {
        SetChildrenEnabled(true);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        SetChildrenEnabled(false);
        base.OnDisable();
    }

    void SetChildrenEnabled(bool on)
    {
        foreach (var g in ChildTextDic.Values)
            if (g != this && g.IsAlive())
                g.Enabled = on;
    }

    void IRectSizeChangedHandler.OnRectSizeChanged()
    {
        IsDirty = true;
        SetVerticesDirty();
    }

    protected override void OnFrame() => Refresh();

    /// <summary>The frame update's rebuild: nothing unless dirty.</summary>
    public void Refresh()
    {
        if (!IsDirty)
            return;
        string raw = base.Value;
        // the font is loaded only once there is something to show with it
        if (!string.IsNullOrEmpty(raw))
        {
            _ = m_Font;
            _OutputText = UpdateText(raw, false);
            UpdateTextInfo();
        }
        foreach (var g in ChildTextDic.Values)
            g.SetAllDirty();
        IsDirty = false;
    }

    /// <summary>The glyph lookup of every displayed character and its hand-over to the graphic of its texture; answers the displayed text.</summary>
    public string UpdateText(string outputText, bool isEditor)
    {
        outputText ??= "";
        while (totalTextCharInfoList.Count < outputText.Length)
            totalTextCharInfoList.Add(new CharInfo());
        foreach (var record in totalTextCharInfoList)
            record.Clear();
        foreach (var g in ChildTextDic.Values)
            g.mCharInfoList.Clear();
        // an image first in the text leaves the control without a texture until it is handed one
        if (!ChildTextDic.ContainsValue(this))
            mCharInfoList.Clear();

        string shown = RichText ? ParseMarkup(outputText) : outputText;
        var font = m_Font;
        for (int i = 0; i < shown.Length; i++)
        {
            char c = shown[i];
            if (c is '\n' or '\r')
                continue;
            var r = totalTextCharInfoList[i];
            if (RichText && r.IsSprite)
            {
                PlaceImage(r);
                continue;
            }
            if (RichText && r.IsUesful)
            {
                if (font == null)
                    continue;
                var fd = fontdata;
                if (r.charSize != 0)
                    fd.size = r.charSize;
                if (r.outlineSize >= 1)
                    fd.outlinesize = r.outlineSize;
                _atlasPack = font.GetAtlas(fd);
                AddGlyph(r, c, _atlasPack);
                continue;
            }
            if (atlasPack == null || font == null)
                continue;
            _atlasPack = font.GetAtlas(fontdata);
            r.IsUseGradual = IsUseGradualColor;
            r.charColor = Color;
            AddGlyph(r, c, _atlasPack);
        }
        return shown;
    }

    void AddGlyph(CharInfo r, char c, TextAtlasPacker packer)
    {
        var atlas = packer.SetCharCode(c);
        if (atlas == null)
            return;
        r.ch = atlas.GetCharInfo(c);
        Material? material;
        if (fontdata.outlinesize < 1)
            material = atlas.Material;
        else if (!atlas.OutlineDic.TryGetValue(fontdata.outlineColor, out material))
            return;
        if (atlas.m_texture is { } texture)
            AddCharInfo(r, material, texture);
    }

    /// <summary>An inline image: its texture (a sprite table rectangle or the whole texture) fetched through the panel.</summary>
    void PlaceImage(CharInfo r)
    {
        r.charColor = Color.White;
        string path = r.SpritePath ?? "";
        string key = UCoreUtil.AssetPathNormalize(path);
        bool inAtlas = UIManager.texturedic.TryGetValue(key, out var border);
        string texturePath = inAtlas && !string.IsNullOrEmpty(border.path) ? border.path : path;
        var texture = ImageTexture(texturePath);
        if (texture == null || texture.IsDestroyed)
        {
            r.ch = ImageGlyph(0, 0, 0, 0, 1, 1);
            return;
        }
        float w = texture.Width, h = texture.Height;
        r.ch = inAtlas && w > 0 && h > 0
            ? ImageGlyph(border._w, border._h, border._x / w, border._y / h, (border._x + border._w) / w, (border._y + border._h) / h)
            : ImageGlyph(texture.Width, texture.Height, 0, 0, 1, 1);
        AddCharInfo(r, Material, texture);
    }

    static CharacterInfo ImageGlyph(int w, int h, float u0, float v0, float u1, float v1)
    {
        var ch = new CharacterInfo { Advance = w, Bearing = 0, MinY = 0 };
        ch.GlyphWidth = w;
        ch.GlyphHeight = h;
        ch.UVBottomLeft = new(u0, v0);
        ch.UVBottomRight = new(u1, v0);
        ch.UVTopRight = new(u1, v1);
        ch.UVTopLeft = new(u0, v1);
        return ch;
    }

    /// <summary>The texture at the path, asked of the panel once per control; none without a panel or a texture.</summary>
    Texture? ImageTexture(string path)
    {
        if (mImageTextures.TryGetValue(path, out var held))
            return held;
        var panel = panelManager;
        if (panel == null || string.IsNullOrEmpty(path))
            return null;
        // asked once: a late answer fills the entry and rebuilds, a refusal leaves it empty
        mImageTextures[path] = null;
        bool inCall = true;
        panel.SynGetRes(path, res =>
        {
            mImageTextures[path] = PanelManager.AssetAs(res, typeof(Texture)) as Texture;
            if (!inCall)
                IsDirty = true;
        }, false);
        inCall = false;
        return mImageTextures[path];
    }

    /// <summary>Hands a character to the graphic that draws <paramref name="texture"/>, making a child graphic for a new texture.</summary>
    public void AddCharInfo(CharInfo charInfo, Material? material, Texture texture)
    {
        if (ChildTextDic.TryGetValue(texture, out var g) && g.IsAlive())
        {
            if (charInfo.IsSprite)
                g.isSprite = true;
            else
                g.Material = material;
            if (g is TextChild child)
                FitChild(child);
            g.mCharInfoList.Add(charInfo);
            g.mTexture = texture;
            return;
        }
        if (!ChildTextDic.ContainsValue(this))
        {
            ChildTextDic[texture] = this;
            mTexture = texture;
            Take(this, charInfo, material);
            return;
        }
        // in the editor's edit mode the characters of further textures are dropped
        if (!Host.IsPlaying)
            return;
        var obj = new SceneObject(SceneObject.World, kChildName);
        obj.SetParent(SceneObject, false);
        RectTransform.Of(obj);
        var made = obj.AddComponent<TextChild>();
        if (SceneObject.GetComponent<Shadow>() is { IsDestroyed: false } shadow)
        {
            var copy = obj.AddComponent<Shadow>();
            copy.EffectColor = shadow.EffectColor;
            copy.EffectDistance = shadow.EffectDistance;
        }
        FitChild(made);
        made.mTexture = texture;
        Take(made, charInfo, material);
        made.ParentText = this;
        made.Enabled = Enabled;
        ChildTextDic[texture] = made;
        ChildTextList.Add(made);
    }

    static void Take(TextGraphic g, CharInfo charInfo, Material? material)
    {
        if (charInfo.IsSprite)
        {
            g.isSprite = true;
            g.Material = null;
        }
        else
        {
            g.isSprite = false;
            g.Material = material;
        }
        g.mCharInfoList.Add(charInfo);
    }

    /// <summary>A child lies exactly over the control: same pivot and size, no offset, rotation or scale.</summary>
    internal void FitChild(TextChild child)
    {
        var rt = child.RectTransform;
        var mine = RectTransform;
        rt.AnchorMin = rt.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        rt.Pivot = mine.Pivot;
        rt.SizeDelta = mine.Size;
        rt.LocalScale = System.Numerics.Vector3.One;
        rt.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        rt.Transform.LocalPosition = System.Numerics.Vector3.Zero;
    }

    /// <summary>A copy keeps the settings; the character records and child graphics are rebuilt.</summary>
    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (CText)source;
        RichText = s.RichText;
        isUseColorLibray = s.isUseColorLibray;
        isUseSizeLibray = s.isUseSizeLibray;
        mColorName = s.mColorName;
        mSizeName = s.mSizeName;
        VCenter = s.VCenter;
        HCenter = s.HCenter;
        VerticalFit = s.VerticalFit;
        HorizontalFit = s.HorizontalFit;
        textSpace = s.textSpace;
        lineSpace = s.lineSpace;
        OutLineColor = s.OutLineColor;
        IsUseGradualColor = s.IsUseGradualColor;
        TopColor = s.TopColor;
        BottomColor = s.BottomColor;
        fontPath = s.fontPath;
        Font = s.Font;
    }
}
