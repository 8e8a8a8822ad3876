using Vantor.Engine.Core;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of a rich text: the graphic widget's facade plus the link callback.</summary>
public class ULuaRichTextPort : ULuaUIBasePort
{
    const string kName = "ULuaRichTextPort";

    ULuaRichText? _inlinetext;

    /// <summary>The widget as a rich-text widget, while it is one and alive.</summary>
    internal ULuaRichText? inlinetext
    {
        get
        {
            if (!_inlinetext.IsAlive() && Alive)
                _inlinetext = behbase as ULuaRichText;
            return _inlinetext.IsAlive() ? _inlinetext : null;
        }
    }

    ULuaRichText? Open(string operation)
    {
        if (!IsClose && inlinetext is { } w)
            return w;
        ULogger.Warn("{0}", Refusal(kName, operation));
        return null;
    }

    public void AddHrefClick(Action<int>? luafunc) => Open(nameof(AddHrefClick))?.AddHrefClick(luafunc);

    public void RemoveHrefClick(int index) => Open(nameof(RemoveHrefClick))?.RemoveHrefClick(index);

    public void RemoveAllHrefClick() => Open(nameof(RemoveAllHrefClick))?.RemoveAllHrefClick();

    public override UIType GetUIType() => UIType.InlineText;
}
