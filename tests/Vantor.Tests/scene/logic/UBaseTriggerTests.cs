/*
 * Checks the trigger base class without a physics scene: parsing of parameter texts in Awake, the
 * one-time callbacks, and the end of a once-only trigger. Enter and leave are called directly with
 * a null scene object and four zeros.
 */
namespace Vantor.Tests.scene.logic;

public sealed class UBaseTriggerTests
{
    [Fact]
    public void Parameter_texts_give_four_integers_each_and_keep_their_slots()
    {
        // Missing numbers become 0, a fifth is dropped, and blanks and a plus sign are accepted.
        // Null texts give an empty list.
        var t = new UBaseTrigger { mEnterSParams = ["5,-2", "1,2,3,4,5", "", " 7 , +8"], mLeaveSParams = null };

        t.Awake();

        Assert.Equal([[5, -2, 0, 0], [1, 2, 3, 4], [0, 0, 0, 0], [7, 8, 0, 0]], t.mEnterParams.Select(p => p.mValue));
        Assert.Empty(t.mLeaveParams);
        Assert.True(t.mLive);
    }

    /// <summary>
    /// The nested class joins the collection by itself, so only the test that captures the log is
    /// kept from running in parallel with that collection.
    /// </summary>
    [Collection("Static")]
    public sealed class Logged
    {
        [Fact]
        public void A_text_that_is_not_integers_is_logged_with_the_trigger_and_leaves_it_off()
        {
            using var log = new LogCapture();
            var t = new UBaseTrigger { mLeaveSParams = ["x,1"] };

            t.Awake();

            Assert.False(t.mLive);
            Assert.True(log.Has("\"x,1\""));
        }
    }

    [Fact]
    public void Callbacks_run_once_in_order_and_ones_added_meanwhile_wait_for_the_next_entry()
    {
        var t = new UBaseTrigger();
        var heard = new List<string>();
        t.OnEnter.Add(() => heard.Add("a"));
        t.OnEnter.Add(() =>
        {
            heard.Add("b");
            t.OnEnter.Add(() => heard.Add("late"));
        });

        t.OnEnterTrigger(null, new int[4]);
        Assert.Equal(["a", "b"], heard);
        // The first entry used up a and b, so this one runs just "late".
        t.OnEnterTrigger(null, new int[4]);

        Assert.Equal(["a", "b", "late"], heard);
    }

    [Fact]
    public void A_once_only_trigger_ends_when_it_is_left()
    {
        var t = new UBaseTrigger { mTriggerOnce = true };
        t.OnEnterTrigger(null, new int[4]);
        Assert.True(t.mLive);

        t.OnLeaveTrigger(null, new int[4]);

        Assert.False(t.mLive);
    }
}
