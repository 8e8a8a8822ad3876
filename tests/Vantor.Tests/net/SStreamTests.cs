using zuq.util;
using static zuq.util.SStream;

namespace Vantor.Tests.net;

public class SStreamTests
{
    const char S = '\u0001';
    const string N = "\u0002";

    sealed class Pair : IStreamable
    {
        public string? Name;
        public int Count;

        public void Encode(OStream o) => o.PushString(Name).PushInt(Count);

        public void Decode(IStream i)
        {
            Name = i.PopString();
            Count = i.PopInt();
        }
    }

    sealed class Login : IStrPacket
    {
        public string? Account;
        public int Version;

        public string GetPacketName() => "Login";

        public void Encode(OStream o) => o.PushString(GetPacketName()).PushString(Account).PushInt(Version);

        public void Decode(IStream i)
        {
            i.PopString();
            Account = i.PopString();
            Version = i.PopInt();
        }
    }

    static IStream In(params string[] fields) => new(string.Join(S, fields));

    [Fact]
    public void Writing_joins_fields_with_invariant_numbers_and_short_floats()
    {
        Assert.Equal($"a{S}{N}{S}1{S}-5{S}2.5", new OStream().PushString("a").PushString(null).PushBool(true).PushInt(-5).PushFloat(2.5f).ToString());
        Assert.Equal("", new OStream().ToString());
        var floats = new OStream();
        foreach (float f in (float[])[3f, 0.25f, 0.00001f, 1e7f, 1f / 3f, -12.5f, float.NaN])
            floats.PushFloat(f);
        Assert.Equal(["3", "0.25", "1E-05", "1E+07", "0.3333333", "-12.5", "NaN"], floats.vector);
        Assert.Equal($"-7{S}-300{S}9000000000{S}0", new OStream().PushSByte(-7).PushShort(-300).PushLong(9_000_000_000).PushBool(false).ToString());
    }

    [Fact]
    public void Records_lists_and_maps_round_trip_with_null_and_empty_forms()
    {
        var o = new OStream()
            .Push(new Pair { Name = "x", Count = 2 }).Push(null)
            .PushList<Pair>([new Pair { Name = null, Count = 1 }, null]).PushList<Pair>(null)
            .PushIntList([]).PushIntList(null).PushSByteList([-1, 2]).PushFloatList([0.5f]).PushStringList(["a", null])
            .PushIntIntDictionary(new Dictionary<int, int> { [3] = 4, [5] = 6 }).PushIntIntDictionary(null);
        Assert.Equal($"1{S}x{S}2{S}{N}{S}2{S}1{S}{N}{S}1{S}{N}{S}{N}{S}0{S}{N}{S}2{S}-1{S}2{S}1{S}0.5{S}2{S}a{S}{N}{S}2{S}3{S}4{S}5{S}6{S}{N}", o.ToString());

        var i = new IStream(o.ToString());
        var p = i.Pop<Pair>()!;
        Assert.Equal(("x", 2), (p.Name, p.Count));
        Assert.Null(i.Pop<Pair>());
        var list = i.PopList<Pair>()!;
        Assert.Equal(2, list.Count);
        Assert.Null(list[0]!.Name);
        Assert.Null(list[1]);
        Assert.Null(i.PopList<Pair>());
        Assert.Empty(i.PopIntList()!);
        Assert.Null(i.PopIntList());
        Assert.Equal([-1, 2], i.PopSByteList()!);
        Assert.Equal([0.5f], i.PopFloatList()!);
        Assert.Equal(["a", null], i.PopStringList()!);
        Assert.Equal(new Dictionary<int, int> { [3] = 4, [5] = 6 }, i.PopIntIntDictionary());
        Assert.Null(i.PopIntIntDictionary());
        Assert.False(i.HasMoreData());
    }

    [Fact]
    public void A_packet_text_begins_with_the_presence_field_and_its_name()
    {
        string text = new OStream().Push(new Login { Account = "abc", Version = 7 }).ToString();
        Assert.Equal($"1{S}Login{S}abc{S}7", text);
        var back = SStream.Decode<Login>(text)!;
        Assert.Equal(("abc", 7), (back.Account, back.Version));
        Assert.Equal("Login", DetectPacketName(text));
    }

