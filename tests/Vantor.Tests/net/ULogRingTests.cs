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
        int kept = Math.Min(capacity, added);
        Assert.Equal(Enumerable.Range(added - kept, kept).Select(i => i.ToString()), ring.ToArray().Select(e => e.mMsg));
        Assert.Equal((kept, (long)(added - kept)), (ring.Count, ring.Dropped));
        ring.Clear();
        ring.Add(ELogType.eLT_Warn, "after");
        Assert.Equal((1, 0L), (ring.Count, ring.Dropped));
        Assert.Equal("after", ring.ToArray().Single().mMsg);
    }
}
