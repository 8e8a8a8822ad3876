using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Rendering;

/// <summary>Kinds of light: a directional one lights everything along one direction, a point light a sphere of its range.</summary>
public enum LightKind
{
    Directional = 0,
    Point = 1,
}

/// <summary>
/// Shadow modes of a light, as the shadow pass reads them: the blob shadow that follows a light draws no caster
/// while it is <see cref="None"/>, and keeps the caster pass's hard edges (no blur) while it is <see cref="Hard"/>.
/// </summary>
public enum LightShadows
{
    None = 0,
    Hard = 1,
    Soft = 2,
}

/// <summary>
/// A light. Directional: shining along its object's forward (+Z) axis; the lit shaders use the first enabled one
/// on an active object (in the order the lights were added), plus the host's ambient colour. Point: at its
/// object's position, fading to nothing at <see cref="Range"/>; the lit shaders add every enabled one, the
/// <see cref="SceneLighting.kMaxPointLights"/> nearest to the drawn object when a scene has more.
/// </summary>
public sealed class Light : Behaviour
{
    float mRange = 10f;

    public LightKind Kind { get; set; } = LightKind.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>How far a point light reaches, in world units (not below 0; a value that is not finite is ignored).</summary>
    public float Range
    {
        get => mRange;
        set => mRange = float.IsFinite(value) ? MathF.Max(0f, value) : mRange;
    }

    /// <summary>Whether and how the shadows of what this light shines on are drawn (see <see cref="LightShadows"/>).</summary>
    public LightShadows Shadows { get; set; }

    /// <summary>Whether <see cref="Shadows"/> is other than none; setting true asks for hard shadows.</summary>
    public bool CastShadows
    {
        get => Shadows != LightShadows.None;
        set => Shadows = value ? (Shadows == LightShadows.None ? LightShadows.Hard : Shadows) : LightShadows.None;
    }

    /// <summary>The direction the light travels in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Light)source;
        Kind = s.Kind;
        Color = s.Color;
        Intensity = s.Intensity;
        mRange = s.mRange;
        Shadows = s.Shadows;
    }
}

/// <summary>One point light as the lit shaders are given it: world position, colour times intensity, range.</summary>
public readonly record struct PointLighting(Vector3 Position, Color Color, float Range);

/// <summary>
/// What the lit shaders are given for a frame: the light's travel direction, its colour times intensity, the
/// ambient colour, the enabled point lights, and the fog.
/// </summary>
public readonly record struct SceneLighting(Vector3 Direction, Color LightColor, Color Ambient)
{
    /// <summary>Point lights one draw takes: with more in the scene, the nearest to the drawn object.</summary>
    public const int kMaxPointLights = 32;

    /// <summary>Point lights a frame carries at most (the first enabled ones), so a runaway effect cannot make every draw sort thousands.</summary>
    public const int kMaxScenePointLights = 1024;

    /// <summary>The enabled point lights of the frame (at most <see cref="kMaxScenePointLights"/>), in the order the lights were added.</summary>
    public PointLighting[] PointLights { get; init; } = [];

    /// <summary>No light: only the ambient colour lights the scene.</summary>
    public static SceneLighting AmbientOnly(Color ambient) => new(-Vector3.UnitY, Color.Black, ambient);

    /// <summary>The fog of the frame; off unless set.</summary>
    public FogSettings Fog { get; init; }

    /// <summary>The reflection environment the lit shaders sample (the scene's custom reflection); null for none.</summary>
    public Cubemap? Reflection { get; init; }

    /// <summary>How strongly the lit shaders add the reflection (the host's reflection intensity).</summary>
    public float ReflectionIntensity { get; init; }
}

/// <summary>
/// Distance fog as the lit shaders apply it: off, or the surface colour blended towards <see cref="Color"/> by its
/// straight distance from the camera: linearly from <see cref="Start"/> to <see cref="End"/>, or by
/// e^−(density × d) and e^−(density × d)².
/// </summary>
public readonly record struct FogSettings(bool Enabled, Color Color, FogMode Mode, float Start, float End, float Density);

/// <summary>The host's lighting settings: ambient light, reflection, fog and the lightmap list of the loaded scene.</summary>
public sealed class LightingSettings
{
    Texture?[] mLightmaps = [];

    /// <summary>Light that reaches every surface; dark grey by default.</summary>
    public Color Ambient { get; set; } = new(0.2f, 0.2f, 0.2f);

    /// <summary>Strength of reflections (1 by default): the lit shaders add the custom reflection times the surface colour times this.</summary>
    public float ReflectionIntensity { get; set; } = 1f;

    /// <summary>
    /// The scene's own reflection environment, none by default: the lit shaders sample it along the view reflected by
    /// the surface (an actor preview sets its job's for its draw).
    /// </summary>
    public Cubemap? CustomReflection { get; set; }

    /// <summary>Whether lit surfaces are fogged.</summary>
    public bool Fog { get; set; }

    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    /// <summary>Where linear fog starts, in world units from the camera.</summary>
    public float FogStartDistance { get; set; }

    /// <summary>Where linear fog is whole.</summary>
    public float FogEndDistance { get; set; } = 300f;

    /// <summary>Thickness of the exponential modes.</summary>
    public float FogDensity { get; set; } = 0.01f;

    /// <summary>The fog as the shaders get it; off for an unknown mode or values that are not finite.</summary>
    public FogSettings CurrentFog
    {
        get
        {
            bool on = Fog && Enum.IsDefined(FogMode) && float.IsFinite(FogStartDistance) && float.IsFinite(FogEndDistance) && float.IsFinite(FogDensity);
            return new FogSettings(on, FogColor, FogMode, FogStartDistance, FogEndDistance, FogDensity);
        }
    }

    /// <summary>
    /// The lightmap textures of the loaded scene, by index (a renderer's <see cref="Renderer.LightmapIndex"/>);
    /// a null entry is no lightmap. A new array each read; a scene load empties it.
    /// </summary>
    public Texture?[] Lightmaps
    {
        get => (Texture?[])mLightmaps.Clone();
        set => mLightmaps = value == null ? [] : (Texture?[])value.Clone();
    }

    public int LightmapCount => mLightmaps.Length;

    /// <summary>The lightmap of an index; null for −1, an index past the list or a released texture.</summary>
    public Texture? GetLightmap(int index) => index >= 0 && index < mLightmaps.Length && mLightmaps[index] is { IsDestroyed: false } t ? t : null;
}
