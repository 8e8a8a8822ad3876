using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>
/// The widget behaviour of a drop-down (the toolkit's or a <see cref="TDropdown"/>): scripts fill, read and
/// change its options (a text with an optional sprite) and hear the chosen index. Changing or removing options
/// leaves the caption as it is until the value next changes.
/// </summary>
public class ULuaDropDown : ULuaUIBase
{
    Dropdown? _dropdown;

    public Action<int>? onValueChangeEvent;

    public Dropdown? dropdown => IsAlive(_dropdown) ? _dropdown : _dropdown = SceneObject.GetComponent<Dropdown>();

    protected override void OnWake()
    {
        base.OnWake();
        dropdown?.OnValueChanged.AddListener(OnValueChangeLuaFunc);
    }

    public void OnValueChangeLuaFunc(int index) => UResCallback.Call(onValueChangeEvent, index, "drop-down change");

    public void AddValueChangeEvent(Action<int>? callback) => onValueChangeEvent = callback;

    /// <summary>Accepted; the one function is emptied by <see cref="RemoveAllValueChangeEvent"/>.</summary>
    public void RemoveValueChangeEvent(int index)
    {
    }

    public void RemoveAllValueChangeEvent() => onValueChangeEvent = null;

    /// <summary>
    /// Appends an option; an empty text is an error, yet the option is added without text. Without a sprite path
    /// the option takes the sprite the item image shows.
    /// </summary>
    public void AddDropOption(string value, string SpritePath, bool IsAsyn)
    {
        if (dropdown is not { } d)
            return;
        var option = new Dropdown.OptionData();
        if (string.IsNullOrEmpty(value))
            ULogger.Error("{0}", "添加下拉菜单字符串为空");
        else
            option.Text = value;
        if (!string.IsNullOrEmpty(SpritePath))
            LoadSprite(SpritePath, IsAsyn, s => option.Image = s);
        else if (d.ItemImage is { IsDestroyed: false } img)
            option.Image = img.Sprite;
        d.AddOptions([option]);
    }

    /// <summary>Changes an option's text and sprite; an index outside the list changes nothing. The caption is not refreshed.</summary>
    public void SetDropOption(int index, string value, string SpritePath, bool IsAsyn)
    {
        if (dropdown is not { } d)
            return;
        if (!string.IsNullOrEmpty(value) && index >= 0 && index < d.Options.Count)
            d.Options[index].Text = value;
        if (!string.IsNullOrEmpty(SpritePath) && index >= 0 && index < d.Options.Count)
            LoadSprite(SpritePath, IsAsyn, s =>
            {
                // the list may have changed while the sprite loaded
                if (IsAlive(d) && index < d.Options.Count)
                    d.Options[index].Image = s;
            });
    }

    void LoadSprite(string path, bool IsAsyn, Action<Vantor.Engine.Rendering.Sprite> done)
    {
        if (!IsAlive(panelmanager))
        {
            ULogger.Warn("{0}: {1} belongs to no panel; {2} is not loaded", "drop-down option", SceneObject.Name, path);
            return;
        }
        panelmanager!.SynGetSprite(path, s =>
        {
            if (IsAlive(this) && s is { IsDestroyed: false })
                done(s);
        }, IsAsyn);
    }

    public int GetValue() => dropdown?.Value ?? 0;

    public void SetValue(int value)
    {
        if (dropdown is { } d)
            d.Value = value;
    }

    /// <summary>The caption's text as shown; empty without a caption.</summary>
    public string GetDropDownCaptionValue() => dropdown?.CaptionText is { IsDestroyed: false } t ? t.Value : "";

    public void RemoveOption(int index)
    {
        if (dropdown is { } d && index >= 0 && index < d.Options.Count)
            d.Options.RemoveAt(index);
    }

    public void RemoveAll() => dropdown?.Options.Clear();

    public int GetOptionCount() => dropdown?.Options.Count ?? 0;

    public override void OnClose()
    {
        base.OnClose();
        onValueChangeEvent = null;
    }

    protected override void CopyFrom(Component source, CloneMap map) => base.CopyFrom(source, map);
}
