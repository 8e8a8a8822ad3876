namespace Vantor.UI.UILuaBehaviour;

/// <summary>The radar widget: scripts set the chart's weights.</summary>
public class ULuaRadar : ULuaBehaviourBase
{
    Radar? _radar;

    public Radar? radar => IsAlive(_radar) ? _radar : _radar = SceneObject.GetComponent<Radar>();

    /// <summary>Ignored without a radar, for a missing index or a weight outside 0 to 1.</summary>
    public void SetRadarWeight(int index, float weigh) => radar?.SetRadarWeight(index, weigh);
}
