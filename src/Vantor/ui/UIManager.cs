using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>
/// The interface manager: the interface layers (entry 0 the lowest, each a rectangle stretched over the
/// interface's screen), the interface configuration and the interface font.
/// </summary>
public static class UIManager
{
    /// <summary>Number of layers <see cref="CreateLayers"/> makes.</summary>
    public const int kLayerCount = 5;

    /// <summary>The interface layer objects, lowest first.</summary>
    public static List<SceneObject> LayerList { get; } = new();

    /// <summary>Name of the interface root object.</summary>
    public const string kRootName = "UIRoot";

    /// <summary>Path of the interface font, loaded at every game start.</summary>
    public static string fontPath = "Assets/Resources/Fonts/DejaVuSans.ttf";

    /// <summary>Subtracted from glyph sizes and atlas cells.</summary>
    public static int OffsetSize = 0;

    /// <summary>Named colours of the interface colour table, by name.</summary>
    public static SortedDictionary<string, Color> mColorLibray = new(StringComparer.Ordinal);

    /// <summary>
    /// Makes the interface root (an overlay canvas scaled from 1280x720, with pointer hits) and its layers
    /// "Layer0" … in <paramref name="world"/>; the layers live across scene loads. Answers the root.
    /// </summary>
    public static SceneObject CreateLayers(World world)
    {
        var root = new SceneObject(world, kRootName);
        root.Layer = 5;
        root.KeepAliveAcrossLoads();
        RectTransform.Of(root);
        root.AddComponent<Canvas>().RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<GraphicRaycaster>();
        LayerList.Clear();
        for (int i = 0; i < kLayerCount; i++)
        {
            var layer = new SceneObject(world, "Layer" + i) { Layer = 5 };
            layer.SetParent(root, false);
            var rect = RectTransform.Of(layer);
            rect.AnchorMin = new(0, 0);
            rect.AnchorMax = new(1, 1);
            rect.SizeDelta = new(0, 0);
            LayerList.Add(layer);
        }
        return root;
    }

    /// <summary>Reads the interface configuration; called at every game start before the script environment is made.</summary>
    public static void ReadUIConfig()
    {
        ULogger.Debug("UIManager read ui config, {0} layers", LayerList.Count);
    }

    /// <summary>Forgets the layers (tests).</summary>
    internal static void Reset()
    {
        LayerList.Clear();
        OffsetSize = 0;
        mColorLibray.Clear();
    }
}
