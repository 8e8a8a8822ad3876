/*
 * Checks UCommandBuffer as a fixed-size ring: items come out in write order, also across the end
 * of the storage, and a write that does not fit throws. Each test builds its own small buffer, so
 * wrapping and filling up happen within a few calls.
 */
namespace Vantor.Tests.core;

public class UCommandBufferTests
{
    [Fact]
    public void Four_slot_buffer_wraps_and_reads_in_write_order()
    {
        var buffer = new UCommandBuffer<int>(4);
        for (int i = 1; i <= 4; i++)
            buffer.Write(i);
        Assert.True(buffer.Read(out int first));
        Assert.Equal(1, first);
        // The read above freed one slot of the full buffer, so this write fits only by reusing it
        // at the start of the storage.
        buffer.Write(5);

        var read = new List<int>();
        while (buffer.Read(out int x))
            read.Add(x);
        Assert.Equal(new[] { 2, 3, 4, 5 }, read);
        Assert.Equal(4, buffer.Space);
        Assert.Equal(0, buffer.Available);
    }

    [Fact]
    public void Full_buffer_refuses_a_write_and_keeps_its_items()
    {
        var buffer = new UCommandBuffer<string>(4);
        foreach (var s in new[] { "a", "b", "c", "d" })
            buffer.Write(s);

        var e = Assert.Throws<InvalidOperationException>(() => buffer.Write("e"));
        Assert.Equal("Not enough space.", e.Message);
        // The refused write must leave the contents untouched, which the reads below confirm.
        Assert.Equal(0, buffer.Space);
        var read = new List<string>();
        while (buffer.Read(out var x))
            read.Add(x);
        Assert.Equal(new[] { "a", "b", "c", "d" }, read);
    }

    [Fact]
    public void Empty_buffer_read_is_false()
    {
        var buffer = new UCommandBuffer<int>(2);
        Assert.False(buffer.Read(out _));
        Assert.Equal(2, buffer.Space);
        // Without an argument the capacity is 512.
        Assert.Equal(512, new UCommandBuffer<int>().Capacity);
    }

    [Fact]
    public void Block_write_and_read_wrap_around_the_end()
    {
        var buffer = new UCommandBuffer<int>(5);
        buffer.Write(new[] { 1, 2, 3 });
        var into = new int[2];
        Assert.Equal(2, buffer.Read(into));
        // Three written and two read leave one item and four free slots, so this block fills the
        // buffer exactly and crosses its end.
        buffer.Write(new[] { 4, 5, 6, 7 });
        Assert.Throws<InvalidOperationException>(() => buffer.Write(new[] { 8 }));

        var all = new int[10];
        // A block read returns the number of items copied, here 5 although the target holds 10,
        // and 0 once nothing is left.
        Assert.Equal(5, buffer.Read(all));
        Assert.Equal(new[] { 3, 4, 5, 6, 7 }, all[..5]);
        Assert.Equal(0, buffer.Read(all));
    }

    [Fact]
    public void Clear_empties_the_buffer()
    {
        var buffer = new UCommandBuffer<int>(3);
        buffer.Write(1);
        buffer.Write(2);
        buffer.Clear();
        Assert.False(buffer.Read(out _));
        Assert.Equal(3, buffer.Space);
    }
}
