using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>
/// The script facade of a graphic widget (an image or a text) and the base of every graphic widget's facade.
/// Closed, or with its widget gone, it refuses like its base. The operations scripts use most test the widget
/// itself first and answer "uibase的对象为空" when it is gone or not a graphic widget while the facade is open.
/// </summary>
public class ULuaUIBasePort : ULuaBehaviourBasePort
{
    const string kName = "ULuaUIBasePort";
    const string kNoWidget = "uibase的对象为空";

    ULuaUIBase? _uibase;

    /// <summary>The widget as a graphic widget, while it is one and alive.</summary>
    internal ULuaUIBase? uibase
    {
        get
        {
            if (!_uibase.IsAlive() && Alive)
                _uibase = behbase as ULuaUIBase;
            return _uibase.IsAlive() ? _uibase : null;
        }
    }

    /// <summary>The widget to forward to; null after the refusal warning when the facade is closed or its widget is gone.</summary>
    ULuaUIBase? Open(string operation, string? text = null)
    {
        if (!IsClose && uibase is { } w)
            return w;
        ULogger.Warn("{0}", text ?? Refusal(kName, operation));
        return null;
    }

    /// <summary>As <see cref="Open"/>, but a widget gone while the facade is open answers the widget error.</summary>
    ULuaUIBase? Checked(string operation)
    {
        if (IsClose)
        {
            ULogger.Warn("{0}", Refusal(kName, operation));
            return null;
        }
        if (uibase is { } w)
            return w;
        ULogger.Error("{0}", kNoWidget);
        return null;
    }

    public void SetBtenable(bool isEnable) => Open(nameof(SetBtenable))?.SetBtenable(isEnable);

    public void SetBtenableImage(bool isEnable, string path, bool IsAsyn) => Open(nameof(SetBtenableImage))?.SetBtenableImage(isEnable, path, IsAsyn);

    public bool GetBtenable() => Open(nameof(GetBtenable))?.GetBtenable() ?? false;

    /// <summary>Loads and shows a sprite; asynchronously only when asked and the setting UILoadResIsAsyn allows it.</summary>
    public virtual void SetImage(string ResPath, bool IsAsyn) =>
        Checked(nameof(SetImage))?.SetImage(ResPath, IsAsyn && USystemConfig.Instance.UILoadResIsAsyn);

    public void SetNetImage(string URL) => Open(nameof(SetNetImage))?.SetNetImage(URL);

    public void SetTextSize(int size) => Open(nameof(SetTextSize))?.SetTextSize(size);

    public void SetFontStyle(int style) => Open(nameof(SetFontStyle))?.SetFontStyle(style);

    public virtual void SetText(string value) => Checked(nameof(SetText))?.SetText(value);

    public virtual string GetText() => Checked(nameof(GetText))?.GetText() ?? "";

    public void SetFillAmount(float percent) => Open(nameof(SetFillAmount))?.SetFillAmount(percent);

    public virtual void SetColor(uint color) => Checked(nameof(SetColor))?.SetColor(color);

    public void SetGradientColor(uint topcolor, uint bottomcolor) => Open(nameof(SetGradientColor))?.SetGradientColor(topcolor, bottomcolor);

    public void SetOutLineSize(int size) => Open(nameof(SetOutLineSize))?.SetOutLineSize(size);

    public void SetOutLineColor(uint OutLineColor) => Open(nameof(SetOutLineColor))?.SetOutLineColor(OutLineColor);

    public void SetRaycastTarget(bool enable) => Open(nameof(SetRaycastTarget))?.SetRaycastTarget(enable);

    public virtual void AddClick(Action? callback) => Checked(nameof(AddClick))?.AddClick(callback);

    public virtual void RemoveClick(int index) => Checked(nameof(RemoveClick))?.RemoveClick(index);

    public virtual void RemoveAllClick() => Checked(nameof(RemoveAllClick))?.RemoveAllClick();

    public virtual void AddUpClick(Action? callback) => Checked(nameof(AddUpClick))?.AddUpClick(callback);

    public virtual void RemoveUpClick(int index) => Checked(nameof(RemoveUpClick))?.RemoveUpClick(index);

    public virtual void RemoveAllUpClick() => Checked(nameof(RemoveAllUpClick))?.RemoveAllUpClick();

    public virtual void AddDownClick(Action? callback) => Checked(nameof(AddDownClick))?.AddDownClick(callback);

    public virtual void RemoveDownClick(int index) => Checked(nameof(RemoveDownClick))?.RemoveDownClick(index);

    public virtual void RemoveAllDownClick() => Checked(nameof(RemoveAllDownClick))?.RemoveAllDownClick();

    public void AddDragEvent(Action<Vector2>? callback) => Open(nameof(AddDragEvent))?.AddDragEvent(callback);

    public virtual void RemoveDragEvent(int index) => Open(nameof(RemoveDragEvent))?.RemoveDragEvent(index);

    public virtual void RemoveAllDragEvent() => Open(nameof(RemoveAllDragEvent))?.RemoveAllDragEvent();

    public virtual void AddDragOutEvent(Action? callback) => Open(nameof(AddDragOutEvent))?.AddDragOutEvent(callback);

    public virtual void RemoveDragOutEvent(int index) => Open(nameof(RemoveDragOutEvent))?.RemoveDragOutEvent(index);

    public virtual void RemoveAllDragOutEvent() => Open(nameof(RemoveAllDragOutEvent))?.RemoveAllDDragOutEvent();

    /// <summary>The drag-begin callback; the follower is <paramref name="basePort"/>'s widget while it is alive, else none.</summary>
    public virtual void AddDragEnterEvent(Action? callback, ULuaUIBasePort? basePort) =>
        Open(nameof(AddDragEnterEvent))?.AddDragEnterEvent(callback, basePort?.uibase);

    public virtual void RemoveDragEnterEvent(int index) => Open(nameof(RemoveDragEnterEvent))?.RemoveDragEnterEvent(index);

    public virtual void RemoveAllDragEnterEvent() => Open(nameof(RemoveAllDragEnterEvent))?.RemoveAllDDragEnterEvent();

    // this one refusal has its own spelling
    public void SetParentDrag(bool IsDrag) => Open(nameof(SetParentDrag), kName + "_SetParentDrag_s对象被销毁仍调用接口")?.SetParentDrag(IsDrag);

    public void SetGray(bool IsGray) => Open(nameof(SetGray))?.SetGray(IsGray);

    public void SetGrayChild(bool IsGray, bool InCludeSelf) => Open(nameof(SetGrayChild))?.SetGrayChild(IsGray, InCludeSelf);

    /// <summary>Hands the widget's pointer events on to <paramref name="uiBase"/>'s widget; nothing without one.</summary>
    public void SetGuideTarget(ULuaUIBasePort? uiBase)
    {
        if (Open(nameof(SetGuideTarget)) is { } w && uiBase != null)
            w.SetGuideTarget(uiBase.uibase);
    }

    public void SeteventAlphaThreshold(bool isThreshold) => Open(nameof(SeteventAlphaThreshold))?.SeteventAlphaThreshold(isThreshold);

    public void SetEventPassBefore(bool IsBefore) => Open(nameof(SetEventPassBefore))?.SetEventPassBefore(IsBefore);

    public override UIType GetUIType() => UIType.Image;
}
