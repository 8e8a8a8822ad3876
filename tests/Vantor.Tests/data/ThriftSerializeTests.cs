/*
 * Checks ThriftVector3 through ThriftSerialize, both by exact compact-protocol bytes and by round
 * trip. Integer fields hold thousandths, the float and vector forms convert to and from them, and
 * the __isset flags decide which fields are written and printed. Later tests feed hand-made bytes
 * to the reader: unknown fields must be skipped, while truncated, oversized or endlessly nested
 * input must raise a TException.
 */
using System.Numerics;
using Communication;
using Thrift;

namespace Vantor.Tests.Data;

public class ThriftSerializeTests
{
    [Fact]
    public void A_record_with_no_field_set_is_the_stop_byte_alone()
    {
        Assert.Equal(new byte[] { 0x00 }, ThriftSerialize.Serialize(new ThriftVector3()));
        Assert.Equal("ThriftVector3()", new ThriftVector3().ToString());
    }

    [Fact]
    public void Only_y_set_writes_field_3_alone()
    {
        var v = new ThriftVector3 { Y = 2 };

        // 0x35 is id delta 3 with type i32, 0x04 is the zigzag form of 2 (2 * 2), and 0x00 is the
        // stop byte.
        Assert.Equal(new byte[] { 0x35, 0x04, 0x00 }, ThriftSerialize.Serialize(v));
        Assert.Equal("ThriftVector3(Y: 2)", v.ToString());
    }

    [Fact]
    public void Set_fields_round_trip_and_keep_their_flags()
    {
        // The two extremes exercise the full zigzag range, and Y stays unset between them to show
        // that a gap survives the round trip.
        var v = new ThriftVector3 { X = int.MinValue, Z = int.MaxValue };
        var back = new ThriftVector3();

        ThriftSerialize.DeSerialize(back, ThriftSerialize.Serialize(v));

        Assert.Equal("ThriftVector3(X: -2147483648, Z: 2147483647)", back.ToString());
        Assert.False(back.__isset.y);
        Assert.Equal(ThriftSerialize.Serialize(v), ThriftSerialize.Serialize(back));
    }

    /// <summary>
    /// The value is scaled by 1000 and then rounded: 1.2345 becomes 1234.5 and so 1235, while
    /// -0.0004 becomes -0.4 and so 0. A result of zero still marks the field as set.
    /// </summary>
    [Theory]
    [InlineData(0.0015f, 2)]
    [InlineData(-0.0015f, -2)]
    [InlineData(0.0004f, 0)]
    [InlineData(-0.0004f, 0)]
    [InlineData(0f, 0)]
    [InlineData(1.2345f, 1235)]
    [InlineData(-3.5f, -3500)]
    public void Float_form_rounds_thousandths_half_away_from_zero(float value, int stored)
    {
        var v = new ThriftVector3 { fX = value, fY = value, fZ = value };

        Assert.Equal((stored, stored, stored), (v.X, v.Y, v.Z));
        Assert.True(v.__isset.x && v.__isset.y && v.__isset.z);
    }

    [Fact]
    public void Vector_forms_convert_through_thousandths()
    {
        var v = new ThriftVector3();
        v.SetVector3(new Vector3(1.5f, -0.25f, 2f));
        var copy = new ThriftVector3();
        copy.SetThriftVector3(v);

        Assert.Equal((1500, -250, 2000), (copy.X, copy.Y, copy.Z));
        Assert.True(Vector3.Distance(new Vector3(1.5f, -0.25f, 2f), copy.GetVector3()) < 1e-6f);
        Assert.Equal(1500 * 0.001f, copy.fX);
        // 90,000 thousandths are 90 degrees about Y, which turns the Z axis onto X; the tolerance
        // absorbs float error.
        var turn = new ThriftVector3 { Y = 90_000 }.getQuaternaion();
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, turn), Vector3.UnitX) < 1e-5f);
    }

    // Compact field headers: high nibble = id delta, low nibble = type (5 i32, 6 i64, 8 binary, 12 struct).
    [Theory]
    [InlineData(new byte[] { 0x25, 0x04, 0x00 })]                  // id 2, i32
    [InlineData(new byte[] { 0x45, 0x04, 0x00 })]                  // id 4, i32
    [InlineData(new byte[] { 0x78, 0x02, 0x61, 0x62, 0x00 })]      // id 7, string "ab"
    [InlineData(new byte[] { 0x16, 0x04, 0x00 })]                  // id 1 but i64
    [InlineData(new byte[] { 0x7C, 0x15, 0x04, 0x00, 0x00 })]      // id 7, a struct holding an x
    public void Unused_or_unknown_fields_are_skipped_with_all_flags_clear(byte[] bytes)
    {
        var v = new ThriftVector3();

        ThriftSerialize.DeSerialize(v, bytes);

        Assert.False(v.__isset.x || v.__isset.y || v.__isset.z);
    }

    [Fact]
    public void Known_field_after_a_skipped_one_is_still_read()
    {
        var v = new ThriftVector3();

        // The delta in 0x15 counts from the skipped field's id, 2 + 1 = 3, so skipping must still
        // advance the last id or the value would land in X.
        ThriftSerialize.DeSerialize(v, [0x25, 0x04, 0x15, 0x06, 0x00]); // id 2 = 2, then id 3 = 3

        Assert.Equal("ThriftVector3(Y: 3)", v.ToString());
    }

    /// <summary>
    /// In order, the first three lack a stop byte, a value after the header, and the byte that the
    /// continuation bit of 0x84 promises.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 0x35 })]
    [InlineData(new byte[] { 0x35, 0x84 })]
    [InlineData(new byte[] { 0x78, 0xFF, 0xFF, 0xFF, 0xFF, 0x07 })] // a string claiming 2 GB
    [InlineData(new byte[] { 0x79, 0xF5, 0xFF, 0xFF, 0xFF, 0x07 })] // a list claiming 2^31 elements
    public void Truncated_or_lying_bytes_raise_a_protocol_error(byte[] bytes)
    {
        Assert.ThrowsAny<TException>(() => ThriftSerialize.DeSerialize(new ThriftVector3(), bytes));
    }

    [Fact]
    public void Deeply_nested_unknown_structs_are_refused_not_recursed_without_end()
    {
        // Every byte after the first opens another struct as field 1, giving about 100,000 levels.
        // Unbounded recursion would overflow the stack, which .NET cannot catch, and end the whole
        // test run.
        var bytes = new byte[100_000];
        bytes[0] = 0x7C;
        bytes.AsSpan(1).Fill(0x1C);

        Assert.ThrowsAny<TException>(() => ThriftSerialize.DeSerialize(new ThriftVector3(), bytes));
    }

    [Fact]
    public void Null_record_or_bytes_do_nothing()
    {
        // The clear flag at the end shows that null bytes left the record untouched.
        var v = new ThriftVector3();

        Assert.Null(ThriftSerialize.Serialize(null));
        ThriftSerialize.DeSerialize(null, [0x35, 0x04, 0x00]);
        ThriftSerialize.DeSerialize(v, null);
        Assert.False(v.__isset.y);
    }
}
