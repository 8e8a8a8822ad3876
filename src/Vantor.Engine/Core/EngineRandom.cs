using System.Numerics;

namespace Vantor.Engine.Core;

/// <summary>
/// The engine's shared random stream for game code that wants repeatable draws: <see cref="InitState"/> seeds
/// it, and the same seed gives the same draws. Main thread only.
/// </summary>
public static class EngineRandom
{
    static Random sRandom = new(0);

    /// <summary>Restarts the stream from a seed.</summary>
    public static void InitState(int seed) => sRandom = new Random(seed);

    /// <summary>An integer from <paramref name="minInclusive"/> up to, not including, <paramref name="maxExclusive"/>; the minimum when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : sRandom.Next(minInclusive, maxExclusive);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included (either order); the minimum when either is not finite.</summary>
    public static float Range(float min, float max)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max))
            return float.IsFinite(min) ? min : float.IsFinite(max) ? max : 0f;
        return min + (max - min) * Value;
    }

    /// <summary>A float from 0 to 1, both included.</summary>
    public static float Value => (float)(sRandom.Next(0, 16_777_217) / 16_777_216.0);

    /// <summary>A point inside the sphere of radius 1 (the centre included), uniform over its volume.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                    return p;
            }
        }
    }
}
