/*
 * Packs encoded objects into one byte array and reads such an array back into a table of object
 * positions. Write and Read branch on the generation at the same places, so a layout change in one
 * needs its match in the other. Write builds metadata and object data behind a blank header and
 * fills the header in last, once the sizes are known. Read checks the header and the tables but
 * leaves the objects encoded; OpenObject then gives a reader over one of them, using the offsets
 * Read stored.
 */
namespace Vantor.Engine.Bundles;

/// <summary>One object of a serialized file's object table.</summary>
public sealed record ObjectInfo(long PathId, int Offset, int Size, int ClassId);

/// <summary>An object to write: its path id, class id and encoded bytes.</summary>
public sealed record ObjectData(long PathId, int ClassId, byte[] Data);

/// <summary>A referenced serialized file of another bundle.</summary>
public sealed record ExternalFile(string PathName, int Type = 0);

/// <summary>
/// Serialized asset file: header, type table, object table, file list and the objects
/// (see docs/formats/bundle.md). The header is big-endian, everything after the platform little-endian.
/// </summary>
public sealed class SerializedFile
{
    public const int kHeaderSize = 16;

    public int Generation { get; private init; }
    public string Version { get; private init; } = "";
    public int Platform { get; private init; }
    public IReadOnlyList<ObjectInfo> Objects { get; private init; } = [];
    public IReadOnlyList<ExternalFile> Externals { get; private init; } = [];
    /// <summary>
    /// The very array passed to Read, not a copy. ObjectInfo offsets index into it from its start,
    /// so its bytes must stay unchanged while objects are still to be opened.
    /// </summary>
    public byte[] Data { get; private init; } = [];

    /// <summary>A reader over one object's bytes, little-endian, positioned at its start.</summary>
    public BundleReader OpenObject(ObjectInfo obj) => new(Data, obj.Offset, obj.Size, bigEndian: false);

    static bool Supported(int gen) => gen is >= 6 and <= 9 or >= 14 and <= 17;

    public static byte[] Write(IReadOnlyList<ObjectData> objects, IReadOnlyList<ExternalFile>? externals = null,
        int generation = BundleFormat.kFileGeneration, string version = BundleFormat.kEngineVersion, int platform = BundleFormat.kPlatform)
    {
        if (!Supported(generation))
            throw new ArgumentOutOfRangeException(nameof(generation));
        externals ??= [];
        // From generation 16 an object names its class by position in this list, so the type table
        // below must be written in the same order.
        var classes = objects.Select(o => o.ClassId).Distinct().ToList();

        var m = new BundleWriter(bigEndian: false);
        // The metadata is laid out as if it followed the 16-byte header, so alignment matches the reader's.
        m.WriteBytes(new byte[kHeaderSize]);
        if (generation >= 7)
            m.WriteCString(version);
        if (generation >= 8)
            m.WriteInt32(platform);
        bool baseDefinitions = true;
        if (generation >= 14)
            m.WriteBool(baseDefinitions);
        m.WriteInt32(classes.Count);
        for (int i = 0; i < classes.Count; i++)
        {
            if (generation > 15)
            {
                m.WriteInt32(i);
                m.WriteInt32(classes[i]);
            }
            else
                m.WriteInt32(classes[i]);
            if (generation < 14 || baseDefinitions)
                TypeTree.Write(m, TypeTree.ForClass(classes[i]));
        }
        // Generations 7 to 9 carry one more integer between the type and object tables; Read skips
        // it.
        if (generation is >= 7 and < 14)
            m.WriteInt32(0);

        m.WriteInt32(objects.Count);
        int dataAt = 0;
        var offsets = new int[objects.Count];
        for (int i = 0; i < objects.Count; i++)
        {
            // Offsets count from the start of the data area, each rounded up to a multiple of 8:
            // objects of 5 and 10 bytes land at 0 and 8, and a third at 24.
            offsets[i] = dataAt;
            dataAt = Align(dataAt + objects[i].Data.Length, 8);
        }
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            // Older generations have only four bytes for the path id, so the checked cast throws
            // on an id that does not fit instead of cutting it short.
            if (generation >= 14)
            {
                m.Align(4);
                m.WriteInt64(o.PathId);
            }
            else
                m.WriteInt32(checked((int)o.PathId));
            m.WriteUInt32((uint)offsets[i]);
            m.WriteUInt32((uint)o.Data.Length);
            if (generation > 15)
                m.WriteInt32(classes.IndexOf(o.ClassId));
            else
            {
                m.WriteInt32(o.ClassId);
                m.WriteInt32(o.ClassId);
            }
        }
        if (generation >= 14)
            m.WriteInt32(0);
        m.WriteInt32(externals.Count);
        foreach (var e in externals)
        {
            if (generation >= 14)
                m.WriteCString("");
            m.WriteBytes(new byte[16]);
            m.WriteInt32(e.Type);
            m.WriteCString(e.PathName);
        }
        // Taken before the padding, because the header records the metadata size without header or
        // padding. A metaEnd of 100 gives a size of 84 and a dataOffset of 112.
        int metaEnd = m.Position;
        int dataOffset = Align(metaEnd, 16);
        m.Align(16);
        for (int i = 0; i < objects.Count; i++)
        {
            // Fills the gap left by rounding so that the object begins at the offset already
            // written in its table entry.
            while (m.Position < dataOffset + offsets[i])
                m.WriteByte(0);
            m.WriteBytes(objects[i].Data);
        }
        byte[] file = m.ToArray();

