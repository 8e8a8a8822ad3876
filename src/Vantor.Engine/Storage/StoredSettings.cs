/*
 * Settings are read from disk once, in the constructor, and then served from a dictionary of JSON
 * elements. The typed setters turn a value into an element and pass it through one shared method,
 * which marks the store as changed; the getters check an element's kind and give the caller's
 * default on a mismatch. Nothing reaches the disk until the owner calls the save method, so
 * unsaved changes end with the object.
 */
using System.Globalization;
using System.Text.Json;
using Vantor.Engine.Core;

namespace Vantor.Engine.Storage;

/// <summary>
/// A small persistent key/value store (int, float, string) kept in one JSON file. Changes live in memory until
/// <see cref="Save"/>, which replaces the file atomically. A corrupt file is logged, set aside as
/// "*.corrupt" rather than overwritten, and the store starts empty.
/// </summary>
public sealed class StoredSettings
{
    public const string kFileName = "stored-settings.json";

    /// <summary>
    /// Holds only Number and String elements, since the loader filters by kind and the setters
    /// produce nothing else. Keys compare ordinally, so "Volume" and "volume" are two entries.
    /// </summary>
    readonly Dictionary<string, JsonElement> mValues = new(StringComparer.Ordinal);
    bool mDirty;

    public StoredSettings(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    /// <summary>The store for a persistent data folder.</summary>
    public static StoredSettings InFolder(string folder) => new(Path.Combine(folder, kFileName));

    public string FilePath { get; }

    public bool HasKey(string key) => mValues.ContainsKey(key);

    /// <summary>
    /// A stored number that is not a whole int gives the default instead of being rounded: after
    /// SetFloat("x", 2.5f), GetInt("x", 7) returns 7.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        mValues.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : defaultValue;

    /// <summary>
    /// Also reads values stored by SetInt, but large ints lose precision: 16777217 comes back as
    /// 16777216.
    /// </summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        mValues.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? (float)v.GetDouble() : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        mValues.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));

    /// <summary>
    /// NaN and the infinities make the serializer throw ArgumentException, before the store is
    /// touched.
    /// </summary>
    public void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement(value));

    /// <summary>
    /// Null is stored as an empty string, so the key exists afterwards.
    /// </summary>
    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value ?? ""));

    public void DeleteKey(string key)
    {
        if (mValues.Remove(key))
            mDirty = true;
    }

    public void DeleteAll()
    {
        mValues.Clear();
        mDirty = true;
    }

    /// <summary>Writes the file when anything changed; false (with an error line) when it cannot be written.</summary>
    public bool Save()
    {
        if (!mDirty)
            return true;
        try
        {
            // GetFullPath gives a bare file name a parent folder to create.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            string tmp = FilePath + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(mValues, new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, FilePath, overwrite: true);
            // Cleared only after the move succeeds, so a failed save stays pending and the next
            // call tries again.
            mDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("stored settings cannot be written to " + FilePath + ": " + e.Message);
            return false;
        }
    }

    void Set(string key, JsonElement value)
    {
        ArgumentNullException.ThrowIfNull(key);
        mValues[key] = value;
        mDirty = true;
    }

    void Load()
    {
        if (!File.Exists(FilePath))
            return;
        string? error;
        try
        {
            if (JsonText.TryRead(File.ReadAllBytes(FilePath), JsonText.Strict, Values, out var map, out error))
            {
                // Writes to the dictionary directly rather than through Set, so loading does not
                // count as a change.
                foreach (var (key, value) in map)
                    mValues[key] = value;
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        string aside = FilePath + ".corrupt";
        EngineLog.Error("stored settings file " + FilePath + " is unreadable (" + error + "); kept as " + aside);
        try
        {
            // A copy leaves the unreadable file in place until a later save with changes replaces
            // it; an earlier copy is overwritten.
            File.Copy(FilePath, aside, overwrite: true);
        }
        catch (Exception copy) when (copy is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("cannot keep the unreadable settings file: " + copy.Message);
        }
        mValues.Clear();
    }

    // numbers and texts are kept; a root that is null keeps nothing
    static List<(string, JsonElement)> Values(JsonElement root)
    {
        var values = new List<(string, JsonElement)>();
        if (root.ValueKind == JsonValueKind.Null)
            return values;
        // Entries of other kinds, such as true or an array, are skipped, so the next save that
        // writes drops them from the file. Clone detaches each kept element from its parsed
        // document, whose disposal would otherwise invalidate it.
        foreach (var p in root.EnumerateObject())
            if (p.Value.ValueKind is JsonValueKind.Number or JsonValueKind.String)
                values.Add((p.Name, p.Value.Clone()));
        return values;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{mValues.Count} stored settings in {FilePath}");
}
