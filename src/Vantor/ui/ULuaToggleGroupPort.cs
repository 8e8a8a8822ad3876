/*
 * Passes item loads and the all-off request to the toggle group widget, whose AddItem also joins
 * each loaded panel's root toggle to the group.
 */
namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of a toggle group.</summary>
public class ULuaToggleGroupPort : ULuaUIBasePort
{
    const string kName = "ULuaToggleGroupPort";

    ULuaToggleGroup? _togglegroup;

    public override PanelManagerPort AddItem(string path, bool isCache, bool active) =>
        Forward(ref _togglegroup, kName, nameof(AddItem))?.AddItem(path, isCache, active) ?? new PanelManagerPort();

    /// <summary>
    /// Without a widget the result is an empty array, not null, so callers can loop over it.
    /// </summary>
    public override PanelManagerPort[] AddItem(string path, int num, bool isCache, bool active) =>
        Forward(ref _togglegroup, kName, nameof(AddItem))?.AddItem(path, num, isCache, active) ?? [];

    public void SetAllTogglesOff() => Forward(ref _togglegroup, kName, nameof(SetAllTogglesOff))?.SetAllTogglesOff();

    public override UIType GetUIType() => UIType.ToggleGroup;
}
