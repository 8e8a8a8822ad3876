using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vantor.Engine.Storage;

namespace Vantor.Data;

/// <summary>A record file that could not be read: the text is not JSON, or a value does not fit its field.</summary>
public sealed class JsonRecordException(string message) : Exception(message);

/// <summary>
/// Fills plain records with public fields from JSON text by field name (case included); unknown keys are ignored,
/// a missing or null key leaves the field as the record's constructor set it, and fields marked
/// <see cref="JsonIgnoreAttribute"/> are run state, never read. With a table of type tags, an object's "$type"
/// chooses its record from that table alone (a tag outside it, or one that does not fit its place, is an error);
/// without one, tags are ignored. Vectors are objects with "x", "y", "z" (and "w" for rotations), other keys and
/// tags ignored.
/// </summary>
public sealed class UJsonRecordReader
{
    public const string kTypeKey = "$type";
    public const int kMaxDepth = JsonText.kMaxDepth;

    readonly IReadOnlyDictionary<string, Type>? mTags;
    readonly Func<Type, object>? mCreate;
    readonly Dictionary<Type, Dictionary<string, FieldInfo>> mFields = [];

    /// <param name="tags">"$type" values and the records they build; null reads every object as its declared kind.</param>
    /// <param name="create">makes a record of a kind that has no parameterless constructor.</param>
    public UJsonRecordReader(IReadOnlyDictionary<string, Type>? tags, Func<Type, object>? create = null)
    {
        mTags = tags;
        mCreate = create;
    }

    /// <summary>The record of the text's root object; null for a text that is JSON null.</summary>
    public T? Read<T>(string text) where T : class
    {
        using var doc = JsonText.Parse(text, JsonText.Lenient, out string? error)
            ?? throw new JsonRecordException("not valid JSON: " + error);
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null)
            return null;
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonRecordException("the root is not an object");
        try
        {
            return (T?)ReadRecord(root, typeof(T), "$");
        }
        catch (Exception e) when (e is not JsonRecordException && JsonText.IsTextFault(e))
        {
            throw new JsonRecordException(JsonText.Describe(e));
        }
    }

    object? ReadRecord(JsonElement e, Type declared, string where)
    {
        if (e.ValueKind == JsonValueKind.Null)
            return null;
        if (e.ValueKind != JsonValueKind.Object)
            throw Bad(where, "is not an object");
        var type = declared;
        if (mTags != null && e.TryGetProperty(kTypeKey, out var tag))
        {
            string? name = tag.ValueKind == JsonValueKind.String ? tag.GetString() : null;
            if (name == null || !mTags.TryGetValue(name, out var tagged))
                throw Bad(where, "has the unknown type tag " + (name ?? tag.GetRawText()));
            if (!declared.IsAssignableFrom(tagged))
                throw Bad(where, "has the type tag " + name + ", which does not fit a " + declared.Name);
            type = tagged;
        }
        var record = Create(type);
        var fields = FieldsOf(type);
        foreach (var p in e.EnumerateObject())
        {
            if (!fields.TryGetValue(p.Name, out var f) || p.Value.ValueKind == JsonValueKind.Null)
                continue;
            f.SetValue(record, ReadValue(p.Value, f.FieldType, where + "." + p.Name));
        }
        return record;
    }

    object Create(Type type)
    {
        if (mCreate?.Invoke(type) is { } made)
            return made;
        return Activator.CreateInstance(type) ?? throw new JsonRecordException("cannot make a " + type.Name);
    }

    Dictionary<string, FieldInfo> FieldsOf(Type type)
    {
        if (mFields.TryGetValue(type, out var fields))
            return fields;
        fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.IsInitOnly && !f.IsDefined(typeof(JsonIgnoreAttribute)) && IsReadable(f.FieldType))
                fields[f.Name] = f;
        mFields[type] = fields;
        return fields;
    }

    static bool IsReadable(Type t) =>
        t == typeof(string) || t == typeof(float) || t == typeof(int) || t == typeof(bool) || t == typeof(Vector3) || t == typeof(Quaternion)
        || (t.IsArray && IsReadable(t.GetElementType()!))
        || (t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(List<>) || t.GetGenericTypeDefinition() == typeof(OrderedDictionary<,>)))
        || (t.IsClass && t.Namespace == typeof(UJsonRecordReader).Namespace);

    object? ReadValue(JsonElement v, Type t, string where)
    {
        if (t == typeof(string))
            return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Bad(where, "is not a string");
        if (t == typeof(float))
            return (float)Number(v, where);
        if (t == typeof(int))
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw Bad(where, "is not a whole number");
        if (t == typeof(bool))
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Bad(where, "is not true or false"),
            };
        if (t == typeof(Vector3))
            return new Vector3(Member(v, "x", where), Member(v, "y", where), Member(v, "z", where));
        if (t == typeof(Quaternion))
            return new Quaternion(Member(v, "x", where), Member(v, "y", where), Member(v, "z", where), Member(v, "w", where));
        if (t.IsArray)
        {
            var items = Items(v, t.GetElementType()!, where);
            var array = Array.CreateInstance(t.GetElementType()!, items.Count);
            for (int k = 0; k < items.Count; k++)
                array.SetValue(items[k], k);
            return array;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var item in Items(v, t.GetGenericArguments()[0], where))
                list.Add(item);
            return list;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(OrderedDictionary<,>))
        {
            var args = t.GetGenericArguments();
            if (args[0] != typeof(string))
                throw Bad(where, "is a map whose keys are not text");
            if (v.ValueKind != JsonValueKind.Object)
                throw Bad(where, "is not an object");
            var map = (IDictionary)Activator.CreateInstance(t, StringComparer.Ordinal)!;
            foreach (var p in v.EnumerateObject())
            {
                if (p.Name == kTypeKey)
                    continue;
                var item = p.Value.ValueKind == JsonValueKind.Null ? null : ReadValue(p.Value, args[1], where + "." + p.Name);
                if (item != null)
                    map[p.Name] = item;
            }
            return map;
        }
        return ReadRecord(v, t, where);
    }

    // null entries of record lists are left out; a null number or flag reads as its default
    List<object?> Items(JsonElement v, Type element, string where)
    {
        if (v.ValueKind != JsonValueKind.Array)
            throw Bad(where, "is not an array");
        var items = new List<object?>(v.GetArrayLength());
        int k = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Null)
            {
                if (element.IsValueType)
                    items.Add(Activator.CreateInstance(element));
                else if (element == typeof(string))
                    items.Add(null);
            }
            else
                items.Add(ReadValue(item, element, where + "[" + k + "]"));
            k++;
        }
        return items;
    }

    static double Number(JsonElement v, string where) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) ? d : throw Bad(where, "is not a number");

    static float Member(JsonElement v, string name, string where)
    {
        if (v.ValueKind != JsonValueKind.Object)
            throw Bad(where, "is not an object");
        return v.TryGetProperty(name, out var m) && m.ValueKind != JsonValueKind.Null ? (float)Number(m, where + "." + name) : 0f;
    }

    static JsonRecordException Bad(string where, string what) => new(where + " " + what);
}
