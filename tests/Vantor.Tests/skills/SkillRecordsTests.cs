/*
 * Checks how skill config tables are read from and written to Thrift's compact protocol, and how a
 * cursor walks the entries. Tests of normal data serialise records and decode them again; tests of
 * odd or broken data build the bytes by hand through Raw, OneEntry, Field and Effect, and then
 * call Decode. Each stage of an entry has two wire forms: a single effect under a low field id,
 * and a run under a higher id, which is declared as a struct but holds an i32 count followed by
 * the effects. Many tests turn on how these two forms meet in the stage's list.
 */
using Communication;
using Thrift;
using Thrift.Protocol;
using Thrift.Protocol.Entities;
using Thrift.Transport.Client;
using Vantor.Logic.Skill;

namespace Vantor.Tests.skills;

public class SkillRecordsTests
{
    /// <summary>
    /// Fills a fresh table, so nothing carries over between calls; errors from the reader pass
    /// straight through to the test.
    /// </summary>
    static FlySkillConfigTable Decode(byte[] bytes)
    {
        var t = new FlySkillConfigTable();
        ThriftSerialize.DeSerialize(t, bytes);
        return t;
    }

    /// <summary>Bytes written field by field, for inputs our writer never produces.</summary>
    static byte[] Raw(Action<TCompactProtocol> write)
    {
        using var transport = new TMemoryBufferTransport(new TConfiguration(), 64);
        using var p = new TCompactProtocol(transport);
        write(p);
        // GetBuffer hands out the whole backing array, which can be longer than what was written,
        // so it is cut to Length before copying.
        return transport.GetBuffer().AsSpan(0, transport.Length).ToArray();
    }

    /// <summary>A table of one entry whose body <paramref name="entry"/> writes (fields only).</summary>
    static byte[] OneEntry(Action<TCompactProtocol> entry) => Raw(p =>
    {
        p.WriteStructBeginAsync(new TStruct("t"), default).Wait();
        p.WriteFieldBeginAsync(new TField("Data", TType.List, 1), default).Wait();
        p.WriteListBeginAsync(new TList(TType.Struct, 1), default).Wait();
        // Struct begin and end write no bytes in the compact protocol, but they save and restore
        // the last field id. Short field headers hold the difference from that id, so leaving out
        // a pair would give later fields wrong ids.
        p.WriteStructBeginAsync(new TStruct("e"), default).Wait();
        entry(p);
        p.WriteFieldStopAsync(default).Wait();
        p.WriteStructEndAsync(default).Wait();
        p.WriteListEndAsync(default).Wait();
        p.WriteFieldEndAsync(default).Wait();
        p.WriteFieldStopAsync(default).Wait();
        p.WriteStructEndAsync(default).Wait();
    });

    /// <summary>
    /// The type goes into the header as given and is not checked against what the body writes; the
    /// tests rely on this to declare a struct and write a bare count. The empty name is harmless
    /// because the compact protocol does not send field names.
    /// </summary>
    static void Field(TCompactProtocol p, short id, TType type, Action body)
    {
        p.WriteFieldBeginAsync(new TField("", type, id), default).Wait();
        body();
        p.WriteFieldEndAsync(default).Wait();
    }

    /// <summary>
    /// Write adds the effect's own stop byte, so effects can follow one another directly in a run.
    /// </summary>
    static void Effect(TCompactProtocol p, string path) => new EffectInfoConfig { Path = path }.Write(p);

    [Fact]
    public void A_stage_run_is_an_i32_count_then_the_effects_with_no_list_header()
    {
        var entry = new FlySkillConfig { Id = 5, Effect_start_list = [new EffectInfoConfig()] };
        // Headers pack the id step and the type: 0x19 is step 1 with list type 9, 0x15 is step 1
        // with i32 type 5. Numbers are zigzag coded, so 5 becomes 0x0A and 27 becomes 0x36. The
        // step from 1 to 27 exceeds 15, which forces the long form. The last three zeros end the
        // effect, the entry and the table.
        byte[] bytes = ThriftSerialize.Serialize(new FlySkillConfigTable([entry]))!;
        // list field 1, one struct; id 5; field 27 in long form (struct, zigzag 27); count 1; empty effect; stops
        Assert.Equal(new byte[] { 0x19, 0x1C, 0x15, 0x0A, 0x0C, 0x36, 0x02, 0x00, 0x00, 0x00 }, bytes);
    }

