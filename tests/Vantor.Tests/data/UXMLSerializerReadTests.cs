/*
 * Checks how UXMLSerializer reads values back from elements whose type attribute names either a
 * built-in kind or a registered class. RoundTrip sends a value through writing, formatting,
 * parsing and reading, while the other tests hand in literal XML through Xml. The results fall
 * into three groups: a value, null for shapes that hold nothing, and an exception for malformed
 * ones. Inside a record, an ordinary member error is logged and skipped, but nesting past the
 * limit ends the whole read.
 */
using System.Numerics;
using Vantor.Data;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;

namespace Vantor.Tests.data;

[Collection("Static")]
public sealed class UXMLSerializerReadTests
{
    public UXMLSerializerReadTests() => SerializerRecords.Register();

    /// <summary>
    /// Meant for well-formed text only; the null-forgiving mark hides a failed parse from the
    /// compiler.
    /// </summary>
    static UXmlElement Xml(string text) => UXmlElement.FromString(text)!;

    // Written, turned into file text, parsed again: the whole path a stored file takes.
    static object? RoundTrip(object value, Type declared)
    {
        var root = new UXmlElement("root");
        UXMLSerializer.SerializeToXML(value, "v", root);
        var parsed = UXmlElement.FromString(UXMLParser.Format(root.ToString()))!;
        // The value was written as the only child v of root, so the first child is the one to
        // read.
        return UXMLSerializer.SerializeFromXML(parsed.Children![0], declared);
    }

    [Fact]
    public void A_record_with_every_kind_of_member_round_trips()
    {
        // Sets tangents, tangent mode and both wrap modes away from plain values, so that losing
        // any of them in the file shows up.
        var curve = new AnimationCurve(new Keyframe(0, 1, 0.5f, -0.5f) { TangentMode = 3 }, new Keyframe(0.5f, 2), new Keyframe(1, 0.25f))
        {
            PreWrapMode = WrapMode.PingPong,
            PostWrapMode = WrapMode.Loop,
        };
        // Integers sit at the edges of their ranges, and 0.1f and Math.PI need enough digits in
        // the text to come back exactly. The lists include repeated entries and an empty inner
        // list.
        var value = new SEverything
        {
            mByte = 255, mSByte = -128, mShort = short.MinValue, mInt = int.MinValue, mLong = long.MaxValue,
            mUShort = ushort.MaxValue, mUInt = uint.MaxValue, mULong = ulong.MaxValue, mBool = true,
            mText = "x & \"y\"", mFloat = 0.1f, mDouble = Math.PI, mKind = EKind.eK_Ice,
            mList = [3, 1, 2],
            mKinds = [EKind.eK_Fire, EKind.eK_None, EKind.eK_Fire],
            mNested = [[1, 2], [], [3]],
            mArray = [9, 8],
            mInners = [new SInner { mName = "a", mKind = EKind.eK_Fire }, new SInner { mName = "b" }],
            mMap = new() { [EKind.eK_Ice] = "cold", [EKind.eK_Fire] = "hot" },
            mMapOfLists = new() { ["a"] = [1.5f, -2f] },
            mVec2 = new(1, -2), mVec3 = new(1, 2.5f, -3), mVec4 = new(1, 2, 3, 4),
            mQuat = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f),
            mMatrix = Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(5, 6, 7),
            mColor = new(0.2f, 0.4f, 0.6f, 0.8f), mColor32 = new(1, 2, 3, 4),
            mKey = new Keyframe(2, 3, 4, 5) { TangentMode = 1 },
            mCurve = curve,
            mInner = new SInner { mName = "inner", mKind = EKind.eK_Ice },
            Title = "title",
        };

        // Declared as object, so the class can come only from the type attribute in the file.
        var back = Assert.IsType<SEverything>(RoundTrip(value, typeof(object)));

