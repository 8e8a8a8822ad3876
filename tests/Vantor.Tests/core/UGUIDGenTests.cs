/*
 * Checks the static id generator UGUIDGen, which counts per type argument. Each test clears the
 * kinds it uses first, because their ids last for the whole process.
 */
namespace Vantor.Tests.core;

public class UGUIDGenTests
{
    /// <summary>
    /// Empty types that serve only as type arguments, one separate counter each.
    /// </summary>
    sealed class KindA;
    sealed class KindB;
    sealed class KindC;

    [Fact]
    public void Ids_follow_the_counter_and_reuse_only_the_counter_value()
    {
        UGUIDGen<KindA>.Clear();
        Assert.Equal(0, UGUIDGen<KindA>.NewID());
        Assert.Equal(1, UGUIDGen<KindA>.NewID());
        Assert.True(UGUIDGen<KindA>.RmvID(0));
        // The freed 0 lies behind the counter and is not handed out again, whereas the freed 2
        // below is.
        Assert.Equal(2, UGUIDGen<KindA>.NewID());
        Assert.True(UGUIDGen<KindA>.RmvID(2));
        Assert.Equal(2, UGUIDGen<KindA>.NewID());
        UGUIDGen<KindA>.Clear();
        Assert.Equal(0, UGUIDGen<KindA>.NewID());
    }

    [Fact]
    public void Reserved_ids_are_skipped_and_kinds_are_separate()
    {
        UGUIDGen<KindB>.Clear();
        UGUIDGen<KindC>.Clear();
        for (int i = 0; i < 3; i++)
            UGUIDGen<KindB>.NewID();
        Assert.True(UGUIDGen<KindB>.AddID(3));
        // The reserved 3 is stepped over.
        Assert.Equal(4, UGUIDGen<KindB>.NewID());
        Assert.True(UGUIDGen<KindB>.AddID(5));
        Assert.False(UGUIDGen<KindB>.AddID(5));
        Assert.False(UGUIDGen<KindB>.RmvID(7));
        Assert.True(UGUIDGen<KindB>.Contains(5));
        Assert.Equal(0, UGUIDGen<KindC>.NewID());
    }
}
