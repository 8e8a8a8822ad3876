using System.Numerics;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>
/// The minimap widget: loads a scene's map picture and configuration, converts between world and map points,
/// and adds marker panels anchored to its lower-left corner, so that a marker's anchored position is the answer
/// of <see cref="TransformPoint"/> for its world point when the map image fills the widget.
/// </summary>
public class ULuaMiniMap : ULuaUIBase
{
    MiniMap? _miniMap;

    public MiniMap? miniMap => IsAlive(_miniMap) ? _miniMap : _miniMap = SceneObject.GetComponent<MiniMap>();

    /// <summary>Requests the map sprite for the map image, then loads the tiles without waiting for it.</summary>
    public void LoadMap(string MapPath, string SceneName, int X1, int Z1, int X2, int Z2, float Size, float offsetX, float offsetY, bool IsAsyn)
    {
        if (miniMap is not { } map)
        {
            ULogger.Warn("{0}: the minimap widget has no minimap", SceneObject.Name);
            return;
        }
        if (IsAlive(panelmanager))
            panelmanager!.SynGetSprite(MapPath, sprite =>
            {
                if (IsAlive(map) && map.mImage is { } image)
                    image.Sprite = sprite;
            }, IsAsyn);
        map.LoadMap(SceneName, X1, Z1, X2, Z2, Size, offsetX, offsetY);
    }

    public Vector2 TransformPoint(Vector3 point) => miniMap?.TransformPoint(point) ?? Vector2.Zero;

    public Vector3 TransformScreenToWorld(Vector2 ScreenPos) => miniMap?.TransformScreenToWorld(ScreenPos) ?? Vector3.Zero;

    /// <summary>One marker panel, anchored at the widget's lower-left corner.</summary>
    public override PanelManagerPort AddItem(string path, bool isCache, bool active) => Anchor(base.AddItem(path, isCache, active));

    public override PanelManagerPort[] AddItem(string path, int num, bool isCache, bool active)
    {
        if (num <= 0)
            return [];
        var ports = base.AddItem(path, num, isCache, active);
        foreach (var p in ports)
            Anchor(p);
        return ports;
    }

    static PanelManagerPort Anchor(PanelManagerPort port)
    {
        if (port.panelmanager is { IsDestroyed: false } panel)
            panel.rectTransform.AnchorMin = panel.rectTransform.AnchorMax = Vector2.Zero;
        return port;
    }
}
