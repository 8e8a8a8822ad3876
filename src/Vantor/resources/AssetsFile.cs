/*
 * Parses a serialized file in one forward pass inside the constructor, since where a section
 * starts is known only after the one before it has been read. The format generation read from the
 * header decides which fields exist and how wide they are. Type entries come first because newer
 * object entries refer to them by index; the list of referenced files closes the pass. Object data
 * stays unread: objects keep absolute offsets and a link back here, and later reads go through the
 * same shared reader, whose position and byte order are common state.
 */
namespace Quarrow;

/// <summary>
/// One serialized file of a font bundle: header, type tables (read and dropped), object table and
/// file list. The constructor never fails; <see cref="valid"/> says whether everything was read.
/// </summary>
public class AssetsFile
{
    /// <summary>
    /// Kept, not disposed here; AssetPreloadData.InitReader moves its position, so it must stay
    /// open while objects are read, and two objects cannot be read interleaved.
    /// </summary>
    public EndianStream reader;
    public string filePath;
    public string? parentPath;
    public string fileName;
    public string upperFileName;
    public int fileGen;
    public bool valid;
    /// <summary>
    /// Stands when the file supplies no version: generation 6 has none in its header and takes it
    /// from a build settings object, if one is listed.
    /// </summary>
    public string m_Version = "2.5.0f5";
    public int[] version = [0, 0, 0, 0];
    public string[] buildType = [];
    public int platform = 100663296;
    public string platformStr = "";
    public OrderedDictionary<long, AssetPreloadData> preloadTable = [];
    public Dictionary<long, object> GameObjectList = [];
    public Dictionary<long, object> TransformList = [];
    public List<AssetPreloadData> exportableAssets = [];
    /// <summary>
    /// Entry 0 is this file itself, so the files it refers to start at 1 in the order they are
    /// stored.
    /// </summary>
    public List<SharedAssets> sharedAssetsList = [];
    public SortedDictionary<int, object> ClassStructures = [];
    public bool baseDefinitions;
    public List<int[]> classIDs = [];

    public class SharedAssets
    {
        public int Index = -2;
        public string aName = "";
        public string fileName = "";
    }

    /// <summary>
    /// Bytes ReadTypeTree consumes per node: 2 + 1 + 1 + five 4-byte values = 24. Change both
    /// together.
    /// </summary>
    const int kTypeNodeSize = 24;

    public AssetsFile(string fullName, EndianStream fileReader)
    {
        reader = fileReader;
        filePath = fullName;
        fileName = LastComponent(fullName);
        upperFileName = fileName.ToUpperInvariant();
        // Running off the data, a bad index, a repeated id or an overflowing offset ends parsing
        // quietly. Whatever was filled by then remains, so check valid before relying on the
        // tables.
        try
        {
            reader.ReadUInt32();
            reader.ReadUInt32();
            fileGen = reader.ReadInt32();
            uint dataOffset = reader.ReadUInt32();
            sharedAssetsList.Add(new SharedAssets { fileName = fileName });
            // Other generations stop here with valid false, empty tables and version still all
            // zeros.
            if (fileGen is not (>= 6 and <= 9 or >= 14 and <= 17))
                return;
            if (fileGen >= 7)
                m_Version = reader.ReadStringToNull();
            if (fileGen >= 8)
                platform = reader.ReadInt32();
            if (fileGen >= 14)
                baseDefinitions = reader.ReadBoolean();
            // A value that fits no single byte was read in the wrong byte order: 0x06000000
            // reversed is 6, and everything after it is little-endian. Generations 6 and 7 store
            // no platform, so the field's default, that same 0x06000000, triggers the switch for
            // them.
            if ((uint)platform > 255)
            {
                byte[] b = BitConverter.GetBytes(platform);
                Array.Reverse(b);
                platform = BitConverter.ToInt32(b, 0);
                reader.endian = EndianType.LittleEndian;
            }
            platformStr = ClassIDReference.Platform(platform);

            int baseCount = reader.ReadCount(4);
            for (int i = 0; i < baseCount; i++)
            {
                if (fileGen > 15)
                {
                    int first = reader.ReadInt32();
                    int classId = reader.ReadInt32();
                    // Added for every type, in file order, because object entries above generation
                    // 15 hold a position in this list instead of the ids.
                    classIDs.Add([first, classId]);
                }
                else
                    reader.ReadInt32();
                if (fileGen < 14 || baseDefinitions)
                    ReadTypeTree();
            }
            if (fileGen is >= 7 and < 14)
                reader.ReadInt32();

            int assetCount = reader.ReadCount(12);
            // Pads uniqueID to the width of the count: with 120 objects the format is "D3" and
            // object 7 becomes "007".
            string digits = "D" + assetCount.ToString(System.Globalization.CultureInfo.InvariantCulture).Length;
            for (int i = 0; i < assetCount; i++)
            {
                var asset = new AssetPreloadData();
                if (fileGen >= 14)
                {
                    reader.AlignStream(4);
                    asset.m_PathID = reader.ReadInt64();
                }
                else
                    asset.m_PathID = reader.ReadInt32();
                // The table stores offsets relative to the data section. The checked sum throws on
                // overflow instead of wrapping to a wrong position.
                asset.Offset = checked(reader.ReadUInt32() + dataOffset);
                asset.Size = reader.ReadInt32();
                if (fileGen > 15)
                {
                    int index = reader.ReadInt32();
                    if (index < 0 || index >= classIDs.Count)
                        throw new InvalidDataException($"type index {index} outside the type table");
                    asset.Type1 = classIDs[index][0];
                    asset.Type2 = classIDs[index][1];
                }
                else
                {
                    asset.Type1 = reader.ReadInt32();
                    asset.Type2 = reader.ReadInt32();
                }
                asset.Type = ClassIDReference.IsKnown(asset.Type2) ? asset.Type2 : -1;
                asset.TypeString = ClassIDReference.Names(asset.Type2);
                asset.uniqueID = i.ToString(digits, System.Globalization.CultureInfo.InvariantCulture);
                asset.fullSize = asset.Size;
                asset.sourceFile = this;
                // A repeated path id throws here and ends the table, keeping what came before.
                preloadTable.Add(asset.m_PathID, asset);

                if (fileGen == 6 && asset.Type2 == ClassIDReference.kBuildSettings)
                {
                    // The version lies in the object's data, away from the table, so the position
                    // is saved and restored for the next entry.
                    long resume = reader.Position;
                    reader.Position = asset.Offset;
                    reader.ReadAlignedString();
                    m_Version = reader.ReadAlignedString();
                    reader.Position = resume;
                }
            }

            (version, buildType) = DeriveVersion(m_Version);

            if (fileGen >= 14)
            {
                int preloads = reader.ReadCount(12);
                reader.Position += preloads * 12L;
            }
            // An entry takes at least 21 bytes: the 20 skipped below and the terminator of an
            // empty name.
            int sharedCount = reader.ReadCount(21);
            for (int i = 0; i < sharedCount; i++)
            {
                var shared = new SharedAssets();
                if (fileGen >= 14)
                    shared.aName = reader.ReadStringToNull();
                reader.ReadBytesChecked(20);
                shared.fileName = LastComponent(reader.ReadStringToNull());
                sharedAssetsList.Add(shared);
            }
            // Reached only after the last section, so a partly read file never counts as valid.
            valid = true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or OverflowException)
        {
        }
    }

