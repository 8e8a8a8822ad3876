using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// The wrapper of a 2D skeletal model drawn by sprite-mesh renderers. Colour overrides set the renderers' tint
/// (the name is only the key), added materials go to their shared material lists, the fade multiplies the tint
/// alpha from before the first fade (kept per renderer and put back by <see cref="Destroy"/>), and parts can be
/// ordered within their sorting layer or given a sorting group. Float, material and shader overrides are the
/// base ones. Main thread only.
/// </summary>
public class UObject2D : UObjectBase
{
    /// <summary>A renderer's tint before an override.</summary>
    public struct SColorValue
    {
        public Color mValue;
        public SpriteMeshRenderer? mSkinRenderer;
        internal long mOrder;

        public SColorValue(SpriteMeshRenderer renderer, Color value)
        {
            mSkinRenderer = renderer;
            mValue = value;
            mOrder = 0;
        }

        public readonly void Set()
        {
            if (mSkinRenderer.IsAlive())
                mSkinRenderer!.Color = mValue;
        }
    }

    /// <summary>A renderer that received an added material.</summary>
    public struct SMaterialCache
    {
        public SpriteMeshRenderer? mRenderer;
        internal long mOrder;

        public SMaterialCache(SpriteMeshRenderer renderer)
        {
            mRenderer = renderer;
            mOrder = 0;
        }

        /// <summary>Trims the renderer's shared list back to its current first material.</summary>
        public readonly void Set()
        {
            if (mRenderer.IsAlive())
                mRenderer!.SharedMaterials = [mRenderer.SharedMaterial];
        }
    }

    Dictionary<string, List<SColorValue>>? mColorValueCache;
    Dictionary<string, List<SMaterialCache>>? mMaterialCache;
    // each faded renderer's tint alpha before its first fade step (put back last)
    Dictionary<SpriteMeshRenderer, float>? mFadeAlpha;

    /// <summary>An empty wrapper; instance id -1.</summary>
    public UObject2D()
    {
    }

    /// <summary>Wraps <paramref name="obj"/>; with <paramref name="destroySelf"/> the wrapper owns it.</summary>
    public UObject2D(object? obj, bool destroySelf) : base(obj, destroySelf)
    {
    }

    Dictionary<string, List<SColorValue>> ColorValueCache => mColorValueCache ??= new(StringComparer.Ordinal);

    protected Dictionary<string, List<SMaterialCache>> MaterialCache => mMaterialCache ??= new(StringComparer.Ordinal);

    /// <summary>Puts back the tint alpha the fade changed, undoes every override newest first, then lets the object go.</summary>
    public override void Destroy()
    {
        // the alpha first: an override undone after it brings back the whole tint from before it
        RestoreFadeAlpha(mFadeAlpha, static r => r.Color, static (r, c) => r.Color = c);
        base.Destroy();
        Dispose(true);
    }

    internal override void ResetForReuse()
    {
        RestoreFadeAlpha(mFadeAlpha, static r => r.Color, static (r, c) => r.Color = c);
        base.ResetForReuse();
    }

    public override void SetMaterialProperty(string name, Color value) => Tint(Live, name, value);

    public override void SetMaterialProperty(string part, string name, Color value) => Tint(Part(part), name, value);

    /// <summary>The float overrides of the name, then its tint overrides: the newest one, or all newest first.</summary>
    public override void ResetMaterialProperty(string name, bool resetAll)
    {
        base.ResetMaterialProperty(name, resetAll);
        PopUndo(mColorValueCache, name, resetAll, static v => v.Set());
    }

    public override void AddMaterial(Material material) => Add(Live, kDefaultMaterial, material);

    public override void AddMaterial(string part, Material material) => Add(Part(part), part, material);

    public override void RmvMaterial(bool resetKey) => RmvMaterial(kDefaultMaterial, resetKey);

    public override void RmvMaterial(string part, bool resetKey) => RestoreKey(mMaterialCache, part, resetKey, static v => v.Set());

    /// <summary>The fade factor of the moment applied to every renderer's tint alpha from before its first fade.</summary>
    protected override void UpdateAddonAlpha()
    {
        mCrossFadeAlphaCurrent = FadeFactor();
        if (Live is { } o)
            FadeAlpha(ref mFadeAlpha, SpriteRenderers(o), mCrossFadeAlphaCurrent, static r => r.Color, static (r, c) => r.Color = c);
    }

    public override void SetObjSorting(string name, int layer) => Sort(name, null, layer);

    public override void SetObjSorting(string name, string layerName, int layer) => Sort(name, layerName, layer);

    public override void SetSortingGroup(string name, int layer) => Group(name, null, layer);

    public override void SetSortingGroup(string name, string layerName, int layer) => Group(name, layerName, layer);

    protected override void CollectUndos(List<(long order, Action undo)> undos)
    {
        base.CollectUndos(undos);
        AddUndos(mMaterialCache, undos, static v => (v.mOrder, v.Set));
        AddUndos(mColorValueCache, undos, static v => (v.mOrder, v.Set));
    }

    protected override void ClearCaches()
    {
        base.ClearCaches();
        mMaterialCache?.Clear();
        mColorValueCache?.Clear();
    }

    /// <summary>The sprite-mesh renderers of an object's active subtree (none for null).</summary>
    static List<SpriteMeshRenderer> SpriteRenderers(SceneObject? o) =>
        o.IsAlive() ? o!.GetComponentsInChildren<SpriteMeshRenderer>(false) : [];

    void Tint(SceneObject? target, string name, Color value)
    {
        if (target == null)
            return;
        var list = ListOf(ColorValueCache, name);
        foreach (var r in SpriteRenderers(target))
        {
            list.Add(new SColorValue(r, r.Color) { mOrder = NextOrder() });
            r.Color = value;
        }
    }

    /// <summary>Single-slot renderers get a copy of the material as a second shared slot, after the previous one of the key is taken back.</summary>
    void Add(SceneObject? target, string key, Material material)
    {
        if (target == null)
            return;
        RmvMaterial(key, false);
        var list = ListOf(MaterialCache, key);
        foreach (var r in SpriteRenderers(target))
        {
            var shared = r.SharedMaterials;
            if (shared.Length != 1)
                continue;
            list.Add(new SMaterialCache(r) { mOrder = NextOrder() });
            r.SharedMaterials = [shared[0], new Material(material)];
        }
    }

    /// <summary>The order (and layer) of the sprite-mesh renderer on the part itself; one on a child of the part is not touched.</summary>
    void Sort(string name, string? layerName, int layer)
    {
        if (Part(name) is not { } part || part.GetComponent<SpriteMeshRenderer>() is not { IsDestroyed: false } r)
            return;
        if (layerName != null)
            r.SortingLayerName = layerName;
        r.SortingOrder = layer;
    }

    /// <summary>The part's own sorting group, or one put on the root (replacing the root's) when the part has none.</summary>
    void Group(string name, string? layerName, int layer)
    {
        if (Part(name) is not { } part)
            return;
        var group = part.GetComponent<SortingGroup>() is { IsDestroyed: false } own ? own : AddComponent(typeof(SortingGroup)) as SortingGroup;
        if (group == null)
            return;
        if (layerName != null)
            group.SortingLayerName = layerName;
        group.SortingOrder = layer;
    }
}
