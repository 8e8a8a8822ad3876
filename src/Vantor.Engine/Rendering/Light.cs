using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Rendering;

/// <summary>Kinds of light; the lit shaders use the first directional one.</summary>
public enum LightKind
{
    Directional = 0,
}

/// <summary>
/// A light shining along its object's forward (+Z) axis. The lit shaders use the first enabled directional light
/// on an active object (in the order the lights were added), plus the host's ambient colour.
/// </summary>
public sealed class Light : Behaviour
{
    public LightKind Kind { get; set; } = LightKind.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Stored for the shadow pass to come; nothing draws shadows yet.</summary>
    public bool CastShadows { get; set; }

    /// <summary>The direction the light travels in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Light)source;
        Kind = s.Kind;
        Color = s.Color;
        Intensity = s.Intensity;
        CastShadows = s.CastShadows;
    }
}

/// <summary>What the lit shaders are given for a frame: the light's travel direction, its colour times intensity, and the ambient colour.</summary>
public readonly record struct SceneLighting(Vector3 Direction, Color LightColor, Color Ambient)
{
    /// <summary>No light: only the ambient colour lights the scene.</summary>
    public static SceneLighting AmbientOnly(Color ambient) => new(-Vector3.UnitY, Color.Black, ambient);
}

/// <summary>The host's lighting settings.</summary>
public sealed class LightingSettings
{
    /// <summary>Light that reaches every surface; dark grey by default.</summary>
    public Color Ambient { get; set; } = new(0.2f, 0.2f, 0.2f);
}
