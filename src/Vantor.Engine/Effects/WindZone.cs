using Vantor.Engine.Scene;

namespace Vantor.Engine.Effects;

/// <summary>Whether a wind zone blows one way everywhere or outward from its object within its radius.</summary>
public enum WindZoneMode
{
    Directional = 0,
    Spherical = 1,
}

/// <summary>
/// A wind source for what sways in the wind, blowing along its object's forward axis (or outward, spherical).
/// Its values are stored for the effects that read them; nothing in the engine moves by them yet.
/// </summary>
public sealed class WindZone : Behaviour
{
    public WindZoneMode Mode { get; set; } = WindZoneMode.Directional;

    /// <summary>Radius of a spherical zone, world units.</summary>
    public float Radius { get; set; } = 20f;

    /// <summary>The main strength of the wind.</summary>
    public float WindMain { get; set; } = 1f;

    public float WindTurbulence { get; set; } = 1f;

    public float WindPulseMagnitude { get; set; } = 0.5f;

    public float WindPulseFrequency { get; set; } = 0.01f;

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (WindZone)source;
        Mode = s.Mode;
        Radius = s.Radius;
        WindMain = s.WindMain;
        WindTurbulence = s.WindTurbulence;
        WindPulseMagnitude = s.WindPulseMagnitude;
        WindPulseFrequency = s.WindPulseFrequency;
    }
}
