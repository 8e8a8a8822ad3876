using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>How a root canvas is put on the screen.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over everything, after every camera and the 2D pass.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Flat over the screen, drawn right after <see cref="Canvas.WorldCamera"/>'s scene (overlay without one).</summary>
    ScreenSpaceCamera = 1,
}

/// <summary>
/// The root of a tree of interface objects. A root canvas covers the screen: its rectangle is the screen size
/// divided by the scale factor (from a <see cref="CanvasScaler"/> on the same object when there is one), set
/// on its <see cref="RectTransform"/> each time it is resolved. Root canvases draw ordered by sorting layer,
/// then <see cref="SortingOrder"/>, then the order they were made in; inside a canvas objects draw in
/// hierarchy order. A canvas below another draws with its parent unless <see cref="OverrideSorting"/> is on,
/// which makes it a separately sorted canvas of its own (laid out inside its parent all the same).
/// </summary>
public sealed class Canvas : Behaviour
{
    float mScaleFactor = 1f;

    public CanvasRenderMode RenderMode { get; set; }

    /// <summary>The camera a <see cref="CanvasRenderMode.ScreenSpaceCamera"/> canvas is drawn with.</summary>
    public Camera? WorldCamera { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Name of the sorting layer (see <see cref="SortingLayers"/>).</summary>
    public string SortingLayerName { get; set; } = SortingLayers.kDefault;

    /// <summary>A nested canvas with this on sorts by its own layer and order instead of drawing with its parent.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Canvas units to screen pixels when there is no scaler; a scaler on the object sets it.</summary>
    public float ScaleFactor
    {
        get => GetComponent<CanvasScaler>() is { } s ? s.ScaleFactorFor(ScreenSize) : mScaleFactor;
        set => mScaleFactor = value > 0 ? value : 1f;
    }

    /// <summary>True when no canvas is above this one.</summary>
    public bool IsRootCanvas => ParentCanvas == null;

    /// <summary>The nearest canvas above this one, or null.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var o = SceneObject.Parent; o != null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { } c)
                    return c;
            return null;
        }
    }

    /// <summary>The outermost canvas this one is drawn under (itself for a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p)
                c = p;
            return c;
        }
    }

    /// <summary>Whether this canvas is drawn and sorted as an entry of its own.</summary>
    internal bool IsSortingRoot => OverrideSorting || IsRootCanvas;

    internal long mCreationOrder;

    Vector2 ScreenSize => new(Host.Renderer.ScreenWidth, Host.Renderer.ScreenHeight);

    protected override void OnWake() => RectTransform.Of(SceneObject);

    /// <summary>The frame and size of a root canvas: the whole screen in canvas units.</summary>
    internal (UIFrame frame, Vector2 size) ResolveRoot()
    {
        var screen = ScreenSize;
        float f = ScaleFactor;
        var size = screen / f;
        var rt = RectTransform.Of(SceneObject);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = size;
        var pivot = rt.Pivot;
        return (new UIFrame(new Vector2(f, f), new Vector2(pivot.X * screen.X, screen.Y - pivot.Y * screen.Y)), size);
    }
}
