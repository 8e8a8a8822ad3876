namespace Vantor.Engine.Rendering;

public enum AnisotropicFiltering
{
    Disable = 0,
    Enable = 1,
    ForceEnable = 2,
}

public enum ShadowResolution
{
    Low = 0,
    Medium = 1,
    High = 2,
    VeryHigh = 3,
}

/// <summary>The colour space the project renders in; shaders that care get a keyword for linear.</summary>
public enum ColorSpace
{
    Gamma = 0,
    Linear = 1,
}

public enum ShadowQuality
{
    Disable = 0,
    HardOnly = 1,
    All = 2,
}

/// <summary>
/// The host's quality switches. The drawing backends read what they support; the rest is kept so the
/// game's options round-trip.
/// </summary>
public sealed class QualitySettings
{
    public int PixelLightCount { get; set; } = 4;

    public int QualityLevel { get; private set; }

    /// <summary>Whether the last level change asked for the expensive changes (anti-aliasing) at once.</summary>
    public bool AppliedExpensiveChanges { get; private set; }

    /// <summary>Number of top mip levels skipped.</summary>
    public int MasterTextureLimit { get; set; }

    public AnisotropicFiltering AnisotropicFiltering { get; set; } = AnisotropicFiltering.Enable;

    public int MaximumLODLevel { get; set; }

    public int ShadowCascades { get; set; } = 1;

    public ShadowResolution ShadowResolution { get; set; } = ShadowResolution.Medium;

    public ShadowQuality Shadows { get; set; } = ShadowQuality.All;

    /// <summary>Gamma here: colours are drawn as stored.</summary>
    public ColorSpace ActiveColorSpace { get; set; } = ColorSpace.Gamma;

    /// <summary>0 off, 1 every vertical blank.</summary>
    public int VSyncCount { get; set; } = 1;

    public void SetQualityLevel(int level, bool applyExpensiveChanges)
    {
        QualityLevel = level;
        AppliedExpensiveChanges = applyExpensiveChanges;
    }
}
