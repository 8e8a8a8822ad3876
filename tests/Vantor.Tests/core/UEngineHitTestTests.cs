/*
 * Pins down the geometry of the UEngine hit tests with positions just inside and just outside each
 * border. The shapes lie in the XZ plane, and height matters only through a band that is checked
 * separately, except for the box, which has its own. Circle, sector, rectangle and ellipse take a
 * heading in degrees, while the box and the outline sector take a direction vector. The last two
 * tests pass their own check to the shared CheckHit overload to see when it is called and which
 * positions it sees.
 */
using System.Numerics;

namespace Vantor.Tests.Core;

public class UEngineHitTestTests
{
    /// <summary>
    /// Switches the height band off, so the two heights passed after it have no effect.
    /// </summary>
    const EHeightType kNone = EHeightType.eHT_None;

    /// <summary>
    /// Rotation about Y: 0 degrees looks along +Z and 90 along +X.
    /// </summary>
    static Vector3 Heading(float degrees) => new(0, degrees, 0);

    /// <summary>
    /// Hit when the distance less both radii is at most 3. The heading of 77 has no influence,
    /// since a circle looks the same from every side.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, true)]      // 5 − (1 + 1) = 3 ≤ 3
    [InlineData(5.01f, 0f, false)]
    [InlineData(5f, 100f, true)]    // height takes no part without a band
    [InlineData(-3.5f, 0f, true)]
    public void Circle_reach_counts_both_radii(float x, float y, bool hit)
    {
        Assert.Equal(hit, UEngine.CheckCricleHit(Vector3.Zero, 1f, Heading(77), 3f, new Vector3(x, y, 0), 1f, kNone, 0, 0));
    }

    /// <summary>
    /// The 90 is the full opening, 45 degrees to each side of the heading. Both radii are zero so
    /// that only the centre decides.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, true)]
    [InlineData(0f, 0f, -0.5f, false)]
    [InlineData(0f, 0f, 0f, true)]        // exactly at the source: on both edges
    [InlineData(0f, 0.4f, 0.5f, true)]    // 38.7° off the heading, inside 45°
    [InlineData(0f, 0.6f, 0.5f, false)]   // 50° off
    [InlineData(0f, 0f, 3.5f, false)]     // beyond the reach
    [InlineData(90f, 0.5f, 0f, true)]
    [InlineData(90f, 0f, 0.5f, false)]
    public void Sector_tests_the_centre_against_its_edges(float heading, float x, float z, bool hit)
    {
        Assert.Equal(hit, UEngine.CheckSectorHit(Vector3.Zero, 0f, Heading(heading), 3f, 90f, new Vector3(x, 0, z), 0f, kNone, 0, 0));
    }

    [Fact]
    public void Sector_counts_the_target_radius_only_against_the_reach()
    {
        // 3.4 away with radius 0.5 is in reach, but a centre just outside the edge is not rescued by the radius.
        Assert.True(UEngine.CheckSectorHit(Vector3.Zero, 0f, Heading(0), 3f, 90f, new Vector3(0, 0, 3.4f), 0.5f, kNone, 0, 0));
        // The centre is 46.4 degrees off the heading and only about 1.45 away, so the edge alone
        // rejects it, even though the target's outline crosses that edge.
        Assert.False(UEngine.CheckSectorHit(Vector3.Zero, 0f, Heading(0), 3f, 90f, new Vector3(1.05f, 0, 1f), 0.5f, kNone, 0, 0));
    }

    /// <summary>
    /// The rectangle is 4 long and 2 wide. Both radii are added to the length, but the full width
    /// grows by only one of them: with radii of 1 it is 3, half of it 1.5, so 1.4 hits and 1.6
    /// misses.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 2f, true)]
    [InlineData(0f, 0f, 0f, 4f, true)]      // front edge included
    [InlineData(0f, 0f, 0f, 4.1f, false)]
    [InlineData(0f, 0f, 0.99f, 2f, true)]
    [InlineData(0f, 0f, 1.1f, 2f, false)]
    [InlineData(0f, 0f, 0f, -0.1f, false)]  // starts at the source
    [InlineData(90f, 0f, 2f, 0f, true)]
    [InlineData(90f, 0f, 0f, 2f, false)]
    [InlineData(0f, 1f, 0f, 5.5f, true)]    // both radii lengthen it: 4 + 1 + 1
    [InlineData(0f, 1f, 1.4f, 2f, true)]    // full width 2 + 1
    [InlineData(0f, 1f, 1.6f, 2f, false)]
    public void Rectangle_reaches_from_the_source_ahead(float heading, float radii, float x, float z, bool hit)
    {
        Assert.Equal(hit, UEngine.CheckRectangleHit(Vector3.Zero, radii, Heading(heading), 4f, 2f, new Vector3(x, 0, z), radii, kNone, 0, 0));
    }

