using Vantor.Engine.Core;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>
/// The script facade of a scroll view. Trailing arguments may be left out (no glide; item panels cached and
/// active); a whole number given to <see cref="SetContentPos(int, bool)"/> is an item number. Closed, or with its
/// widget gone, every operation refuses with its warning and an empty answer.
/// </summary>
public class ULuaScrollRectPort : ULuaUIBasePort
{
    const string kName = "ULuaScrollRectPort";

    ULuaScrollRect? _scroolrect;

    internal ULuaScrollRect? scroolrect => _scroolrect.IsAlive() ? _scroolrect : (_scroolrect = behbase as ULuaScrollRect).IsAlive() ? _scroolrect : null;

    ULuaScrollRect? Open(string operation)
    {
        if (!IsClose && scroolrect is { } w)
            return w;
        ULogger.Warn("{0}", Refusal(kName, operation));
        return null;
    }

    public override PanelManagerPort AddItem(string path, bool isCache = true, bool active = true) =>
        Open(nameof(AddItem))?.AddItem(path, isCache, active) ?? new PanelManagerPort();

    public override PanelManagerPort[] AddItem(string path, int num, bool isCache = true, bool active = true) =>
        Open(nameof(AddItem))?.AddItem(path, num, isCache, active) ?? [];

    public override void RemoveAllChild() => Open(nameof(RemoveAllChild))?.RemoveAllChild();

    public void SetContentPos(int index, bool isElastic = false) => Open(nameof(SetContentPos))?.SetContentPos(index, isElastic);

    public void SetContentPos(float pos, bool isElastic = false) => Open(nameof(SetContentPos))?.SetContentPos(pos, isElastic);

    public void SetLoopContentPos(int index, bool isElastic = false) => Open(nameof(SetLoopContentPos))?.SetLoopContentPos(index, isElastic);

    /// <summary>The drag movement along the view's axis, replacing the earlier callback.</summary>
    public void AddDragEvent(Action<float>? luafunc) => Open(nameof(AddDragEvent))?.AddDragEvent(luafunc);

    /// <summary>Accepted in any state; the drag callback stays.</summary>
    public override void RemoveDragEvent(int index)
    {
    }

    /// <summary>Accepted in any state; the drag callback stays.</summary>
    public override void RemoveAllDragEvent()
    {
    }

    public override UIType GetUIType() => UIType.ScrollRect;
}
