/*
 * Holds a tree of typed values that can be searched for asset references, stored in a bundle and
 * printed for messages. Nodes come from the factory methods; Kind tells which member carries the
 * value, and the others keep their defaults. Write and Read mirror each other, a kind byte
 * followed by its payload, with lists and maps recursing into their children, so a change to one
 * needs the same change in the other.
 */
using System.Globalization;

namespace Vantor.Engine.Bundles;

/// <summary>
/// The numbers are stored as the kind byte, so changing one makes data already written unreadable
/// or misread.
/// </summary>
public enum DataKind : byte
{
    Null = 0,
    Bool = 1,
    Int = 2,
    Float = 3,
    String = 4,
    List = 5,
    Map = 6,
    /// <summary>A reference to another asset by its asset path.</summary>
    AssetRef = 7,
}

/// <summary>
/// A plain value tree: component properties are stored this way so that the bundle format needs
/// to know nothing about component types; the scene layer reads them when it instantiates.
/// </summary>
public sealed class DataNode
{
    public DataKind Kind { get; private init; }
    public bool Bool { get; private init; }
    public long Int { get; private init; }
    public double Float { get; private init; }
    /// <summary>The text of a string, or the asset path of a reference.</summary>
    public string? Text { get; private init; }
    /// <summary>
    /// Present on each node and empty unless Kind is List, as Fields is for maps, so AssetRefs can
    /// walk both without checking Kind.
    /// </summary>
    public List<DataNode> Items { get; } = [];
    /// <summary>Fields of a map in their written order.</summary>
    public List<KeyValuePair<string, DataNode>> Fields { get; } = [];

    /// <summary>
    /// One shared instance, which Read also returns for stored nulls; adding to its lists would
    /// show up everywhere it is used.
    /// </summary>
    public static readonly DataNode Null = new() { Kind = DataKind.Null };
    public static DataNode Of(bool v) => new() { Kind = DataKind.Bool, Bool = v };
    /// <summary>
    /// An int argument binds here rather than to the double overload, so Of(3) is an Int and
    /// Of(3.0) a Float.
    /// </summary>
    public static DataNode Of(long v) => new() { Kind = DataKind.Int, Int = v };
    public static DataNode Of(double v) => new() { Kind = DataKind.Float, Float = v };
    public static DataNode Of(string v) => new() { Kind = DataKind.String, Text = v };
    public static DataNode Ref(string assetPath) => new() { Kind = DataKind.AssetRef, Text = assetPath };
    public static DataNode List(params DataNode[] items) { var n = new DataNode { Kind = DataKind.List }; n.Items.AddRange(items); return n; }
    public static DataNode Map() => new() { Kind = DataKind.Map };

    /// <summary>
    /// Replacing a key keeps its place in the written order; a new key goes last. Returns this node
    /// so that calls can be chained.
    /// </summary>
    public DataNode Set(string key, DataNode value)
    {
        int i = Fields.FindIndex(f => f.Key == key);
        if (i >= 0) Fields[i] = new(key, value); else Fields.Add(new(key, value));
        return this;
    }

    /// <summary>
    /// Find yields a default pair when no key matches, and its Value is null. A field that is
    /// present but holds null gives a node of kind Null instead.
    /// </summary>
    public DataNode? this[string key] => Fields.Find(f => f.Key == key).Value;

    /// <summary>A number as double whether it was written as an integer or not.</summary>
    public double AsDouble => Kind == DataKind.Int ? Int : Float;

    /// <summary>Every asset path referred to in this tree, in order.</summary>
    public IEnumerable<string> AssetRefs()
    {
        // Evaluated lazily, parents before children; a path used twice is returned twice.
        if (Kind == DataKind.AssetRef && Text != null)
            yield return Text;
        foreach (var i in Items)
            foreach (var r in i.AssetRefs())
                yield return r;
        foreach (var f in Fields)
            foreach (var r in f.Value.AssetRefs())
                yield return r;
    }

    /// <summary>
    /// A null is its kind byte alone, and numbers follow that byte without padding. From position
    /// 0, a map with the field a = true takes 14 bytes: kind 1, count 4, key length 4, key 1,
    /// padding 2, then kind and value of the field.
    /// </summary>
    public void Write(BundleWriter w)
    {
        w.WriteByte((byte)Kind);
        switch (Kind)
        {
            case DataKind.Bool: w.WriteBool(Bool); break;
            case DataKind.Int: w.WriteInt64(Int); break;
            case DataKind.Float: w.WriteDouble(Float); break;
            case DataKind.String:
            case DataKind.AssetRef: w.WriteAlignedString(Text ?? ""); break;
            case DataKind.List:
                w.WriteInt32(Items.Count);
                foreach (var i in Items) i.Write(w);
                break;
            case DataKind.Map:
                w.WriteInt32(Fields.Count);
                foreach (var f in Fields)
                {
                    w.WriteAlignedString(f.Key);
                    f.Value.Write(w);
                }
                break;
        }
    }

    public static DataNode Read(BundleReader r, int depth = 0)
    {
        // Bounds the recursion, so corrupt or overly nested data ends in a format error instead of
        // a stack overflow. The root is depth 0.
        if (depth > BundleFormat.kMaxTreeDepth)
            throw new BundleFormatException("data tree too deep");
        var kind = (DataKind)r.ReadByte();
        switch (kind)
        {
            case DataKind.Null: return Null;
            case DataKind.Bool: return Of(r.ReadBool());
            case DataKind.Int: return Of(r.ReadInt64());
            case DataKind.Float: return Of(r.ReadDouble());
            case DataKind.String: return Of(r.ReadAlignedString());
            case DataKind.AssetRef: return Ref(r.ReadAlignedString());
            case DataKind.List:
                {
                    var n = List();
                    // A list item takes at least 1 byte, the kind byte of a null.
                    int c = r.ReadCount(1);
                    for (int i = 0; i < c; i++) n.Items.Add(Read(r, depth + 1));
                    return n;
                }
            case DataKind.Map:
                {
                    var n = Map();
                    // A field takes at least 5 bytes: 4 for the length of an empty key and 1 for
                    // the kind of a null value.
                    int c = r.ReadCount(5);
                    for (int i = 0; i < c; i++)
                    {
                        string k = r.ReadAlignedString();
                        // Added directly rather than through Set, which keeps the stored order and
                        // avoids a key search for each field.
                        n.Fields.Add(new(k, Read(r, depth + 1)));
                    }
                    return n;
                }
            // The cast from a byte accepts any number, so an unknown kind such as 8 is caught only
            // here.
            default:
                throw new BundleFormatException($"data node kind {(int)kind}");
        }
    }

    /// <summary>
    /// Used in the build's error messages. The invariant culture keeps the decimal point the same
    /// on every machine; quotes inside strings are not escaped.
    /// </summary>
    public override string ToString() => Kind switch
    {
        DataKind.Null => "null",
        DataKind.Bool => Bool ? "true" : "false",
        DataKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        DataKind.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        DataKind.String => "\"" + Text + "\"",
        DataKind.AssetRef => "@" + Text,
        DataKind.List => "[" + string.Join(", ", Items) + "]",
        _ => "{" + string.Join(", ", Fields.Select(f => f.Key + ": " + f.Value)) + "}",
    };
}
