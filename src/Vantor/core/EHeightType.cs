namespace Vantor;

/// <summary>Which height band an area hit test applies before its shape test.</summary>
public enum EHeightType
{
    /// <summary>No band: the shape decides alone.</summary>
    eHT_None = 0,

    /// <summary>The target must stand within the band around the source's height.</summary>
    eHT_Self = 1,

    /// <summary>The source must stand within the band around the target's height.</summary>
    eHT_Target = 2,

    /// <summary>No band; the shape is tested on positions relative to the source.</summary>
    eHT_Slope = 3,
}
