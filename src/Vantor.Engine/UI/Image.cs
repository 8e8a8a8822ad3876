using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>How an image fills its rectangle; the numbers are the ones layout files store.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Nine slices from the sprite's border: corners keep their size, edges and centre stretch.</summary>
    Sliced = 1,

    /// <summary>Stored for layouts that name it; drawn as <see cref="Simple"/>.</summary>
    Tiled = 2,

    /// <summary>Only part of the sprite, by <see cref="Image.FillMethod"/> and <see cref="Image.FillAmount"/>.</summary>
    Filled = 3,
}

/// <summary>How a filled image grows with its fill amount; the numbers are the ones layout files store.</summary>
public enum FillMethod
{
    /// <summary>From the left (origin 0) or the right (origin 1).</summary>
    Horizontal = 0,

    /// <summary>From the bottom (origin 0) or the top (origin 1).</summary>
    Vertical = 1,

    /// <summary>A sweep round the centre starting at the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360 = 4,
}

/// <summary>
/// A rectangle of colour, or a sprite (or a whole texture) tinted by the colour, drawn simple, nine-sliced or
/// filled. A sprite that was destroyed, whose texture was unloaded or whose rectangle does not fit its texture
/// draws nothing. With <see cref="AlphaHitTestMinimumThreshold"/> above 0 the pointer passes through where
/// the texture's alpha is below it (the texture's pixels are read once and kept for that).
/// </summary>
public partial class Image : Graphic
{
    Sprite? mSprite;
    Sprite? mOverrideSprite;
    Texture? mTexture;
    ImageType mType;
    bool mFillCenter = true;
    FillMethod mFillMethod = FillMethod.Radial360;
    int mFillOrigin;
    float mFillAmount = 1f;
    bool mFillClockwise = true;
    float mAlphaThreshold;

    public Sprite? Sprite
    {
        get => mSprite;
        set => SetAndMarkAll(ref mSprite, value);
    }

    /// <summary>The whole texture; used when no sprite is set.</summary>
    public Texture? Texture
    {
        get => mTexture;
        set => SetAndMarkAll(ref mTexture, value);
    }

    /// <summary>Shown instead of <see cref="Sprite"/> while set (a control's sprite transition sets it); null shows the sprite.</summary>
    public Sprite? OverrideSprite
    {
        get => mOverrideSprite;
        set => SetAndMarkAll(ref mOverrideSprite, value);
    }

    /// <summary>The sprite drawn: the override while there is one, else the sprite.</summary>
    public Sprite? ActiveSprite => mOverrideSprite ?? mSprite;

    public override Texture? MainTexture => ActiveSprite is { } s ? s.Texture : mTexture;

    public ImageType Type
    {
        get => mType;
        set => Set(ref mType, value);
    }

    /// <summary>Sliced images draw their centre slice only with this on.</summary>
    public bool FillCenter
    {
        get => mFillCenter;
        set => Set(ref mFillCenter, value);
    }

    public FillMethod FillMethod
    {
        get => mFillMethod;
        set => Set(ref mFillMethod, Enum.IsDefined(value) ? value : FillMethod.Radial360);
    }

    /// <summary>Where a fill starts; see <see cref="UI.FillMethod"/>. Out-of-range values wrap.</summary>
    public int FillOrigin
    {
        get => mFillOrigin;
        set => Set(ref mFillOrigin, value);
    }

    /// <summary>0 to 1; NaN is ignored.</summary>
    public float FillAmount
    {
        get => mFillAmount;
        set
        {
            if (float.IsNaN(value))
            {
                EngineLog.Warning("image " + Name + ": fill amount NaN ignored");
                return;
            }
            Set(ref mFillAmount, Math.Clamp(value, 0f, 1f));
        }
    }

    /// <summary>The direction of a radial fill.</summary>
    public bool FillClockwise
    {
        get => mFillClockwise;
        set => Set(ref mFillClockwise, value);
    }

    /// <summary>Alpha below which the pointer passes through (0: the whole rectangle catches it).</summary>
    public float AlphaHitTestMinimumThreshold
    {
        get => mAlphaThreshold;
        set => mAlphaThreshold = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : mAlphaThreshold;
    }

