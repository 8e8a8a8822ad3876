using System.Numerics;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Rendering;

/// <summary>
/// One detail level of a <see cref="LODGroup"/>: drawn while the group covers at least
/// <see cref="ScreenRelativeTransitionHeight"/> of the view's height; null renderers are allowed and skipped.
/// </summary>
public readonly record struct LOD(float ScreenRelativeTransitionHeight, Renderer?[] Renderers);

/// <summary>
/// Detail levels of an object: each camera draws the renderers of the first level whose threshold the group's
/// screen height reaches (levels from the most detailed, thresholds falling), and none of the group's other
/// renderers; below the last threshold the group is not drawn at all. The screen height is <see cref="Size"/>
/// (times the largest scale of the object) over the view's height at the object's distance.
/// </summary>
public sealed class LODGroup : Behaviour
{
    LOD[] mLods = [];

    /// <summary>The group's size in its own units; 1 by default.</summary>
    public float Size { get; set; } = 1f;

    public int LodCount => mLods.Length;

    /// <summary>A copy of the levels.</summary>
    public LOD[] GetLODs() => [.. mLods.Select(static l => l with { Renderers = (Renderer?[])l.Renderers.Clone() })];

    /// <summary>Takes copies of the levels; a threshold that is not a number counts as 0, a null renderer list as empty.</summary>
    public void SetLODs(LOD[]? lods) =>
        mLods = lods == null
            ? []
            : [.. lods.Select(static l => new LOD(float.IsNaN(l.ScreenRelativeTransitionHeight) ? 0f : l.ScreenRelativeTransitionHeight,
                l.Renderers == null ? [] : (Renderer?[])l.Renderers.Clone()))];

    /// <summary>The renderers of every level, nulls left out, each once.</summary>
    public IEnumerable<Renderer> AllRenderers() => mLods.SelectMany(static l => l.Renderers).OfType<Renderer>().Distinct();

    /// <summary>How much of the camera's view height the group covers.</summary>
    public float ScreenRelativeHeight(Camera cam)
    {
        var s = Transform.LossyScale;
        float size = Size * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        if (cam.Orthographic)
            return cam.OrthographicSize > 0 ? size / (2f * cam.OrthographicSize) : float.PositiveInfinity;
        float d = Vector3.Distance(cam.Transform.Position, Transform.Position);
        float view = 2f * d * MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        return view > 0 ? size / view : float.PositiveInfinity;
    }

    /// <summary>The level the camera draws: the first whose threshold the screen height reaches; −1 when none does.</summary>
    public int LevelFor(Camera cam)
    {
        float h = ScreenRelativeHeight(cam);
        for (int i = 0; i < mLods.Length; i++)
            if (h >= mLods[i].ScreenRelativeTransitionHeight)
                return i;
        return -1;
    }

    /// <summary>Adds to <paramref name="hidden"/> the group's renderers that the camera does not draw now.</summary>
    internal void CollectHidden(Camera cam, HashSet<Renderer> hidden)
    {
        if (mLods.Length == 0)
            return;
        int level = LevelFor(cam);
        // loops, not the query of AllRenderers: every camera asks every frame
        foreach (var lod in mLods)
            foreach (var r in lod.Renderers)
                if (r != null && (level < 0 || Array.IndexOf(mLods[level].Renderers, r) < 0))
                    hidden.Add(r);
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (LODGroup)source;
        Size = s.Size;
        mLods = [.. s.mLods.Select(l => l with { Renderers = [.. l.Renderers.Select(map.Map)] })];
    }
}
