/*
 * Passes script calls on to the text field widget behind behbase. Each forwarded call resolves the
 * widget through Open, which logs one warning and returns null when the facade is closed or the
 * widget is gone or of another kind; the call is then dropped, and GetText answers with empty
 * text.
 */
namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of a text field.</summary>
public class ULuaInputFieldPort : ULuaUIBasePort
{
    const string kName = "ULuaInputFieldPort";

    ULuaInputField? _inputfield;

    ULuaInputField? Open(string operation) => Forward(ref _inputfield, kName, operation);

    public override string GetText() => Open(nameof(GetText))?.GetText() ?? "";

    public override void SetText(string value) => Open(nameof(SetText))?.SetText(value);

    public void SetCharacterLimit(int LimitCount) => Open(nameof(SetCharacterLimit))?.SetCharacterLimit(LimitCount);

    public void AddEndEditEvent(Action<string>? callback) => Open(nameof(AddEndEditEvent))?.AddEndEditEvent(callback);

    public void AddValueChangeEvent(Action<string>? callback) => Open(nameof(AddValueChangeEvent))?.AddValueChangeEvent(callback);

    /// <summary>
    /// The widget's OnClose leaves the validator set, and once IsClose is true this facade refuses
    /// to remove it, so a script that wants it gone must call RemoveAllValidateInputEvent before
    /// that.
    /// </summary>
    public void AddOnValidateInputEvent(ULuaInputField.OnValidateT? callback) => Open(nameof(AddOnValidateInputEvent))?.AddOnValidateInputEvent(callback);

    public void RemoveEndEditEvent(int index) => Open(nameof(RemoveEndEditEvent))?.RemoveEndEditEvent(index);

    public void RemoveAllEndEditEvent() => Open(nameof(RemoveAllEndEditEvent))?.RemoveAllEndEditEvent();

    public void RemoveValueChangeEvent(int index) => Open(nameof(RemoveValueChangeEvent))?.RemoveValueChangeEvent(index);

    public void RemoveAllValueChangeEvent() => Open(nameof(RemoveAllValueChangeEvent))?.RemoveAllValueChangeEvent();

    public void RemoveValidateInputEvent(int index) => Open(nameof(RemoveValidateInputEvent))?.RemoveValidateInputEvent(index);

    public void RemoveAllValidateInputEvent() => Open(nameof(RemoveAllValidateInputEvent))?.RemoveAllValidateInputEvent();

    public override UIType GetUIType() => UIType.InputField;
}
