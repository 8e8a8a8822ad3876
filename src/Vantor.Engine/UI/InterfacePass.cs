using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>
/// One graphic with the rectangle it resolved to, the canvas whose raycaster may hit it, the alpha of the
/// canvas groups above it, whether they let the pointer through, and the screen clip of the masks above it.
/// </summary>
internal readonly record struct UIItem(Graphic Graphic, UIFrame Frame, Vector2 Size, Vector2 Pivot, Canvas Canvas,
    float Alpha, bool BlocksRaycasts, RectF? Clip)
{
    public RectF ScreenRect => Frame.ToScreenRect(-Pivot * Size, Size);
}

/// <summary>A separately sorted canvas and its graphics in hierarchy order; reused from frame to frame.</summary>
internal sealed class UIBatch
{
    public Canvas Canvas { get; private set; } = null!;

    /// <summary>The camera a camera canvas draws with; null for overlay and world canvases.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>A world-space canvas, drawn inside every camera that sees its layer.</summary>
    public bool IsWorld { get; private set; }

    public int Layer { get; private set; }

    internal long SortLayer;

    public List<UIItem> Items { get; } = [];

    internal void Reset(Canvas canvas, Camera? camera, bool world)
    {
        Canvas = canvas;
        Camera = camera;
        IsWorld = world;
        Layer = canvas.RootCanvas.SceneObject.Layer;
        SortLayer = SortingLayers.Rank(canvas.SortingLayerName);
        Items.Clear();
    }
}

/// <summary>The batches of one collection, kept so a frame's pass allocates nothing once it has grown.</summary>
internal sealed class UIPassBuffers
{
    readonly List<UIBatch> mPool = [];

    public List<UIBatch> Batches { get; } = [];

    public UIBatch Rent(Canvas canvas, Camera? camera, bool world)
    {
        int n = Batches.Count;
        if (mPool.Count <= n)
            mPool.Add(new UIBatch());
        var b = mPool[n];
        b.Reset(canvas, camera, world);
        Batches.Add(b);
        return b;
    }

    public void Clear()
    {
        foreach (var b in Batches)
            b.Items.Clear();
        Batches.Clear();
    }
}

/// <summary>
/// Resolves every canvas into batches in drawing order: the camera canvases grouped by camera depth, then the
/// overlay ones; within a group by sorting layer, sorting order and creation. World canvases come first and
/// are drawn by the cameras. Drawing and pointer hits both use this order, so what is drawn last is what the
/// pointer hits first.
/// </summary>
internal static class InterfacePass
{
    static readonly Comparison<UIBatch> sOrder = static (a, b) =>
    {
        int c = (a.IsWorld ? 0 : a.Camera == null ? 2 : 1).CompareTo(b.IsWorld ? 0 : b.Camera == null ? 2 : 1);
        if (c == 0)
            c = (a.Camera?.Depth ?? 0f).CompareTo(b.Camera?.Depth ?? 0f);
        if (c == 0)
            c = a.SortLayer.CompareTo(b.SortLayer);
        if (c == 0)
            c = a.Canvas.SortingOrder.CompareTo(b.Canvas.SortingOrder);
        // creation order is unique, so the order is total and the sort needs no stability
        return c != 0 ? c : a.Canvas.mCreationOrder.CompareTo(b.Canvas.mCreationOrder);
    };

