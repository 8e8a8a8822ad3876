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

    /// <summary>The value as text: "" when missing; an int gives its invariant decimal text.</summary>
    public string GetString(string key) =>
        key != null && Data.TryGetValue(key, out var v)
            ? v as string ?? Convert.ToString(v, CultureInfo.InvariantCulture) ?? ""
            : "";

    /// <summary>The value as <typeparamref name="T"/>; the default (null for texts) when missing or of another type.</summary>
    public T? Get<T>(string key)
    {
        if (key == null || !Data.TryGetValue(key, out var v))
            return default;
        if (v is T t)
            return t;
        ULogger.Warn("SDKData: {0} holds a {1}, not a {2}", key, v.GetType().Name, typeof(T).Name);
        return default;
    }

    public void Clear() => Data.Clear();

    /// <summary>Forgets the shared map; for tests.</summary>
    internal static void Reset() => mInstance = null;
}
