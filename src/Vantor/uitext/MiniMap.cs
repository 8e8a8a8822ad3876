using System.Globalization;
using System.Numerics;
using Vantor.Data;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.UI;

/// <summary>
/// The component behind the minimap widget: a rectangle of a scene's square map tiles shown in one image, and
/// the conversions between world ground points (x, z) and points on that image measured from its lower-left
/// corner. The scene's configuration "data/xml/" + scene + "_minimapconfig.txt" is JSON.
/// </summary>
public class MiniMap : Behaviour
{
    const string kConfigFolder = "data/xml/";
    const string kConfigSuffix = "_minimapconfig.txt";

    static readonly UJsonRecordReader sReader = new(null);

    /// <summary>The configuration read by the last load, even one whose tile rectangle was refused.</summary>
    public MiniMapConfig? mMapConfig;

    /// <summary>The map image's rectangle; the component's own when the template sets none.</summary>
    public RectTransform? MapRect;

    /// <summary>World (x, z) of the shown area's lower-left corner.</summary>
    public Vector2 minPos;

    /// <summary>World (x, z) beyond which a point is off the map.</summary>
    public Vector2 maxPos;

    public float width;

    public float height;

    Image? _mImage;

    RectTransform Map => MapRect.IsAlive() ? MapRect! : RectTransform.Of(SceneObject);

    public Image? mImage => _mImage.IsAlive() ? _mImage : _mImage = Map.SceneObject.GetComponent<Image>();

    /// <summary>
    /// Shows tiles <paramref name="X1"/> to <paramref name="X2"/> by <paramref name="Z1"/> to <paramref name="Z2"/>
    /// (from 1): the image's height is multiplied by <paramref name="Size"/> (so repeated loads compound), its width
    /// keeps the tiles square, and it is placed at (<paramref name="offsetX"/>, <paramref name="offsetY"/>).
    /// </summary>
    public void LoadMap(string SceneName, int X1, int Z1, int X2, int Z2, float Size, float offsetX, float offsetY)
    {
        SceneName ??= "";
        string? text = UFileAccessor.ReadStringFile(kConfigFolder + SceneName + kConfigSuffix);
        if (string.IsNullOrEmpty(text))
        {
            ULogger.Error("{0}", SceneName + "场景地图配置信息加载为空");
            return;
        }
        MiniMapConfig? config;
        try
        {
            config = sReader.Read<MiniMapConfig>(text);
        }
        catch (JsonRecordException e)
        {
            ULogger.Error("{0}: the minimap configuration cannot be read: {1}", SceneName, e.Message);
            return;
        }
        if (config == null)
        {
            ULogger.Error("{0}: the minimap configuration is empty", SceneName);
            return;
        }
        mMapConfig = config;
        if (!(X1 <= X2 && X2 <= config.X && X1 <= config.X && Z1 <= Z2 && Z2 <= config.Y && Z1 <= config.Y))
        {
            ULogger.Error("{0}", SceneName + "小地图配置信息异常");
            return;
        }
        int cols = X2 - X1 + 1, rows = Z2 - Z1 + 1;
        var map = Map;
        float h = map.SizeDelta.Y;
        var size = new Vector2(cols * (h / rows) * Size, h * Size);
        if (float.IsFinite(size.X) && float.IsFinite(size.Y))
            map.SizeDelta = size;
        map.AnchoredPosition = new Vector2(offsetX, offsetY);
        float t = 2f * config.CameraSize;
        minPos = new Vector2(config.min_X + (X1 - 1) * t, config.min_Z + (Z1 - 1) * t);
        maxPos = new Vector2(config.max_X + (X2 - 1) * t, config.max_Z + (Z2 - 1) * t);
        width = cols * t;
        height = rows * t;
    }

    /// <summary>The point on the map image (from its lower-left corner) of a world point; (0, 0) off the map.</summary>
    public Vector2 TransformPoint(Vector3 point)
    {
        if (point.X > maxPos.X || point.X < minPos.X || point.Z < minPos.Y || point.Z > maxPos.Y)
        {
            ULogger.Warn("{0}", "点: " + Text(point) + "不在地图中");
            return Vector2.Zero;
        }
        if (width <= 0 || height <= 0)
            return Vector2.Zero;
        var image = Map.SizeDelta;
        return new Vector2(image.X * MathF.Abs(point.X - minPos.X) / width, image.Y * MathF.Abs(point.Z - minPos.Y) / height);
    }

    /// <summary>The world ground point (x, 0, z) under a point of the map image (from its lower-left corner); unchecked.</summary>
    public Vector3 TransformScreenToWorld(Vector2 ScreenPos)
    {
        var image = Map.SizeDelta;
        return new Vector3(ScreenPos.X / image.X * width + minPos.X, 0, ScreenPos.Y / image.Y * height + minPos.Y);
    }

    static string Text(Vector3 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1}, {2:F1})", v.X, v.Y, v.Z);

    /// <summary>The template's map rectangle (mapped into the copy); bounds start empty until a load.</summary>
    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        MapRect = map.Map(((MiniMap)source).MapRect);
    }
}
