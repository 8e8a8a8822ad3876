namespace Vantor.Engine.Rendering;

/// <summary>How fog thickens with distance; the numbers are stored in scene files.</summary>
public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}
