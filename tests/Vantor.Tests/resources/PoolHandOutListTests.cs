namespace Vantor.Tests.resources;

/// <summary>The used list of a pool: identity removal in any order, repeated entries of a shared asset, gaps squeezed out.</summary>
public sealed class PoolHandOutListTests
{
    [Fact]
    public void Removals_in_any_order_keep_the_hand_out_order_of_what_is_left()
    {
        var list = new UPoolManager.HandOutList();
        var objs = Enumerable.Range(0, 100).Select(i => new object()).ToArray();
        foreach (var o in objs)
            list.Add(o);
        // every give-back but the multiples of 7, then enough new hand-outs to force the gaps out
        foreach (var o in objs.Where((_, i) => i % 7 != 0).Reverse())
            Assert.True(list.Remove(o));
        var later = Enumerable.Range(0, 300).Select(i => new object()).ToArray();
        foreach (var o in later)
            list.Add(o);

        var kept = objs.Where((_, i) => i % 7 == 0).Concat(later).ToArray();
        Assert.Equal(kept.Length, list.Count);
        Assert.Equal(kept.Reverse(), list.SnapshotNewestFirst());
        Assert.False(list.Remove(objs[1]));
        Assert.False(list.Remove(new object()));
    }

    [Fact]
    public void An_object_out_several_times_comes_back_as_often_as_it_went_out()
    {
        var list = new UPoolManager.HandOutList();
        object shared = new(), other = new();
        list.Add(shared);
        list.Add(other);
        list.Add(shared);
        list.Add(shared);

        Assert.True(list.Remove(shared));
        Assert.True(list.Remove(other));
        Assert.Equal([shared, shared], list.SnapshotNewestFirst());
        Assert.True(list.Remove(shared));
        Assert.True(list.Remove(shared));
        Assert.False(list.Remove(shared));
        Assert.Equal(0, list.Count);
    }
}
