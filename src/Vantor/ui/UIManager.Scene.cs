using System.Globalization;
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.UI.UILuaBehaviour;

public partial class UIManager
{
    public const string kUILayerName = "UI";
    public const string kUICameraTag = "UICamera";
    public const string kPreviewLightName = "PreviewLight";
    public const string kHideShaderName = "UI/Particles/Hidden";

    /// <summary>Sorting layers "0" … this − 1 are defined; a layer holds at most this many main panels in order.</summary>
    public const int kSortingLayerCount = 32;

    /// <summary>Distance between the cameras of neighbouring layers.</summary>
    const float kLayerCameraStep = 250f;

    /// <summary>Half the view height of the layer cameras: one interface unit is 1/100 world unit at 720 rows.</summary>
    const float kLayerCameraSize = 3.6f;

    static readonly Vector2 kReferenceResolution = new(1280, 720);

    /// <summary>
    /// The interface's scene content: the engine layer "UI" and the sorting layers "0" … "31"; the object tagged
    /// "UICamera" whose first child holds layer 0's camera; the root "UIRoot" whose first child is layer 0
    /// (a camera canvas stretched over the root, the 1280x720 expanding scaler, pointer hits). The root gets the
    /// manager last, so that its set-up finds layer 0 and the preview camera and light (engine layer "UI_Preview").
    /// These objects live across scene loads. Answers the root.
    /// </summary>
    [Vantor.Scripting.UBlackList]   // the boot's, once per run: a second root would fight the first
    public static SceneObject CreateInterfaceScene(World world)
    {
        Layers.Define(Layers.kUI, kUILayerName);
        var names = new string[kSortingLayerCount];
        for (int i = 0; i < names.Length; i++)
            names[i] = i.ToString(CultureInfo.InvariantCulture);
        SortingLayers.Define(names);
        int ui = Layers.NameToLayer(kUILayerName);

        var cameras = new SceneObject(world, kUICameraTag) { Tag = kUICameraTag, Layer = ui };
        cameras.KeepAliveAcrossLoads();
        // turned half round so that the cameras look along -Z: canvas x and y then run along world x and y
        cameras.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var camera0 = new SceneObject(world, kUICameraTag + "0") { Layer = ui };
        camera0.SetParent(cameras, false);
        var cam = camera0.AddComponent<Camera>();
        cam.Depth = 2;
        cam.ClearFlags = CameraClear.DepthOnly;
        cam.CullingMask = 1 << ui;
        cam.Orthographic = true;
        cam.OrthographicSize = kLayerCameraSize;

        var root = new SceneObject(world, kRootName) { Layer = ui };
        root.KeepAliveAcrossLoads();
        RectTransform.Of(root).SizeDelta = kReferenceResolution;
        var layer0 = MakeLayerObject(world, root, 0, cam);
        layer0.SetActive(true);
        CreatePreviewContent(world);
        root.AddComponent<UIManager>();
        return root;
    }

    /// <summary>Layer k's object: a camera canvas drawn by <paramref name="camera"/>, stretched over the root.</summary>
    static SceneObject MakeLayerObject(World world, SceneObject root, int k, Camera? camera)
    {
        var layer = new SceneObject(world, "UILayer" + k.ToString(CultureInfo.InvariantCulture)) { Layer = Layers.NameToLayer(kUILayerName) };
        layer.SetParent(root, false);
        var rect = Stretch(layer);
        rect.LocalScale = Vector3.One;
        var canvas = layer.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.PixelPerfect = false;
        canvas.WorldCamera = camera;
        canvas.AdditionalShaderChannels |= ShaderChannels.TexCoord1;
        var scaler = layer.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = kReferenceResolution;
        scaler.MatchMode = ScreenMatchMode.Expand;
        scaler.ReferencePixelsPerUnit = 100;
        layer.AddComponent<GraphicRaycaster>();
        return layer;
    }

