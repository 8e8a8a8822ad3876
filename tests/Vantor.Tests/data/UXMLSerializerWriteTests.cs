/*
 * Checks the XML UXMLSerializer produces for records, plain values, collections and engine types,
 * and the inputs it must refuse. Most tests go through Write, which serializes one value under a
 * fresh root element and hands back the single child, so they assert on the element tree; the file
 * form is used where the text layout or the absence of a file matters. The constructor registers
 * the test records before each test, and Dispose removes the temp folder that the file tests write
 * to.
 */
using System.Numerics;
using Vantor.Data;

namespace Vantor.Tests.data;

[Collection("Static")]
public sealed class UXMLSerializerWriteTests : IDisposable
{
    static readonly string NL = Environment.NewLine;
    /// <summary>
    /// Only a name is made here, not a folder: the serializer has to create the missing directories
    /// itself, as the "/sub/" path in the layout test requires. Forward slashes let the tests
    /// append "/name" on any platform.
    /// </summary>
    readonly string mDir = Path.Combine(Path.GetTempPath(), "vantor-ser-" + Guid.NewGuid().ToString("N")).Replace('\\', '/');

    public UXMLSerializerWriteTests() => SerializerRecords.Register();

    public void Dispose()
    {
        // Tests that work on the tree alone never create the folder, and Directory.Delete throws
        // on a missing one.
        if (Directory.Exists(mDir))
            Directory.Delete(mDir, true);
    }

    static UXmlElement Write(object value, string name = "v")
    {
        var root = new UXmlElement("root");
        Assert.True(UXMLSerializer.SerializeToXML(value, name, root));
        // Assert.Single also proves that one call adds exactly one element to the parent.
        return Assert.Single(root.Children!);
    }

    [Fact]
    public void A_record_file_has_the_documented_layout()
    {
        string file = mDir + "/sub/camera.xml";
        Assert.True(UXMLSerializer.SerializeToXML(new SCamera(), "camera", file));
        // ReadAllText drops a byte order mark and Split keeps empty entries, so the eight expected
        // lines also state that no line break follows "</root>".
        var lines = File.ReadAllText(file).Split(NL);
        Assert.Equal(new[]
        {
            "<root>",
            "\t<camera type=\"Vantor.Tests.data.SCamera\">",
            "\t\t<mColor type=\"eVT_Color\">",
            "\t\t\t<data r=\"1\" g=\"0.5\" b=\"0\" a=\"1\" />",
            "\t\t</mColor>",
            "\t\t<mFar type=\"eVT_Float\">1000</mFar>",
            "\t</camera>",
            "</root>",
        }, lines);
        // 0xEF is the first byte of the UTF-8 byte order mark. It is looked for in the raw bytes
        // because the text read above would hide it.
        Assert.NotEqual(0xEF, File.ReadAllBytes(file)[0]);
    }

    [Fact]
    public void Nested_classes_are_named_with_a_plus()
    {
        var e = Write(new USceneData.UCameraData(), "camera");
        // A class writes its full runtime name, in which "+" joins nested types, while an enum
        // member writes only its kind and not its type name.
        Assert.Equal("Vantor.Data.USceneData+UCameraData", e.Attribute("type"));
        Assert.Equal("Vantor.Data.USceneData+UCameraData+UBloomEffect", e.SearchForChildByTag("mBloomEffect")!.Attribute("type"));
        Assert.Equal("eVT_Enum", e.SearchForChildByTag("mBloomEffect")!.SearchForChildByTag("mResolution")!.Attribute("type"));
    }

    [Fact]
    public void Members_of_none_are_left_out_and_ignored_ones_never_written()
    {
        var pair = Write(new SPair());
        // A member without a value leaves no element at all, not an empty one, so a single child
        // remains.
        var only = Assert.Single(pair.Children!);
        Assert.Equal(("mFive", "eVT_Int32", "5"), (only.Tag, only.Attribute("type"), only.Text));

        // Fields before properties, each in declaration order, the static field among the fields.
        var ordered = Write(new SOrdered());
        Assert.Equal(new[] { "sStatic", "mFirst", "mLast", "PropA", "PropB" }, ordered.Children!.Select(c => c.Tag));
    }

