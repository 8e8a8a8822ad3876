/*
 * Tests the handle table by itself, without a Lua state. Add hands out integer handles, Remove
 * frees them for reuse, and Check sweeps slots in a ring, clearing the objects its predicate
 * rejects.
 */
using Vantor.Scripting;

namespace Vantor.Tests.Script;

public class UObjectPoolTests
{
    [Fact]
    public void Handles_start_at_zero_and_freed_ones_are_reused_last_in_first_out()
    {
        var p = new UObjectPool();
        Assert.Equal([0, 1, 2], new[] { p.Add("a"), p.Add("b"), p.Add("c") });
        p.Remove(1);
        p.Remove(2);
        Assert.Equal(2, p.Add("d"));
        Assert.Equal(1, p.Add("e"));
        Assert.Equal(3, p.Add("f"));
    }

    [Fact]
    public void A_double_remove_gives_null_and_keeps_the_free_list_intact()
    {
        var p = new UObjectPool();
        p.Add("a");
        p.Add("b");
        Assert.Equal("b", p.Remove(1));
        // If the second Remove put slot 1 on the free list again, the next two Adds would both
        // return 1.
        Assert.Null(p.Remove(1));
        Assert.Equal(1, p.Add("c"));
        Assert.Equal(2, p.Add("d"));
        Assert.Null(p.Get(1000));
        Assert.False(p.TryGetValue(-1, out _));
    }

    [Fact]
    public void The_table_doubles_when_full_and_keeps_its_handles()
    {
        var p = new UObjectPool();
        for (int i = 0; i < 512; i++)
            p.Add(i);
        Assert.Equal(512, p.Add("next"));
        Assert.Equal(1024, p.Capacity);
        Assert.Equal(7, p.Get(7));
    }

    [Fact]
    public void The_sweep_wraps_around_and_clears_only_rejected_objects_and_their_own_reverse_entries()
    {
        var p = new UObjectPool();
        var dead = new object();
        var deadElsewhere = new object();
        for (int i = 0; i < 5; i++)
            p.Add(i == 3 ? dead : i == 4 ? deadElsewhere : i);
        // deadElsewhere sits in slot 4 but is mapped to 9, so its entry belongs to another handle
        // and must survive the sweep.
        var reverse = new Dictionary<object, int>(UReferenceEqualsComparer.Instance) { [dead] = 3, [deadElsewhere] = 9 };
        Assert.Equal(0, new UObjectPool().Check(7, 20, _ => true, reverse));
        // Start 7 wraps to 7 mod 5 = 2, and whole turns end at 2 again, which is the next start
        // position.
        Assert.Equal(2, p.Check(7, 20, o => o != dead && o != deadElsewhere, reverse));
        // A swept slot stays allocated with a null object; the sweep does not free its handle.
        Assert.True(p.TryGetValue(3, out var cleared));
        Assert.Null(cleared);
        Assert.False(reverse.ContainsKey(dead));
        Assert.True(reverse.ContainsKey(deadElsewhere));
        Assert.Equal(4, p.Check(2, 2, _ => true, reverse));
    }
}
