namespace Vantor.Engine.Bundles;

/// <summary>Numbers of an engine version string such as "7.0.0v1", used to pick object layouts.</summary>
public static class EngineVersion
{
    /// <summary>
    /// Every decimal digit, one number each; when the number before the first "." is above 5 it
    /// stands whole in front of the digits that follow its first four.
    /// </summary>
    public static int[] Parse(string version)
    {
        var digits = version.Where(char.IsAsciiDigit).Select(c => c - '0').ToList();
        int dot = version.IndexOf('.');
        string head = dot >= 0 ? version[..dot] : version;
        if (int.TryParse(head, out int major) && major > 5)
            return [major, .. digits.Skip(4)];
        return [.. digits];
    }

    /// <summary>Fonts written from version 5.5 on use the newer layout.</summary>
    public static bool UsesNewFontLayout(int[] v) => v.Length > 0 && (v[0] >= 6 || (v[0] == 5 && v.Length > 1 && v[1] >= 5));
}
