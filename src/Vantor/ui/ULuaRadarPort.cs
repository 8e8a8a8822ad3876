namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of the radar.</summary>
public class ULuaRadarPort : ULuaBehaviourBasePort
{
    public override UIType GetUIType() => UIType.Radar;
}
