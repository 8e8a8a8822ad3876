using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

public abstract partial class UObjectBase
{
    /// <summary>A float property's value before an override.</summary>
    public struct SFloatValue
    {
        public string mName;
        public float mValue;
        public Material? mMaterial;
        internal long mOrder;

        public SFloatValue(string name, Material material, float value)
        {
            mName = name;
            mMaterial = material;
            mValue = value;
            mOrder = 0;
        }

        public readonly void Set()
        {
            if (mMaterial.IsAlive())
                mMaterial!.SetFloat(mName, mValue);
        }
    }

    /// <summary>A renderer's material list before a replacement.</summary>
    public struct SMaterialValue
    {
        public Renderer? mRenderer;
        public Material?[] mMaterials;
        internal long mOrder;

        public SMaterialValue(Renderer renderer, Material?[] materials)
        {
            mRenderer = renderer;
            mMaterials = materials;
            mOrder = 0;
        }

        public readonly void Set()
        {
            if (mRenderer.IsAlive())
                mRenderer!.Materials = mMaterials;
        }
    }

    /// <summary>A material's shader and render queue before a shader replacement.</summary>
    public struct SShaderValue
    {
        public int mQueue;
        public Material? mMaterial;
        public Shader? mShader;
        internal long mOrder;

        public SShaderValue(Material material)
        {
            mQueue = material.RenderQueue;
            mMaterial = material;
            mShader = material.Shader;
            mOrder = 0;
        }

        public readonly void Set()
        {
            if (!mMaterial.IsAlive())
                return;
            // the shader first: setting it brings its own queue, which the recorded one then replaces
            if (mShader != null)
                mMaterial!.Shader = mShader;
            mMaterial!.RenderQueue = mQueue;
        }
    }

    long mOrderCounter;

    /// <summary>The next number in the order overrides are made, so that <see cref="Destroy"/> can undo them newest first.</summary>
    protected long NextOrder() => ++mOrderCounter;

    /// <summary>The records of the key, an empty list added for a new key.</summary>
    private protected static List<T> ListOf<T>(Dictionary<string, List<T>> cache, string key)
    {
        if (!cache.TryGetValue(key, out var list))
            cache[key] = list = [];
        return list;
    }

    /// <summary>
    /// Sets each target's alpha to the one it had before its first fade step times <paramref name="factor"/>;
    /// that first alpha is kept in <paramref name="starts"/> so fading out and in again gives it back.
    /// </summary>
    private protected static void FadeAlpha<T>(ref Dictionary<T, float>? starts, IEnumerable<T> targets, float factor,
        Func<T, Color> get, Action<T, Color> set) where T : EngineObject
    {
        starts ??= new Dictionary<T, float>(ReferenceEqualityComparer.Instance);
        foreach (var t in targets)
        {
            var c = get(t);
            if (!starts.TryGetValue(t, out float start))
                starts[t] = start = c.A;
            set(t, c with { A = start * factor });
        }
    }

    /// <summary>Puts back the first alpha of every faded target still alive and forgets them.</summary>
    private protected static void RestoreFadeAlpha<T>(Dictionary<T, float>? starts, Func<T, Color> get, Action<T, Color> set)
        where T : EngineObject
    {
        if (starts == null)
            return;
        foreach (var (t, alpha) in starts)
            if (t.IsAlive())
                set(t, get(t) with { A = alpha });
        starts.Clear();
    }

    /// <summary>Each live material slot of the renderers, as each renderer's own material.</summary>
    protected static IEnumerable<Material> OwnMaterials(SceneObject? o)
    {
        foreach (var r in Renderers(o))
            foreach (var m in r.Materials)
                if (m.IsAlive())
                    yield return m!;
    }

    void SetFloat(SceneObject? target, string name, float value)
    {
        if (target == null)
            return;
        var list = ListOf(FloatValueCache, name);
        foreach (var m in OwnMaterials(target))
        {
            if (!m.HasFloat(name))
                continue;
            list.Add(new SFloatValue(name, m, m.GetFloat(name)) { mOrder = NextOrder() });
            m.SetFloat(name, value);
        }
    }

