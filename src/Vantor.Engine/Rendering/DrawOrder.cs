using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.UI;

namespace Vantor.Engine.Rendering;

/// <summary>
/// The order a camera draws material slots in. Opaque slots (queue below 3000) go by queue, renderers in their
/// order. See-through slots follow, by sorting layer (<see cref="SortingLayers.Rank"/>), order in layer, queue,
/// then distance along the camera's view, farthest first. A renderer under a <see cref="SortingGroup"/> sorts by
/// the group's layer, order and object distance first, then by its own inside the group.
/// </summary>
internal static class DrawOrder
{
    internal readonly record struct Key(long Layer, int Order, int Queue, float Depth, long InnerLayer, int InnerOrder, int InnerQueue, float InnerDepth, int Index);

    sealed class KeyOrder : IComparer<Key>
    {
        public static readonly KeyOrder Instance = new();

        public int Compare(Key a, Key b)
        {
            int c = a.Layer.CompareTo(b.Layer);
            if (c == 0) c = a.Order.CompareTo(b.Order);
            if (c == 0) c = a.Queue.CompareTo(b.Queue);
            if (c == 0) c = b.Depth.CompareTo(a.Depth);
            if (c == 0) c = a.InnerLayer.CompareTo(b.InnerLayer);
            if (c == 0) c = a.InnerOrder.CompareTo(b.InnerOrder);
            if (c == 0) c = a.InnerQueue.CompareTo(b.InnerQueue);
            if (c == 0) c = b.InnerDepth.CompareTo(a.InnerDepth);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        }
    }

    /// <summary>What a sort works with, kept by its caller for the next frame.</summary>
    internal sealed class Scratch
    {
        public readonly List<(int queue, int at)> Opaque = [];
        public readonly List<(Key key, int at)> SeeThrough = [];

        public void Clear()
        {
            Opaque.Clear();
            SeeThrough.Clear();
        }
    }

    /// <summary>
    /// The draws in order, into <paramref name="into"/> (emptied first); a draw without a renderer is the frame
    /// mesh of index slot (default sorting layer, order 0, at its position).
    /// </summary>
    public static List<(int queue, Renderer? r, int slot, Material m)> Sort(List<(int queue, Renderer? r, int slot, Material m)> draws, Camera cam,
        IReadOnlyList<FrameMesh>? frameMeshes, List<(int queue, Renderer? r, int slot, Material m)> into, Scratch scratch)
    {
        into.Clear();
        scratch.Clear();
        var opaque = scratch.Opaque;
        var clear = scratch.SeeThrough;
        for (int i = 0; i < draws.Count; i++)
        {
            if (draws[i].queue < Material.kTransparentQueue)
                opaque.Add((draws[i].queue, i));
            else
                clear.Add((draws[i].r is { } r ? KeyOf(r, draws[i].queue, cam, i) : FrameKey(frameMeshes![draws[i].slot], draws[i].queue, cam, i), i));
        }
        // equal queues keep the renderers' order
        opaque.Sort(static (a, b) => a.queue != b.queue ? a.queue.CompareTo(b.queue) : a.at.CompareTo(b.at));
        foreach (var (_, at) in opaque)
            into.Add(draws[at]);
        if (clear.Count > 0)
        {
            clear.Sort(static (a, b) => KeyOrder.Instance.Compare(a.key, b.key));
            foreach (var (_, at) in clear)
                into.Add(draws[at]);
        }
        scratch.Clear();
        return into;
    }

    static Key FrameKey(in FrameMesh f, int queue, Camera cam, int index)
    {
        float depth = Vector3.Dot(f.World.Translation - cam.Transform.Position, cam.Transform.Forward);
        return new Key(SortingLayers.Rank(SortingLayers.kDefault), 0, queue, depth, 0, 0, 0, 0, index);
    }

    static Key KeyOf(Renderer r, int queue, Camera cam, int index)
    {
        var eye = cam.Transform.Position;
        var forward = cam.Transform.Forward;
        float depth = Vector3.Dot(r.Transform.Position - eye, forward);
        long layer = SortingLayers.Rank(r.SortingLayerName);
        if (GroupOf(r) is not { } g)
            return new Key(layer, r.SortingOrder, queue, depth, 0, 0, 0, 0, index);
        float groupDepth = Vector3.Dot(g.Transform.Position - eye, forward);
        // the members of a group never part over their queues: those count inside the group
        return new Key(SortingLayers.Rank(g.SortingLayerName), g.SortingOrder, Material.kTransparentQueue, groupDepth, layer, r.SortingOrder, queue, depth, index);
    }

    /// <summary>The nearest enabled sorting group on the renderer's object or above it.</summary>
    static SortingGroup? GroupOf(Renderer r)
    {
        for (var o = r.SceneObject; o != null; o = o.Parent)
            if (o.GetComponent<SortingGroup>() is { Enabled: true, IsDestroyed: false } g)
                return g;
        return null;
    }
}
