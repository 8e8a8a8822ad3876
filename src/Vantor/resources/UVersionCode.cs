using System.Globalization;
using System.Text;

namespace Vantor;

/// <summary>A dotted version number ("1.2.3"), compared tag by tag.</summary>
public class UVersionCode
{
    public readonly List<int> mTags = [];

    /// <summary>Each "."-separated piece is a decimal integer; a piece that does not parse counts as 0.</summary>
    public UVersionCode(string? version)
    {
        if (string.IsNullOrEmpty(version))
            return;
        foreach (var piece in version.Split('.'))
            mTags.Add(int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0);
    }

    /// <summary>1, -1 or 0 by the first differing tag up to the shorter list (1.2 equals 1.2.7).</summary>
    public int Compare(UVersionCode? code)
    {
        if (code is null)
            return 0;
        int n = Math.Min(mTags.Count, code.mTags.Count);
        for (int i = 0; i < n; i++)
        {
            if (mTags[i] > code.mTags[i])
                return 1;
            if (mTags[i] < code.mTags[i])
                return -1;
        }
        return 0;
    }

    public override string ToString() => string.Join(".", mTags.Select(t => t.ToString(CultureInfo.InvariantCulture)));

    public string ToShortString() => string.Concat(mTags.Select(t => t.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The version with its last tag one higher (1.2.3 gives "1.2.4"); "" without tags.</summary>
    public string GetUpperVersion() => WithLast(1);

    /// <summary>The version with its last tag one lower (1.2.0 gives "1.2.-1"); "" without tags.</summary>
    public string GetLowerVersion() => WithLast(-1);

    string WithLast(int delta)
    {
        if (mTags.Count == 0)
            return "";
        var sb = new StringBuilder();
        for (int i = 0; i < mTags.Count - 1; i++)
            sb.Append(mTags[i].ToString(CultureInfo.InvariantCulture)).Append('.');
        return sb.Append((mTags[^1] + delta).ToString(CultureInfo.InvariantCulture)).ToString();
    }
}
