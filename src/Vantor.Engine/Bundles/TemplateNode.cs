/*
 * Holds a template as a tree of nodes, each with its settings, components and children, and stores
 * it in binary form. Write and Read are mirror images: the data carries no field names, so a
 * change to the order or width of a field in one must be made in the other. Both go depth first, a
 * node's components before its children.
 */
namespace Vantor.Engine.Bundles;

/// <summary>One component of a template node: its type name and its properties as a map.</summary>
public sealed record ComponentData(string Type, DataNode Properties);

/// <summary>One scene object of a template: its settings, components and children.</summary>
public sealed class TemplateNode
{
    public string Name { get; set; } = "";
    public string Tag { get; set; } = "";
    public int Layer { get; set; }
    public bool Active { get; set; } = true;
    public List<ComponentData> Components { get; } = [];
    public List<TemplateNode> Children { get; } = [];

    /// <summary>Asset paths referred to by this node's components and its children's.</summary>
    public IEnumerable<string> AssetRefs() =>
        Components.SelectMany(c => c.Properties.AssetRefs()).Concat(Children.SelectMany(c => c.AssetRefs()));

    public void Write(BundleWriter w)
    {
        w.WriteAlignedString(Name);
        w.WriteAlignedString(Tag);
        w.WriteInt32(Layer);
        // Stored as a whole integer; Read takes any value but zero as true.
        w.WriteInt32(Active ? 1 : 0);
        w.WriteInt32(Components.Count);
        foreach (var c in Components)
        {
            w.WriteAlignedString(c.Type);
            c.Properties.Write(w);
            w.Align(4);
        }
        w.WriteInt32(Children.Count);
        foreach (var c in Children)
            c.Write(w);
    }

    public static TemplateNode Read(BundleReader r, int depth = 0)
    {
        // The root is depth 0 and each child level adds one, so nested data cannot drive the
        // recursion without bound.
        if (depth > BundleFormat.kMaxTreeDepth)
            throw new BundleFormatException("template nesting too deep");
        // Initializers run in the order written, and each one advances the reader, so these must
        // not be reordered.
        var n = new TemplateNode { Name = r.ReadAlignedString(), Tag = r.ReadAlignedString(), Layer = r.ReadInt32(), Active = r.ReadInt32() != 0 };
        int nc = r.ReadCount(5);
        for (int i = 0; i < nc; i++)
        {
            string type = r.ReadAlignedString();
            var props = DataNode.Read(r);
            // Skips the padding Write adds after the properties, before the next type name or the
            // child count.
            r.Align(4);
            n.Components.Add(new ComponentData(type, props));
        }
        int nk = r.ReadCount(16);
        for (int i = 0; i < nk; i++)
            n.Children.Add(Read(r, depth + 1));
        return n;
    }
}
