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
}
