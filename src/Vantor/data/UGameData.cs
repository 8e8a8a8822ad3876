namespace Vantor.Data;

/// <summary>Base of every row class of the game-data tables.</summary>
public class UGameData
{
    /// <summary>The row's key.</summary>
    public int ID { get; set; }

    /// <summary>
    /// The table of <typeparamref name="T"/> read from its file when the class declares a public static
    /// <c>kFileName</c>; otherwise a new empty table.
    /// </summary>
    public static Dictionary<int, T> GetDataMap<T>() where T : UGameData, new()
    {
        var field = typeof(T).GetField("kFileName", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly);
        if (field == null || field.GetValue(null) is not string fileName)
            return new Dictionary<int, T>();
        return (Dictionary<int, T>)GameDataControler.Instance.FormatData(fileName, typeof(Dictionary<int, T>), typeof(T));
    }
}

/// <summary>A table class: <typeparamref name="T"/> is the class itself; its table is read once, on first use.</summary>
public class UGameData<T> : UGameData where T : UGameData<T>, new()
{
    static Dictionary<int, T>? mDataMap;

    public static Dictionary<int, T> DataMap
    {
        get => mDataMap ??= GetDataMap<T>();
        set => mDataMap = value;
    }
}