    public static TheoryData<string, Func<IStream, object?>, object?> Reads => new()
    {
        { "", i => i.PopString(), "" },
        { N, i => i.PopString(), null },
        { N, i => i.PopInt(), 0 },
        { N, i => i.PopFloat(), 0f },
        { N + S + "x", i => (i.TestNextNull(), i.PopString()), (true, "x") },
        { "x", i => (i.TestNextNull(), i.PopString()), (false, "x") },
        { "1", i => i.PopBool(), true },
        { "true", i => i.PopBoolean(), true },
        { "00", i => i.PopBool(), true },
        { "", i => i.PopBool(), true },
        { "0", i => i.PopBool(), false },
        { " -12 ", i => i.PopInt(), -12 },
        { "1,000.5", i => i.PopFloat(), 1000.5f },
        { "1E-05", i => i.PopFloat(), 0.00001f },
        { "4", i => i.PopSizeT(), 4 },
        { "a" + S + "b", i => i.PopString(), "a" },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Field_reads(string source, Func<IStream, object?> read, object? expected)
    {
        Assert.Equal(expected, read(new IStream(source)));
    }

    public static TheoryData<string, Action, Type> Failures => new()
    {
        { "read after the empty field", () => { var s = new IStream(""); s.PopString(); s.PopString(); }, typeof(EOFException) },
        { "null source", () => new IStream(null).PopString(), typeof(EOFException) },
        { "TestNextNull at the end", () => In("1").Do(s => { s.PopInt(); s.TestNextNull(); }), typeof(EOFException) },
        { "empty int field", () => In("").PopInt(), typeof(DecodeException) },
        { "text as int", () => In("abc").PopLong(), typeof(DecodeException) },
        { "negative count", () => In("-1").PopIntList(), typeof(DecodeException) },
        { "negative map count", () => In("-2").PopIntIntDictionary(), typeof(DecodeException) },
        { "three announced, two present", () => In("3", "1", "2").PopIntList(), typeof(EOFException) },
        { "300 as sbyte", () => In("300").PopSByte(), typeof(OverflowException) },
        { "int beyond range", () => In("99999999999").PopInt(), typeof(OverflowException) },
        { "repeated map key", () => In("2", "1", "5", "1", "6").PopIntIntDictionary(), typeof(ArgumentException) },
        { "NIL as bool", () => In(N).PopBool(), typeof(InvalidCastException) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failing_reads_raise_the_listed_error(string what, Action read, Type error)
    {
        var e = Record.Exception(read);
        Assert.True(e?.GetType() == error, $"{what}: {e?.GetType().Name ?? "no error"}");
    }

    [Fact]
    public void Failures_leave_the_position_where_the_list_says()
    {
        var eof = In("3", "1", "2");
        Assert.Throws<EOFException>(() => eof.PopIntList());
        Assert.Equal(3, eof.nextPos);
        var neg = In("-1", "7");
        Assert.Throws<DecodeException>(() => neg.PopIntList());
        Assert.Equal(1, neg.nextPos);
        Assert.Equal(7, neg.PopInt());
        var bad = In("x", "8");
        Assert.Throws<DecodeException>(() => bad.PopInt());
        Assert.Equal(8, bad.PopInt());
        Assert.False(new IStream(null).HasMoreData());
    }

    [Fact]
    public void A_huge_count_does_not_reserve_room_beyond_the_fields_present()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<EOFException>(() => In("2000000000", "1").PopIntList());
        Assert.Throws<EOFException>(() => In("2000000000", "1", "2").PopIntIntDictionary());
        Assert.Throws<EOFException>(() => In("2000000000").PopStringList());
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 * 1024);
    }

    [Theory]
    [InlineData("1\u0001Ping", "Ping")]
    [InlineData("1\u0001Move\u00013", "Move")]
    [InlineData("1\u0001\u0001x", null)]
    [InlineData("1\u0001", null)]
    [InlineData("0\u0001Ping", null)]
    [InlineData("\u0002", null)]
    [InlineData(null, null)]
    public void DetectPacketName_reads_the_name_after_the_presence_field(string? text, string? name)
    {
        Assert.Equal(name, DetectPacketName(text));
    }

    [Theory]
    [InlineData("a\u0001b")]
    [InlineData("nul\0inside")]
    [InlineData("\u0002")]
    public void Strings_the_text_form_cannot_carry_are_refused(string text)
    {
        var o = new OStream().PushString("ok");
        Assert.Throws<ArgumentException>(() => o.PushString(text));
        Assert.Throws<ArgumentException>(() => new OStream().PushStringList([text]));
        Assert.Equal("ok", o.ToString());
        Assert.Equal($"x\u0002y{S}", new OStream().PushString("x\u0002y").PushString("").ToString());
    }
}

static class StreamTestExtensions
{
    public static void Do(this IStream s, Action<IStream> act) => act(s);
}