        Assert.Equal((value.mByte, value.mSByte, value.mShort, value.mInt, value.mLong), (back.mByte, back.mSByte, back.mShort, back.mInt, back.mLong));
        Assert.Equal((value.mUShort, value.mUInt, value.mULong, value.mBool), (back.mUShort, back.mUInt, back.mULong, back.mBool));
        Assert.Equal((value.mText, value.mFloat, value.mDouble, value.mKind), (back.mText, back.mFloat, back.mDouble, back.mKind));
        Assert.Equal(value.mList, back.mList);
        Assert.Equal(value.mKinds, back.mKinds);
        // The empty inner list must come back empty and in its place, not as null or left out.
        Assert.Equal(value.mNested, back.mNested);
        Assert.Equal(value.mArray, back.mArray);
        // The second record never set its kind, so it has to read as eK_None.
        Assert.Equal(new (string?, EKind)[] { ("a", EKind.eK_Fire), ("b", EKind.eK_None) }, back.mInners!.Select(i => (i.mName, i.mKind)));
        Assert.Equal(value.mMap, back.mMap);
        // Only the inner list is compared, by its elements.
        Assert.Equal(value.mMapOfLists["a"], back.mMapOfLists!["a"]);
        Assert.Equal((value.mVec2, value.mVec3, value.mVec4, value.mQuat), (back.mVec2, back.mVec3, back.mVec4, back.mQuat));
        Assert.Equal(value.mMatrix, back.mMatrix);
        Assert.Equal((value.mColor, value.mColor32, value.mKey), (back.mColor, back.mColor32, back.mKey));
        Assert.Equal((WrapMode.PingPong, WrapMode.Loop), (back.mCurve!.PreWrapMode, back.mCurve.PostWrapMode));
        Assert.Equal(curve.Keys, back.mCurve.Keys);
        Assert.Equal(("inner", EKind.eK_Ice), (back.mInner!.mName, back.mInner.mKind));
        Assert.Equal("title", back.Title);
    }

    [Fact]
    public void Top_level_collections_need_their_declared_type()
    {
        // The file says eVT_List but not what the list holds, so the element type has to come from
        // the declared type.
        Assert.Equal(new List<EKind> { EKind.eK_Ice }, RoundTrip(new List<EKind> { EKind.eK_Ice }, typeof(List<EKind>)));
        Assert.Equal(new Dictionary<EKind, int> { [EKind.eK_Fire] = 1 }, RoundTrip(new Dictionary<EKind, int> { [EKind.eK_Fire] = 1 }, typeof(Dictionary<EKind, int>)));
        // With object declared the list read throws, whereas a null declared type gives null.
        Assert.Throws<InvalidOperationException>(() => RoundTrip(new List<int> { 1 }, typeof(object)));
        Assert.Null(UXMLSerializer.SerializeFromXML(Xml("<v type='eVT_List'><element type='eVT_Int32'>1</element></v>"), null));
        // An array without children reads as null even when its type is known.
        Assert.Null(UXMLSerializer.SerializeFromXML(Xml("<v type='eVT_Array'/>"), typeof(int[])));
    }

    public static IEnumerable<object[]> ChildOrders()
    {
        string[] parts =
        [
            "<mField type='eVT_Int32'>3</mField>",
            "<Prop type='eVT_String'>set</Prop>",
            "<nobody type='eVT_Int32'>1</nobody>",
        ];
        // All six orders of three parts, so a reader that relied on fields coming before
        // properties would fail in some of them.
        int[][] orders = [[0, 1, 2], [0, 2, 1], [1, 0, 2], [1, 2, 0], [2, 0, 1], [2, 1, 0]];
        foreach (var o in orders)
            yield return [string.Concat(o.Select(i => parts[i]))];
    }

    [Theory]
    [MemberData(nameof(ChildOrders))]
    public void Fields_and_properties_are_matched_by_name_in_any_order(string children)
    {
        var r = Assert.IsType<SFieldAndProperty>(UXMLSerializer.SerializeFromXML(
            Xml("<r type='Vantor.Tests.data.SFieldAndProperty'>" + children + "</r>"), null));
        // The nobody element matches no member and is passed over, and mUntouched, absent from the
        // XML, keeps 42.
        Assert.Equal((3, "set", 42), (r.mField, r.Prop, r.mUntouched));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(typeof(string))]
    [InlineData(typeof(long))]
    public void A_number_reads_by_its_own_kind_whatever_the_declared_type(Type? declared)
    {
        // The eVT_Int32 mark decides the result, even with string or long declared. Spaces around
        // the digits are allowed, a fraction is not.
        Assert.Equal(7, UXMLSerializer.SerializeFromXML(Xml("<v type='eVT_Int32'> 7 </v>"), declared));
        Assert.Throws<FormatException>(() => UXMLSerializer.SerializeFromXML(Xml("<v type='eVT_Int32'>7.5</v>"), declared));
    }

    /// <summary>
    /// Each row must throw, not read as null. Among them are a byte of 256, one above its range; an
    /// enum with no declared type; an enum name in the wrong case; a vector without z; and a
    /// dictionary with the key 1 twice.
    /// </summary>
    public static TheoryData<string, Type?> Errors => new()
    {
        { "<v/>", null },
        { "<v type='eVT_Int32'/>", null },
        { "<v type='eVT_Boolean'>yes</v>", null },
        { "<v type='eVT_Byte'>256</v>", null },
        { "<v type='eVT_Enum'>eK_Fire</v>", null },
        { "<v type='eVT_Enum'>eK_fire</v>", typeof(EKind) },
        { "<v type='eVT_Vec3'><data x='1' y='2'/></v>", null },
        { "<v type='eVT_AniCurve'><data><keys/></data></v>", null },
        { "<v type='eVT_Dictionary'><item><key type='eVT_Int32'>1</key><value type='eVT_Int32'>1</value></item><item><key type='eVT_Int32'>1</key><value type='eVT_Int32'>2</value></item></v>", typeof(Dictionary<int, int>) },
        { "<v type='Vantor.Tests.data.UXMLSerializerReadTests+SNoCtor'/>", null },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void Malformed_values_end_the_read(string xml, Type? declared)
    {
        // Without this the class would be unknown and read as null. Registered, it is found, and
        // the read fails because there is no parameterless constructor.
        UTypeCache.Register<SNoCtor>();
        Assert.ThrowsAny<Exception>(() => UXMLSerializer.SerializeFromXML(Xml(xml), declared));
    }

    [Fact]
    public void Plain_and_missing_shapes_read_as_none()
    {
        Assert.Null(UXMLSerializer.SerializeFromXML((UXmlElement?)null, typeof(int)));
        // Having attributes but no type gives null, while an element with no attributes at all is
        // an error.
        Assert.Null(UXMLSerializer.SerializeFromXML(Xml("<v other='1'>5</v>"), null));
        Assert.Null(UXMLSerializer.SerializeFromXML(Xml("<v type='eVT_String'/>"), null));
        Assert.Null(UXMLSerializer.SerializeFromXML(Xml("<v type='eVT_Vec3'/>"), null));
        Assert.Null(UXMLSerializer.SerializeCommonObjectFromXML(typeof(List<int>), Xml("<v type='eVT_List'/>")));
        // An enum may also be stored as its number; 2 is eK_Ice.
        Assert.Equal(EKind.eK_Ice, UXMLSerializer.SerializeCommonObjectFromXML(typeof(EKind), Xml("<v type='eVT_Enum'>2</v>")));
        // Clamp and Once are two names for the same value, so either spelling compares equal.
        Assert.Equal(WrapMode.Once, UXMLSerializer.SerializeFromXML<WrapMode>(Xml("<v type='eVT_Enum'>Clamp</v>")));
        Assert.Equal(new Color32(1, 2, 3, 4), UXMLSerializer.SerializeEngineObjectFromXML(null, Xml("<v type='eVT_Color32'><data r='1' g='2' b='3' a='4'/></v>")));
        Assert.Equal(3, UXMLSerializer.SerializeEngineObjectFromXML(null, Xml("<v type='eVT_Int32'>3</v>")));
        Assert.Null(UXMLSerializer.SerializeFromXML<object>((UXmlElement?)null));
        // A struct cannot hold null, so the generic form throws where the object form above
        // returns null.
        Assert.Throws<InvalidOperationException>(() => UXMLSerializer.SerializeFromXML<Vector3>((UXmlElement?)null));
    }

    /// <summary>
    /// Covers a class that does not exist and classes that do but were not registered; the reader
    /// treats them alike.
    /// </summary>
    [Theory]
    [InlineData("Vantor.Tests.data.SGone")]
    [InlineData("System.IO.FileInfo")]
    [InlineData("Vantor.Data.UXMLParser")]
    [InlineData("Vantor.Tests.data.SUnregistered")]
    public void A_class_that_is_not_registered_reads_as_none(string typeName)
    {
        Assert.Null(UXMLSerializer.SerializeFromXML(Xml("<v type='" + typeName + "'/>"), typeof(object)));
        var holder = Assert.IsType<SHolder>(UXMLSerializer.SerializeFromXML(
            Xml("<h type='Vantor.Tests.data.SHolder'><mAny type='" + typeName + "'/></h>"), null));
        // As a member, the unknown class leaves the field alone, so the value set on construction
        // survives.
        Assert.Equal("ctor", holder.mAny);
    }

    [Fact]
    public void A_member_error_is_logged_and_the_next_member_is_read()
    {
        using var log = new LogCapture();
        // Setting kLimit fails and is logged, yet mValue after it is still read.
        var c = Assert.IsType<SConst>(UXMLSerializer.SerializeFromXML(
            Xml("<c type='Vantor.Tests.data.SConst'><kLimit type='eVT_Int32'>8</kLimit><mValue type='eVT_Int32'>2</mValue></c>"), null));
        Assert.Equal(2, c.mValue);
        Assert.Equal(7, SConst.kLimit);

        // Locked cannot be set and stays 1. The first mOpen is a long for an int field and fails;
        // the second has the right kind and gives 6.
        var p = Assert.IsType<SPrivateSetter>(UXMLSerializer.SerializeFromXML(
            Xml("<p type='Vantor.Tests.data.SPrivateSetter'><Locked type='eVT_Int32'>5</Locked><mOpen type='eVT_Int64'>5</mOpen><mOpen type='eVT_Int32'>6</mOpen></p>"), null));
        Assert.Equal((1, 6), (p.Locked, p.mOpen));

        // The empty string element reads as null, which leaves mName as constructed and logs
        // nothing. The bad float is logged, so the two blocks before and this one add up to four
        // lines.
        var h = Assert.IsType<SHolder>(UXMLSerializer.SerializeFromXML(
            Xml("<h type='Vantor.Tests.data.SHolder'><mName type='eVT_String'/><mAny type='eVT_Float'>x</mAny></h>"), null));
        Assert.Equal(("ctor", "ctor"), (h.mName, h.mAny));

        var lines = log.Lines.Select(l => l.Msg).ToList();
        Assert.Equal(4, lines.Count);
        Assert.All(log.Lines, l => Assert.Equal(ELogType.eLT_Info, l.Type));
        Assert.StartsWith("[Info]:occur error while parser field, message = ", lines[0]);
        Assert.StartsWith("[Info]:occur error while parser property, message = ", lines[1]);
        Assert.StartsWith("[Info]:occur error while parser field, message = ", lines[2]);
        Assert.StartsWith("[Info]:occur error while parser field, message = ", lines[3]);
    }

    [Fact]
    public void Nesting_past_the_limit_fails_the_whole_read_instead_of_the_stack()
    {
        // Ten below the limit, so this chain must still be written and read.
        var deep = UXMLSerializerWriteTests.Chain(UXMLSerializer.kMaxDepth - 10);
        var root = new UXmlElement("root");
        UXMLSerializer.SerializeToXML(deep, "n", root);
        Assert.Equal(deep.mId, Assert.IsType<SNode>(UXMLSerializer.SerializeFromXML(root.Children![0], null)).mId);

        // A crafted file far deeper than anything written: built directly, then read.
        var top = new UXmlElement("n");
        top.AddAttribute("type", "Vantor.Tests.data.SNode");
        var e = top;
        // Builds the chain in a loop with e as the innermost element, avoiding the writer and the
        // text parser, so only the reader meets the depth.
        for (int i = 0; i < 100_000; i++)
        {
            var next = new UXmlElement("mNext");
            next.AddAttribute("type", "Vantor.Tests.data.SNode");
            e.AddChild(next);
            e = next;
        }
        using var log = new LogCapture();
        // The depth error must pass through every enclosing member instead of being caught as a
        // member error.
        Assert.ThrowsAny<FormatException>(() => UXMLSerializer.SerializeFromXML(top, null));
        // A line here would mean that some level had logged the error and gone on.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The primary constructor leaves the class without a parameterless one, which the reader needs
    /// to create an object.
    /// </summary>
    public sealed class SNoCtor(int value)
    {
        public int mValue = value;
    }
}
