namespace Vantor.UI.UILuaBehaviour;

// The widget registry: facades by script identifier.
public partial class PanelManager
{
    /// <summary>The panel has been closed; every guarded operation refuses from then on.</summary>
    public bool IsClose;

    /// <summary>Widget facade by script identifier; the table behind <see cref="GetBehbyGuid"/>.</summary>
    public Dictionary<string, ULuaBehaviourBasePort> BehPort_Dic = new(StringComparer.Ordinal);

    /// <summary>The facade registered under <paramref name="id"/>, or null with an error line.</summary>
    public ULuaBehaviourBasePort? GetBehbyGuid(string? id)
    {
        if (IsClose)
        {
            ULogger.Warn("PanelManager_GetBehbyGuid_对象被销毁仍调用接口");
            return new ULuaBehaviourBasePort();
        }
        if (!string.IsNullOrEmpty(id) && BehPort_Dic.TryGetValue(id, out var port))
            return port;
        ULogger.Error("{0}", "面板: " + SceneObject.Name + " 上不存在Guid: " + id);
        return null;
    }
}
