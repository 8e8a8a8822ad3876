using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.UI.ricktext;

/// <summary>The graphic that draws a rich-text label's inline images from one texture; a plain quad of it until the label feeds it.</summary>
public class SpriteGraphic : Graphic
{
    Texture? mTexture;

    public Texture? Texture
    {
        get => mTexture;
        set
        {
            if (ReferenceEquals(mTexture, value))
                return;
            mTexture = value;
            SetMaterialDirty();
        }
    }

    public override Texture? MainTexture => mTexture;

    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        mTexture = ((SpriteGraphic)source).mTexture;
    }
}
