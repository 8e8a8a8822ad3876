using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tweening;

namespace Vantor.Engine.UI;

/// <summary>
/// Something the interface pass draws inside its object's rectangle: a mesh in local units (pivot origin,
/// y up) that <see cref="OnPopulateMesh"/> builds and the mesh modifiers beside it rewrite, drawn as
/// textured triangles with <see cref="MainTexture"/> and <see cref="Material"/> (the default interface
/// material when none). The mesh is rebuilt only when marked dirty or when the rectangle changed size.
/// The vertex colours are multiplied by the canvas groups above and by the fade multiplier
/// (<see cref="CrossFadeAlpha"/>) when drawn. With <see cref="RaycastTarget"/> on it also catches the
/// pointer over its rectangle, hiding whatever is drawn below it.
/// </summary>
public abstract class Graphic : Behaviour, IRectSizeChangedHandler
{
    static Material? sDefaultMaterial;

    readonly UIMesh mMesh = new();
    Color mColor = Color.White;
    Material? mMaterial;
    Vector2 mBuiltSize = new(float.NaN, float.NaN);
    Vector2 mBuiltPivot;
    Action? mOnMaterialDirty;
    Action? mOnVerticesDirty;
    Action? mOnLayoutDirty;
    FloatTween? mFade;
    float mFadeAlpha = 1f;
    ColorTween? mTintTween;
    Color mTint = Color.White;
    bool mWarned;

    /// <summary>The material graphics draw with when they have none: the shader "Vantor/UI/Default".</summary>
    public static Material DefaultMaterial => sDefaultMaterial ??= new Material(UIShaders.kDefault, "Default UI Material")
    {
        RenderQueue = Material.kTransparentQueue,
    };

