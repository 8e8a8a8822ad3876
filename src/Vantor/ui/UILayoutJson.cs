using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Vantor.Engine.Storage;

namespace Vantor.UI;

/// <summary>
/// The text form of a panel layout (docs/formats/panel-layout.md): one <see cref="UIPanelConfig"/> as JSON. A
/// member value is told by its shape: an object with "MemberDic" is a nested <see cref="UIClassConfig"/>, an
/// array an array of values (<c>object?[]</c>); whole numbers come back as 64-bit integers, numbers with a
/// fraction or exponent as doubles; null members are dropped. Unknown keys are ignored. Also the two identifier
/// files: the text layout's map of script identifiers to object identifiers, and the binary layout's array of
/// <see cref="UIGuidData"/>.
/// </summary>
public static class UILayoutJson
{
    static readonly JsonReaderOptions kReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = JsonText.kMaxDepth,
    };

    static readonly JsonDocumentOptions kDocumentOptions = JsonText.Lenient;

    static readonly JsonWriterOptions kWriterOptions = new()
    {
        Indented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // a refusal of the reader's own, a fault of the text under the shared rule
    sealed class ShapeException(string message) : FormatException(message);

    /// <summary>The panel of a text layout, or null with <paramref name="error"/> saying where it went wrong.</summary>
    public static UIPanelConfig? ReadPanel(ReadOnlySpan<byte> utf8, out string? error)
    {
        error = null;
        // a byte-order mark is allowed before the text
        if (utf8.StartsWith("\xEF\xBB\xBF"u8))
            utf8 = utf8[3..];
        // names and texts the walk below skips are held to the same rule as the ones it reads
        error = JsonText.Check(utf8, kDocumentOptions);
        if (error != null)
            return null;
        var reader = new Utf8JsonReader(utf8, kReaderOptions);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                throw new ShapeException("the text is no JSON object");
            var panel = new UIPanelConfig();
            while (Key(ref reader) is { } key)
            {
                switch (key)
                {
                    case "UIName":
                        panel.UIName = String(ref reader, key);
                        break;
                    case "UIroot":
                        panel.UIroot = String(ref reader, key);
                        break;
                    case "PanelMode":
                        panel.PanelMode = (int)Whole(ref reader, key, int.MinValue, int.MaxValue);
                        break;
                    case "BottomValue":
                        panel.BottomValue = (float)Number(ref reader, key);
                        break;
                    case "GameObjectDic":
                        Start(ref reader, JsonTokenType.StartObject, key);
                        while (Key(ref reader) is { } id)
                            panel.GameObjectDic[id] = ReadObject(ref reader, id);
                        break;
                    default:
                        reader.Read();
                        reader.Skip();
                        break;
                }
            }
            return panel;
        }
        catch (Exception e) when (JsonText.IsTextFault(e))
        {
            error = JsonText.Describe(e) + " (at byte " + reader.BytesConsumed + ")";
            return null;
        }
    }

    static UIGameObject ReadObject(ref Utf8JsonReader reader, string id)
    {
        Start(ref reader, JsonTokenType.StartObject, id);
        var obj = new UIGameObject();
        while (Key(ref reader) is { } key)
        {
            switch (key)
            {
                case "objname":
                    obj.objname = String(ref reader, key);
                    break;
                case "IsActive":
                    reader.Read();
                    obj.IsActive = reader.TokenType switch
                    {
                        JsonTokenType.True => true,
                        JsonTokenType.False => false,
                        _ => throw new ShapeException("IsActive of " + id + " is no boolean"),
                    };
                    break;
                case "Child_List":
                    Start(ref reader, JsonTokenType.StartArray, key);
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                        obj.Child_List.Add(reader.TokenType == JsonTokenType.String
                            ? reader.GetString()!
                            : throw new ShapeException("a child of " + id + " is no identifier"));
                    break;
                case "CompoentsDic":
                    Start(ref reader, JsonTokenType.StartObject, key);
                    while (Key(ref reader) is { } type)
                    {
                        reader.Read();
                        obj.CompoentsDic[type] = ReadRecord(ref reader, type);
                    }
                    break;
                default:
                    reader.Read();
                    reader.Skip();
                    break;
            }
        }
        return obj;
    }

    /// <summary>A record; the reader stands on its opening brace.</summary>
    static UIClassConfig ReadRecord(ref Utf8JsonReader reader, string what)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new ShapeException(what + " is no record");
        UIClassConfig? record = null;
        while (Key(ref reader) is { } key)
        {
            if (key != "MemberDic")
            {
                reader.Read();
                reader.Skip();
                continue;
            }
            record = new UIClassConfig();
            Start(ref reader, JsonTokenType.StartObject, key);
            while (Key(ref reader) is { } member)
            {
                reader.Read();
                if (reader.TokenType != JsonTokenType.Null)
                    record.MemberDic[member] = ReadValue(ref reader, member);
            }
        }
        return record ?? throw new ShapeException(what + " has no MemberDic");
    }

    static object? ReadValue(ref Utf8JsonReader reader, string member)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
                return false;
            case JsonTokenType.Null:
                return null;
            case JsonTokenType.Number:
                return NumberValue(ref reader);
            case JsonTokenType.StartObject:
                return ReadRecord(ref reader, member);
            case JsonTokenType.StartArray:
            {
                var items = new List<object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    items.Add(ReadValue(ref reader, member));
                return items.ToArray();
            }
            default:
                throw new ShapeException("member " + member + " holds no value");
        }
    }

    static object NumberValue(ref Utf8JsonReader reader)
    {
        var raw = reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan;
        if (raw.IndexOfAny("."u8 + "eE"u8) < 0 && reader.TryGetInt64(out long whole))
            return whole;
        return reader.GetDouble();
    }

    /// <summary>The next key of an object, or null at its end.</summary>
    static string? Key(ref Utf8JsonReader reader)
    {
        if (!reader.Read())
            throw new ShapeException("the text ends inside an object");
        if (reader.TokenType == JsonTokenType.EndObject)
            return null;
        if (reader.TokenType != JsonTokenType.PropertyName)
            throw new ShapeException("a key was expected");
        return reader.GetString();
    }

    static void Start(ref Utf8JsonReader reader, JsonTokenType token, string what)
    {
        if (!reader.Read() || reader.TokenType != token)
            throw new ShapeException(what + " is no " + (token == JsonTokenType.StartObject ? "object" : "array"));
    }

    static string String(ref Utf8JsonReader reader, string what)
    {
        reader.Read();
        return reader.TokenType == JsonTokenType.String ? reader.GetString()! : throw new ShapeException(what + " is no text");
    }

    static double Number(ref Utf8JsonReader reader, string what)
    {
        reader.Read();
        return reader.TokenType == JsonTokenType.Number ? reader.GetDouble() : throw new ShapeException(what + " is no number");
    }

    static long Whole(ref Utf8JsonReader reader, string what, long min, long max)
    {
        reader.Read();
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt64(out long v) || v < min || v > max)
            throw new ShapeException(what + " is no whole number in range");
        return v;
    }

    // ---- writing ----

    /// <summary>The panel as indented UTF-8 JSON; null members are left out. A value of a kind the form cannot hold is refused.</summary>
    public static byte[] WritePanel(UIPanelConfig panel)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, kWriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("UIName", panel.UIName);
            w.WriteString("UIroot", panel.UIroot);
            w.WriteNumber("PanelMode", panel.PanelMode);
            w.WriteNumber("BottomValue", panel.BottomValue);
            w.WriteStartObject("GameObjectDic");
            foreach (var (id, obj) in panel.GameObjectDic)
            {
                w.WriteStartObject(id);
                w.WriteString("objname", obj.objname);
                w.WriteBoolean("IsActive", obj.IsActive);
                w.WriteStartArray("Child_List");
                foreach (string c in obj.Child_List)
                    w.WriteStringValue(c);
                w.WriteEndArray();
                w.WriteStartObject("CompoentsDic");
                foreach (var (type, record) in obj.CompoentsDic)
                {
                    w.WritePropertyName(type);
                    WriteRecord(w, record);
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    static void WriteRecord(Utf8JsonWriter w, UIClassConfig record)
    {
        w.WriteStartObject();
        w.WriteStartObject("MemberDic");
        foreach (var (name, value) in record.MemberDic)
        {
            if (value == null)
                continue;
            w.WritePropertyName(name);
            WriteValue(w, value, name);
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    static void WriteValue(Utf8JsonWriter w, object? value, string member)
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
            case long or int or short or byte or sbyte or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case Enum e:
                w.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture));
                break;
            case float f:
                WriteFraction(w, f.ToString("R", CultureInfo.InvariantCulture));
                break;
            case double d:
                WriteFraction(w, d.ToString("R", CultureInfo.InvariantCulture));
                break;
            case UIClassConfig record:
                WriteRecord(w, record);
                break;
            case System.Collections.IList list:
                w.WriteStartArray();
                foreach (var item in list)
                    WriteValue(w, item, member);
                w.WriteEndArray();
                break;
            default:
                throw new ArgumentException("member " + member + " holds a " + value.GetType().Name + ", which a text layout cannot store");
        }
    }

    // a fraction keeps its point so that it reads back as a fraction
    static void WriteFraction(Utf8JsonWriter w, string text)
    {
        if (text.IndexOfAny(['.', 'E', 'e']) < 0 && !text.Contains("Infinity") && !text.Contains("NaN"))
            text += ".0";
        w.WriteRawValue(text, skipInputValidation: false);
    }

    // ---- identifier files ----

    /// <summary>A text layout's identifier file: script identifier → object identifier; null with an error when it is no such object.</summary>
    public static Dictionary<string, string>? ReadGuidMap(string? text, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(text))
            return new Dictionary<string, string>();
        return JsonText.TryRead(text, JsonText.Lenient, root => GuidMap(root, n => new Dictionary<string, string>(n, StringComparer.Ordinal)),
            out var map, out error) ? map : null;
    }

    /// <summary>
    /// The same file as a panel's sorted identifier table (<c>PanelManager.GuidLua_Dic</c>); null with an error
    /// when it is no such object. The loader takes it as it is, so a long file is not held in a hashed table
    /// beside it, whose one large array would bring on full collections.
    /// </summary>
    public static SortedDictionary<string, string>? ReadGuidTable(string? text, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(text))
            return new SortedDictionary<string, string>(UILuaBehaviour.CultureKeyOrder.Instance);
        return JsonText.TryRead(text, JsonText.Lenient, root => GuidMap(root, _ => new SortedDictionary<string, string>(UILuaBehaviour.CultureKeyOrder.Instance)),
            out var map, out error) ? map : null;
    }

    // the map is made (given the number of entries) once the text is known to be an object
    static T GuidMap<T>(JsonElement root, Func<int, T> make) where T : IDictionary<string, string>
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new ShapeException("the identifier file is no JSON object");
        var map = make(root.GetPropertyCount());
        foreach (var p in root.EnumerateObject())
            if (p.Value.ValueKind == JsonValueKind.String)
                map[p.Name] = p.Value.GetString()!;
            else if (p.Value.ValueKind != JsonValueKind.Null)
                throw new ShapeException("identifier " + p.Name + " maps to no object identifier");
        return map;
    }

    /// <summary>A binary layout's identifier file: the widgets as an array of records; null with an error when it is malformed.</summary>
    public static List<UIGuidData>? ReadGuidData(string? text, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(text))
            return new List<UIGuidData>();
        return JsonText.TryRead(text, JsonText.Lenient, GuidData, out var list, out error) ? list : null;
    }

    static List<UIGuidData> GuidData(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Array)
            throw new ShapeException("the identifier file is no JSON array");
        var list = new List<UIGuidData>(root.GetArrayLength());
        foreach (var e in root.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object)
                throw new ShapeException("an entry is no object");
            var d = new UIGuidData();
            if (e.TryGetProperty("UIGuid", out var g) && g.ValueKind == JsonValueKind.String)
                d.UIGuid = g.GetString()!;
            if (e.TryGetProperty("GameObjectIndex", out var i) && i.TryGetInt32(out int index))
                d.GameObjectIndex = index;
            if (e.TryGetProperty("UIType", out var t) && t.TryGetInt32(out int type))
                d.UIType = type;
            list.Add(d);
        }
        return list;
    }

    /// <summary>The binary layout's identifier file for these widgets.</summary>
    public static byte[] WriteGuidData(IEnumerable<UIGuidData> entries)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, kWriterOptions))
        {
            w.WriteStartArray();
            foreach (var e in entries)
            {
                w.WriteStartObject();
                w.WriteString("UIGuid", e.UIGuid);
                w.WriteNumber("GameObjectIndex", e.GameObjectIndex);
                w.WriteNumber("UIType", e.UIType);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