    /// <summary>
    /// The values are boxed as object, so the casts and suffixes decide which kind is expected.
    /// 0.1f must give "0.1"; widened to double first, it would print as 0.10000000149011612.
    /// WrapMode.Clamp is expected as "Once", so the written enum name need not be the one used in
    /// the source.
    /// </summary>
    public static TheoryData<object, string, string> PlainValues => new()
    {
        { (byte)200, "eVT_Byte", "200" },
        { (sbyte)-5, "eVT_SByte", "-5" },
        { (short)-300, "eVT_Int16", "-300" },
        { 7, "eVT_Int32", "7" },
        { -9000000000L, "eVT_Int64", "-9000000000" },
        { (ushort)65535, "eVT_UInt16", "65535" },
        { 4000000000u, "eVT_UInt32", "4000000000" },
        { ulong.MaxValue, "eVT_UInt64", "18446744073709551615" },
        { true, "eVT_Boolean", "True" },
        { false, "eVT_Boolean", "False" },
        { "a & b", "eVT_String", "a & b" },
        { 0.1f, "eVT_Float", "0.1" },
        { 1e-7f, "eVT_Float", "1E-07" },
        { 2.5, "eVT_Double", "2.5" },
        { EKind.eK_Ice, "eVT_Enum", "eK_Ice" },
        { Vantor.Engine.Animation.WrapMode.Clamp, "eVT_Enum", "Once" },
    };

    [Theory]
    [MemberData(nameof(PlainValues))]
    public void Plain_values_write_their_kind_and_text(object value, string type, string text)
    {
        var e = Write(value);
        Assert.Equal(type, e.Attribute("type"));
        Assert.Equal(text, e.Text);
        Assert.Null(e.Children);
    }

    [Fact]
    public void Collections_and_engine_values_write_their_documented_children()
    {
        var list = Write(new List<int>());
        Assert.Equal("eVT_List", list.Attribute("type"));
        // An empty list still writes its element with the type, but its Children stay null instead
        // of becoming an empty collection.
        Assert.Null(list.Children);
        Assert.True(string.IsNullOrEmpty(Write("").Text));

        var vec = Write(new Vector3(1, 2.5f, -3)).SearchForChildByTag("data")!;
        // Keys and values are compared as sequences, so the order of the attributes is fixed too,
        // not just their presence.
        Assert.Equal(new[] { "x", "y", "z" }, vec.Attributes!.Keys);
        Assert.Equal(new[] { "1", "2.5", "-3" }, vec.Attributes!.Values);

        var item = Assert.Single(Write(new Dictionary<int, string> { [1] = "a" }).Children!);
        Assert.Equal("item", item.Tag);
        Assert.Equal(("key", "eVT_Int32", "1"), (item.Children![0].Tag, item.Children[0].Attribute("type"), item.Children[0].Text));
        Assert.Equal(("value", "eVT_String", "a"), (item.Children[1].Tag, item.Children[1].Attribute("type"), item.Children[1].Text));

        var m = Matrix4x4.CreateTranslation(5, 6, 7);
        var md = Write(m).SearchForChildByTag("data")!;
        Assert.Equal(16, md.Attributes!.Count);
        Assert.Equal("m00", md.Attributes.Keys.First());
        Assert.Equal("m33", md.Attributes.Keys.Last());
        // CreateTranslation puts X in the fourth row, first column (M41), which is m30 when
        // counted from zero. This tells the row-first layout from a transposed one.
        Assert.Equal("5", md.Attribute("m30"));

        // The constructor takes time, value, inTangent, outTangent, while the attributes are
        // written in alphabetical order. Time 1 and value 2 therefore come last, after 3, 4 and
        // the tangent mode 5.
        var key = Write(new Vantor.Engine.Animation.Keyframe(1, 2, 3, 4) { TangentMode = 5 }).SearchForChildByTag("data")!;
        Assert.Equal(new[] { "inTangent", "outTangent", "tangentMode", "time", "value" }, key.Attributes!.Keys);
        Assert.Equal(new[] { "3", "4", "5", "1", "2" }, key.Attributes!.Values);

        var c32 = Write(new Vantor.Engine.Core.Color32(255, 0, 16, 128)).SearchForChildByTag("data")!;
        Assert.Equal(new[] { "255", "0", "16", "128" }, c32.Attributes!.Values);

        var curve = Write(Vantor.Engine.Animation.AnimationCurve.Linear(0, 0, 1, 1)).SearchForChildByTag("data")!;
        Assert.Equal(new[] { "preWrapMode", "postWrapMode", "keys" }, curve.Children!.Select(c => c.Tag));
        Assert.Equal("ClampForever", curve.Children![0].Text);
        Assert.Equal(new[] { "key", "key" }, curve.Children[2].Children!.Select(c => c.Tag));
        Assert.Equal("eVT_KeyFrame", curve.Children[2].Children![0].Attribute("type"));
    }

