using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>One graphic with the rectangle it resolved to and the canvas whose raycaster may hit it.</summary>
internal readonly record struct UIItem(Graphic Graphic, UIFrame Frame, Vector2 Size, Canvas Canvas)
{
    public RectF ScreenRect => Frame.ToScreenRect(-Graphic.RectTransform.Pivot * Size, Size);
}

/// <summary>A separately sorted canvas and its graphics in hierarchy order.</summary>
internal sealed class UIBatch(Canvas canvas, Camera? camera)
{
    public Canvas Canvas { get; } = canvas;

    /// <summary>The camera it draws with; null draws in the overlay after every camera.</summary>
    public Camera? Camera { get; } = camera;

    public List<UIItem> Items { get; } = [];
}

/// <summary>
/// Resolves every canvas into batches in drawing order: the camera canvases grouped by camera depth, then the
/// overlay ones; within a group by sorting layer, sorting order and creation. Drawing and pointer hits both
/// use this order, so what is drawn last is what the pointer hits first.
/// </summary>
internal static class InterfacePass
{
    public static List<UIBatch> Collect(World world)
    {
        var batches = new List<UIBatch>();
        foreach (var canvas in world.Canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsSortingRoot)
                continue;
            var root = canvas.RootCanvas;
            Camera? cam = root.RenderMode == CanvasRenderMode.ScreenSpaceCamera && root.WorldCamera is { } c && c.IsAlive() ? c : null;
            if (cam != null && (!cam.IsActiveAndEnabled || !cam.Sees(root.SceneObject.Layer)))
                continue;
            var rt = RectTransform.Of(canvas.SceneObject);
            if (!rt.TryResolve(out var frame, out var size))
                continue;
            var batch = new UIBatch(canvas, cam);
            Walk(canvas.SceneObject, frame, size, rt.Pivot, canvas, batch.Items);
            batches.Add(batch);
        }
        // a stable sort keeps creation order among equal keys
        return batches
            .OrderBy(static b => b.Camera == null ? 1 : 0)
            .ThenBy(static b => b.Camera?.Depth ?? 0f)
            .ThenBy(static b => SortingLayers.Rank(b.Canvas.SortingLayerName))
            .ThenBy(static b => b.Canvas.SortingOrder)
            .ThenBy(static b => b.Canvas.mCreationOrder)
            .ToList();
    }

    static void Walk(SceneObject obj, UIFrame frame, Vector2 size, Vector2 pivot, Canvas canvas, List<UIItem> items)
    {
        foreach (var c in obj.Components)
            if (c is Graphic { IsActiveAndEnabled: true } g)
                items.Add(new UIItem(g, frame, size, canvas));
        foreach (var child in obj.Children)
        {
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
            if (child.GetComponent<RectTransform>() is { } rt)
            {
                var (f, s) = rt.ResolveUnder(frame, size, pivot);
                Walk(child, f, s, rt.Pivot, childCanvas, items);
            }
            else
                Walk(child, frame, size, pivot, childCanvas, items);
        }
    }

    /// <summary>Draws the batches of one camera (null: the overlay ones).</summary>
    public static void Draw(IReadOnlyList<UIBatch> batches, Camera? camera, IRenderBackend backend)
    {
        foreach (var b in batches)
        {
            if (b.Camera != camera)
                continue;
            foreach (var item in b.Items)
            {
                try
                {
                    item.Graphic.CallDraw(backend, item.ScreenRect, item.Frame.Scale);
                }
                catch (Exception e)
                {
                    EngineLog.Exception("drawing " + item.Graphic, e);
                }
            }
        }
    }

    /// <summary>The topmost raycast target under a screen point on a canvas with a raycaster, or null.</summary>
    public static Graphic? Raycast(IReadOnlyList<UIBatch> batches, Vector2 screen)
    {
        for (int b = batches.Count - 1; b >= 0; b--)
        {
            var items = batches[b].Items;
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var item = items[i];
                if (!item.Graphic.RaycastTarget || item.Canvas.GetComponent<GraphicRaycaster>() is not { IsActiveAndEnabled: true })
                    continue;
                if (item.Graphic.RectTransform.Contains(item.Frame, item.Size, screen))
                    return item.Graphic;
            }
        }
        return null;
    }
}
