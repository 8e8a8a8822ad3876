using System.Globalization;

namespace Vantor;

/// <summary>The shared role and account values that SDK calls send along (texts or ints by key).</summary>
public class SDKData
{
    static SDKData? mInstance;

    public static SDKData Instance => mInstance ??= new SDKData();

    public Dictionary<string, object> Data { get; set; } = new();

    public void Set(string key, int value) => Data[key ?? ""] = value;

    public void Set(string key, string value) => Data[key ?? ""] = value ?? "";

    /// <summary>The text stored under the key; "" when missing. A value of another kind (an int) is a type error; the map is unchanged.</summary>
    /// <exception cref="InvalidCastException">The key holds no text.</exception>
    public string GetString(string key)
    {
        if (key == null || !Data.TryGetValue(key, out var v))
            return "";
        return v as string ?? throw TypeError(key, v, typeof(string));
    }

    /// <summary>The value as <typeparamref name="T"/>; the default (null for texts) when missing. A value of another type is a type error.</summary>
    /// <exception cref="InvalidCastException">The key holds a value of another type.</exception>
    public T? Get<T>(string key)
    {
        if (key == null || !Data.TryGetValue(key, out var v))
            return default;
        return v is T t ? t : throw TypeError(key, v, typeof(T));
    }

    static InvalidCastException TypeError(string key, object value, Type wanted) =>
        new(string.Format(CultureInfo.InvariantCulture, "SDKData: {0} holds a {1}, not a {2}", key, value.GetType().Name, wanted.Name));

    public void Clear() => Data.Clear();

    /// <summary>Forgets the shared map; for tests.</summary>
    internal static void Reset() => mInstance = null;
}
