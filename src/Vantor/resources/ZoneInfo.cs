using System.Globalization;

namespace Vantor;

/// <summary>One entry of the zone list: where the zone's server list lives.</summary>
public class ZoneInfo
{
    public int id;
    public string name = "";
    public string url = "";

    /// <summary>Filled by member name; null when the element is not an object or its id is not a whole number.</summary>
    internal static ZoneInfo? FromJson(object? element)
    {
        if (element is not Dictionary<string, object?> obj)
            return null;
        var info = new ZoneInfo();
        if (obj.TryGetValue("id", out var id))
        {
            switch (id)
            {
                case double d when d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue:
                    info.id = (int)d;
                    break;
                case string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n):
                    info.id = n;
                    break;
                default:
                    return null;
            }
        }
        if (obj.TryGetValue("name", out var name) && name != null)
            info.name = Convert.ToString(name, CultureInfo.InvariantCulture) ?? "";
        if (obj.TryGetValue("url", out var url) && url != null)
            info.url = Convert.ToString(url, CultureInfo.InvariantCulture) ?? "";
        return info;
    }
}
