/*
 * Converts lists of member descriptions to and from a compact binary form: a node count, a string
 * block size, fixed-size nodes, then the string block. Nodes hold 32-bit string offsets instead of
 * names; the high bit tells whether an offset points into the shared table or into the block that
 * follows the nodes. Write builds that block while turning names into offsets, and Read reverses
 * this once both parts are loaded. ForClass supplies a minimal two-node tree for a class id.
 */
using System.Text;

namespace Vantor.Engine.Bundles;

/// <summary>One member description of a type tree.</summary>
public sealed record TypeTreeNode(ushort Version, byte Depth, bool IsArray, string Type, string Name, int ByteSize, int Index, int MetaFlags);

/// <summary>
/// Type trees: a flat list of member descriptions, names kept in the file's own string block
/// or, with the high bit of the offset set, in <see cref="kCommonStrings"/>.
/// </summary>
public static class TypeTree
{
    /// <summary>Strings every file may refer to without storing them, keyed by their offset in this block.</summary>
    public static readonly string[] kCommonStrings =
    [
        "base", "name", "bool", "int8", "uint8", "int16", "uint16", "int32", "uint32", "int64", "uint64",
        "float32", "float64", "string", "bytes", "list", "size", "item", "ref", "file", "path",
        "object", "font", "texture", "material", "mesh", "text", "audio", "navmesh", "scene", "template",
        "shader", "manifest", "directory", "data", "value", "key", "width", "height", "format",
    ];

    /// <summary>
    /// Must stay below kCommonStrings: static initializers run in textual order, and this one walks
    /// that array.
    /// </summary>
    static readonly Dictionary<int, string> sCommonByOffset = BuildCommonOffsets();

    /// <summary>
    /// Bytes per node as Write lays them out: 2 + 1 + 1 + five 4-byte fields = 24.
    /// </summary>
    public const int kNodeSize = 24;
    const uint kCommonFlag = 0x80000000;

    /// <summary>
    /// Offsets count a terminating zero after each string: "base" is 0, "name" 5, "bool" 10.
    /// Inserting or reordering strings shifts later offsets and changes what stored files resolve
    /// to.
    /// </summary>
    static Dictionary<int, string> BuildCommonOffsets()
    {
        var map = new Dictionary<int, string>();
        int at = 0;
        foreach (string s in kCommonStrings)
        {
            map[at] = s;
            at += Encoding.ASCII.GetByteCount(s) + 1;
        }
        return map;
    }

    /// <summary>
    /// Searches the table by value; -1 means the string has to go into the file's own block.
    /// </summary>
    public static int CommonOffset(string s)
    {
        foreach (var (k, v) in sCommonByOffset)
            if (v == s)
                return k;
        return -1;
    }

    /// <summary>
    /// Only the exact start of a string resolves; an offset inside one, such as 7, gives null.
    /// </summary>
    public static string? Common(int offset) => sCommonByOffset.GetValueOrDefault(offset);

    public static void Write(BundleWriter w, IReadOnlyList<TypeTreeNode> nodes)
    {
        var buf = new BundleWriter();
        var own = new Dictionary<string, int>();
        // A common string becomes its flagged offset ("name" gives 0x80000005); another is
        // appended once and its offset reused for repeats.
        uint Offset(string s)
        {
            int c = CommonOffset(s);
            if (c >= 0)
                return kCommonFlag | (uint)c;
            if (!own.TryGetValue(s, out int at))
            {
                at = buf.Position;
                own[s] = at;
                buf.WriteCString(s);
            }
            return (uint)at;
        }
        // ToArray forces every name into buf now, because the block's size is written ahead of the
        // nodes.
        var offsets = nodes.Select(n => (Offset(n.Type), Offset(n.Name))).ToArray();
        w.WriteInt32(nodes.Count);
        w.WriteInt32(buf.Position);
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            w.WriteUInt16(n.Version);
            w.WriteByte(n.Depth);
            w.WriteByte(n.IsArray ? (byte)1 : (byte)0);
            w.WriteUInt32(offsets[i].Item1);
            w.WriteUInt32(offsets[i].Item2);
            w.WriteInt32(n.ByteSize);
            w.WriteInt32(n.Index);
            w.WriteInt32(n.MetaFlags);
        }
        w.WriteBytes(buf.ToArray());
    }

    public static List<TypeTreeNode> Read(BundleReader r)
    {
        int count = r.ReadCount(kNodeSize);
        int strSize = r.ReadInt32();
        // The strings must fit in what is left after the nodes, which are still unread here.
        if (strSize < 0 || strSize > r.Remaining - count * kNodeSize)
            throw new BundleFormatException("type tree string block does not fit");
        var raw = new (ushort v, byte d, bool a, uint t, uint n, int s, int i, int f)[count];
        for (int i = 0; i < count; i++)
            raw[i] = (r.ReadUInt16(), r.ReadByte(), r.ReadByte() != 0, r.ReadUInt32(), r.ReadUInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
        byte[] strings = r.ReadBytes(strSize);
        string Name(uint off)
        {
            // An unknown common offset yields a placeholder such as "#7" instead of failing the
            // read.
            if ((off & kCommonFlag) != 0)
                return Common((int)(off & ~kCommonFlag)) ?? $"#{off & ~kCommonFlag}";
            if (off >= strings.Length)
                throw new BundleFormatException("type tree name outside its string block");
            int end = Array.IndexOf(strings, (byte)0, (int)off);
            if (end < 0)
                throw new BundleFormatException("type tree name without terminator");
            return Encoding.UTF8.GetString(strings, (int)off, end - (int)off);
        }
        // ToList resolves the names here, so a bad offset throws from Read and not during later
        // enumeration.
        return raw.Select(x => new TypeTreeNode(x.v, x.d, x.a, Name(x.t), Name(x.n), x.s, x.i, x.f)).ToList();
    }

    /// <summary>The small tree the writer stores for a class: the object and its name member.</summary>
    public static List<TypeTreeNode> ForClass(int classId)
    {
        // "animation" is the one name here absent from kCommonStrings, so Write stores it in the
        // file's own block.
        string type = classId switch
        {
            ClassIds.kFont => "font",
            ClassIds.kTexture => "texture",
            ClassIds.kMaterial => "material",
            ClassIds.kMesh => "mesh",
            ClassIds.kText => "text",
            ClassIds.kAudioClip => "audio",
            ClassIds.kNavMesh => "navmesh",
            ClassIds.kScene => "scene",
            ClassIds.kTemplate => "template",
            ClassIds.kShader => "shader",
            ClassIds.kAnimationClip => "animation",
            ClassIds.kManifest => "manifest",
            ClassIds.kDirectory => "directory",
            _ => "object",
        };
        return [new TypeTreeNode(1, 0, false, type, "base", -1, 0, 0), new TypeTreeNode(1, 1, false, "string", "name", -1, 1, 0x4000)];
    }
}
