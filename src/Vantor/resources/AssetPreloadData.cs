namespace Quarrow;

/// <summary>One object of a serialized file's object table.</summary>
public class AssetPreloadData
{
    public long m_PathID;
    /// <summary>Absolute position of the object's data in the file.</summary>
    public uint Offset;
    public int Size;
    /// <summary>The class id when it is one we know, else -1.</summary>
    public int Type;
    public int Type1;
    /// <summary>The class id.</summary>
    public int Type2;
    public string TypeString = "";
    public int fullSize;
    public string? InfoText;
    /// <summary>File extension of an embedded file, set once a font object was read.</summary>
    public string? extension;
    public AssetsFile sourceFile = null!;
    public object? gameObject;
    public string uniqueID = "";

    /// <summary>The owning file's reader, positioned at this object's data.</summary>
    public EndianStream InitReader()
    {
        var reader = sourceFile.reader;
        reader.Position = Offset;
        return reader;
    }
}
