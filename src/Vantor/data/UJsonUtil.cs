using System.Collections;

namespace Vantor.Data;

/// <summary>Typed front of <see cref="UJson"/>.</summary>
public static class UJsonUtil
{
    public static string? ToJson(IDictionary map) => UJson.JsonEncode(map);

    public static string? ToJson(Dictionary<string, string> map) => UJson.JsonEncode(map);

    /// <summary>The array read from <paramref name="json"/>; null when the text holds anything else.</summary>
    public static List<object?>? ArrayListFromJson(string? json) => UJson.JsonDecode(json) as List<object?>;

    /// <summary>The object read from <paramref name="json"/>; null when the text holds anything else.</summary>
    public static Dictionary<string, object?>? HashtableFromJson(string? json) => UJson.JsonDecode(json) as Dictionary<string, object?>;
}
