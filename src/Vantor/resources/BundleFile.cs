using Vantor;
using Vantor.Engine.Bundles;

namespace Quarrow;

/// <summary>
/// Reads a font bundle file and pulls the embedded font files out of it. A bundle that is missing
/// gives no entries; one that is corrupt logs an error and gives no entries as well, so the font
/// factory never sees an exception from here.
/// </summary>
public class BundleFile
{
    public int ver1;
    public string? ver2;
    public string? ver3;
    public int format;
    public string? versionPlayer;
    public string? versionEngine;
    public List<MemoryAssetsFile> MemoryAssetsFileList = [];
    public List<byte[]> m_FileBytes = [];
    public string filepath;
    public EndianStream? fileES;

    /// <summary>Reads a file relative to the resource folder; wired to the file gateway at start-up.</summary>
    public static Func<string, byte[]?>? mReadBinaryFile;
    /// <summary>The resource folder ".lz4"-wrapped bundles are read from.</summary>
    public static string mResourceFolder = "";

    const string kRawSignature = "VantorRaw";
    const string kWebSignature = "VantorWeb";
    const string kCurrentSignature = "VantorFS";
    static readonly string sFaSignature = new('\u00FA', 8);
    const int kMaxArray = int.MaxValue - 64;

    public class MemoryAssetsFile
    {
        public string fileName = "";
        public MemoryStream memStream = new();
    }

    public BundleFile(string fileName) : this(fileName, mReadBinaryFile ?? ReadLoose, mResourceFolder) { }

    public BundleFile(string fileName, Func<string, byte[]?> readBinaryFile, string resourceFolder)
    {
        filepath = fileName;
        try
        {
            byte[]? data;
            if (Path.GetExtension(fileName) == ".lz4")
                data = ReadLz4Wrapped(Path.Combine(resourceFolder, fileName));
            else
                data = readBinaryFile(fileName);
            if (data == null)
                return;
            using (fileES = new EndianStream(new MemoryStream(data, false), EndianType.BigEndian))
                ReadArchive(fileES);
        }
        catch (Exception e)
        {
            // The decoders throw their own kinds on bad data; every one of them means a corrupt bundle.
            ULogger.Error("failed read font bundle {0}: {1}", fileName, e.Message);
            MemoryAssetsFileList.Clear();
            m_FileBytes.Clear();
        }
    }

