using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.FreeType;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>
/// The interface manager: the component on the interface root. Its state is static so that every part of the
/// interface reaches it without a reference: the root and its measures, the layers (each a camera canvas drawn
/// by a camera of its own, entry 0 the lowest) with the sorted canvases of their main panels, the world-space
/// interface, the configuration tables and the shared sprites and resources. Main thread only.
/// </summary>
public partial class UIManager : Behaviour
{
    /// <summary>Name of the interface root object.</summary>
    public const string kRootName = "UIRoot";

    /// <summary>The live manager, set when the component is enabled.</summary>
    public static UIManager? instance;

    public static bool IsPanelExpand = true;

    /// <summary>Subtracted from glyph sizes and atlas cells.</summary>
    public static int OffsetSize;

    public static float ExpandChangeValue = 60f;

    /// <summary>Path of the interface font, loaded at every game start.</summary>
    public static string fontPath = kDefaultFontPath;

    // the interface font's place in the resource folder, where layouts and scripts name it (DejaVu Sans is shipped there)
    const string kDefaultFontPath = "Font/jht.ttf";

    public static SceneObject? UIRoot;

    /// <summary>Layer 0's rectangle, or the root's own in development mode.</summary>
    public static RectTransform? UIRootRectTransform;

    public static Canvas? UIRootCanvas;

    /// <summary>The object tagged "UICamera": parent of every layer camera.</summary>
    public static SceneObject? UICameraObj;

    /// <summary>Parent of cached panel templates (not in development mode).</summary>
    public static SceneObject? UICachePool;

    /// <summary>An inactive full-screen image of <see cref="MaskColor"/> under the cache pool.</summary>
    public static SceneObject? UIMask;

    public static Color MaskColor = new(0, 0, 0, 1);

    public static Color ToggleChangeColor = new(1, 1, 1, 0.99f);

    public static SceneObject? WorldUICameraObj;

    public static SceneObject? WorldUICanvasObj;

    /// <summary>The scene object named "PreviewLight", when there is one.</summary>
    public static SceneObject? UIPreviewLight;

    internal static Light? mUIPreviewLight;

    /// <summary>Layer 0's camera: the settings every added layer camera copies.</summary>
    public static Camera? UICamera;

    public static Camera? WorldUICamera;

    public static Canvas? WorldUICanvas;

    /// <summary>World position of the root rectangle's bottom-left corner.</summary>
    public static Vector3 CenterPoint;

    public static float UIRootWidth;

    public static float UIRootHeight;

    /// <summary>World units per interface unit.</summary>
    public static float UIRootRate;

    /// <summary>Nine-slice borders by sprite path.</summary>
    public static Dictionary<string, SpriteData> spritedic = new(StringComparer.Ordinal);

    /// <summary>Atlas placement by sprite path.</summary>
    public static Dictionary<string, BorderData> texturedic = new(StringComparer.Ordinal);

    /// <summary>Actor-preview jobs, rendered every frame in list order.</summary>
    public static List<RenderTask> mRenderTasks = new();

    /// <summary>Not used by the manager itself.</summary>
    public static List<ResQuote> mResList = new();

    /// <summary>The grey material resource of the graphic widgets; given back when the manager is destroyed.</summary>
    public static IResource? UiGrayMaterial;

    /// <summary>An empty font, the nominal font of rich-text graphics.</summary>
    public static Font? emtyFont;

    internal static Dictionary<string, ResQuote> mResMap = new(StringComparer.Ordinal);

    internal static Dictionary<string, SpriteQuote> mSpriteMap = new(StringComparer.Ordinal);

    public static Camera? mCameraPreview;

    /// <summary>Orbit radius of the preview camera.</summary>
    internal float distance = 30f;

    /// <summary>Panel template caches of the loader.</summary>
    public static Dictionary<string, Cache> UIMaxObj = new(StringComparer.Ordinal);

    public static Dictionary<string, Cache> UIMinObj = new(StringComparer.Ordinal);

    /// <summary>The layer objects, index = layer number.</summary>
    public static List<SceneObject> LayerList = new();

    /// <summary>Per layer: whether scripts want it visible.</summary>
    public static List<bool> LayerActive = new();

    /// <summary>The layer cameras' objects, same index as <see cref="LayerList"/>.</summary>
    internal static List<SceneObject> CameraList = new();

    /// <summary>
    /// Named colours, sorted by name. The order is ordinal (code unit by code unit), chosen over a culture's
    /// order so that it is the same on every machine.
    /// </summary>
    public static SortedDictionary<string, Color> mColorLibray = new(StringComparer.Ordinal);

    /// <summary>Named font sizes, sorted by name in ordinal order.</summary>
    public static SortedDictionary<string, int> mFontSizeLibray = new(StringComparer.Ordinal);

    /// <summary>Per layer, the canvases of its main panels in drawing order (index 0 lowest).</summary>
    public List<List<Canvas>> canvasList = new();

    /// <summary>Seconds since the last glyph-atlas expiry.</summary>
    internal float TextClearTime;

