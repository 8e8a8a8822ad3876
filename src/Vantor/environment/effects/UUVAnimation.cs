using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor;

/// <summary>
/// Plays a sprite sheet on "_MainTex" of a model's or an interface graphic's material, tied to the particle
/// system on its object (hidden and rewound while that system does not play), or scrolls that texture instead;
/// cycles "_TintColor" through a gradient once per second. A sheet with fewer than one tile on an axis does not
/// play (warned once).
/// </summary>
public class UUVAnimation : Behaviour
{
    const string kTint = "_TintColor";

    /// <summary>Play the sheet once and hold its last tile.</summary>
    public bool mOnceFlg;

    /// <summary>Scroll by <see cref="mOffsetSpd"/> instead of playing tiles.</summary>
    public bool mOffsetAnimeYFlg;

    public Material? mThisMaterial;
    public Vector2 mOffsetSpd;
    public float mAnimeSpeed = 30f;
    public int mUVX = 1;
    public int mUVY = 1;
    public Vector2 mInitOffset;
    public float mDelay;
    public float mDelayBck;
    public Gradient gradientColor = new();
    public float mTimer;
    public float colorTime;

    bool mWarned;

    protected override void OnEnable()
    {
        mThisMaterial = null;
        if (GetComponent<Renderer>() is { SharedMaterial: not null } r)
            mThisMaterial = r.Material;
        if (GetComponent<Graphic>() is { } g)
            mThisMaterial = g.Material;
        if (mThisMaterial.IsAlive() && mThisMaterial!.HasProperty(Material.kMainTex))
            mThisMaterial.SetTextureOffset(Material.kMainTex, Vector2.Zero);
        mDelayBck = mDelay;
    }

    bool HasMainTex => mThisMaterial.IsAlive() && mThisMaterial!.HasProperty(Material.kMainTex);

    protected override void OnFrame()
    {
        float dt = Host.Time.DeltaTime;
        if (mThisMaterial.IsAlive())
        {
            if (mThisMaterial!.HasProperty(kTint))
                mThisMaterial.SetColor(kTint, gradientColor.Evaluate(colorTime));
            colorTime += dt;
            if (colorTime > 1)
                colorTime = 0;
        }
        if (mDelay > 0)
            mDelay -= dt;
        else
            mTimer += dt;
        if (mOffsetAnimeYFlg)
        {
            Scroll(dt);
            return;
        }
        if (mUVX < 1 || mUVY < 1)
        {
            // the tile size and the wrap would divide by zero
            if (!mWarned)
                ULogger.Warn("UUVAnimation on {0}: a sheet of {1} x {2} tiles does not animate", SceneObject.Name, mUVX, mUVY);
            mWarned = true;
            return;
        }
        var ps = GetComponent<ParticleSystem>();
        if (ps == null || ps.IsPlaying)
        {
            var size = new Vector2(1f / mUVX, 1f / mUVY);
            int total = mUVX * mUVY;
            int index = USheetTiles.Index(mTimer, mAnimeSpeed, total);
            var offset = USheetTiles.Offset(index, mUVX, mUVY);
            if (mOnceFlg)
            {
                if (mInitOffset == Vector2.Zero && index == total - 1)
                    mInitOffset = offset;
                else if (mInitOffset != Vector2.Zero)
                    offset = mInitOffset;
            }
            if (HasMainTex)
            {
                mThisMaterial!.SetTextureOffset(Material.kMainTex, offset);
                mThisMaterial.SetTextureScale(Material.kMainTex, size);
            }
            return;
        }
        // the particles stopped: hide and rewind, so the sheet replays with their next play
        if (HasMainTex)
        {
            mThisMaterial!.SetTextureOffset(Material.kMainTex, Vector2.Zero);
            mThisMaterial.SetTextureScale(Material.kMainTex, Vector2.Zero);
        }
        mTimer = 0;
        mInitOffset = Vector2.Zero;
        mDelay = mDelayBck;
    }

    void Scroll(float dt)
    {
        if (!HasMainTex)
            return;
        var offset = mThisMaterial!.GetTextureOffset(Material.kMainTex) + mOffsetSpd * dt;
        if (offset.Y > 1)
            offset = Vector2.Zero;
        mThisMaterial.SetTextureOffset(Material.kMainTex, offset);
    }
}