    static string LastComponent(string path)
    {
        // Accepts both separators; with neither, cut is -1 and the whole path is returned.
        int cut = Math.Max(path.LastIndexOf('/'), path.LastIndexOf('\\'));
        return path[(cut + 1)..];
    }

    /// <summary>
    /// Letter groups and numbers of a version string: "5.6.4p2" gives groups {p} and numbers 5, 6, 4, 2;
    /// a first number above 5 stands whole before the digits after its first four ("2017.4.10f1" gives 2017, 4, 1, 0, 1).
    /// </summary>
    public static (int[] version, string[] buildType) DeriveVersion(string v)
    {
        string[] groups = new string([.. v.Where(c => !char.IsAsciiDigit(c))]).Split('.', StringSplitOptions.RemoveEmptyEntries);
        int[] digits = DigitsOf(v);
        int dot = v.IndexOf('.');
        // Without a dot the whole string is tried. Text that is no plain number, or too large for
        // an int, leaves the single digits as they are.
        if (int.TryParse(dot >= 0 ? v[..dot] : v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int major) && major > 5)
            digits = [major, .. digits.Skip(4)];
        return (digits, groups);
    }

    /// <summary>
    /// Splits multi-digit numbers too: "10" gives 1, 0.
    /// </summary>
    public static int[] DigitsOf(string v) => [.. v.Where(char.IsAsciiDigit).Select(c => c - '0')];

    // Member descriptions are resolved and dropped: nothing of them is needed for fonts.
    void ReadTypeTree()
    {
        // Nodes precede the string block they point into, so their offsets are held until it is
        // read. Reading it all also brings the reader to the next type.
        int nodeCount = reader.ReadCount(kTypeNodeSize);
        int stringSize = reader.ReadInt32();
        var nodes = new (uint type, uint name)[nodeCount];
        for (int i = 0; i < nodeCount; i++)
        {
            reader.ReadUInt16();
            reader.ReadByte();
            reader.ReadByte();
            nodes[i] = (reader.ReadUInt32(), reader.ReadUInt32());
            reader.ReadInt32();
            reader.ReadInt32();
            reader.ReadInt32();
        }
        byte[] strings = reader.ReadBytesChecked(stringSize);
        foreach (var (type, name) in nodes)
        {
            _ = TypeName(strings, type);
            _ = TypeName(strings, name);
        }
    }

    static string TypeName(byte[] strings, uint offset)
    {
        // The high bit selects the common string table: 0x80000005 means offset 5 there. Otherwise
        // the offset counts into this tree's own block, and a name without a terminator runs to
        // the block's end.
        if ((offset & 0x80000000) != 0)
            return Vantor.Engine.Bundles.TypeTree.Common((int)(offset & 0x7FFFFFFF)) ?? "";
        if (offset >= strings.Length)
            throw new InvalidDataException("type tree name outside its string block");
        int end = Array.IndexOf(strings, (byte)0, (int)offset);
        return System.Text.Encoding.UTF8.GetString(strings, (int)offset, (end < 0 ? strings.Length : end) - (int)offset);
    }
}
