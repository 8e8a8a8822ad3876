using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>
/// Keeps at most one of its toggles on: one turned on turns the others off. Without
/// <see cref="AllowSwitchOff"/> the one on cannot be turned off by a click, and when the group starts with none
/// on, its first toggle is turned on; with several on, all but the first are turned off.
/// </summary>
public class ToggleGroup : Behaviour
{
    readonly List<Toggle> mToggles = [];

    public bool AllowSwitchOff { get; set; }

    /// <summary>The toggles of the group, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => mToggles;

    internal void RegisterToggle(Toggle t)
    {
        if (!mToggles.Contains(t))
            mToggles.Add(t);
    }

    internal void UnregisterToggle(Toggle t) => mToggles.Remove(t);

    protected override void OnBegin() => EnsureValidState();

    protected override void OnEnable()
    {
        if (mStarted)
            EnsureValidState();
    }

    /// <summary>Turns every other toggle off after <paramref name="toggle"/> was turned on.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        foreach (var t in mToggles.ToArray())
        {
            if (t == toggle)
                continue;
            if (sendCallback)
                t.IsOn = false;
            else
                t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => mToggles.Exists(static t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => mToggles.Where(static t => t.IsOn);

    public Toggle? GetFirstActiveToggle() => mToggles.Find(static t => t.IsOn);

    /// <summary>Turns every toggle off, whether or not switching off is allowed.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (var t in mToggles.ToArray())
            {
                if (sendCallback)
                    t.IsOn = false;
                else
                    t.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            AllowSwitchOff = old;
        }
    }

    /// <summary>One on unless switching off is allowed; never more than one.</summary>
    public void EnsureValidState()
    {
        if (!AllowSwitchOff && !AnyTogglesOn() && mToggles.Count > 0)
            mToggles[0].IsOn = true;
        var first = GetFirstActiveToggle();
        foreach (var t in mToggles.ToArray())
            if (t != first && t.IsOn)
                t.IsOn = false;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        AllowSwitchOff = ((ToggleGroup)source).AllowSwitchOff;
    }
}
