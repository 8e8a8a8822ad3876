/*
 * Checks UKeyedPriorityQueue, which behaves as a binary heap with the smallest priority at the
 * head and can also remove by key. Queue builds one from a list of entries and Drain empties it to
 * show the order in which values come out. One test runs thousands of mixed operations against a
 * plain dictionary that serves as the model.
 */
namespace Vantor.Tests.core;

public class UKeyedPriorityQueueTests
{
    /// <summary>
    /// A class, so that null can stand for "no value" when the queue has nothing to give.
    /// </summary>
    sealed class Item(string name)
    {
        public string Name { get; } = name;

        public override string ToString() => Name;
    }

    static UKeyedPriorityQueue<int, Item, int> Queue(params (int Key, string Name, int Priority)[] entries)
    {
        var q = new UKeyedPriorityQueue<int, Item, int>();
        foreach (var (k, n, p) in entries)
            q.Enqueue(k, new Item(n), p);
        return q;
    }

    /// <summary>
    /// Empties the queue it is given, so checks on its contents or events have to come first. The
    /// loop goes by Count because Dequeue answers null on an empty queue.
    /// </summary>
    static List<string> Drain(UKeyedPriorityQueue<int, Item, int> q)
    {
        var order = new List<string>();
        while (q.Count > 0)
            order.Add(q.Dequeue()!.Name);
        return order;
    }

    [Fact]
    public void Smaller_priorities_come_first()
    {
        var q = Queue((1, "five", 5), (2, "oneA", 1), (3, "three", 3), (4, "oneB", 1));
        var order = Drain(q);
        // Both values of priority 1 are mapped to the same word, which leaves their order among
        // themselves open.
        Assert.Equal(["one", "one", "three", "five"], order.Select(s => s.StartsWith("one") ? "one" : s));
    }

    [Fact]
    public void An_equal_priority_climbs_above_the_earlier_value()
    {
        // B is added below A and moves up although 7 is not smaller than 7, so equal priorities do
        // not leave in order of arrival.
        var q = Queue((1, "A", 7), (2, "B", 7));
        Assert.Equal("B", q.Peek()!.Name);
    }

    [Fact]
    public void Keys_are_in_slot_order()
    {
        // Adding k2 lifts it over k1, giving k2, k1. Then k3 lands under k2 and swaps with it,
        // giving k3, k1, k2.
        var q = Queue((1, "k1", 3), (2, "k2", 2), (3, "k3", 1));
        Assert.Equal([3, 1, 2], q.Keys);
        Assert.Equal("k3", q.Peek()!.Name);
    }

    [Fact]
    public void Empty_queue_answers_null_and_raises_nothing()
    {
        var q = new UKeyedPriorityQueue<int, Item, int>();
        int raised = 0;
        q.FirstElementChanged += (_, _) => raised++;
        Assert.Null(q.Dequeue());
        Assert.Null(q.Peek());
        Assert.Null(q.Remove(1));
        Assert.Null(q.FindByPriority(10, _ => true));
        Assert.Equal(0, raised);
    }

    [Fact]
    public void Remove_keeps_order_and_reports_head_changes()
    {
        // Added in rising order, the items stay in the slots they land in. Removing e leaves a at
        // the head, so no event is due; the events are checked before Drain, which moves the head.
        var q = Queue((1, "a", 10), (2, "b", 20), (3, "c", 30), (4, "d", 40), (5, "e", 50), (6, "f", 60));
        var events = new List<(string? Old, string? New)>();
        q.FirstElementChanged += (_, e) => events.Add((e.OldFirstElement?.Name, e.NewFirstElement?.Name));

        Assert.Null(q.Remove(99));
        Assert.Empty(events);
        Assert.Equal("e", q.Remove(5)!.Name);
        Assert.Empty(events);
        Assert.Equal(["a", "b", "c", "d", "f"], Drain(q));
    }

    [Fact]
    public void Removing_the_only_value_raises_old_and_null()
    {
        // A null here means the event never came, which differs from an event whose new value is
        // null.
        var q = Queue((1, "only", 1));
        (string? Old, string? New)? seen = null;
        q.FirstElementChanged += (_, e) => seen = (e.OldFirstElement?.Name, e.NewFirstElement?.Name);
        q.Remove(1);
        Assert.Equal(("only", (string?)null), seen);
        Assert.Equal(0, q.Count);
    }

    [Fact]
    public void Find_by_priority_prunes_and_matches()
    {
        var q = Queue((1, "a", 1), (2, "b", 2), (3, "c", 3), (4, "d", 4));
        // The predicate picks c in both calls and only the priority differs: 3 reaches c, 2 does
        // not.
        Assert.Equal("c", q.FindByPriority(3, i => i!.Name == "c")!.Name);
        Assert.Null(q.FindByPriority(2, i => i!.Name == "c"));
    }

    [Fact]
    public void Clear_leaves_a_usable_queue()
    {
        var q = Queue((1, "a", 1), (2, "b", 2));
        q.Clear();
        Assert.Equal(0, q.Count);
        q.Enqueue(3, new Item("c"), 5);
        q.Enqueue(4, new Item("d"), 4);
        Assert.Equal(["d", "c"], Drain(q));
    }

    [Fact]
    public void Removal_by_key_stays_right_through_many_mixed_operations()
    {
        var q = new UKeyedPriorityQueue<int, Item, int>();
        // Maps each key in the queue to its priority and must change in step with it.
        var live = new Dictionary<int, int>();
        // The fixed seed gives the same run of operations each time, so a failure can be repeated.
        var rnd = new Random(5);
        for (int step = 0; step < 4000; step++)
        {
            int key = rnd.Next(300);
            switch (rnd.Next(3))
            {
                // Skips a key that is already held, since the dictionary can keep only one
                // priority per key. A step whose guard fails does nothing.
                case 0 when !live.ContainsKey(key):
                    live[key] = rnd.Next(50);
                    q.Enqueue(key, new Item(key.ToString()), live[key]);
                    break;
                case 1:
                    // Removing from the model tells whether the key was held, and so whether the
                    // queue should give its name or null.
                    Assert.Equal(live.Remove(key) ? key.ToString() : null, q.Remove(key)?.Name);
                    break;
                case 2 when q.Count > 0:
                    // The name is the key as text, which leads back to the priority. Only
                    // priorities are compared, since ties may leave in any order, and the model
                    // entry is removed after it has been read.
                    int head = int.Parse(q.Dequeue()!.Name);
                    Assert.Equal(live.Values.Min(), live[head]);
                    live.Remove(head);
                    break;
            }
        }
        Assert.Equal(live.Count, q.Count);
        Assert.Equal(live.OrderBy(kv => kv.Value).Select(kv => kv.Value), Drain(q).Select(n => live[int.Parse(n)]));
    }

    [Fact]
    public void A_key_held_twice_is_removed_in_slot_order_one_at_a_time()
    {
        var q = Queue((5, "first", 9), (1, "x", 3), (5, "second", 1), (2, "y", 4));
        // Taken before any removal, because removing moves values between slots. The heap stands
        // as second, y, x, first, so bySlot holds second, then first.
        var bySlot = q.Values.Zip(q.Keys).Where(p => p.Second == 5).Select(p => p.First!.Name).ToList();

        Assert.Equal(bySlot[0], q.Remove(5)!.Name);
        Assert.Equal(bySlot[1], q.Remove(5)!.Name);
        Assert.Null(q.Remove(5));
        Assert.Equal(["x", "y"], Drain(q));
    }
}