    static RectTransform Stretch(SceneObject obj)
    {
        var rect = RectTransform.Of(obj);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    void MakeCachePool()
    {
        int ui = Layers.NameToLayer(kUILayerName);
        var pool = new SceneObject(World, "UICachePool") { Layer = ui };
        pool.SetParent(SceneObject, false);
        Stretch(pool).LocalScale = Vector3.One;
        var mask = new SceneObject(World, "UIMask") { Layer = ui };
        mask.SetParent(pool, false);
        Stretch(mask).LocalScale = Vector3.One;
        mask.AddComponent<Image>().Color = MaskColor;
        mask.SetActive(false);
        UICachePool = pool;
        UIMask = mask;
    }

    /// <summary>Layer 0 from the scene (the root's first child and the first child of the "UICamera" object), once.</summary>
    void TakeLayerZero()
    {
        if (LayerList.Count > 0 && LayerList[0].IsAlive())
        {
            while (canvasList.Count < LayerList.Count)
                canvasList.Add(new List<Canvas>());
            return;
        }
        LayerList.Clear();
        LayerActive.Clear();
        CameraList.Clear();
        canvasList.Clear();
        var layer0 = SceneObject.GetChild(0);
        var camera0 = UICameraObj?.GetChild(0);
        if (layer0 == null || camera0 == null)
        {
            ULogger.Error("UIManager: the scene has no layer 0 (the root's first child and the first child of the object tagged UICamera)");
            return;
        }
        LayerList.Add(layer0);
        LayerActive.Add(true);
        canvasList.Add(new List<Canvas>());
        CameraList.Add(camera0);
        UIRootCanvas = layer0.GetComponent<Canvas>();
        UICamera = camera0.GetComponent<Camera>();
    }

    /// <summary>
    /// The world-space interface: "WorldUICamera" under the main camera (depth −1, depth-only clear, every
    /// layer but "UI") and "WorldUICanvas" beside the root, a world-space canvas with the root's scale.
    /// </summary>
    public static void CreateWorldUI()
    {
        var root = UIRoot;
        if (!root.IsAlive())
        {
            ULogger.Error("CreateWorldUI: the interface root does not exist");
            return;
        }
        var main = UCore.MainCamera.IsAlive() ? UCore.MainCamera!.SceneObject : root!.World.Find(USystemConfig.kMainCamera);
        if (main == null)
        {
            ULogger.Error("CreateWorldUI: there is no main camera");
            return;
        }
        var camObj = new SceneObject(root!.World, "WorldUICamera");
        camObj.SetParent(main, false);
        camObj.Transform.LocalPosition = Vector3.Zero;
        camObj.Transform.LocalRotation = Quaternion.Identity;
        var cam = camObj.AddComponent<Camera>();
        cam.Depth = -1;
        cam.ClearFlags = CameraClear.DepthOnly;
        cam.Orthographic = false;
        cam.CullingMask = ~(1 << Layers.NameToLayer(kUILayerName));
        cam.AllowHDR = false;
        cam.AllowMSAA = false;

        var canvasObj = new SceneObject(root.World, "WorldUICanvas");
        canvasObj.SetParent(root.Parent, false);
        var rect = RectTransform.Of(canvasObj);
        canvasObj.Transform.LocalRotation = Quaternion.Identity;
        canvasObj.Transform.LocalPosition = Vector3.Zero;
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCamera = cam;
        canvas.AdditionalShaderChannels |= ShaderChannels.TexCoord1;
        canvasObj.AddComponent<CanvasScaler>();
        canvasObj.AddComponent<GraphicRaycaster>();
        if (UIRootRectTransform.IsAlive())
            rect.LocalScale = UIRootRectTransform!.LocalScale;
        WorldUICameraObj = camObj;
        WorldUICamera = cam;
        WorldUICanvasObj = canvasObj;
        WorldUICanvas = canvas;
    }

    /// <summary>Rebuilds every canvas now.</summary>
    public static void ForceUpdateCanvases() => Canvas.ForceUpdateCanvases();

    /// <summary>The size of the root rectangle in interface units.</summary>
    public static Vector2 GetUIRootSize() => RootSize();

    /// <summary>A screen point in interface units of the root: (root width × x ÷ screen width, root height × y ÷ screen height).</summary>
    public static Vector2 ScreenToViewPoint(Vector2 screenPos)
    {
        var size = RootSize();
        var host = Vantor.Engine.Hosting.GameHost.Current;
        float sw = host?.Renderer.ScreenWidth ?? 0, sh = host?.Renderer.ScreenHeight ?? 0;
        if (sw <= 0 || sh <= 0)
            return Vector2.Zero;
        return new Vector2(size.X * screenPos.X / sw, size.Y * screenPos.Y / sh);
    }

    /// <summary>The root rectangle's size delta; a root canvas sets its own from the screen first.</summary>
    static Vector2 RootSize()
    {
        var rect = UIRootRectTransform;
        if (!rect.IsAlive())
            return Vector2.Zero;
        _ = rect!.Size;
        return rect.SizeDelta;
    }

    /// <summary>A colour word 0xRRGGBBAA, each byte divided by 255.</summary>
    public static Color RGBA(uint color) => new(
        ((color >> 24) & 0xFF) / 255f,
        ((color >> 16) & 0xFF) / 255f,
        ((color >> 8) & 0xFF) / 255f,
        (color & 0xFF) / 255f);

    /// <summary>
    /// The one material that draws nothing, made on first call with the shader "UI/Particles/Hidden"; null (logged)
    /// while that shader cannot be found, so that nothing is drawn visibly by mistake.
    /// </summary>
    public static Material? GetHideMaterial()
    {
        if (hideMat.IsAlive())
            return hideMat;
        var shader = UShaderManager.FindShader(kHideShaderName);
        if (shader == null)
        {
            ULogger.Error("GetHideMaterial: shader {0} not found", kHideShaderName);
            return null;
        }
        hideMat = new Material(Shader.FromAsset(shader), "UIHideMaterial");
        return hideMat;
    }
}