    [Fact]
    public void Everything_written_reads_back_including_stage_lists_of_different_lengths()
    {
        var e = new FlySkillConfig
        {
            Id = 7, Time = 300, Delay = 20, Target_type = 1, Limit_type = 2, Limit_duration = 900, Limit_distance = 12000,
            AudioClipPath = "sound/hit.wav",
            Trail = new TrailInfoConfig { Type = 2, Z_angle = 45000, High = 3000, Cast_high = -1 },
            Effect_start_list = [new EffectInfoConfig { Path = "fx/a", Mount_point = 2, Mount_point_str = "HS_hand", Duration = -1, IsLoop = true }],
            Effect_fly_list = [new EffectInfoConfig(), new EffectInfoConfig { IsLookAt = true, ModelOpration = [1, 2] }],
            Effect_hit_list = [],
            Effect_damage_list = [new EffectInfoConfig(), new EffectInfoConfig(), new EffectInfoConfig { Offset = new ThriftVector3 { X = 1, Y = -2, Z = 3 } }],
        };
        // The short second entry shows that the reader stops exactly at the end of the first: a
        // run read one effect too far or too short would garble it.
        var back = Decode(ThriftSerialize.Serialize(new FlySkillConfigTable([e, new FlySkillConfig { Id = 8 }]))!);

        Assert.Equal(2, back.Data!.Count);
        Assert.Equal(e.ToString(), back.Data[0].ToString());
        // The empty hit list comes back as a list of zero, not as null, and the blank effects
        // still count, so later ones keep their index.
        Assert.Equal([1, 2, 0, 3], new[] { back.Data[0].Effect_start_list!.Count, back.Data[0].Effect_fly_list!.Count, back.Data[0].Effect_hit_list!.Count, back.Data[0].Effect_damage_list!.Count });
        Assert.Equal("FlySkillConfig(Id: 8)", back.Data[1].ToString());
        Assert.False(back.Data[1].__isset.time);
    }

