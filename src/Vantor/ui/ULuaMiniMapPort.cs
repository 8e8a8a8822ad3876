/*
 * Passes a script's minimap calls on to the ULuaMiniMap behind behbase. Each forwarded call asks
 * Open for the widget first; a null from there skips the call, and the ?? operand supplies a zero
 * vector, a blank port or an empty array.
 */
using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of the minimap; closed, or with its widget gone, it refuses with its warning and an empty answer.</summary>
public class ULuaMiniMapPort : ULuaUIBasePort
{
    const string kName = "ULuaMiniMapPort";

    ULuaMiniMap? _uiMap;

    /// <summary>
    /// The cast is cached while the widget lives and repeated from behbase once it is dead; a
    /// behbase of another type gives null.
    /// </summary>
    internal ULuaMiniMap? uiMap => _uiMap.IsAlive() ? _uiMap : (_uiMap = behbase as ULuaMiniMap).IsAlive() ? _uiMap : null;

    ULuaMiniMap? Open(string operation)
    {
        // IsClose is tested first, so a closed port refuses even while its widget lives.
        if (!IsClose && uiMap is { } w)
            return w;
        ULogger.Warn("{0}", Refusal(kName, operation));
        return null;
    }

    public void LoadMap(string MapPath, string SceneName, int X1, int Z1, int X2, int Z2, float Size, float offsetX, float offsetY, bool IsAsyn) =>
        Open(nameof(LoadMap))?.LoadMap(MapPath, SceneName, X1, Z1, X2, Z2, Size, offsetX, offsetY, IsAsyn);

    public Vector2 TransformPoint(Vector3 point) => Open(nameof(TransformPoint))?.TransformPoint(point) ?? Vector2.Zero;

    public Vector3 TransformScreenToWorld(Vector2 ScreenPos) => Open(nameof(TransformScreenToWorld))?.TransformScreenToWorld(ScreenPos) ?? Vector3.Zero;

    public override PanelManagerPort AddItem(string path, bool isCache, bool active) =>
        Open(nameof(AddItem))?.AddItem(path, isCache, active) ?? new PanelManagerPort();

    public override PanelManagerPort[] AddItem(string path, int num, bool isCache, bool active) =>
        Open(nameof(AddItem))?.AddItem(path, num, isCache, active) ?? [];

    public override UIType GetUIType() => UIType.MiniMap;
}