        // Overwrites the 16 blank bytes at the front; the four 4-byte fields fill them exactly.
        var h = new BundleWriter(bigEndian: true);
        h.WriteUInt32((uint)(metaEnd - kHeaderSize));
        h.WriteUInt32((uint)file.Length);
        h.WriteInt32(generation);
        h.WriteUInt32((uint)dataOffset);
        h.ToArray().CopyTo(file, 0);
        return file;
    }

    static int Align(int v, int a) => (v + a - 1) / a * a;

    /// <exception cref="BundleFormatException">the bytes are not a serialized file of a supported generation.</exception>
    public static SerializedFile Read(byte[] data) => Read(data, 0, data.Length);

    /// <summary>The serialized file in <paramref name="length"/> bytes of <paramref name="data"/> from <paramref name="offset"/>; object offsets count from the start of <paramref name="data"/>.</summary>
    /// <exception cref="BundleFormatException">the bytes are not a serialized file of a supported generation.</exception>
    public static SerializedFile Read(byte[] data, int offset, int length)
    {
        var r = new BundleReader(data, offset, length, bigEndian: true);
        r.ReadUInt32();
        uint fileSize = r.ReadUInt32();
        int gen = r.ReadInt32();
        uint dataOffset = r.ReadUInt32();
        if (!Supported(gen))
            throw new BundleFormatException($"unsupported file generation {gen}");
        if (fileSize > length || dataOffset > length)
            throw new BundleFormatException("file header sizes exceed the entry");
        string version = gen >= 7 ? r.ReadCString() : "";
        // The switch must come before the first integer after the header; the version string just
        // read has no byte order of its own.
        r.BigEndian = false;
        int platform = gen >= 8 ? r.ReadInt32() : 6;
        bool baseDefinitions = gen >= 14 && r.ReadBool();
        int typeCount = r.ReadCount(4);
        var classes = new int[typeCount];
        for (int i = 0; i < typeCount; i++)
        {
            if (gen > 15)
                r.ReadInt32();
            classes[i] = r.ReadInt32();
            // The result is dropped; the call only moves the reader past the tree to the next type
            // entry.
            if (gen < 14 || baseDefinitions)
                TypeTree.Read(r);
        }
        if (gen is >= 7 and < 14)
            r.ReadInt32();

        int objCount = r.ReadCount(12);
        var objects = new List<ObjectInfo>(objCount);
        var seen = new HashSet<long>();
        for (int i = 0; i < objCount; i++)
        {
            long pathId;
            if (gen >= 14)
            {
                r.Align(4);
                pathId = r.ReadInt64();
            }
            else
                pathId = r.ReadInt32();
            uint off = r.ReadUInt32(), size = r.ReadUInt32();
            int classId;
            if (gen > 15)
            {
                int ti = r.ReadInt32();
                if (ti < 0 || ti >= classes.Length)
                    throw new BundleFormatException($"type index {ti} outside the type table");
                classId = classes[ti];
            }
            else
            {
                // The class id is stored twice here; the second copy is used.
                r.ReadInt32();
                classId = r.ReadInt32();
            }
            // Computed as long, so two large unsigned values cannot wrap round and pass the check.
            // It is tested relative to this file before offset is added, which turns it into a
            // position in data.
            long start = dataOffset + (long)off;
            if (start + size > length)
                throw new BundleFormatException($"object {pathId} outside the file");
            start += offset;
            if (!seen.Add(pathId))
                throw new BundleFormatException($"path id {pathId} repeated");
            objects.Add(new ObjectInfo(pathId, (int)start, (int)size, classId));
        }
        if (gen >= 14)
        {
            // Entries of 12 bytes that are skipped unread; Write emits a count of zero.
            int pre = r.ReadCount(12);
            r.ReadSpan(pre * 12);
        }
        // No entry takes fewer than 21 bytes: 16 skipped bytes, a 4-byte type and the terminator
        // of an empty name.
        int extCount = r.ReadCount(21);
        var externals = new List<ExternalFile>(extCount);
        for (int i = 0; i < extCount; i++)
        {
            if (gen >= 14)
                r.ReadCString();
            r.ReadSpan(16);
            int type = r.ReadInt32();
            externals.Add(new ExternalFile(r.ReadCString(), type));
        }
        return new SerializedFile { Generation = gen, Version = version, Platform = platform, Objects = objects, Externals = externals, Data = data };
    }
}
