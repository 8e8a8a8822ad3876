/*
 * Forwards sprite swaps and click registration to the button widget, which Forward casts from
 * behbase and caches; a closed facade, lost widget or wrong kind gives one warning and no call.
 */
namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of a button.</summary>
public class ULuaButtonPort : ULuaUIBasePort
{
    const string kName = "ULuaButtonPort";

    ULuaButton? _button;

    public void SetSwapSprite(string Prerespath, string Disrespath, bool IsAsyn) =>
        Forward(ref _button, kName, nameof(SetSwapSprite))?.SetSwapSprite(Prerespath, Disrespath, IsAsyn);

    public override void AddClick(Action? callback) => Forward(ref _button, kName, nameof(AddClick))?.AddClick(callback);

    public override UIType GetUIType() => UIType.Button;
}
