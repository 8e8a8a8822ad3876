using Vantor.Engine.Core;
using Vantor.Engine.Rendering;

namespace Vantor;

/// <summary>
/// The wrapper of a 3D model drawn by renderer components: adds colour-property overrides on materials, a second
/// (added) material on single-material renderers, and the fade applied to the materials' main colour. The fade
/// multiplies each material's alpha from before its first fade (kept per material and put back by
/// <see cref="Destroy"/>), so fading out and in again restores it.
/// </summary>
public class UObject : UObjectBase
{
    /// <summary>A renderer that received an added material.</summary>
    public struct SMaterialCache
    {
        public Renderer? mRenderer;
        internal long mOrder;

        public SMaterialCache(Renderer renderer)
        {
            mRenderer = renderer;
            mOrder = 0;
        }

        /// <summary>Trims the renderer back to its current first material.</summary>
        public readonly void Set()
        {
            if (mRenderer.IsAlive())
                mRenderer!.Materials = [mRenderer.Materials is { Length: > 0 } m ? m[0] : null];
        }
    }

    /// <summary>A colour property's value before an override.</summary>
    public struct SColorValue
    {
        public string mName;
        public Color mValue;
        public Material? mMaterial;
        internal long mOrder;

        public SColorValue(string name, Material material, Color value)
        {
            mName = name;
            mMaterial = material;
            mValue = value;
            mOrder = 0;
        }

        public readonly void Set()
        {
            if (mMaterial.IsAlive())
                mMaterial!.SetColor(mName, mValue);
        }
    }

    Dictionary<string, List<SMaterialCache>>? mMaterialCache;
    Dictionary<string, List<SColorValue>>? mColorValueCache;
    // each faded material's alpha before its first fade step (not a cache of the overrides: put back last)
    Dictionary<Material, float>? mFadeAlpha;

    /// <summary>An empty wrapper; instance id -1.</summary>
    public UObject()
    {
    }

    /// <summary>Wraps <paramref name="obj"/>; with <paramref name="destroySelf"/> the wrapper owns it.</summary>
    public UObject(object? obj, bool destroySelf) : base(obj, destroySelf)
    {
    }

    protected Dictionary<string, List<SMaterialCache>> MaterialCache => mMaterialCache ??= new(StringComparer.Ordinal);

    Dictionary<string, List<SColorValue>> ColorValueCache => mColorValueCache ??= new(StringComparer.Ordinal);

    /// <summary>Undoes every override newest first, puts back the alpha the fade changed, then lets the object go.</summary>
    public override void Destroy()
    {
        base.Destroy();
        RestoreFadeAlpha(mFadeAlpha, static m => m.Color, static (m, c) => m.Color = c);
        Dispose(true);
    }

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        RestoreFadeAlpha(mFadeAlpha, static m => m.Color, static (m, c) => m.Color = c);
    }

    public override void SetMaterialProperty(string name, Color value) => SetColour(Live, name, value);

    public override void SetMaterialProperty(string part, string name, Color value) => SetColour(Part(part), name, value);

    /// <summary>The float overrides of the name, then its colour overrides: the newest one, or all newest first.</summary>
    public override void ResetMaterialProperty(string name, bool resetAll)
    {
        base.ResetMaterialProperty(name, resetAll);
        PopUndo(mColorValueCache, name, resetAll, static v => v.Set());
    }

    public override void AddMaterial(Material material) => Add(Live, kDefaultMaterial, material);

    public override void AddMaterial(string part, Material material) => Add(Part(part), part, material);

    public override void RmvMaterial(bool resetKey) => RmvMaterial(kDefaultMaterial, resetKey);

    public override void RmvMaterial(string part, bool resetKey) => RestoreKey(mMaterialCache, part, resetKey, static v => v.Set());

    /// <summary>The fade factor of the moment applied to every material's alpha from before its first fade.</summary>
    protected override void UpdateAddonAlpha()
    {
        mCrossFadeAlphaCurrent = FadeFactor();
        if (Live is { } o)
            FadeAlpha(ref mFadeAlpha, OwnMaterials(o), mCrossFadeAlphaCurrent, static m => m.Color, static (m, c) => m.Color = c);
    }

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

    void SetColour(Engine.Scene.SceneObject? target, string name, Color value)
    {
        if (target == null)
            return;
        var list = ListOf(ColorValueCache, name);
        foreach (var m in OwnMaterials(target))
        {
            if (!m.HasColor(name))
                continue;
            list.Add(new SColorValue(name, m, m.GetColor(name)) { mOrder = NextOrder() });
            m.SetColor(name, value);
        }
    }

    /// <summary>Single-slot renderers get a copy of the material as a second slot, after the previous one of the key is taken back.</summary>
    void Add(Engine.Scene.SceneObject? target, string key, Material material)
    {
        if (target == null)
            return;
        RmvMaterial(key, false);
        var list = ListOf(MaterialCache, key);
        foreach (var r in Renderers(target))
        {
            var current = r.Materials;
            if (current.Length != 1)
                continue;
            list.Add(new SMaterialCache(r) { mOrder = NextOrder() });
            r.Materials = [current[0], new Material(material)];
        }
    }
}
