using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Text;
using Vantor.Data;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform;

namespace Vantor;

/// <summary>
/// Owner of the process-wide settings record: loads it from the "SystemConfig" settings file (one element per key
/// under a root element, each text in table-cell syntax), saves it, and derives the run folders from the modes.
/// </summary>
public static partial class USystemConfig
{
    static ULocalSetting? mInstance;
    static ULocalSetting? mWhileLoading;
    static bool mLoading;
    static PlatformInfo? mPlatform;
    static PlatformInfo? mDefaultPlatform;

    /// <summary>The current settings record; on first read the file is loaded, and without one the defaults are used.</summary>
    public static ULocalSetting Instance
    {
        get
        {
            if (mInstance == null)
            {
                // a reader reached from the load itself (a log sink, a read handler) sees the defaults
                // instead of starting the load again
                if (mLoading)
                    return mWhileLoading ??= new ULocalSetting();
                mLoading = true;
                try
                {
                    LoadConfig();
                }
                finally
                {
                    mLoading = false;
                    mWhileLoading = null;
                }
                mInstance ??= new ULocalSetting();
            }
            return mInstance;
        }
        set => mInstance = value;
    }

    /// <summary>
    /// The platform facts the folders come from: the running engine host's unless one is set here
    /// (tests, tools); without either a desktop default.
    /// </summary>
    [AllowNull]
    public static PlatformInfo Platform
    {
        get => mPlatform ?? GameHost.Current?.Platform ?? (mDefaultPlatform ??= new PlatformInfo());
        set => mPlatform = value;
    }

    /// <summary>A settings file read in place of the built-in "SystemConfig" (the game's --config); null reads the built-in one.</summary>
    public static string? ConfigFile { get; set; }

    /// <summary>Loads the settings file and connects the file readers of the other subsystems to the gateway; always true.</summary>
    public static bool Init()
    {
        try
        {
            LoadConfig();
            UFileWiring.Install();
        }
        catch (Exception e)
        {
            ULogger.Error("USystemConfig.Init: {0}", e.ToString());
        }
        return true;
    }

    /// <summary>Replaces <see cref="Instance"/> by the record read from "SystemConfig"; leaves it when there is none.</summary>
    public static void LoadConfig()
    {
        try
        {
            var loaded = ConfigFile != null ? LoadXMLText<ULocalSetting>(File.ReadAllText(ConfigFile)) : LoadXML<ULocalSetting>(kCfgName);
            if (loaded != null)
                mInstance = loaded;
        }
        catch (Exception e)
        {
            ULogger.Error("load xml error: {0}", e.ToString());
        }
    }

    /// <summary>The record read from the resource text <paramref name="path"/>, or null when the text is missing or empty.</summary>
    public static T? LoadXML<T>(string path) where T : class, new()
        => LoadXMLText<T>(UFileReaderProxy.ReadStringRes(path));

    /// <summary>
    /// A record filled from a settings text: each child of the root sets the first key of exactly its name.
    /// A failure stops the filling and logs "load xml error: "; the keys set so far stay.
    /// </summary>
    public static T? LoadXMLText<T>(string? text) where T : class, new()
    {
        var record = new T();
        if (string.IsNullOrEmpty(text))
            return null;
        try
        {
            var root = UXMLParser.LoadXML(text) ?? throw new FormatException("the settings text is not well-formed XML");
            var keys = KeyTable<T>.Keys;
            if (root.Children == null)
                return record;
            foreach (var element in root.Children)
            {
                foreach (var key in keys)
                {
                    if (!string.Equals(key.Name, element.Tag, StringComparison.Ordinal))
                        continue;
                    if (key.CanWrite)
                        key.SetValue(record, UDataParser.GetValue(element.Text, key.PropertyType));
                    break;
                }
            }
        }
        catch (Exception e)
        {
            if (e is TargetInvocationException { InnerException: { } inner })
                e = inner;
            ULogger.Error("load xml error: {0}", e.ToString());
        }
        return record;
    }

    /// <summary>Writes the current record as a settings file: every readable and assignable key, in key order.</summary>
    public static void SaveConfig(string path)
    {
        try
        {
            UXMLParser.SaveText(path, ConfigText(Instance));
        }
        catch (Exception e)
        {
            ULogger.Error("SaveConfig {0} failed: {1}", path, e.Message);
        }
    }

    internal static string ConfigText<T>(T record) where T : class
    {
        var root = new UXmlElement("root");
        foreach (var key in KeyTable<T>.Keys)
        {
            if (!key.CanRead || !key.CanWrite)
                continue;
            root.AddChild(new UXmlElement(key.Name, ValueText(key.GetValue(record))));
        }
        return root.ToString();
    }

    static string ValueText(object? value)
    {
        switch (value)
        {
            case null:
                return string.Empty;
            case string s:
                return s;
            case bool b:
                return b ? "True" : "False";
            case IFormattable f:
                return f.ToString(null, CultureInfo.InvariantCulture);
            case IEnumerable items:
                var sb = new StringBuilder();
                foreach (var item in items)
                {
                    if (sb.Length > 0)
                        sb.Append(',');
                    sb.Append(ValueText(item));
                }
                return sb.ToString();
            default:
                return value.ToString() ?? string.Empty;
        }
    }

    /// <summary>Drops the record, the cached resource folder and the platform override (tests).</summary>
    internal static void ResetForTests()
    {
        mInstance = null;
        mPlatform = null;
        ConfigFile = null;
        mResourceFolder = null;
    }

    // Public instance keys in declaration order (metadata order), which is the file's element order.
    static class KeyTable<T>
    {
        public static readonly PropertyInfo[] Keys = typeof(T)
            .GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.GetIndexParameters().Length == 0)
            .OrderBy(p => p.DeclaringType == typeof(T) ? 1 : 0)
            .ThenBy(p => p.MetadataToken)
            .ToArray();
    }
}
