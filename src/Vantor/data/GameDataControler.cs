using System.Collections;
using System.Reflection;

namespace Vantor.Data;

/// <summary>
/// The game-data loader: reads one table file into a map from row key to row object, setting each public
/// property from the column of exactly its name. It also offers a bulk preload of every registered table class.
/// </summary>
public class GameDataControler : UDataLoader
{
    static GameDataControler? mInstance;

    /// <summary>Row types loaded first by the bulk preload and kept out of the registered ones.</summary>
    public List<Type> mDefaultData = new() { typeof(USceneData) };

    GameDataControler()
    {
        if (USystemConfig.IsUseOutterConfig)
        {
            mResourcePath = USystemConfig.OutterPath + USystemConfig.kCfgSubFolder;
            mFileExtention = USystemConfig.kCfgExt;
            mIsUseOutterConfig = true;
        }
        else
        {
            mResourcePath = USystemConfig.kCfgSubFolder;
            mFileExtention = USystemConfig.kCfgFileExtension;
        }
    }

    public static GameDataControler Instance => mInstance ??= new GameDataControler();

    /// <summary>Forgets the loader so the next use fixes its paths anew (tests).</summary>
    internal static void ResetForTests() => mInstance = null;

    public object FormatData(string fileName, Type dicType, Type type) => FormatXMLData(mResourcePath + fileName + mFileExtention, dicType, type);

    /// <summary>
    /// Reads the table file <paramref name="fileName"/> (full path) into a new map of type <paramref name="dicType"/>.
    /// A failed read gives the empty map; a row that fails to convert logs "FormatData Error: " and keeps the rows before it.
    /// </summary>
    public object FormatXMLData(string fileName, Type dicType, Type type)
    {
        var map = (IDictionary)Activator.CreateInstance(dicType)!;
        var properties = RowProperties(type);
        // Rows are converted as they are read, so no table of cell texts outlives its row. Static properties
        // would be set by rows of a text that then fails to parse: such types read the whole table first.
        if (Array.TrueForAll(properties, p => !p.IsStatic))
        {
            Exception? failed = null;
            bool read = UXMLParser.ReadIntRows(fileName, mIsUseOutterConfig, (key, row) =>
            {
                if (failed != null)
                    return;
                try
                {
                    map.Add(key, ConvertRow(type, properties, key, row));
                }
                catch (Exception e)
                {
                    failed = e;
                }
            });
            if (!read)
                return Activator.CreateInstance(dicType)!;
            if (failed != null)
                LogFormatError(fileName, failed);
            return map;
        }
        if (!UXMLParser.LoadIntMap(fileName, mIsUseOutterConfig, out var rows) || rows == null)
            return map;
        try
        {
            foreach (var row in rows)
                map.Add(row.Key, ConvertRow(type, properties, row.Key, row.Value));
        }
        catch (Exception e)
        {
            LogFormatError(fileName, e);
        }
        return map;
    }

    static object ConvertRow(Type type, RowProperty[] properties, int key, Dictionary<string, string> row)
    {
        object item = Activator.CreateInstance(type)!;
        foreach (var p in properties)
        {
            object? target = p.IsStatic ? null : item;
            if (p.IsKey)
                p.Info.SetValue(target, key);
            else if (row.TryGetValue(p.Info.Name, out var cell))
                p.Info.SetValue(target, UDataParser.GetValue(cell, p.Info.PropertyType));
        }
        return item;
    }

    static void LogFormatError(string fileName, Exception e)
    {
        if (e is TargetInvocationException { InnerException: { } inner })
            e = inner;
        ULogger.Error("FormatData Error: {0}  {1}", fileName, e.Message);
    }

    readonly record struct RowProperty(PropertyInfo Info, bool IsStatic, bool IsKey);

    // Own and inherited instance properties (ID among them) and the type's own static ones.
    static RowProperty[] RowProperties(Type type)
    {
        var list = new List<PropertyInfo>(type.GetProperties(BindingFlags.Public | BindingFlags.Instance));
        list.AddRange(type.GetProperties(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly));
        list.RemoveAll(p => p.GetIndexParameters().Length > 0);
        return list.ConvertAll(p => new RowProperty(p, p.GetMethod?.IsStatic == true || p.SetMethod?.IsStatic == true, p.Name == "ID")).ToArray();
    }

    /// <summary>
    /// Reads every registered table class: the default types at once, the rest on a pool worker outside
    /// development mode. <paramref name="finished"/> runs on the thread that did the reading.
    /// </summary>
    public static void Init(Action<int, int>? progress, Action? finished)
    {
        var loader = Instance;
        loader.LoadData(loader.mDefaultData, loader.FormatXMLData, null);
        if (!mIsPreloadData)
        {
            finished?.Invoke();
            return;
        }
        if (USystemConfig.Instance.IsDevelopMode)
            loader.InitAsynData(loader.FormatXMLData, progress, finished);
        else
            ThreadPool.QueueUserWorkItem(_ => loader.InitAsynData(loader.FormatXMLData, progress, finished));
    }

    public void InitAsynData(Func<string, Type, Type, object> formatData, Action<int, int>? progress, Action? finished)
    {
        try
        {
            var types = new List<Type>();
            foreach (var t in UTableRegistry.Types)
            {
                if (t.Namespace == "Vantor.Data" && IsTableClass(t) && !mDefaultData.Contains(t))
                    types.Add(t);
            }
            LoadData(types, formatData, progress);
            GC.Collect();
            finished?.Invoke();
        }
        catch (Exception e)
        {
            ULogger.Error("InitData Error: {0}", e.Message);
        }
    }

    public void LoadData(List<Type> types, Func<string, Type, Type, object> formatData, Action<int, int>? progress)
    {
        int total = types.Count;
        for (int done = 1; done <= total; done++)
        {
            var type = types[done - 1];
            var dataMap = type.GetProperty("DataMap", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy);
            var fileName = type.GetField("kFileName", BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly);
            if (dataMap != null && dataMap.CanWrite && fileName?.GetValue(null) is string name)
                dataMap.SetValue(null, formatData(mResourcePath + name + mFileExtention, dataMap.PropertyType, type));
            progress?.Invoke(done, total);
        }
    }

    static bool IsTableClass(Type t)
    {
        for (var b = t.BaseType; b != null; b = b.BaseType)
        {
            if (b == typeof(UGameData) || (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(UGameData<>)))
                return true;
        }
        return false;
    }
}
