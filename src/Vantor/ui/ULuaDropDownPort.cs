/*
 * Passes script calls on to the drop-down widget behind behbase. Each forwarded call goes through
 * Open, which has Forward cast and cache the widget, or log one warning and return null. The
 * null-conditional call then skips the work, and getters fall back to 0 or empty text.
 */
namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of a drop-down.</summary>
public class ULuaDropDownPort : ULuaUIBasePort
{
    const string kName = "ULuaDropDownPort";

    ULuaDropDown? _dropdown;

    ULuaDropDown? Open(string operation) => Forward(ref _dropdown, kName, operation);

    public void AddValueChangeEvent(Action<int>? callback) => Open(nameof(AddValueChangeEvent))?.AddValueChangeEvent(callback);

    /// <summary>
    /// Ends in an empty method on the widget, so whatever the index the callback stays until
    /// RemoveAllValueChangeEvent.
    /// </summary>
    public void RemoveValueChangeEvent(int index) => Open(nameof(RemoveValueChangeEvent))?.RemoveValueChangeEvent(index);

    public void RemoveAllValueChangeEvent() => Open(nameof(RemoveAllValueChangeEvent))?.RemoveAllValueChangeEvent();

    public void SetDropOption(int index, string value, string SpritePath, bool IsAsyn) =>
        Open(nameof(SetDropOption))?.SetDropOption(index, value, SpritePath, IsAsyn);

    public void AddDropOption(string value, string SpritePath, bool IsAsyn) =>
        Open(nameof(AddDropOption))?.AddDropOption(value, SpritePath, IsAsyn);

    /// <summary>
    /// A refused call also gives 0, the same answer as index 0 being chosen; only the logged
    /// warning tells them apart.
    /// </summary>
    public int GetValue() => Open(nameof(GetValue))?.GetValue() ?? 0;

    public void SetValue(int value) => Open(nameof(SetValue))?.SetValue(value);

    public string GetDropDownCaptionValue() => Open(nameof(GetDropDownCaptionValue))?.GetDropDownCaptionValue() ?? "";

    public void RemoveOption(int index) => Open(nameof(RemoveOption))?.RemoveOption(index);

    public void RemoveAll() => Open(nameof(RemoveAll))?.RemoveAll();

    public int GetOptionCount() => Open(nameof(GetOptionCount))?.GetOptionCount() ?? 0;

    public override UIType GetUIType() => UIType.Dropdown;
}
