namespace Vantor.UI.UILuaBehaviour;

// The widget registry: facades by script identifier.
public partial class PanelManager
{
    /// <summary>The panel has been closed; every guarded operation refuses from then on.</summary>
    public bool IsClose;

    /// <summary>Script identifier of each widget, parallel to <see cref="Beh_List"/>.</summary>
    public List<string> BehGuid_List = new();

    /// <summary>The widget components, parallel to <see cref="BehGuid_List"/>.</summary>
    public List<ULuaBehaviourBase> Beh_List = new();

    /// <summary>The widget facades, in creation order.</summary>
    public List<ULuaBehaviourBasePort> BehPort_List = new();

    /// <summary>Created empty; the panel neither fills nor reads it.</summary>
    public Dictionary<string, ULuaBehaviourBase> Beh_Dic = new(StringComparer.Ordinal);

    /// <summary>Widget facade by script identifier; the table behind <see cref="GetBehbyGuid"/>.</summary>
    public Dictionary<string, ULuaBehaviourBasePort> BehPort_Dic = new(StringComparer.Ordinal);

    /// <summary>The widget component on the panel's root object, see <see cref="GetSelfBeh"/>.</summary>
    public ULuaBehaviourBase? myself;

    /// <summary>The facade of <see cref="myself"/>.</summary>
    public ULuaBehaviourBasePort? myselfport;

    /// <summary>The facade registered under <paramref name="id"/>, or null with an error line.</summary>
    public ULuaBehaviourBasePort? GetBehbyGuid(string? id)
    {
        if (Refused(nameof(GetBehbyGuid)))
            return new ULuaBehaviourBasePort();
        if (!string.IsNullOrEmpty(id) && BehPort_Dic.TryGetValue(id, out var port))
            return port;
        ULogger.Error("{0}", "面板: " + SceneObject.Name + " 上不存在Guid: " + id);
        return null;
    }

    /// <summary>The refusal of a guarded operation on a closed panel: one warning, and true.</summary>
    bool Refused(string operation)
    {
        if (!IsClose)
            return false;
        ULogger.Warn("{0}", Refusal(operation));
        return true;
    }

    /// <summary>The warning text of a call on a closed panel.</summary>
    internal static string Refusal(string operation) => "PanelManager_" + operation + "_对象被销毁仍调用接口";
}
