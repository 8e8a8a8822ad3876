/*
 * Relays script calls to the toggle widget through Open; when it yields null, commands do nothing
 * and the state query answers false.
 */
namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of a toggle.</summary>
public class ULuaTogglePort : ULuaUIBasePort
{
    const string kName = "ULuaTogglePort";

    ULuaToggle? _toggle;

    ULuaToggle? Open(string operation) => Forward(ref _toggle, kName, operation);

    public bool GetIsOnState() => Open(nameof(GetIsOnState))?.GetIsOnState() ?? false;

    /// <summary>
    /// Setting the state the toggle already has changes nothing, so the script callback is not
    /// called.
    /// </summary>
    public void SetToggleState(bool ison) => Open(nameof(SetToggleState))?.SetToggleState(ison);

    public void AddToggleValueChangeEvent(Action<bool>? callback) => Open(nameof(AddToggleValueChangeEvent))?.AddToggleValueChangeEvent(callback);

    public void RemoveValueChangeEvent(int index) => Open(nameof(RemoveValueChangeEvent))?.RemoveValueChangeEvent(index);

    public void RemoveAllValueChangeEvent() => Open(nameof(RemoveAllValueChangeEvent))?.RemoveAllValueChangeEvent();

    public void SetBackGroundImage(string respath, bool IsAsyn) =>
        Open(nameof(SetBackGroundImage))?.SetBackGroundImage(respath, IsAsyn);

    public void SetCheckMarkImage(string respath, bool IsAsyn) =>
        Open(nameof(SetCheckMarkImage))?.SetCheckMarkImage(respath, IsAsyn);

    /// <summary>The label's on colour, 0xRRGGBBAA; it shows from the next change of state.</summary>
    public void SetChangeColor(uint color)
    {
        // Only the field is stored, and the label is not repainted here. The widget's OnWake
        // assigns the manager's colour, so a colour set before it runs is overwritten.
        if (Open(nameof(SetChangeColor)) is { } w)
            w.ChangeColor = UIManager.RGBA(color);
    }

    public override UIType GetUIType() => UIType.Toggle;
}
