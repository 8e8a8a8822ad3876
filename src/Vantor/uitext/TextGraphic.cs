using Vantor.Engine.Rendering;
using Vantor.Engine.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.UI;

/// <summary>
/// A text graphic that draws a list of rich-text characters from one texture: the rich-text control itself, or
/// one of its child graphics for a further texture. The records belong to the control.
/// </summary>
public class TextGraphic : Text
{
    /// <summary>The texture this graphic draws from; unset, the text graphic's own.</summary>
    public Texture? mTexture;

    /// <summary>The characters this graphic draws, in text order.</summary>
    public List<CharInfo> mCharInfoList = new();

    /// <summary>Scratch quad of the mesh build.</summary>
    public readonly UIVertex[] m_TempVerts = new UIVertex[4];

    /// <summary>The graphic draws images: it always takes the default material.</summary>
    public bool isSprite;

    /// <summary>The control's font record: style, size, outline width and colour.</summary>
    public Vantor.FreeType.SFontData fontdata = new(FontStyle.Normal, 14, 0, default);

    protected override void OnWake()
    {
        if (Font == null)
            Font = UIManager.emtyFont ??= Vantor.Engine.Rendering.Font.Empty("emtyFont");
        base.OnWake();
    }

    public override Material? Material
    {
        get
        {
            if (!isSprite)
                return base.Material;
            if (base.Material != null)
                base.Material = null;
            return DefaultMaterial;
        }
        set => base.Material = value;
    }

    public override Texture? MainTexture => mTexture ?? base.MainTexture;

    protected override void CopyFrom(Vantor.Engine.Scene.Component source, Vantor.Engine.Scene.CloneMap map)
    {
        base.CopyFrom(source, map);
        fontdata = ((TextGraphic)source).fontdata;
    }
}