    static byte[]? ReadLoose(string fileName)
    {
        string path = Path.Combine(mResourceFolder, fileName);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    static byte[]? ReadLz4Wrapped(string path)
    {
        if (!File.Exists(path))
            return null;
        using var fs = File.OpenRead(path);
        using var r = new EndianBinaryReader(fs, EndianType.LittleEndian);
        r.ReadInt32();
        int decoded = r.ReadInt32();
        int encoded = r.ReadInt32();
        r.ReadInt32();
        return DecodeLz4(r.ReadBytesChecked(encoded), decoded);
    }

    // The engine's block codec: it holds every claimed size against the packed bytes before allocating.
    static byte[] DecodeLz4(byte[] src, long decodedSize)
        => BlockCodec.Decode(src, Checked(decodedSize), CompressionKind.Lz4);

    static byte[] DecodeLzma(byte[] propsAndBody, long decodedSize)
        => BlockCodec.Decode(propsAndBody, Checked(decodedSize), CompressionKind.Lzma);

    static byte[] DecodeLzmaAlone(byte[] stream) => BlockCodec.DecodeLzmaAlone(stream);

    static int Checked(long size) => size is < 0 or > kMaxArray ? throw new InvalidDataException($"decoded size {size} out of range") : (int)size;

    void ReadArchive(EndianStream es)
    {
        string signature = es.ReadStringToNull();
        m_FileBytes.Clear();
        if (signature == kRawSignature || signature == kWebSignature || signature == sFaSignature)
        {
            ver1 = es.ReadInt32();
            ver2 = es.ReadStringToNull();
            ver3 = es.ReadStringToNull();
            if (ver1 > 5)
            {
                es.ReadInt32();
                return;
            }
            int headerSize = es.ReadInt32();
            int levels = es.ReadCount(8);
            uint lastCompressed = 0;
            for (int i = 0; i < levels; i++)
            {
                lastCompressed = es.ReadUInt32();
                es.ReadUInt32();
            }
            es.ReadUInt32();
            if (headerSize < 0 || headerSize > es.BaseStream.Length)
                throw new InvalidDataException($"data offset {headerSize} outside the file");
            es.Position = headerSize;
            if (signature == kRawSignature)
                ReadLegacyDirectory(es, headerSize);
            else
            {
                byte[] decoded = DecodeLzmaAlone(es.ReadBytesChecked(lastCompressed));
                using var ds = new EndianStream(new MemoryStream(decoded, false));
                ReadLegacyDirectory(ds, 0);
            }
        }
        else if (signature == kCurrentSignature)
        {
            format = es.ReadInt32();
            versionPlayer = es.ReadStringToNull();
            versionEngine = es.ReadStringToNull();
            ReadFormat6(es);
        }
    }

    void ReadLegacyDirectory(EndianStream es, long baseOffset)
    {
        int count = es.ReadCount(9);
        for (int i = 0; i < count; i++)
        {
            string name = es.ReadStringToNull();
            long offset = es.ReadInt32() + baseOffset;
            int size = es.ReadInt32();
            long resume = es.Position;
            if (offset < 0 || offset > es.BaseStream.Length)
                throw new InvalidDataException($"entry {name} outside the archive");
            es.Position = offset;
            byte[] bytes = es.ReadBytesChecked(size);
            AddEntry(name, bytes);
            es.Position = resume;
        }
    }

    void AddEntry(string name, byte[] bytes)
    {
        m_FileBytes.Add(bytes);
        MemoryAssetsFileList.Add(new MemoryAssetsFile { fileName = name, memStream = new MemoryStream(bytes, false) });
    }

    void ReadFormat6(EndianStream es)
    {
        es.ReadInt64();
        uint compressedSize = es.ReadUInt32();
        uint decodedSize = es.ReadUInt32();
        uint flags = es.ReadUInt32();
        byte[] packed;
        if ((flags & 0x80) != 0)
        {
            long resume = es.Position;
            if (compressedSize > es.BaseStream.Length - resume)
                throw new InvalidDataException("block directory larger than the file");
            es.Position = es.BaseStream.Length - compressedSize;
            packed = es.ReadBytesChecked(compressedSize);
            es.Position = resume;
        }
        else
            packed = es.ReadBytesChecked(compressedSize);

        byte[] directory = (flags & 0x3F) switch
        {
            1 => DecodeLzmaAlone(packed),
            2 or 3 => DecodeLz4(packed, decodedSize),
            _ => packed,
        };

        using var dir = new EndianBinaryReader(new MemoryStream(directory, false), EndianType.BigEndian);
        dir.ReadBytesChecked(16);
        int blockCount = dir.ReadCount(10);
        var data = new MemoryStream();
        for (int i = 0; i < blockCount; i++)
        {
            uint blockDecoded = dir.ReadUInt32();
            uint blockCompressed = dir.ReadUInt32();
            int blockFlags = dir.ReadUInt16();
            switch (blockFlags & 0x3F)
            {
                case 1:
                    if (blockCompressed < 5)
                        throw new InvalidDataException("LZMA block shorter than its properties");
                    data.Write(DecodeLzma(es.ReadBytesChecked(blockCompressed), blockDecoded));
                    break;
                case 2:
                case 3:
                    data.Write(DecodeLz4(es.ReadBytesChecked(blockCompressed), blockDecoded));
                    break;
                default:
                    data.Write(es.ReadBytesChecked(blockCompressed));
                    break;
            }
            if (data.Length > kMaxArray)
                throw new InvalidDataException("data stream too large");
        }

        int entryCount = dir.ReadCount(21);
        for (int i = 0; i < entryCount; i++)
        {
            long offset = dir.ReadInt64();
            long size = dir.ReadInt64();
            dir.ReadInt32();
            string path = dir.ReadStringToNull();
            if (offset < 0 || size < 0 || offset > data.Length - size)
                throw new InvalidDataException($"entry {path} outside the data stream");
            byte[] bytes = new byte[size];
            data.Position = offset;
            data.ReadExactly(bytes);
            AddEntry(path[(path.LastIndexOf('/') + 1)..], bytes);
        }
    }

    /// <summary>
    /// The embedded font file of every font object, by entry and then object-table order; null for a
    /// font without data. A font object that cannot be read logs an error and gives an empty list.
    /// </summary>
    public List<byte[]?> GetByte()
    {
        var result = new List<byte[]?>();
        try
        {
            var fonts = new List<FontObject>();
            string dir = Path.GetDirectoryName(filepath) ?? "";
            foreach (var entry in MemoryAssetsFileList)
            {
                var reader = new EndianStream(entry.memStream, EndianType.BigEndian);
                var file = new AssetsFile(dir + "\\" + entry.fileName, reader);
                if (file.fileGen == 6 && versionEngine != null)
                {
                    file.m_Version = versionEngine;
                    file.version = AssetsFile.DigitsOf(versionEngine);
                    file.buildType = AssetsFile.DeriveVersion(versionEngine).buildType;
                }
                foreach (var asset in file.preloadTable.Values)
                    if (asset.Type2 == ClassIDReference.kFont)
                        fonts.Add(new FontObject(asset, true));
            }
            foreach (var f in fonts)
                result.Add(f.m_FontData);
        }
        catch (Exception e)
        {
            ULogger.Error("failed read font bundle {0}: {1}", filepath, e.Message);
            result.Clear();
        }
        return result;
    }
}