    /// <summary>Seconds since the last release of resources nothing holds.</summary>
    internal static float ResClearTime;

    /// <summary>Period of that release, in seconds.</summary>
    public static float ResCheckTime = 600f;

    internal static Material? hideMat;

    /// <summary>In development mode no glyph atlas may survive from an earlier run, so the font cache starts empty.</summary>
    protected override void OnWake()
    {
        if (USystemConfig.Instance.IsDevelopMode)
            FontFactory.ClearAll();
    }

    protected override void OnEnable()
    {
        Init();
        if (!Host.IsPlaying && USystemConfig.Instance.IsDevelopMode)
            ReadUIConfig();
    }

    protected override void OnFrame() => Housekeeping(Host.Time.DeltaTime);

    protected override void OnDestroyed()
    {
        if (UiGrayMaterial != null)
        {
            UResourceManager.UnloadResource(UiGrayMaterial);
            UiGrayMaterial = null;
        }
        if (instance == this)
            instance = null;
    }

    /// <summary>
    /// The set-up of every enable. What is made once (the cache pool, layer 0's tables) is made only when it does
    /// not exist yet, so a second enable adds nothing.
    /// </summary>
    public void Init()
    {
        instance = this;
        emtyFont = Font.Empty("emtyFont");
        var setting = USystemConfig.Instance;
        bool release = Host.IsPlaying && !setting.IsDevelopMode;
        if (release && !UICachePool.IsAlive())
            MakeCachePool();
        UICameraObj = World.FindWithTag(kUICameraTag);
        UIPreviewLight = World.Find(kPreviewLightName);
        mUIPreviewLight = UIPreviewLight?.GetComponent<Light>();
        if (!mCameraPreview.IsAlive())
            SetupPreviewCamera();
        UIRoot = SceneObject;
        // Our desktop game runs in development mode and the boot puts its loading screen on layer 0, so layer 0
        // is taken from the scene in both modes; development mode still measures the root's own rectangle.
        TakeLayerZero();
        UIRootRectTransform = release && LayerList.Count > 0 ? RectTransform.Of(LayerList[0]) : RectTransform.Of(SceneObject);
        MeasureRoot();
    }

    /// <summary>The per-frame housekeeping: preview jobs, the release of unheld resources, the glyph-atlas expiry.</summary>
    internal void Housekeeping(float deltaTime)
    {
        for (int i = 0; i < mRenderTasks.Count; i++)
            Render(mRenderTasks[i], i);
        if (ResClearTime > ResCheckTime)
            ReleaseAllRes();
        else
            ResClearTime += deltaTime;
        var setting = USystemConfig.Instance;
        if (setting.UICacheIntervalTime < TextClearTime)
        {
            FontFactory.ClearCodeTex(setting.TextCheckTime);
            TextClearTime = 0;
        }
        else
        {
            TextClearTime += deltaTime;
        }
    }

    /// <summary>Bottom-left corner, width, height and world units per interface unit of the root rectangle.</summary>
    static void MeasureRoot()
    {
        var rect = UIRootRectTransform;
        if (!rect.IsAlive())
            return;
        var corners = rect!.GetWorldCorners();
        CenterPoint = corners[0];
        UIRootWidth = corners[2].X - corners[1].X;
        UIRootHeight = corners[1].Y - corners[0].Y;
        float w = rect.SizeDelta.X;
        UIRootRate = w != 0 ? UIRootWidth / w : 0f;
    }

    /// <summary>Puts back every static of the manager (tests, a rebuilt first scene).</summary>
    internal static void Reset()
    {
        instance = null;
        IsPanelExpand = true;
        OffsetSize = 0;
        ExpandChangeValue = 60f;
        fontPath = kDefaultFontPath;
        UIRoot = null;
        UIRootRectTransform = null;
        UIRootCanvas = null;
        UICameraObj = null;
        UICachePool = null;
        UIMask = null;
        MaskColor = new(0, 0, 0, 1);
        ToggleChangeColor = new(1, 1, 1, 0.99f);
        WorldUICameraObj = null;
        WorldUICanvasObj = null;
        UIPreviewLight = null;
        mUIPreviewLight = null;
        UICamera = null;
        WorldUICamera = null;
        WorldUICanvas = null;
        CenterPoint = default;
        UIRootWidth = UIRootHeight = UIRootRate = 0f;
        spritedic = new(StringComparer.Ordinal);
        texturedic = new(StringComparer.Ordinal);
        mRenderTasks = new();
        mResList = new();
        UiGrayMaterial = null;
        emtyFont = null;
        mResMap = new(StringComparer.Ordinal);
        mSpriteMap = new(StringComparer.Ordinal);
        mCameraPreview = null;
        UIMaxObj = new(StringComparer.Ordinal);
        UIMinObj = new(StringComparer.Ordinal);
        LayerList = new();
        LayerActive = new();
        CameraList = new();
        mColorLibray = new(StringComparer.Ordinal);
        mFontSizeLibray = new(StringComparer.Ordinal);
        ResClearTime = 0f;
        ResCheckTime = 600f;
        hideMat = null;
    }
}
