using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// Plays a sprite sheet on texture slots of its object's material (the renderer's own, else the projector's
/// copy), optionally handing the shader the next tile and a blend factor. Every enable after the first frame
/// starts again at the first tile. A sheet with fewer than one tile on an axis does not play (warned once).
/// </summary>
public class UEff_UVAnimation : Behaviour
{
    public int mTilesX = 4;
    public int mTilesY = 4;
    public int mFPS = 30;
    public bool mIsLoop = true;
    public bool mIsReverse;
    public bool mIsInterpolateFrames;
    public ETextureShaderProperties[] TextureNames = [ETextureShaderProperties._MainTex];
    public Renderer? mCurrentRenderer;
    public Projector? mProjector;
    public Material? mInstanceMaterial;
    public float mAnimationStartTime;
    public bool mCanUpdate;
    public int mPreviousIndex;
    public int mTotalFrames;
    public float mCurrentInterpolatedTime;
    public Vector2 mSize;
    public bool mIsInitialized;

    bool mWarned;

    protected override void OnBegin()
    {
        InitDefaultVariables();
        mIsInitialized = true;
    }

    protected override void OnEnable()
    {
        if (mIsInitialized)
            InitDefaultVariables();
    }

    /// <summary>(Re)starts the sheet at its first tile.</summary>
    public void InitDefaultVariables()
    {
        InitializeMaterial();
        mPreviousIndex = 0;
        mCurrentInterpolatedTime = 0;
        if (mTilesX < 1 || mTilesY < 1)
        {
            // the tile size would divide by zero
            if (!mWarned)
                ULogger.Warn("UEff_UVAnimation on {0}: a sheet of {1} x {2} tiles does not animate", SceneObject.Name, mTilesX, mTilesY);
            mWarned = true;
            mCanUpdate = false;
            return;
        }
        mTotalFrames = mTilesX * mTilesY;
        mCanUpdate = true;
        mSize = new Vector2(1f / mTilesX, 1f / mTilesY);
        mAnimationStartTime = UEffShared.GameTime(this);
        if (mInstanceMaterial.IsAlive())
            foreach (var slot in TextureNames)
            {
                mInstanceMaterial!.SetTextureScale(slot.ToString(), mSize);
                mInstanceMaterial.SetTextureOffset(slot.ToString(), Vector2.Zero);
            }
    }

    /// <summary>The renderer's own material, or the projector's after the copy.</summary>
    public void InitializeMaterial()
    {
        mCurrentRenderer = GetComponent<Renderer>();
        if (mCurrentRenderer != null)
        {
            mInstanceMaterial = mCurrentRenderer.SharedMaterial != null ? mCurrentRenderer.Material : null;
            return;
        }
        mProjector = GetComponent<Projector>();
        mInstanceMaterial = mProjector != null ? UEffShared.ProjectorMaterialCopy(mProjector) : null;
    }

    public void UpdateMaterial()
    {
        if (mCurrentRenderer.IsAlive())
            mInstanceMaterial = mCurrentRenderer!.SharedMaterial != null ? mCurrentRenderer.Material : null;
        else if (mProjector.IsAlive())
            mInstanceMaterial = UEffShared.ProjectorMaterialCopy(mProjector!);
    }

    protected override void OnFrame()
    {
        if (!mCanUpdate)
            return;
        UpdateMaterial();
        SetSpriteAnimation();
        if (mIsInterpolateFrames)
            SetSpriteAnimationIterpolated();
    }

    int Tile(int index) => mIsReverse ? mTotalFrames - 1 - index : index;

    /// <summary>Shows the tile of the elapsed time; a sheet that does not loop stops when the index wraps, its last tile kept.</summary>
    public void SetSpriteAnimation()
    {
        int index = USheetTiles.Index(UEffShared.GameTime(this) - mAnimationStartTime, mFPS, mTotalFrames);
        if (!mIsLoop && index < mPreviousIndex)
        {
            mCanUpdate = false;
            return;
        }
        if (mIsInterpolateFrames && index != mPreviousIndex)
            mCurrentInterpolatedTime = 0;
        mPreviousIndex = index;
        if (!mInstanceMaterial.IsAlive())
            return;
        var offset = USheetTiles.Offset(Tile(index), mTilesX, mTilesY);
        foreach (var slot in TextureNames)
        {
            mInstanceMaterial!.SetTextureScale(slot.ToString(), mSize);
            mInstanceMaterial.SetTextureOffset(slot.ToString(), offset);
        }
    }

    /// <summary>Hands the shader the next tile ("_Tex_NextFrame": size and offset) and how far to blend ("InterpolationValue").</summary>
    public void SetSpriteAnimationIterpolated()
    {
        mCurrentInterpolatedTime += UEffShared.FrameTime(this);
        int next = mPreviousIndex + 1 < mTotalFrames ? mPreviousIndex + 1 : mPreviousIndex;
        if (!mInstanceMaterial.IsAlive())
            return;
        var offset = USheetTiles.Offset(Tile(next), mTilesX, mTilesY);
        mInstanceMaterial!.SetVector("_Tex_NextFrame", new Vector4(mSize.X, mSize.Y, offset.X, offset.Y));
        mInstanceMaterial.SetFloat("InterpolationValue", Math.Clamp(mCurrentInterpolatedTime * mFPS, 0f, 1f));
    }
}