    /// <summary>
    /// The sizes 4 and 2 are full axes, so the limits are 2 across and 1 along the heading. Turning
    /// to 90 degrees swaps them on X and Z. The source radius of 9 does not enlarge the ellipse.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, true)]       // semi-axis 1 along the heading
    [InlineData(0f, 0f, 1.1f, false)]
    [InlineData(0f, 2f, 0f, true)]       // semi-axis 2 across it
    [InlineData(0f, 2.1f, 0f, false)]
    [InlineData(90f, 1f, 0f, true)]
    [InlineData(90f, 0f, 2f, true)]
    [InlineData(90f, 0f, 2.1f, false)]
    public void Ellipse_has_the_minor_axis_along_the_heading(float heading, float x, float z, bool hit)
    {
        Assert.Equal(hit, UEngine.CheckEllipseHit(Vector3.Zero, 9f, Heading(heading), 4f, 2f, new Vector3(x, 0, z), 0f, kNone, 0, 0));
    }

    /// <summary>
    /// The limit is the sum of the radii, 2. A band of zero height is passed, yet a target 100
    /// higher is still hit.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, true)]
    [InlineData(2.01f, 0f, false)]
    [InlineData(0f, 100f, true)]
    public void Round_ignores_heights_and_band(float x, float y, bool hit)
    {
        Assert.Equal(hit, UEngine.CheckRoundHit(Vector3.Zero, 1f, new Vector3(x, y, 0), 1f, EHeightType.eHT_Self, 0, 0));
    }

    /// <summary>
    /// The width argument counts to each side: at X = 1.5 the gap to the side is 0.5, which a
    /// radius of 0.6 bridges and 0.4 does not. At the far end 5.3 - 0.4 = 4.9 lies within 5, while
    /// 5.5 - 0.4 = 5.1 does not. The zero heights passed in are ignored, or Y = 1 would miss.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 3f, 0f, true)]
    [InlineData(0f, 2.5f, 3f, 0f, false)]    // above the box's 2
    [InlineData(0f, -0.6f, 3f, 0f, false)]   // below its 0.5
    [InlineData(1.5f, 0f, 3f, 0.6f, true)]
    [InlineData(1.5f, 0f, 3f, 0.4f, false)]
    [InlineData(-1.5f, 0f, 3f, 0.4f, false)]
    [InlineData(0f, 0f, -0.5f, 0.4f, false)] // behind the source
    [InlineData(0f, 0f, 5.3f, 0.4f, true)]
    [InlineData(0f, 0f, 5.5f, 0.4f, false)]
    public void Box_runs_along_the_direction_with_a_fixed_height_band(float x, float y, float z, float radius, bool hit)
    {
        Assert.Equal(hit, UEngine.CheckBoxHit(Vector3.Zero, Vector3.UnitZ, 5f, 1f, new Vector3(x, y, z), radius, EHeightType.eHT_Self, 0, 0));
    }

    [Fact]
    public void Box_direction_is_not_normalised()
    {
        Assert.True(UEngine.CheckBoxHit(Vector3.Zero, Vector3.UnitZ, 5f, 1f, new Vector3(0, 0, 4), 0f, kNone, 0, 0));
        // The distance along the box is a dot product with the direction as given: 4 times 2 is 8,
        // beyond the length of 5. Callers must pass a unit vector to get true lengths.
        Assert.False(UEngine.CheckBoxHit(Vector3.Zero, new Vector3(0, 0, 2), 5f, 1f, new Vector3(0, 0, 4), 0f, kNone, 0, 0));
    }