    /// <summary>Local units per sprite pixel: the canvas's reference pixels per unit over the sprite's.</summary>
    public float PixelsPerUnitMultiplier
    {
        get
        {
            float reference = 100f;
            for (var o = SceneObject; o != null; o = o.Parent)
                if (o.GetComponent<CanvasScaler>() is { } s)
                {
                    reference = s.ReferencePixelsPerUnit;
                    break;
                }
            float spritePpu = ActiveSprite?.PixelsPerUnit ?? 100f;
            return spritePpu > 0 && reference > 0 ? reference / spritePpu : 1f;
        }
    }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var r = GetPixelAdjustedRect();
        if (!(r.Width > 0) || !(r.Height > 0))
            return;
        if (!TryGetUV(out var uvMin, out var uvMax))
        {
            if (ActiveSprite is { IsDestroyed: true } || MainTexture is { IsDestroyed: true })
                WarnOnce("its sprite or texture was released; not drawn");
            return;
        }
        var color = Color.ToColor32();
        var min = new Vector2(r.X, r.Y);
        var max = new Vector2(r.X + r.Width, r.Y + r.Height);
        switch (mType)
        {
            case ImageType.Sliced when ActiveSprite is { HasBorder: true } s:
                AddSliced(mesh, s, min, max, uvMin, uvMax, color);
                break;
            case ImageType.Filled:
                AddFilled(mesh, min, max, uvMin, uvMax, color);
                break;
            default:
                mesh.AddQuad(min, max, color, uvMin, uvMax);
                break;
        }
    }

    bool TryGetUV(out Vector2 min, out Vector2 max)
    {
        if (ActiveSprite is { } sprite)
        {
            (min, max) = (Vector2.Zero, Vector2.One);
            if (!sprite.IsUsable)
                return false;
            (min, max) = sprite.UV;
            return true;
        }
        (min, max) = (Vector2.Zero, Vector2.One);
        return mTexture is not { IsDestroyed: true };
    }

    protected internal override bool IsRaycastLocationValid(Vector2 local)
    {
        if (mAlphaThreshold <= 0 || MainTexture is not { IsDestroyed: false } tex || !TryGetUV(out var uvMin, out var uvMax))
            return true;
        var r = GetPixelAdjustedRect();
        if (!(r.Width > 0) || !(r.Height > 0))
            return false;
        Vector2 uv;
        if (mType == ImageType.Sliced && ActiveSprite is { HasBorder: true } s)
        {
            var (bMin, bMax) = Borders(s, new Vector2(r.Width, r.Height));
            var (uvIn0, uvIn1) = InnerUV(s, uvMin, uvMax);
            uv = new Vector2(
                SliceToUV(local.X, r.X, r.X + bMin.X, r.X + r.Width - bMax.X, r.X + r.Width, uvMin.X, uvIn0.X, uvIn1.X, uvMax.X),
                SliceToUV(local.Y, r.Y, r.Y + bMin.Y, r.Y + r.Height - bMax.Y, r.Y + r.Height, uvMin.Y, uvIn0.Y, uvIn1.Y, uvMax.Y));
        }
        else
            uv = uvMin + (uvMax - uvMin) * new Vector2((local.X - r.X) / r.Width, (local.Y - r.Y) / r.Height);
        // without readable pixels the whole rectangle keeps catching the pointer
        return !tex.TryGetAlpha(uv.X, uv.Y, out float a) || a >= mAlphaThreshold;
    }

    static float SliceToUV(float p, float p0, float p1, float p2, float p3, float u0, float u1, float u2, float u3)
    {
        if (p < p1)
            return Lerp(u0, u1, p1 > p0 ? (p - p0) / (p1 - p0) : 0);
        if (p > p2)
            return Lerp(u2, u3, p3 > p2 ? (p - p2) / (p3 - p2) : 1);
        return Lerp(u1, u2, p2 > p1 ? (p - p1) / (p2 - p1) : 0);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Image)source;
        mSprite = s.mSprite;
        mTexture = s.mTexture;
        mType = s.mType;
        mFillCenter = s.mFillCenter;
        mFillMethod = s.mFillMethod;
        mFillOrigin = s.mFillOrigin;
        mFillAmount = s.mFillAmount;
        mFillClockwise = s.mFillClockwise;
        mAlphaThreshold = s.mAlphaThreshold;
    }
}
