/*
 * Forwards script calls to the scrollbar widget: each operation passes the cached field by
 * reference and its own name to Forward, and a null result turns the call into a no-op.
 */
using Vantor.Engine.Core;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of a scrollbar.</summary>
public class ULuaScrollbarPort : ULuaUIBasePort
{
    const string kName = "ULuaScrollbarPort";

    ULuaScrollbar? _scrollbar;

    public ULuaScrollbar? scrollbar
    {
        get
        {
            // Looks the widget up again only when the cached one is gone and the port is Alive; a
            // behbase of another type leaves null.
            if (!EngineObject.IsAlive(_scrollbar) && Alive)
                _scrollbar = behbase as ULuaScrollbar;
            return EngineObject.IsAlive(_scrollbar) ? _scrollbar : null;
        }
    }

    public void SetBarValue(float value) => Forward(ref _scrollbar, kName, nameof(SetBarValue))?.SetBarValue(value);

    public void AddValueChangeEvent(Action<float>? luafunc) => Forward(ref _scrollbar, kName, nameof(AddValueChangeEvent))?.AddValueChangeEvent(luafunc);

    public void RemoveValueChangeEvent(int index) => Forward(ref _scrollbar, kName, nameof(RemoveValueChangeEvent))?.RemoveValueChangeEvent(index);

    public void RemoveAllValueChangeEvent() => Forward(ref _scrollbar, kName, nameof(RemoveAllValueChangeEvent))?.RemoveAllValueChangeEvent();

    public override UIType GetUIType() => UIType.Scrollbar;
}
