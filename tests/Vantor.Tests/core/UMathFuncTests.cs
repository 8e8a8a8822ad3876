/*
 * Checks the number and geometry helpers of UMathFunc: bit length, rounding up to a power of two,
 * comparison with a tolerance, angle wrapping, a point-in-area test and heading vectors. The tests
 * are independent of each other and share only the fixed square kSquare.
 */
using System.Numerics;

namespace Vantor.Tests.core;

public class UMathFuncTests
{
    /// <summary>
    /// The result is the position of the highest set bit, counted from 1, not the number of set
    /// bits: 5 is 101 in binary and gives 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 3)]
    [InlineData(int.MaxValue, 31)]
    public void Fls_counts_bits(int x, int bits) => Assert.Equal(bits, UMathFunc.fls(x));

    /// <summary>
    /// A power of two is returned as it is. 1 &lt;&lt; 30 is the largest one an int can hold, so
    /// anything above it is refused.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    [InlineData(5, 8)]
    [InlineData(8, 8)]
    [InlineData(1024, 1024)]
    [InlineData(1025, 2048)]
    [InlineData(1 << 30, 1 << 30)]
    public void Roundup_gives_the_next_power_of_two(int x, int pow) => Assert.Equal(pow, UMathFunc.roundup_pow_of_two(x));

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData((1 << 30) + 1)]
    public void Roundup_refuses_numbers_outside_its_range(int x)
        => Assert.Throws<ArgumentOutOfRangeException>(() => UMathFunc.roundup_pow_of_two(x));

    [Fact]
    public void Fls_refuses_negative_numbers() => Assert.Throws<ArgumentOutOfRangeException>(() => UMathFunc.fls(-1));

    /// <summary>
    /// The rows place the tolerance between 0.0001, which still counts as equal, and 0.0002.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.0001f, false)]
    [InlineData(1f, 1.00005f, false)]
    [InlineData(1f, 1.0002f, true)]
    public void Differs_uses_a_fixed_tolerance(float a, float b, bool differs) => Assert.Equal(differs, UMathFunc.Differs(a, b));

    /// <summary>
    /// Whole turns are added or taken away: 540 - 360 = 180 and -190 + 360 = 170. Both ends of the
    /// range stay as given, and 1e10 leaves 280, which becomes -80. Infinity has no angle and gives
    /// NaN.
    /// </summary>
    [Theory]
    [InlineData(540f, 180f)]
    [InlineData(-190f, 170f)]
    [InlineData(720f, 0f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(1e10f, -80f)]
    [InlineData(float.PositiveInfinity, float.NaN)]
    [InlineData(float.NegativeInfinity, float.NaN)]
    [InlineData(float.NaN, float.NaN)]
    public void WrapAngle_lands_in_range(float angle, float wrapped) => Assert.Equal(wrapped, UMathFunc.WrapAngle(angle));

    [Theory]
    [InlineData(-9e15f)]
    [InlineData(9e15f)]
    [InlineData(float.MaxValue)]
    [InlineData(-float.MaxValue)]
    [InlineData(1234567.8f)]
    public void WrapAngle_of_a_far_angle_answers_at_once_by_whole_turns(float angle)
    {
        float w = UMathFunc.WrapAngle(angle);
        Assert.InRange(w, -180f, 180f);
        // Input and result may differ only by whole turns, so their difference must leave no
        // remainder on division by 360.
        Assert.Equal(0.0, Math.IEEERemainder((double)angle - w, 360.0), 6);
    }

    /// <summary>
    /// A unit square in the x-z plane; y is the height, which the test ignores.
    /// </summary>
    static readonly Vector3[] kSquare = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)];

    [Theory]
    [InlineData(0.5f, 0f, 0.5f, true)]
    [InlineData(0.5f, 99f, 0.5f, true)]
    [InlineData(2f, 0f, 0.5f, false)]
    public void Point_in_area_ignores_height(float x, float y, float z, bool inside)
    {
        Assert.Equal(inside, UMathFunc.CheckInTheArea(new Vector3(x, y, z), kSquare));
        // Runs the same points through the overload that takes UVertices, which must agree with
        // the array one.
        var list = new UVertices();
        foreach (var v in kSquare)
            list.Add(v);
        Assert.Equal(inside, UMathFunc.CheckInTheArea(new Vector3(x, y, z), list));
    }

    [Fact]
    public void Two_vertices_are_no_area() => Assert.False(UMathFunc.CheckInTheArea(Vector3.Zero, [Vector3.Zero, Vector3.One]));

    [Fact]
    public void Heading_zero_points_along_z_and_quarter_turn_along_x()
    {
        var v0 = UMathFunc.AngleToVector3(0f);
        // Angles are in radians, and values are compared to five decimals because the cosine of a
        // float quarter turn is not exactly 0.
        Assert.Equal(0f, v0.X, 5);
        Assert.Equal(1f, v0.Z, 5);
        var v90 = UMathFunc.AngleToVector3(MathF.PI / 2);
        Assert.Equal(1f, v90.X, 5);
        Assert.Equal(0f, v90.Z, 5);
    }
}
