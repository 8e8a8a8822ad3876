using Vantor.Engine.Scene;

namespace Vantor.UI;

/// <summary>
/// A tween record a script fills and hands to its panel: which widget (by script identifier, empty for the
/// panel's root), after which delay and until when. Scripts reach these fields on every record through the
/// bridge's reflection access, since this base has no generated wrapper.
/// </summary>
public class UIAnimationBase
{
    /// <summary>Script identifier of the target widget in the playing panel; null or empty for the panel's root.</summary>
    public string? guid;

    /// <summary>Delay in seconds before the tween starts.</summary>
    public float startTime;

    /// <summary>When the tween ends, from the same origin; the duration is <see cref="endTime"/> − <see cref="startTime"/>.</summary>
    public float endTime;

    /// <summary>Read only by the outline tweens: put the outline alpha back at the end.</summary>
    public bool IsRestore;

    /// <summary>Carried with the record; the factory does not read it.</summary>
    public Transform? trans;

    /// <summary>The record's <see cref="AniType"/> value.</summary>
    public virtual int getType() => 0;
}
