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

    /// <summary>A rectangle placed in the world by its transform, drawn by every camera that sees its layer.</summary>
    WorldSpace = 2,
}

/// <summary>Extra vertex data a canvas hands to shaders; ours ignore it, the flag is kept for content that sets it.</summary>
[Flags]
public enum ShaderChannels
{
    None = 0,
    TexCoord1 = 1,
    TexCoord2 = 2,
    TexCoord3 = 4,
    Normal = 8,
    Tangent = 16,
}

/// <summary>
/// The root of a tree of interface objects. A screen-space root canvas covers its target (the screen, or its
/// camera's target texture): its rectangle is the target size divided by the scale factor (from a
/// <see cref="CanvasScaler"/> on the same object when there is one). A world-space canvas keeps its own
/// size delta and is placed by its transform. Root canvases draw ordered by sorting layer, then
/// <see cref="SortingOrder"/>, then the order they were made in; inside a canvas objects draw in hierarchy
/// order. A canvas below another draws with its parent unless <see cref="OverrideSorting"/> is on, which
/// makes it a separately sorted canvas of its own (laid out inside its parent all the same).
/// World placement of a screen-space root (docs/engine.md): overlay, one world unit is one screen pixel from
/// the screen's lower-left corner, y up, z 0; camera, the canvas faces its camera <see cref="PlaneDistance"/>
/// in front of it, scaled so that it exactly fills the camera's view.
/// </summary>
public sealed class Canvas : Behaviour
{
    float mScaleFactor = 1f;

    public CanvasRenderMode RenderMode { get; set; }

    /// <summary>The camera a camera canvas is drawn with and a world canvas takes pointer events from.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance in front of <see cref="WorldCamera"/> at which a camera canvas sits (world units).</summary>
    public float PlaneDistance { get; set; } = 100f;

    public int SortingOrder { get; set; }

    /// <summary>Name of the sorting layer (see <see cref="SortingLayers"/>).</summary>
    public string SortingLayerName { get; set; } = SortingLayers.kDefault;

    /// <summary>A nested canvas with this on sorts by its own layer and order instead of drawing with its parent.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Snapping to whole pixels; stored, the pass does not snap.</summary>
    public bool PixelPerfect { get; set; }

    public ShaderChannels AdditionalShaderChannels { get; set; }

    /// <summary>Canvas units to screen pixels when there is no scaler; a scaler on the object sets it.</summary>
    public float ScaleFactor
    {
        get => GetComponent<CanvasScaler>() is { } s ? s.ScaleFactorFor(TargetSize) : mScaleFactor;
        set => mScaleFactor = value > 0 && float.IsFinite(value) ? value : 1f;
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

    /// <summary>Rebuilds every dirty graphic of every canvas now instead of at drawing time.</summary>
    public static void ForceUpdateCanvases() => Hosting.GameHost.Current?.Interface.ForceUpdateCanvases();

    /// <summary>Whether this canvas is drawn and sorted as an entry of its own.</summary>
    internal bool IsSortingRoot => OverrideSorting || IsRootCanvas;

    internal long mCreationOrder;

    /// <summary>The camera of a camera canvas when it has one that is alive.</summary>
    internal Camera? LiveCamera => RenderMode == CanvasRenderMode.ScreenSpaceCamera && WorldCamera is { IsDestroyed: false } c ? c : null;

    /// <summary>Pixels of what a screen-space root covers: its camera's target texture, else the screen.</summary>
    internal Vector2 TargetSize
    {
        get
        {
            if (LiveCamera?.TargetTexture is { IsDestroyed: false } rt)
                return new Vector2(rt.Width, rt.Height);
            return new Vector2(Host.Renderer.ScreenWidth, Host.Renderer.ScreenHeight);
        }
    }

    protected override void OnWake()
    {
        var rt = RectTransform.Of(SceneObject);
        rt.mCanvas = this;
    }

    protected override void OnDestroyed()
    {
        if (GetComponent<RectTransform>() is { } rt && rt.mCanvas == this)
            rt.mCanvas = null;
    }

    /// <summary>The frame and size of a root canvas; a screen-space one also gets its rectangle set to cover the target.</summary>
    internal (UIFrame frame, Vector2 size) ResolveRoot()
    {
        var rt = RectTransform.Of(SceneObject);
        if (RenderMode == CanvasRenderMode.WorldSpace)
            return (new UIFrame(Transform.WorldMatrix, true), rt.SizeDelta);
        var screen = TargetSize;
        float f = ScaleFactor;
        var size = screen / f;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = size;
        var pivot = rt.Pivot;
        return (UIFrame.Screen(f, new Vector2(pivot.X * screen.X, screen.Y - pivot.Y * screen.Y)), size);
    }

    /// <summary>World position, rotation and scale a screen-space root is given (see the class summary).</summary>
    internal void WorldPlacement(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        var rt = RectTransform.Of(SceneObject);
        var screen = TargetSize;
        float f = ScaleFactor;
        var pivot = rt.Pivot;
        if (LiveCamera is not { } cam)
        {
            position = new Vector3(pivot.X * screen.X, pivot.Y * screen.Y, 0);
            rotation = Quaternion.Identity;
            scale = new Vector3(f, f, f);
            return;
        }
        var ct = cam.Transform;
        float d = PlaneDistance;
        float viewHeight = cam.Orthographic
            ? 2f * cam.OrthographicSize
            : 2f * d * MathF.Tan(Math.Clamp(cam.FieldOfView, 0.01f, 179f) * MathF.PI / 360f);
        float unitsPerPixel = screen.Y > 0 ? viewHeight / screen.Y : 0f;
        // the camera looks along +Z with its -X to the right; turning the canvas half round about the camera's
        // up makes its +X run to screen right and its face look at the camera
        rotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), ct.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        position = ct.Position + ct.Forward * d
                   + right * ((pivot.X - 0.5f) * screen.X * unitsPerPixel)
                   + up * ((pivot.Y - 0.5f) * screen.Y * unitsPerPixel);
        float s = unitsPerPixel * f;
        scale = new Vector3(s, s, s);
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Canvas)source;
        RenderMode = s.RenderMode;
        WorldCamera = map.Map(s.WorldCamera);
        PlaneDistance = s.PlaneDistance;
        SortingOrder = s.SortingOrder;
        SortingLayerName = s.SortingLayerName;
        OverrideSorting = s.OverrideSorting;
        PixelPerfect = s.PixelPerfect;
        AdditionalShaderChannels = s.AdditionalShaderChannels;
        mScaleFactor = s.mScaleFactor;
    }
}