    public virtual Color Color
    {
        get => mColor;
        set
        {
            if (mColor == value)
                return;
            mColor = value;
            SetVerticesDirty();
        }
    }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>Null draws with <see cref="DefaultMaterial"/>.</summary>
    public virtual Material? Material
    {
        get => mMaterial;
        set
        {
            if (ReferenceEquals(mMaterial, value))
                return;
            mMaterial = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The material actually used: <see cref="Material"/> unless it is unset or destroyed.</summary>
    public Material MaterialForRendering => mMaterial is { IsDestroyed: false } m ? m : DefaultMaterial;

    /// <summary>The texture the mesh samples; null draws in plain vertex colour.</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>The fade multiplier (0 to 1) that <see cref="CrossFadeAlpha"/> moves; it multiplies the alpha of every vertex.</summary>
    public float FadeAlpha => mFadeAlpha;

    /// <summary>The tint (white: none) that <see cref="CrossFadeColor"/> moves; it multiplies every vertex colour when drawn.</summary>
    public Color Tint => mTint;

    public bool IsVerticesDirty { get; private set; } = true;

    public bool IsMaterialDirty { get; private set; } = true;

    public bool IsLayoutDirty { get; private set; } = true;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>The nearest canvas at or above this object, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var o = SceneObject; o != null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { } c)
                    return c;
            return null;
        }
    }

    /// <summary>The mesh as last built (local units).</summary>
    public UIMesh Mesh => mMesh;

    protected override void OnWake() => RectTransform.Of(SceneObject);

    protected override void OnEnable() => SetAllDirty();

    protected override void OnDestroyed()
    {
        mFade?.Kill();
        mFade = null;
        mTintTween?.Kill();
        mTintTween = null;
    }

    public virtual void SetVerticesDirty()
    {
        IsVerticesDirty = true;
        Notify(mOnVerticesDirty, "vertices-dirty callback");
    }

    public virtual void SetMaterialDirty()
    {
        IsMaterialDirty = true;
        Notify(mOnMaterialDirty, "material-changed callback");
    }

    public void SetLayoutDirty()
    {
        IsLayoutDirty = true;
        // a fitter or a group at or above it may need to follow the new content
        if (IsActiveAndEnabled)
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        Notify(mOnLayoutDirty, "layout-dirty callback");
    }

    public void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Sets a reference (a sprite, a texture); a change marks everything dirty.</summary>
    protected void SetAndMarkAll<T>(ref T? field, T? value) where T : class
    {
        if (ReferenceEquals(field, value))
            return;
        field = value;
        SetAllDirty();
    }

    /// <summary>Called each time <see cref="SetMaterialDirty"/> runs (the material or something it depends on changed).</summary>
    public void RegisterDirtyMaterialCallback(Action callback) => mOnMaterialDirty += callback;

    public void UnregisterDirtyMaterialCallback(Action callback) => mOnMaterialDirty -= callback;

    public void RegisterDirtyVerticesCallback(Action callback) => mOnVerticesDirty += callback;

    public void UnregisterDirtyVerticesCallback(Action callback) => mOnVerticesDirty -= callback;

    public void RegisterDirtyLayoutCallback(Action callback) => mOnLayoutDirty += callback;

    public void UnregisterDirtyLayoutCallback(Action callback) => mOnLayoutDirty -= callback;

    void IRectSizeChangedHandler.OnRectSizeChanged() => SetVerticesDirty();

    /// <summary>
    /// Moves the fade multiplier to <paramref name="alpha"/> over <paramref name="duration"/> seconds (at once for
    /// 0), replacing a fade in progress. With <paramref name="ignoreTimeScale"/> it runs on real time.
    /// </summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        if (!float.IsFinite(alpha))
        {
            EngineLog.Warning("graphic " + Name + ": fade to " + alpha + " ignored");
            return;
        }
        alpha = Math.Clamp(alpha, 0f, 1f);
        mFade?.Kill();
        mFade = null;
        if (!(duration > 0))
        {
            if (duration < 0 || float.IsNaN(duration))
                EngineLog.Warning("graphic " + Name + ": fade duration " + duration + " taken as 0");
            mFadeAlpha = alpha;
            return;
        }
        var tween = Tweens.To(() => mFadeAlpha, a => mFadeAlpha = a, alpha, duration);
        tween.SetIgnoreTimeScale(ignoreTimeScale).SetTarget(this);
        tween.mRunner = Host.Tweens;
        tween.Play();
        mFade = tween;
    }

    /// <summary>
    /// Moves the tint to <paramref name="color"/> over <paramref name="duration"/> seconds (at once for 0),
    /// replacing a tint change in progress; without <paramref name="useAlpha"/> the tint's alpha stays. Controls
    /// show their states with it, leaving <see cref="Color"/> to the content.
    /// </summary>
    public void CrossFadeColor(Color color, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!float.IsFinite(color.R + color.G + color.B + color.A))
        {
            EngineLog.Warning("graphic " + Name + ": tint " + color + " ignored");
            return;
        }
        if (!useAlpha)
            color = color with { A = mTint.A };
        mTintTween?.Kill();
        mTintTween = null;
        if (!(duration > 0) || mTint == color)
        {
            mTint = color;
            return;
        }
        var tween = Tweens.To(() => mTint, c => mTint = c, color, duration);
        tween.SetIgnoreTimeScale(ignoreTimeScale).SetTarget(this);
        tween.mRunner = Host.Tweens;
        tween.Play();
        mTintTween = tween;
    }

    /// <summary>Sets the fade multiplier at once (stops a fade in progress).</summary>
    public void SetFadeAlpha(float alpha)
    {
        mFade?.Kill();
        mFade = null;
        mFadeAlpha = float.IsFinite(alpha) ? Math.Clamp(alpha, 0f, 1f) : mFadeAlpha;
    }

    /// <summary>The local rectangle the mesh is being (or was last) built for.</summary>
    public RectF GetPixelAdjustedRect()
    {
        if (float.IsNaN(mBuiltSize.X))
            return RectTransform.Rect;
        var min = -mBuiltPivot * mBuiltSize;
        return new RectF(min.X, min.Y, mBuiltSize.X, mBuiltSize.Y);
    }

    /// <summary>Rebuilds the mesh now for the rectangle as it stands.</summary>
    public void Rebuild()
    {
        var rt = RectTransform;
        BuildMesh(rt.Size, rt.Pivot);
    }

    /// <summary>Builds the mesh into <paramref name="mesh"/> (cleared); the default is one quad of <see cref="Color"/>.</summary>
    protected virtual void OnPopulateMesh(UIMesh mesh)
    {
        var r = GetPixelAdjustedRect();
        mesh.AddQuad(new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height), Color.ToColor32(), Vector2.Zero, Vector2.One);
    }

    /// <summary>Whether a pointer over <paramref name="local"/> (inside the rectangle) hits this graphic.</summary>
    protected internal virtual bool IsRaycastLocationValid(Vector2 local) => true;

    /// <summary>The mesh for this size and pivot, rebuilt when dirty or when they changed.</summary>
    internal UIMesh GetMesh(Vector2 size, Vector2 pivot)
    {
        if (IsVerticesDirty || size != mBuiltSize || pivot != mBuiltPivot)
            BuildMesh(size, pivot);
        return mMesh;
    }

    void BuildMesh(Vector2 size, Vector2 pivot)
    {
        mBuiltSize = size;
        mBuiltPivot = pivot;
        IsVerticesDirty = false;
        IsLayoutDirty = false;
        mMesh.Clear();
        if (!(size.X >= 0 && size.Y >= 0) || !float.IsFinite(size.X) || !float.IsFinite(size.Y))
        {
            WarnOnce("rectangle size " + size + " is negative or not a number; not drawn");
            return;
        }
        try
        {
            OnPopulateMesh(mMesh);
        }
        catch (Exception e)
        {
            EngineLog.Exception("building the mesh of " + this, e);
            mMesh.Clear();
            return;
        }
        foreach (var c in SceneObject.Components)
        {
            if (c is not IMeshModifier mod || c.IsDestroyed || c is Behaviour { Enabled: false })
                continue;
            try
            {
                mod.ModifyMesh(mMesh);
            }
            catch (Exception e)
            {
                EngineLog.Exception("mesh modifier " + c, e);
            }
        }
    }

    internal void ClearMaterialDirty() => IsMaterialDirty = false;

    /// <summary>One warning per graphic for input it cannot draw, so a broken panel does not flood the log.</summary>
    internal void WarnOnce(string what)
    {
        if (mWarned)
            return;
        mWarned = true;
        EngineLog.Warning("graphic " + SceneObject.Name + " (" + GetType().Name + "): " + what);
    }

    /// <summary>Draws this graphic for one pass item; text overrides it.</summary>
    internal virtual void DrawItem(InterfaceDrawer drawer, in UIItem item) => drawer.DrawMesh(this, item);

    void Notify(Action? callback, string what)
    {
        if (callback == null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            EngineLog.Exception(what + " of " + this, e);
        }
    }

    /// <summary>Colour, raycast switch and material (shared, as assets are); the fade multiplier starts at 1 again.</summary>
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Graphic)source;
        mColor = s.mColor;
        RaycastTarget = s.RaycastTarget;
        mMaterial = s.mMaterial;
    }
}
