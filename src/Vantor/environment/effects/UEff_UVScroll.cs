using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>Scrolls one texture slot of its object's material at a constant speed; the offset grows without wrapping and survives disables.</summary>
public class UEff_UVScroll : Behaviour
{
    public Vector2 mUVScrollMultiplier = new(1, 0);
    public ETextureShaderProperties mTextureName = ETextureShaderProperties._MainTex;
    public Vector2 mUVOffset;
    public Material? mMaterial;

    protected override void OnBegin()
    {
        if (GetComponent<Renderer>() is { } r)
            mMaterial = r.SharedMaterial != null ? r.Material : null;
        else if (GetComponent<Projector>() is { } p)
            mMaterial = UEffShared.ProjectorMaterialCopy(p);
    }

    protected override void OnFrame()
    {
        mUVOffset += mUVScrollMultiplier * UEffShared.FrameTime(this);
        if (mMaterial.IsAlive())
            mMaterial!.SetTextureOffset(mTextureName.ToString(), mUVOffset);
    }
}