    /// <summary>
    /// In this overload the 30 degrees count from the direction to each edge. The point (1.59,
    /// 2.544) is 3 away at 32 degrees, so it lies about 3 * sin 2° = 0.10 outside the edge: a
    /// radius of 0.5 reaches over, 0.05 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 0.5f, true)]      // between the edges
    [InlineData(1.59f, 2.544f, 0.5f, true)]  // centre 2° outside the edge, outline inside
    [InlineData(1.59f, 2.544f, 0.05f, false)]
    [InlineData(3f, 0.2f, 0.5f, false)]
    [InlineData(0f, -1f, 0.5f, false)]    // behind
    [InlineData(0.1f, 0f, 1f, true)]      // the source stands inside the target
    [InlineData(0f, 5.6f, 0.5f, false)]   // beyond both radii
    public void Sector_against_the_outline_with_a_narrow_opening(float x, float z, float radius, bool hit)
    {
        Assert.Equal(hit, UEngine.CheckHit(Vector3.Zero, Vector3.UnitZ, 5f, 30f, new Vector3(x, 0, z), radius));
    }

    /// <summary>
    /// At 90 degrees to each side the edges form one line through the source, so the sign of Z
    /// decides. The radius of 0.05 is too small to bring a centre at Z = -0.1 across it.
    /// </summary>
    [Theory]
    [InlineData(90f, 4f, 0.1f, true)]
    [InlineData(90f, 4f, -0.1f, false)]
    [InlineData(120f, 0f, 3f, true)]    // straight ahead of a wide sector
    [InlineData(120f, 1f, 3f, true)]
    [InlineData(120f, 4f, 0.1f, true)]
    [InlineData(120f, 0f, -3f, false)]  // a centre behind the source is never hit
    public void Sector_against_the_outline_with_a_half_plane_or_wider_takes_everything_in_front(float angle, float x, float z, bool hit)
    {
        Assert.Equal(hit, UEngine.CheckHit(Vector3.Zero, Vector3.UnitZ, 5f, angle, new Vector3(x, 0, z), 0.05f));
    }

    /// <summary>
    /// The band reaches 1 below and 2 above its owner. Owned by the source it accepts target
    /// offsets from -1 to 2; owned by the target it is the source that must fit, which mirrors the
    /// range to -2 to 1.
    /// </summary>
    [Theory]
    [InlineData(EHeightType.eHT_Self, 2.5f, false)]
    [InlineData(EHeightType.eHT_Self, 2f, true)]
    [InlineData(EHeightType.eHT_Self, -1f, true)]
    [InlineData(EHeightType.eHT_Self, -1.5f, false)]
    [InlineData(EHeightType.eHT_Target, 1.5f, false)]  // the source 1.5 below the target, band 1 below it
    [InlineData(EHeightType.eHT_Target, 1f, true)]
    [InlineData(EHeightType.eHT_Target, -2f, true)]
    [InlineData(EHeightType.eHT_Target, -2.5f, false)]
    [InlineData(EHeightType.eHT_None, 50f, true)]
    public void Height_band_fails_before_the_shape_is_tested(EHeightType type, float targetY, bool passes)
    {
        var source = new Vector3(0, 10, 0);
        var dir = Vector3.Zero;
        var target = new Vector3(0, 10 + targetY, 0);
        bool called = false;

        // The assignment also returns true, so the result depends on the band alone, and the flag
        // tells whether the shape check was reached.
        bool hit = UEngine.CheckHit(ref source, ref dir, ref target, type, 1f, 2f, () => called = true);

        Assert.Equal(passes, hit);
        Assert.Equal(passes, called);
        // The circle must give the same answer, as both positions share X and Z and the reach
        // never fails.
        Assert.True(UEngine.CheckCricleHit(new Vector3(0, 10, 0), 0, dir, 1f, new Vector3(0, 10 + targetY, 0), 0, type, 1f, 2f) == passes);
    }

    [Fact]
    public void Slope_band_moves_both_positions_to_source_relative_before_the_check()
    {
        var source = new Vector3(5, 3, 5);
        var dir = Vector3.Zero;
        var target = new Vector3(6, 1, 7);
        Vector3 seenSource = default, seenTarget = default;

        // The lambda captures the same locals that are passed by ref, so it sees the shifted
        // values: (6, 1, 7) - (5, 3, 5) = (1, -2, 2). A check working on copies taken earlier
        // would miss the shift.
        bool hit = UEngine.CheckHit(ref source, ref dir, ref target, EHeightType.eHT_Slope, 0, 0, () =>
        {
            seenSource = source;
            seenTarget = target;
            return true;
        });

        Assert.True(hit);
        Assert.Equal(Vector3.Zero, seenSource);
        Assert.Equal(new Vector3(1, -2, 2), seenTarget);
    }
}
