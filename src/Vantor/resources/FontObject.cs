namespace Quarrow;

/// <summary>A font object of a serialized file: its name and the embedded font file.</summary>
public class FontObject
{
    public string m_Name;
    /// <summary>The embedded TrueType or OpenType file; null when the object holds none.</summary>
    public byte[]? m_FontData;

    const int kFullGlyphSize = 44;
    const int kShortGlyphSize = 36;
    const int kKerningSize = 8;

    /// <exception cref="IOException">the object's data ends before its layout does.</exception>
    /// <exception cref="InvalidDataException">a count in the object does not fit the data left.</exception>
    public FontObject(AssetPreloadData preloadData, bool readSwitch)
    {
        var file = preloadData.sourceFile;
        var reader = preloadData.InitReader();
        m_Name = reader.ReadAlignedString();
        if (!readSwitch)
            return;

        int[] v = file.version;
        bool wide = file.fileGen >= 14;
        bool newer = v.Length > 0 && (v[0] >= 6 || (v[0] == 5 && v.Length > 1 && v[1] >= 5));
        if (newer)
        {
            reader.ReadSingle();
            SkipRef(reader, wide);
            reader.ReadSingle();
            SkipRef(reader, wide);
            reader.ReadInt32();
            reader.ReadSingle();
            reader.ReadInt32();
            reader.ReadInt32();
            reader.ReadInt32();
            SkipItems(reader, kFullGlyphSize);
            SkipItems(reader, kKerningSize);
            reader.ReadSingle();
        }
        else
        {
            reader.ReadInt32();
            if (v.Length > 0 && v[0] <= 3)
            {
                reader.ReadInt32();
                reader.ReadSingle();
            }
            reader.ReadInt32();
            reader.ReadInt32();
            reader.ReadInt32();
            SkipRef(reader, wide);
            bool full = v.Length > 0 && v[0] >= 4;
            SkipItems(reader, full ? kFullGlyphSize : kShortGlyphSize);
            if (full)
                reader.ReadSingle();
            SkipRef(reader, wide);
            SkipItems(reader, kKerningSize);
        }

        int size = reader.ReadInt32();
        if (size < 1)
            return;
        // A font cut short by the end of the data is returned as far as it goes.
        m_FontData = reader.ReadBytes((int)Math.Min(size, reader.Remaining));
        var d = m_FontData;
        preloadData.extension = d.Length >= 4 && d[0] == 0x4F && d[1] == 0x54 && d[2] == 0x54 && d[3] == 0x4F ? ".otf" : ".ttf";
    }

    static void SkipRef(EndianStream reader, bool wide)
    {
        reader.ReadInt32();
        if (wide) reader.ReadInt64(); else reader.ReadInt32();
    }

    static void SkipItems(EndianStream reader, int itemSize)
    {
        int n = reader.ReadCount(itemSize);
        reader.Position += (long)n * itemSize;
    }
}
