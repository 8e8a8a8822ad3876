using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vantor.Native;

/// <summary>Parameter maps as JSON text, the form the SDK takes them in.</summary>
public static class HubKitJson
{
    /// <summary>The map as a JSON object; a missing map is the empty text.</summary>
    public static string Write(HubKitParams? parameters)
    {
        if (parameters == null)
            return "";
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
            WriteValue(w, parameters);
        return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }

    static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case int i:
                w.WriteNumberValue(i);
                break;
            case long l:
                w.WriteNumberValue(l);
                break;
            case float f when float.IsFinite(f):
                w.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                w.WriteNumberValue(d);
                break;
            case float or double:
                w.WriteNullValue(); // JSON has no NaN or infinity
                break;
            case IEnumerable<KeyValuePair<string, object?>> map:
                w.WriteStartObject();
                foreach (var pair in map)
                {
                    w.WritePropertyName(pair.Key);
                    WriteValue(w, pair.Value);
                }
                w.WriteEndObject();
                break;
            case IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list)
                    WriteValue(w, item);
                w.WriteEndArray();
                break;
            default:
                w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
