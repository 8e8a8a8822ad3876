/*
 * Converts between Euler angles in degrees and quaternions, turns directions, and compares floats
 * with a tolerance, checking the rotations by what they do to vectors.
 */
using System.Numerics;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Tests.Scene;

public class RotationsTests
{
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(30, 200, 45)]
    [InlineData(300, 10, 350)]
    [InlineData(90, 40, 30)]
    [InlineData(270, 100, 0)]
    public void Euler_angles_read_back_in_0_to_360_and_rebuild_the_same_rotation(float x, float y, float z)
    {
        var q = Rotations.FromEuler(new Vector3(x, y, z));
        var e = Rotations.ToEuler(q);
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 359.9999f));
        var back = Rotations.FromEuler(e);
        // Three turned unit axes settle a rotation, and unlike comparing components this accepts q
        // and -q as the same.
        foreach (var v in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            Assert.True(Vector3.Distance(Vector3.Transform(v, q), Vector3.Transform(v, back)) < 1e-3f, $"{e} for {x},{y},{z}");
        // At x = 90 or 270, y and z turn about the same axis, so many pairs give one rotation and
        // the angles need not read back unchanged.
        if (x is not (90 or 270))
            Assert.Equal(new Vector3(x, y, z), e, new Near());
    }

    [Theory]
    [InlineData(0, 1, 0, 0, 1, 0)]
    [InlineData(0, 1, 0, 1, 1, 0)]
    [InlineData(0, 1, 0, 0, -1, 0)]  // opposite: half round
    [InlineData(1, 0, 0, 0, 0, 3)]
    public void From_to_turns_one_direction_onto_the_other(float ax, float ay, float az, float bx, float by, float bz)
    {
        var (a, b) = (new Vector3(ax, ay, az), new Vector3(bx, by, bz));
        var turned = Vector3.Transform(a, Rotations.FromTo(a, b));
        // The target may have another length, as in (0, 0, 3); its direction is what counts, so
        // the unit vector a has to land on (0, 0, 1).
        Assert.True(Vector3.Distance(turned, Vector3.Normalize(b)) < 1e-4f, turned.ToString());
        Assert.Equal(Quaternion.Identity, Rotations.FromTo(Vector3.Zero, b));
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitX, Rotations.AngleAxis(90, Vector3.UnitY)), -Vector3.UnitZ) < 1e-5f);
    }

    sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-2f;

        /// <summary>
        /// One hash for all vectors: two that are equal within the tolerance must not hash
        /// differently.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void Tolerant_equality_holds_within_the_magnitudes_last_places_only()
    {
        Assert.True(Rotations.Approximately(0f, 0f));
        // Floats just above 1 are about 1.2e-7 apart, so this is the next float up; 1.0001 is more
        // than 800 steps away.
        Assert.True(Rotations.Approximately(1f, 1f + 1e-7f));
        Assert.False(Rotations.Approximately(0f, 1e-6f));
        Assert.False(Rotations.Approximately(1f, 1.0001f));
    }
}
