/*
 * Checks that ULogRing drops its oldest lines once either the line capacity or the byte budget is
 * reached, and that its Count, Dropped and Bytes agree with what ToArray returns.
 */
namespace Vantor.Tests.Net;

public class ULogRingTests
{
    [Theory]
    [InlineData(3, 2)]
    [InlineData(3, 3)]
    [InlineData(3, 7)]
    [InlineData(ULogRing.kCapacity, ULogRing.kCapacity + 3)]
    public void The_list_keeps_the_most_recent_lines_in_order_and_counts_the_dropped_until_cleared(int capacity, int added)
    {
        var ring = new ULogRing(capacity);
        for (int i = 0; i < added; i++)
            ring.Add(ELogType.eLT_Info, i.ToString());
        // With capacity 3 and 7 lines added, 3 are kept, the texts "4", "5" and "6", and 7 - 3 = 4
        // count as dropped.
        int kept = Math.Min(capacity, added);
        Assert.Equal(Enumerable.Range(added - kept, kept).Select(i => i.ToString()), ring.ToArray().Select(e => e.mMsg));
        Assert.Equal((kept, (long)(added - kept)), (ring.Count, ring.Dropped));
        ring.Clear();
        ring.Add(ELogType.eLT_Warn, "after");
        Assert.Equal((1, 0L), (ring.Count, ring.Dropped));
        Assert.Equal("after", ring.ToArray().Single().mMsg);
    }

    [Fact]
    public void Long_lines_are_bounded_by_bytes_as_well_and_one_line_never_takes_more_than_the_whole_budget()
    {
        const long budget = 64 * 1024;
        var ring = new ULogRing(1000, budget);
        for (int i = 0; i < 100; i++)
            ring.Add(ELogType.eLT_Warn, i + new string('x', 10_000));
        Assert.InRange(ring.Bytes, 1, budget);
        // 20,048 bytes a line: three fit
        Assert.Equal(["97", "98", "99"], ring.ToArray().Select(e => e.mMsg[..2]));
        Assert.Equal(97, ring.Dropped);

        // Two million bytes of text cannot fit in 64 KiB, so the line pushes out the three others
        // and is itself cut, ending in a note of how much is missing.
        ring.Add(ELogType.eLT_Error, new string('y', 1_000_000));
        var only = Assert.Single(ring.ToArray());
        Assert.InRange(ring.Bytes, 1, budget);
        Assert.EndsWith(" more characters]", only.mMsg);
        ring.Clear();
        Assert.Equal(0, ring.Bytes);
    }
}
