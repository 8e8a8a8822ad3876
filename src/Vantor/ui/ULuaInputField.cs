using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>
/// The widget behaviour of a text field: its text and character limit, and script functions for changes, the end
/// of editing and every typed character. Closing the panel empties the change and end functions; the character
/// validator stays and keeps running.
/// </summary>
public class ULuaInputField : ULuaUIBase
{
    /// <summary>A script's answer for one typed character: its first character is inserted, none (or '\0') rejects it.</summary>
    public delegate string OnValidateT(string text, int charIndex, char addedChar);

    InputField? _inputfield;

    public Action<string>? onEndEdit;

    public Action<string>? onValueChange;

    public OnValidateT? onValidate;

    /// <summary>The field; found once, and then set to show the phone keyboard's own input line.</summary>
    public InputField? inputfield
    {
        get
        {
            if (IsAlive(_inputfield))
                return _inputfield;
            _inputfield = SceneObject.GetComponent<InputField>();
            if (_inputfield != null)
                _inputfield.HideMobileInput = false;
            return _inputfield;
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        if (inputfield is not { } f)
            return;
        f.OnValueChanged.AddListener(OnValueChangeFunc);
        f.OnEndEdit.AddListener(OnEndEditLuaFunc);
    }

    public void OnValueChangeFunc(string text) => UResCallback.Call(onValueChange, text, "input change");

    public void OnEndEditLuaFunc(string text) => UResCallback.Call(onEndEdit, text, "input end");

    public override void SetText(string value)
    {
        if (inputfield is { } f)
            f.Text = value ?? "";
    }

    public override string GetText() => inputfield?.Text ?? "";

    /// <summary>Characters at most; 0 means no limit.</summary>
    public void SetCharacterLimit(int LimitCount)
    {
        if (inputfield is { } f)
            f.CharacterLimit = LimitCount;
    }

    public void AddEndEditEvent(Action<string>? callback) => onEndEdit = callback;

    public void AddValueChangeEvent(Action<string>? callback) => onValueChange = callback;

    public void AddOnValidateInputEvent(OnValidateT? callback)
    {
        if (inputfield is { } f)
            f.OnValidateInput = OnValidateInput;
        onValidate = callback;
    }

    /// <summary>Accepted; the one function is emptied by <see cref="RemoveAllEndEditEvent"/>.</summary>
    public void RemoveEndEditEvent(int index)
    {
    }

    public void RemoveAllEndEditEvent() => onEndEdit = null;

    /// <summary>Accepted; the one function is emptied by <see cref="RemoveAllValueChangeEvent"/>.</summary>
    public void RemoveValueChangeEvent(int index)
    {
    }

    public void RemoveAllValueChangeEvent() => onValueChange = null;

    /// <summary>Accepted; the validator is emptied by <see cref="RemoveAllValidateInputEvent"/>.</summary>
    public void RemoveValidateInputEvent(int index)
    {
    }

    /// <summary>Empties the validator; the field then takes every character as typed.</summary>
    public void RemoveAllValidateInputEvent() => onValidate = null;

    /// <summary>The character to insert: the first of the script's answer; '\0' (nothing inserted) for an empty or missing answer or a failing script.</summary>
    public char OnValidateInput(string text, int charIndex, char addedChar)
    {
        if (onValidate == null)
            return addedChar;
        string? answer;
        try
        {
            answer = onValidate(text, charIndex, addedChar);
        }
        catch (Exception e)
        {
            ULogger.Error("input validator of {0} failed: {1}", SceneObject.Name, e.Message);
            return '\0';
        }
        return string.IsNullOrEmpty(answer) ? '\0' : answer[0];
    }

    public override void OnClose()
    {
        base.OnClose();
        onEndEdit = null;
        onValueChange = null;
    }

    protected override void CopyFrom(Component source, CloneMap map) => base.CopyFrom(source, map);
}
