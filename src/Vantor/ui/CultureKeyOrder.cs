namespace Vantor.UI.UILuaBehaviour;

/// <summary>
/// The invariant culture's order of strings, as <see cref="StringComparer.InvariantCulture"/> gives it, with a quick
/// path for keys made of ASCII letters and digits only (what widget identifiers are): there the culture's order is
/// digits before letters, letters alphabetical whatever their case, and on a tie the first place where the case
/// differs puts the small letter first. A panel's identifier file can name tens of thousands of widgets, and its
/// sorted table pays one comparison per level of the tree for each; the culture's own call was most of the load.
/// </summary>
internal sealed class CultureKeyOrder : IComparer<string>
{
    public static readonly CultureKeyOrder Instance = new();

    static readonly StringComparer sCulture = StringComparer.InvariantCulture;

    public int Compare(string? x, string? y)
    {
        if (x == null || y == null)
            return sCulture.Compare(x, y);
        // one pass: the first letter or digit that differs ignoring case decides, unless a key is not plain
        int n = Math.Min(x.Length, y.Length), primary = 0, tertiary = 0;
        for (int i = 0; i < n; i++)
        {
            char a = x[i], b = y[i];
            if (!char.IsAsciiLetterOrDigit(a) || !char.IsAsciiLetterOrDigit(b))
                return sCulture.Compare(x, y);
            if (primary == 0 && a != b)
            {
                int la = a | 0x20, lb = b | 0x20;
                if (la != lb)
                    primary = la < lb ? -1 : 1;
                else if (tertiary == 0)
                    tertiary = a > b ? -1 : 1; // 'a' (0x61) sorts before 'A' (0x41)
            }
        }
        if (!IsPlain(x, n) || !IsPlain(y, n))
            return sCulture.Compare(x, y);
        if (primary != 0)
            return primary;
        if (x.Length != y.Length)
            return x.Length < y.Length ? -1 : 1;
        return tertiary;
    }

    static bool IsPlain(string s, int from)
    {
        for (int i = from; i < s.Length; i++)
        {
            if (!char.IsAsciiLetterOrDigit(s[i]))
                return false;
        }
        return true;
    }
}
