using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>
/// Shows a whole texture (a render texture's through its <see cref="RenderTexture.Texture"/>) stretched over
/// the rectangle, tinted by the colour, showing the part <see cref="UVRect"/> names (texture coordinates
/// from the lower left; the default is all of it). No texture draws plain colour; a destroyed one draws nothing.
/// </summary>
public class RawImage : Graphic, ITextureView
{
    Texture? mTexture;
    RectF mUV = new(0, 0, 1, 1);

    public Texture? Texture
    {
        get => mTexture;
        set => SetAndMarkAll(ref mTexture, value);
    }

    /// <summary>Shows this render texture's image (the same as setting <see cref="Texture"/> to it).</summary>
    public RenderTexture? RenderTexture
    {
        set => Texture = value?.Texture;
    }

    public override Texture? MainTexture => mTexture;

    /// <summary>x, y, width, height in texture coordinates; non-finite values are refused.</summary>
    public RectF UVRect
    {
        get => mUV;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Width) || !float.IsFinite(value.Height))
            {
                EngineLog.Warning("raw image " + Name + ": UV rectangle " + value + " ignored");
                return;
            }
            if (mUV == value)
                return;
            mUV = value;
            SetVerticesDirty();
        }
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        if (mTexture is { IsDestroyed: true })
            return;
        var r = GetPixelAdjustedRect();
        if (!(r.Width > 0) || !(r.Height > 0))
            return;
        mesh.AddQuad(new(r.X, r.Y), new(r.X + r.Width, r.Y + r.Height), Color.ToColor32(),
            new(mUV.X, mUV.Y), new(mUV.X + mUV.Width, mUV.Y + mUV.Height));
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (RawImage)source;
        mTexture = s.mTexture;
        mUV = s.mUV;
    }
}