    public static List<UIBatch> Collect(World world, bool notifySizes, UIPassBuffers buffers)
    {
        buffers.Clear();
        var batches = buffers.Batches;
        // index loops over the read-only lists here and below: their foreach boxes an enumerator per list per frame
        var canvases = world.Canvases;
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            var canvas = canvases[ci];
            if (!canvas.IsActiveAndEnabled || !canvas.IsSortingRoot)
                continue;
            var root = canvas.RootCanvas;
            bool isWorld = root.RenderMode == CanvasRenderMode.WorldSpace;
            Camera? cam = isWorld ? null : root.LiveCamera;
            if (cam != null && (!cam.IsActiveAndEnabled || !cam.Sees(root.SceneObject.Layer)))
                continue;
            var rt = RectTransform.Of(canvas.SceneObject);
            if (!rt.TryResolve(out var frame, out var size))
                continue;
            var batch = buffers.Rent(canvas, cam, isWorld);
            var state = canvas.SceneObject.Parent == null ? new State { Alpha = 1f, Blocks = true } : Inherited(canvas.SceneObject);
            Walk(canvas.SceneObject, rt, frame, size, canvas, state, batch.Items, notifySizes);
        }
        batches.Sort(sOrder);
        return batches;
    }

    struct State
    {
        public float Alpha;
        public bool Blocks;
        public RectF? Clip;
    }

    /// <summary>Groups and masks above a separately sorted canvas still apply to it.</summary>
    static State Inherited(SceneObject canvasObject)
    {
        var s = new State { Alpha = 1f, Blocks = true };
        if (canvasObject.Parent != null)
            ApplyFromTop(canvasObject.Parent, ref s);
        return s;
    }

    /// <summary>The ancestors' groups and masks, the topmost first.</summary>
    static void ApplyFromTop(SceneObject o, ref State s)
    {
        if (o.Parent != null)
            ApplyFromTop(o.Parent, ref s);
        ApplyGroups(o, ref s);
        if (o.GetComponent<RectMask>() is { IsActiveAndEnabled: true } mask && mask.RectTransform.TryResolve(out var f, out var sz) && !f.IsWorld)
            s.Clip = Intersect(s.Clip, f.ToScreenRect(-mask.RectTransform.Pivot * sz, sz));
    }

    static void ApplyGroups(SceneObject obj, ref State s)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not CanvasGroup { IsActiveAndEnabled: true } g)
                continue;
            if (g.IgnoreParentGroups)
            {
                s.Alpha = g.Alpha;
                s.Blocks = g.BlocksRaycasts;
            }
            else
            {
                s.Alpha *= g.Alpha;
                s.Blocks &= g.BlocksRaycasts;
            }
        }
    }

    static void Walk(SceneObject obj, RectTransform? rt, UIFrame frame, Vector2 size, Canvas canvas, State state,
        List<UIItem> items, bool notifySizes)
    {
        ApplyGroups(obj, ref state);
        var pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
        if (rt != null && notifySizes && rt.mLastSize != size)
        {
            bool had = !float.IsNaN(rt.mLastSize.X);
            rt.mLastSize = size;
            if (had)
                NotifySize(obj);
        }
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic { IsActiveAndEnabled: true } g)
                items.Add(new UIItem(g, frame, size, pivot, canvas, state.Alpha, state.Blocks, state.Clip));
        var childState = state;
        if (obj.GetComponent<RectMask>() is { IsActiveAndEnabled: true } && !frame.IsWorld)
            childState.Clip = Intersect(state.Clip, frame.ToScreenRect(-pivot * size, size));
        var children = obj.Children;
        for (int ci = 0; ci < children.Count; ci++)
        {
            var child = children[ci];
            if (!child.ActiveSelf || child.IsDestroyed)
                continue;
            var childCanvas = canvas;
            if (child.GetComponent<Canvas>() is { } nested)
            {
                // sorted canvases are batches of their own; a switched-off one hides what it holds
                if (nested.IsSortingRoot || !nested.Enabled)
                    continue;
                childCanvas = nested;
            }
            if (child.GetComponent<RectTransform>() is { } crt)
            {
                var (f, s) = crt.ResolveUnder(frame, size, pivot);
                Walk(child, crt, f, s, childCanvas, childState, items, notifySizes);
            }
            else
                Walk(child, null, frame, size, childCanvas, childState, items, notifySizes);
        }
    }

    static void NotifySize(SceneObject obj)
    {
        foreach (var c in obj.Components.ToArray())
        {
            if (c is not IRectSizeChangedHandler h || c.IsDestroyed)
                continue;
            try
            {
                h.OnRectSizeChanged();
            }
            catch (Exception e)
            {
                EngineLog.Exception("size-changed hook of " + c, e);
            }
        }
    }

    internal static RectF? Intersect(RectF? a, RectF b)
    {
        if (a is not { } r)
            return b;
        float x0 = MathF.Max(r.X, b.X), y0 = MathF.Max(r.Y, b.Y);
        float x1 = MathF.Min(r.X + r.Width, b.X + b.Width), y1 = MathF.Min(r.Y + r.Height, b.Y + b.Height);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Draws the screen batches of one camera (null: the overlay ones).</summary>
    public static void Draw(IReadOnlyList<UIBatch> batches, Camera? camera, InterfaceDrawer drawer)
    {
        for (int i = 0; i < batches.Count; i++)
            if (batches[i] is { IsWorld: false } b && b.Camera == camera)
                DrawBatch(b, drawer);
        drawer.EndBatch();
    }

    /// <summary>Draws the world canvases a camera sees, inside its 3D pass.</summary>
    public static void DrawWorld(IReadOnlyList<UIBatch> batches, Camera camera, InterfaceDrawer drawer)
    {
        for (int i = 0; i < batches.Count; i++)
            if (batches[i] is { IsWorld: true } b && camera.Sees(b.Layer))
                DrawBatch(b, drawer);
        drawer.EndBatch();
    }

    static void DrawBatch(UIBatch b, InterfaceDrawer drawer)
    {
        foreach (var item in b.Items)
        {
            try
            {
                item.Graphic.DrawItem(drawer, item);
            }
            catch (Exception e)
            {
                EngineLog.Exception("drawing " + item.Graphic, e);
            }
        }
    }

    /// <summary>
    /// The topmost raycast target under a screen point on a canvas with a raycaster, or null, walking the drawing
    /// order backwards: masks clip it, canvas groups may let it through, and the graphic's own location test and
    /// every <see cref="IRaycastFilter"/> at or above it may refuse the point. World canvases are hit through
    /// their event camera (<see cref="Canvas.WorldCamera"/>); <paramref name="eventCamera"/> is the camera of the
    /// hit canvas (null for an overlay one).
    /// </summary>
    public static Graphic? Raycast(IReadOnlyList<UIBatch> batches, Vector2 screen, out Camera? eventCamera)
    {
        eventCamera = null;
        if (!float.IsFinite(screen.X) || !float.IsFinite(screen.Y))
            return null;
        for (int b = batches.Count - 1; b >= 0; b--)
        {
            var batch = batches[b];
            var items = batch.Items;
            Ray? ray = null;
            Camera? cam = batch.Camera;
            if (batch.IsWorld)
            {
                cam = batch.Canvas.RootCanvas.WorldCamera;
                if (cam is not { IsActiveAndEnabled: true })
                    continue;
                ray = cam.ScreenPointToRay(screen);
            }
            GraphicRaycaster? raycaster = null;
            Canvas? raycasterOf = null;
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var item = items[i];
                if (!item.Graphic.RaycastTarget || !item.BlocksRaycasts)
                    continue;
                if (!ReferenceEquals(raycasterOf, item.Canvas))
                {
                    raycasterOf = item.Canvas;
                    raycaster = item.Canvas.GetComponent<GraphicRaycaster>();
                }
                if (raycaster is not { IsActiveAndEnabled: true })
                    continue;
                if (item.Clip is { } clip && !clip.Contains(screen))
                    continue;
                Vector2 local;
                if (ray is { } r)
                {
                    if (!RectTransform.WorldRayToLocal(item.Frame.Matrix, r, out local))
                        continue;
                }
                else if (!item.Frame.TryToLocal(screen, out local))
                    continue;
                if (!item.Graphic.RectTransform.ContainsLocal(local, item.Size) || !item.Graphic.IsRaycastLocationValid(local)
                    || !PassesFilters(item.Graphic, screen, cam))
                    continue;
                eventCamera = cam;
                return item.Graphic;
            }
        }
        return null;
    }

    static bool PassesFilters(Graphic graphic, Vector2 screen, Camera? cam)
    {
        for (var o = graphic.SceneObject; o != null; o = o.Parent)
        {
            foreach (var c in o.Components)
            {
                if (c is not IRaycastFilter filter || c.IsDestroyed || c is Behaviour { IsActiveAndEnabled: false })
                    continue;
                try
                {
                    if (!filter.IsRaycastLocationValid(screen, cam))
                        return false;
                }
                catch (Exception e)
                {
                    EngineLog.Exception("raycast filter " + c, e);
                    return false;
                }
            }
            if (o.GetComponent<Canvas>() is { IsRootCanvas: true })
                break;
        }
        return true;
    }
}