    void ResetFloat(string name, bool resetAll) => PopUndo(mFloatValueCache, name, resetAll, static v => v.Set());

    /// <summary>Puts back the newest record of the key and drops it, or with <paramref name="all"/> every record newest first (the key stays).</summary>
    protected static void PopUndo<T>(Dictionary<string, List<T>>? cache, string key, bool all, Action<T> set)
    {
        if (cache == null || !cache.TryGetValue(key, out var list))
            return;
        if (all)
        {
            for (int i = list.Count - 1; i >= 0; i--)
                set(list[i]);
            list.Clear();
        }
        else if (list.Count > 0)
        {
            set(list[^1]);
            list.RemoveAt(list.Count - 1);
        }
    }

    /// <summary>Puts back every record of the key oldest first and empties it; removes the key with <paramref name="resetKey"/>.</summary>
    protected static void RestoreKey<T>(Dictionary<string, List<T>>? cache, string key, bool resetKey, Action<T> set)
    {
        if (cache == null || !cache.TryGetValue(key, out var list))
            return;
        foreach (var v in list)
            set(v);
        list.Clear();
        if (resetKey)
            cache.Remove(key);
    }

    /// <summary>
    /// Every renderer gets the material in all slots (whole object) or in the slots that held one (a part), after
    /// the previous replacement of the same key is undone.
    /// </summary>
    void Replace(SceneObject? target, string key, Material material, bool keepEmpty)
    {
        if (target == null)
            return;
        ResetMaterial(key, false);
        var list = ListOf(MaterialValueCache, key);
        foreach (var r in Renderers(target))
        {
            var old = r.Materials;
            var now = new Material?[old.Length];
            for (int i = 0; i < now.Length; i++)
                now[i] = keepEmpty && old[i] == null ? null : material;
            list.Add(new SMaterialValue(r, old) { mOrder = NextOrder() });
            r.Materials = now;
        }
    }

    void RestoreMaterials(string key, bool resetKey) => RestoreKey(mMaterialValueCache, key, resetKey, static v => v.Set());

    void ReplaceShaderOf(SceneObject? target, string key, Shader shader)
    {
        if (target == null)
            return;
        ResetShader(key, false);
        var list = ListOf(ShaderValueCache, key);
        foreach (var m in OwnMaterials(target))
        {
            list.Add(new SShaderValue(m) { mOrder = NextOrder() });
            m.Shader = shader;
        }
    }

    void RestoreShaders(string key, bool resetKey) => RestoreKey(mShaderValueCache, key, resetKey, static v => v.Set());

    /// <summary>
    /// Adds the undo of every override still recorded, with the order it was made in. The kinds add their own
    /// (colours, added materials) and call this.
    /// </summary>
    protected virtual void CollectUndos(List<(long order, Action undo)> undos)
    {
        AddUndos(mFloatValueCache, undos, static v => (v.mOrder, v.Set));
        AddUndos(mMaterialValueCache, undos, static v => (v.mOrder, v.Set));
        AddUndos(mShaderValueCache, undos, static v => (v.mOrder, v.Set));
    }

    /// <summary>Adds the undo of every record of a cache with the order it was made in.</summary>
    protected static void AddUndos<T>(Dictionary<string, List<T>>? cache, List<(long order, Action undo)> undos, Func<T, (long, Action)> undo)
    {
        if (cache == null)
            return;
        foreach (var list in cache.Values)
            foreach (var v in list)
                undos.Add(undo(v));
    }

    /// <summary>Empties every override cache; the kinds empty theirs too.</summary>
    protected virtual void ClearCaches()
    {
        mFloatValueCache?.Clear();
        mMaterialValueCache?.Clear();
        mShaderValueCache?.Clear();
    }

    /// <summary>
    /// Undoes every recorded override newest first, across keys and kinds, so each renderer and material ends as
    /// before its first change (undoing key by key could put back a replacement that a later one had saved).
    /// </summary>
    void UndoAll()
    {
        var undos = new List<(long order, Action undo)>();
        CollectUndos(undos);
        foreach (var (_, undo) in undos.OrderByDescending(static u => u.order))
            undo();
        ClearCaches();
    }
}
