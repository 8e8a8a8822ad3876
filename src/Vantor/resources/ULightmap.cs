using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>One lightmap assignment of a template: a renderer and/or a terrain, the lightmap's index and its scale-offset.</summary>
public struct SRendererInfo
{
    public Renderer? mRenderer;
    public Terrain? mTerrain;

    /// <summary>Index into the scene's lightmap list.</summary>
    public int mLightmapIndex;

    /// <summary>Scale (x, y) and offset (z, w) of the lightmap coordinates, handed to the engine as they stand.</summary>
    public Vector4 mLightmapOffsetScale;
}

/// <summary>
/// The lightmap assignments a template's author stored with it, put on its renderers and terrains each time an
/// object made from the template wakes (an instance taken again from the pool included).
/// </summary>
public sealed class ULightmap : Behaviour
{
    public SRendererInfo[]? mRendererInfos;

    // records a template names by paths under this object, resolved when the object first wakes whole
    internal (string? Renderer, string? Terrain, int Index, Vector4 OffsetScale)[]? mPending;

    protected override void OnEnable() => Apply();

    void Apply()
    {
        if (mPending != null)
            Resolve();
        ApplyRendererInfo(mRendererInfos);
    }

    void Resolve()
    {
        var pending = mPending!;
        mPending = null;
        var infos = new SRendererInfo[pending.Length];
        for (int i = 0; i < pending.Length; i++)
        {
            var (renderer, terrain, index, offsetScale) = pending[i];
            infos[i] = new SRendererInfo
            {
                mRenderer = Find<Renderer>(renderer),
                mTerrain = Find<Terrain>(terrain),
                mLightmapIndex = index,
                mLightmapOffsetScale = offsetScale,
            };
        }
        mRendererInfos = infos;
    }

    T? Find<T>(string? path) where T : Component
    {
        if (path == null)
            return null;
        var o = path.Length == 0 ? SceneObject : SceneObject.FindChild(path);
        var c = o?.GetComponent<T>();
        if (c == null)
            ULogger.Warn("ULightmap on {0}: no {1} at \"{2}\"", SceneObject.Name, typeof(T).Name, path);
        return c;
    }

    /// <summary>
    /// Puts each record's lightmap on its renderer (on every renderer of every level of the renderer's detail group
    /// when its object has one, empty entries skipped) and, independently, on its terrain.
    /// </summary>
    public static void ApplyRendererInfo(SRendererInfo[]? infos)
    {
        if (infos == null)
            return;
        foreach (var info in infos)
        {
            if (IsAlive(info.mRenderer))
            {
                if (info.mRenderer!.SceneObject.GetComponent<LODGroup>() is { } group)
                {
                    foreach (var lod in group.GetLODs())
                        foreach (var r in lod.Renderers)
                            if (IsAlive(r))
                                Set(r!, info);
                }
                else
                    Set(info.mRenderer, info);
            }
            if (IsAlive(info.mTerrain))
                Set(info.mTerrain!, info);
        }
    }

    /// <summary>Applies the records of the object's <see cref="ULightmap"/>; nothing for an object without one.</summary>
    public static void ApplyRendererInfo(SceneObject? obj)
    {
        if (IsAlive(obj) && obj!.GetComponent<ULightmap>() is { } lightmap)
            lightmap.Apply();
    }

    static void Set(Renderer r, in SRendererInfo info)
    {
        r.LightmapIndex = info.mLightmapIndex;
        r.LightmapScaleOffset = info.mLightmapOffsetScale;
    }

    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (ULightmap)source;
        mPending = s.mPending == null ? null : (((string?, string?, int, Vector4)[])s.mPending.Clone());
        mRendererInfos = s.mRendererInfos?.Select(i => i with { mRenderer = map.Map(i.mRenderer), mTerrain = map.Map(i.mTerrain) }).ToArray();
    }
}
