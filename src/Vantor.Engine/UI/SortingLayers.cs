namespace Vantor.Engine.UI;

/// <summary>
/// The drawing order of sorting-layer names. "Default" comes first, then the names given to
/// <see cref="Define"/> in order; a name that was never defined but is a whole number n (the interface names
/// its layers "0", "1", ...) ranks as if the names "0" to n had been defined after the defined ones, and
/// any other name ranks with "Default".
/// </summary>
public static class SortingLayers
{
    public const string kDefault = "Default";

    static readonly List<string> sNames = [kDefault];

    public static IReadOnlyList<string> Names => sNames;

    /// <summary>Appends layer names (already known names are left where they are).</summary>
    public static void Define(params string[] names)
    {
        lock (sNames)
            foreach (var n in names)
                if (!string.IsNullOrEmpty(n) && !sNames.Contains(n))
                    sNames.Add(n);
    }

    /// <summary>Position in the drawing order: lower draws first.</summary>
    public static long Rank(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return 0;
        lock (sNames)
        {
            int i = sNames.IndexOf(name);
            if (i >= 0)
                return i;
            if (int.TryParse(name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
                return sNames.Count + (long)n;
        }
        return 0;
    }
}
