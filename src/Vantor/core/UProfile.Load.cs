/*
 * Keeps load times in one static table that maps an item name to its six step times.
 * AddLoadProfile fills one slot, CollectLoadProfile sums the slots across items into a text
 * report, and ResetLoadProfile empties the table for a new measurement. The sample methods do
 * nothing and leave the table alone.
 */
using System.Globalization;
using System.Text;

namespace Vantor;

public partial class UProfile
{
    const int kLoadStepCount = 6;

    static readonly Dictionary<string, float[]> mLoadProfile = [];

    /// <summary>
    /// Indexed by step number, so it needs kLoadStepCount entries in step order.
    /// </summary>
    static readonly string[] mLoadStepName = ["WaitDepend", "LoadFile", "LoadAsset", "ProcessNavMesh", "ProcessShader", "ProcessMaterial"];

    public static void BeginSample(string name) { }

    public static void BeginSample(string formatName, params object?[] args) { }

    public static void EndSample() { }

    /// <summary>Stores the time of one loading step of one item, replacing an earlier value.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The step is outside 0 to 5; nothing is stored.</exception>
    public static void AddLoadProfile(string name, int step, float consume)
    {
        // As unsigned, -1 becomes 4294967295, so one comparison rejects both negative and too
        // large steps.
        if ((uint)step >= kLoadStepCount)
            throw new ArgumentOutOfRangeException(nameof(step), step, "load step must be 0 to 5");
        // Steps not yet reported stay 0 and add nothing to the totals.
        if (!mLoadProfile.TryGetValue(name, out var steps))
            mLoadProfile[name] = steps = new float[kLoadStepCount];
        steps[step] = consume;
    }

    public static void ResetLoadProfile() => mLoadProfile.Clear();

    public static void CollectLoadProfile(out string info)
    {
        var totals = new float[kLoadStepCount];
        foreach (var steps in mLoadProfile.Values)
        {
            for (int i = 0; i < kLoadStepCount; i++)
                totals[i] += steps[i];
        }
        var sb = new StringBuilder("LoadProfile:\n");
        for (int i = 0; i < kLoadStepCount; i++)
            sb.AppendFormat(CultureInfo.InvariantCulture, "\tTotal step[{0}] consume = {1}\n", mLoadStepName[i], totals[i]);
        info = sb.ToString();
    }
}
