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
        if (!UXMLParser.LoadIntMap(fileName, mIsUseOutterConfig, out var rows) || rows == null)
            return map;
        try
        {
            var properties = RowProperties(type);
            foreach (var row in rows)
            {
                object item = Activator.CreateInstance(type)!;
                foreach (var p in properties)
                {
                    object? target = p.GetMethod?.IsStatic == true || p.SetMethod?.IsStatic == true ? null : item;
                    if (p.Name == "ID")
                        p.SetValue(target, row.Key);
                    else if (row.Value.TryGetValue(p.Name, out var cell))
                        p.SetValue(target, UDataParser.GetValue(cell, p.PropertyType));
                }
                map.Add(row.Key, item);
            }
        }
        catch (Exception e)
        {
            if (e is TargetInvocationException { InnerException: { } inner })
                e = inner;
            ULogger.Error("FormatData Error: {0}  {1}", fileName, e.Message);
        }
        return map;
    }

    // Own and inherited instance properties (ID among them) and the type's own static ones.
    static PropertyInfo[] RowProperties(Type type)
    {
        var list = new List<PropertyInfo>(type.GetProperties(BindingFlags.Public | BindingFlags.Instance));
        list.AddRange(type.GetProperties(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly));
        list.RemoveAll(p => p.GetIndexParameters().Length > 0);
        return list.ToArray();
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
