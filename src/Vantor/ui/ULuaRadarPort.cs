using Vantor.Engine.Core;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of the radar; closed, or with its widget gone, it refuses with its warning.</summary>
public class ULuaRadarPort : ULuaBehaviourBasePort
{
    const string kName = "ULuaRadarPort";

    ULuaRadar? _uiRadar;

    internal ULuaRadar? uiRadar => _uiRadar.IsAlive() ? _uiRadar : (_uiRadar = behbase as ULuaRadar).IsAlive() ? _uiRadar : null;

    public void SetRadarWeight(int index, float weigh)
    {
        if (!IsClose && uiRadar is { } w)
            w.SetRadarWeight(index, weigh);
        else
            ULogger.Warn("{0}", Refusal(kName, nameof(SetRadarWeight)));
    }

    public override UIType GetUIType() => UIType.Radar;
}
