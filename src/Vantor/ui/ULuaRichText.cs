namespace Vantor.UI.UILuaBehaviour;

/// <summary>
/// The widget behaviour of a rich text: the graphic widget's operations plus the link click, which hands the
/// script the id of the link touched. One link callback at a time; closing empties it.
/// </summary>
public class ULuaRichText : ULuaUIBase
{
    /// <summary>The script's link callback.</summary>
    public Action<int>? onHref;

    // in place of the graphic base's step: a rich text takes no expanding rectangle
    protected override void OnWake()
    {
        if (ctext is { } c)
            c.OnHrefClick.AddListener(OnHrefClick);
    }

    void OnHrefClick(int id) => onHref?.Invoke(id);

    public void AddHrefClick(Action<int>? luafunc) => onHref = luafunc;

    /// <summary>Accepted; the callback stays until the widget closes.</summary>
    public void RemoveHrefClick(int index)
    {
    }

    /// <summary>Accepted; the callback stays until the widget closes.</summary>
    public void RemoveAllHrefClick()
    {
    }

    public override void OnClose()
    {
        base.OnClose();
        onHref = null;
    }
}