    /// <summary>
    /// Every public value of a record as "path = value" lines, nested records and lists walked: the values
    /// themselves, so a presence flag that is lost on the way in hides nothing (the text form prints by the flags).
    /// </summary>
    static List<string> Values(object? o, string path = "")
    {
        var lines = new List<string>();
        // Paths grow with the recursion: the second fly effect of an entry gives
        // ".Effect_fly_list[1].Path = f2". Nothing guards against cycles, so only tree-shaped
        // records may be passed.
        switch (o)
        {
            case null:
                lines.Add(path + " = null");
                break;
            // A scalar type not named here would be walked for properties instead, and an enum,
            // having none, would leave no line to compare.
            case string or bool or int or long or short or byte or double or float:
                lines.Add(path + " = " + o);
                break;
            case System.Collections.IList list:
                lines.Add(path + ".Count = " + list.Count);
                for (int i = 0; i < list.Count; i++)
                    lines.AddRange(Values(list[i], $"{path}[{i}]"));
                break;
            default:
                // Only properties are visited, not public fields. Indexers are passed over because
                // they cannot be read without an argument.
                foreach (var p in o.GetType().GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
                    if (p.GetIndexParameters().Length == 0)
                        lines.AddRange(Values(p.GetValue(o), path + "." + p.Name));
                break;
        }
        return lines;
    }

    [Fact]
    public void A_round_trip_keeps_every_field_value_and_every_presence_flag()
    {
        // Every number derives from n, so effects swapped between stages would show. For n = 2 the
        // offset is (2, -2, 4), the duration 200, IsLoop false, IsLookAt true and the operations
        // [2, 3].
        static EffectInfoConfig Fx(string path, int n) => new()
        {
            Path = path, Offset = new ThriftVector3 { X = n, Y = -n, Z = 2 * n }, Scale = new ThriftVector3 { X = 1, Y = 2, Z = 3 },
            Rotation = new ThriftVector3 { X = 0, Y = 90, Z = 0 }, Mount_point = n, Mount_point_str = "HS_" + path, Duration = 100 * n,
            IsLoop = n % 2 == 1, IsLookAt = n % 2 == 0, ModelOpration = [n, n + 1],
        };
        var e = new FlySkillConfig
        {
            Id = 7, Time = 300, Delay = 20, Target_type = 1, Limit_type = 2, Limit_duration = 900, Limit_distance = 12000,
            AudioClipPath = "sound/hit.wav",
            Trail = new TrailInfoConfig { Type = 2, Z_angle = 45000, High = 3000, Cast_high = -1 },
            Effect_start = Fx("start", 1), Effect_fly = Fx("fly", 2), Effect_hit = Fx("hit", 3), Effect_damage = Fx("damage", 4),
            Effect_start_list = [Fx("s1", 5)], Effect_fly_list = [Fx("f1", 6), Fx("f2", 7)], Effect_hit_list = [Fx("h1", 8)],
            Effect_damage_list = [Fx("d1", 9), Fx("d2", 10), Fx("d3", 11)],
        };
        var back = Decode(ThriftSerialize.Serialize(new FlySkillConfigTable([e]))!).Data![0];

        // The entry sets both forms of every stage. The fly list must come back with its two run
        // effects only, without the single one added in front.
        Assert.Equal(Values(e), Values(back));
        Assert.Equal(e.__isset, back.__isset);
        Assert.Equal(Values(e.Trail), Values(back.Trail));
    }

    /// <summary>
    /// Pairs the field id of each stage's single form with readers for the two properties it should
    /// fill.
    /// </summary>
    public static TheoryData<short, Func<FlySkillConfig, EffectInfoConfig?>, Func<FlySkillConfig, List<EffectInfoConfig>?>> SingleForms => new()
    {
        { 7, c => c.Effect_start, c => c.Effect_start_list },
        { 9, c => c.Effect_fly, c => c.Effect_fly_list },
        { 11, c => c.Effect_hit, c => c.Effect_hit_list },
        { 13, c => c.Effect_damage, c => c.Effect_damage_list },
    };

    [Theory]
    [MemberData(nameof(SingleForms))]
    public void Each_stage_s_single_form_is_read_into_itself_and_its_list(short field, Func<FlySkillConfig, EffectInfoConfig?> single, Func<FlySkillConfig, List<EffectInfoConfig>?> list)
    {
        var c = Decode(OneEntry(p => Field(p, field, TType.Struct, () => Effect(p, "fx" + field)))).Data![0];
        Assert.Equal("fx" + field, single(c)?.Path);
        // Same, not Equal: the list holds the very object of the single property, so a change
        // through one is seen through the other.
        Assert.Same(single(c), Assert.Single(list(c)!));
    }

    [Fact]
    public void A_single_stage_form_becomes_the_list_unless_a_run_of_the_stage_follows()
    {
        var onlySingle = Decode(OneEntry(p => Field(p, 7, TType.Struct, () => Effect(p, "one"))));
        var start = onlySingle.Data![0];
        Assert.Same(start.Effect_start, Assert.Single(start.Effect_start_list!));

        // The run under field 29 comes after the single form under field 9 and replaces the list
        // that form made, while Effect_fly keeps the single effect.
        var both = Decode(OneEntry(p =>
        {
            Field(p, 9, TType.Struct, () => Effect(p, "single"));
            Field(p, 29, TType.Struct, () => { p.WriteI32Async(2, default).Wait(); Effect(p, "r1"); Effect(p, "r2"); });
        })).Data![0];
        Assert.Equal("single", both.Effect_fly!.Path);
        Assert.Equal(["r1", "r2"], both.Effect_fly_list!.Select(x => x.Path));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_run_counting_zero_or_less_is_an_empty_list_with_the_stage_flag_set(int count)
    {
        // Only the count is written, with no effects and no stop for the run, so a reader that
        // expected either would take the entry's own stop byte for it.
        var e = Decode(OneEntry(p => Field(p, 33, TType.Struct, () => p.WriteI32Async(count, default).Wait()))).Data![0];
        Assert.Empty(e.Effect_damage_list!);
        Assert.True(e.__isset.effect_damage);
    }

    [Fact]
    public void Operation_lists_read_as_integers_whatever_element_type_the_header_declares()
    {
        var bytes = OneEntry(p => Field(p, 27, TType.Struct, () =>
        {
            p.WriteI32Async(1, default).Wait();
            p.WriteStructBeginAsync(new TStruct("fx"), default).Wait();
            Field(p, 13, TType.List, () =>
            {
                // The header claims two strings, yet integers follow. A reader that believed it
                // would take the 3, sent as zigzag 6, for a string length of six bytes; only the
                // element count is used.
                p.WriteListBeginAsync(new TList(TType.String, 2), default).Wait();
                p.WriteI32Async(3, default).Wait();
                p.WriteI32Async(4, default).Wait();
                p.WriteListEndAsync(default).Wait();
            });
            p.WriteFieldStopAsync(default).Wait();
            p.WriteStructEndAsync(default).Wait();
        }));
        Assert.Equal([3, 4], Decode(bytes).Data![0].Effect_start_list![0].ModelOpration);
    }

    [Fact]
    public void Unknown_fields_and_known_ids_of_another_wire_type_are_skipped()
    {
        var e = Decode(OneEntry(p =>
        {
            // Field 1 is normally the integer id. The value has to be skipped by its declared wire
            // type, or the time in field 3 would be read from the wrong position.
            Field(p, 1, TType.String, () => p.WriteStringAsync("not an id", default).Wait());
            Field(p, 3, TType.I32, () => p.WriteI32Async(250, default).Wait());
            // Id 40 is unknown and holds a list, so header and element must both be passed over to
            // reach the entry's stop byte.
            Field(p, 40, TType.List, () => { p.WriteListBeginAsync(new TList(TType.I32, 1), default).Wait(); p.WriteI32Async(9, default).Wait(); p.WriteListEndAsync(default).Wait(); });
        })).Data![0];
        Assert.False(e.__isset.id);
        Assert.Equal(250, e.Time);
    }

    [Fact]
    public void Bad_files_raise_protocol_errors_to_the_caller()
    {
        // A lone stop byte is a table that ends without its Data field, which differs from a table
        // with an empty list.
        var noData = Assert.Throws<TProtocolException>(() => Decode([0x00]));
        Assert.Equal(TProtocolException.INVALID_DATA, noData.GetExceptionType());

        byte[] whole = ThriftSerialize.Serialize(new FlySkillConfigTable([new FlySkillConfig { Id = 1, AudioClipPath = "a/long/sound/path" }]))!;
        // The six bytes cut off are the two closing stops and the last four characters of the
        // path, so the string announces 17 bytes and finds 13.
        Assert.ThrowsAny<TException>(() => Decode(whole[..^6]));
        // a run claiming a billion effects runs out of input, not memory
        byte[] lying = OneEntry(p => Field(p, 27, TType.Struct, () => p.WriteI32Async(1_000_000_000, default).Wait()));
        Assert.ThrowsAny<TException>(() => Decode(lying));
    }

    [Fact]
    public void A_run_counting_more_effects_than_bytes_left_is_refused_before_anything_is_made()
    {
        // a run of 2^31 - 1 effects followed by 5 MB of zero bytes, each of which would read as an empty effect
        byte[] head = OneEntry(p => Field(p, 27, TType.Struct, () => p.WriteI32Async(int.MaxValue, default).Wait()));
        byte[] bytes = [.. head, .. new byte[5 << 20]];
        // Read after the input array is made, so that array is not counted. The counter covers
        // this thread alone, which suits a decode that stays on the calling thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.ThrowsAny<TException>(() => Decode(bytes));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // the transport's own copy of the input, and little beyond it
        Assert.True(allocated < bytes.Length + (1 << 20), allocated + " bytes allocated for a refused " + bytes.Length + "-byte table");

        // a count the bytes can hold still reads
        var ok = OneEntry(p => Field(p, 27, TType.Struct, () =>
        {
            p.WriteI32Async(2, default).Wait();
            Effect(p, "a");
            Effect(p, "b");
        }));
        Assert.Equal(["a", "b"], Decode(ok).Data![0].Effect_start_list!.Select(e => e.Path));
    }

    [Fact]
    public void A_cursor_walks_its_list_and_a_table_without_entries_gives_an_empty_one()
    {
        var empty = Decode(ThriftSerialize.Serialize(new FlySkillConfigTable([]))!);
        Assert.Empty(empty.Data!);
        Assert.True(new SkillConfigCursor(empty.Data).IsEmpty());
        Assert.True(new SkillConfigCursor().IsEmpty());

        List<FlySkillConfig> list = [new() { Id = 1 }, new() { Id = 2 }];
        // The second argument is the start position. Peek leaves it alone, while Pop returns the
        // entry and moves on, so one Pop from index 1 of two entries empties the cursor.
        var c = new SkillConfigCursor(list, 1);
        Assert.Equal(2, c.Peek().Id);
        Assert.Equal(2, c.Pop().Id);
        Assert.True(c.IsEmpty());
        c.Reset();
        // Reset goes back to 0, not to the start position 1. The tuple is evaluated from left to
        // right, so Pos is read before Pop moves it.
        Assert.Equal((0, 1), (c.Pos, c.Pop().Id));
        c.Clear();
        Assert.Null(c.Data);
    }
}