    /// <summary>
    /// In several cases something valid comes before the failure, such as "a" before the null item,
    /// so a partial write would show. The cycle and the deep chain must end in an ordinary
    /// exception, since .NET code cannot catch a stack overflow.
    /// </summary>
    public static TheoryData<string, object> Failures => new()
    {
        { "item of none", new List<string?> { "a", null } },
        { "array item of none", new object?[] { 1, null } },
        { "text with markup", new SInner { mName = "a<b" } },
        { "indexed property", new SIndexed() },
        { "cycle", Cycle() },
        { "deep chain", Chain(UXMLSerializer.kMaxDepth + 5) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_member_ends_the_write_and_stores_nothing(string what, object value)
    {
        // The case label doubles as the file name, which gives each case its own path.
        string file = mDir + "/" + what.Replace(' ', '_') + ".xml";
        Assert.ThrowsAny<Exception>(() => UXMLSerializer.SerializeToXML(value, "v", file));
        Assert.False(File.Exists(file));
        var root = new UXmlElement("root");
        Assert.ThrowsAny<Exception>(() => UXMLSerializer.SerializeToXML(value, "v", root));
        // Null children show that the caller's element is untouched: what was built before the
        // failure is not attached to it.
        Assert.Null(root.Children);
    }

    [Fact]
    public void A_value_of_none_is_an_error()
    {
        // refused by name, not a null dereference: a script sees the cause
        Assert.Contains("no value to write as v", Assert.Throws<ArgumentException>(() => UXMLSerializer.SerializeToXML(null!, "v", new UXmlElement("root"))).Message);
        Assert.Throws<ArgumentException>(() => UXMLSerializer.SerializeEngineNodeToXML(null!, "v", new UXmlElement("root")));
        // The cast selects the overload that takes an element; a bare null would fit the file path
        // overload as well.
        Assert.Throws<ArgumentException>(() => UXMLSerializer.SerializeToXML(1, "v", (UXmlElement)null!));
    }

    [Fact]
    public void The_engine_form_hands_other_values_to_the_general_one()
    {
        var root = new UXmlElement("root");
        UXMLSerializer.SerializeEngineNodeToXML(5, "n", root);
        UXMLSerializer.SerializeEngineNodeToXML(Vector2.One, "v", root);
        Assert.Equal(new[] { "eVT_Int32", "eVT_Vec2" }, root.Children!.Select(c => c.Attribute("type")));
    }

    public sealed class SIndexed
    {
        /// <summary>
        /// Reflection lists an indexer as a property, but it cannot be read without an argument.
        /// </summary>
        public int this[int i] => i;
    }

    static SNode Cycle()
    {
        // The first node must exist before the second can point back to it, so the loop is closed
        // in a second step.
        var a = new SNode { mId = 1 };
        a.mNext = new SNode { mId = 2, mNext = a };
        return a;
    }

    /// <summary>
    /// Builds from the tail forwards and returns the last node made: Chain(3) yields ids 2, 1 and
    /// then the tail, which keeps its default id. A length below 1 still gives one node.
    /// </summary>
    internal static SNode Chain(int length)
    {
        var head = new SNode();
        for (int i = 1; i < length; i++)
            head = new SNode { mId = i, mNext = head };
        return head;
    }
}
