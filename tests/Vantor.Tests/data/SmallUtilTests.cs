/*
 * Pins the edge cases of small container, time, path and coroutine-result helpers, each test
 * calling them directly with no shared state.
 */
using zuq.util;

namespace Vantor.Tests.Data;

public class SmallUtilTests
{
    /// <summary>
    /// Null equals null but not an empty array, in either argument order; a matching prefix of
    /// different length is also unequal.
    /// </summary>
    public static TheoryData<int[]?, int[]?, bool> SameCases => new()
    {
        { null, null, true },
        { [], [], true },
        { null, [], false },
        { [], null, false },
        { [1, 2], [1, 2], true },
        { [1, 2], [2, 1], false },
        { [1, 2], [1, 2, 3], false },
    };

    [Theory]
    [MemberData(nameof(SameCases))]
    public void IsSame_compares_lengths_and_elements_in_order(int[]? a, int[]? b, bool same)
    {
        Assert.Equal(same, ContainerUtil.IsSame<int>(a, b));
    }

    [Fact]
    public void Shuffle_keeps_the_elements()
    {
        // Sorting before comparing accepts any permutation, so the test needs no fixed random seed
        // and fails only on lost or repeated elements. The last call passes null and must simply
        // return.
        var two = new List<int> { 1, 2 };
        ContainerUtil.Shuffle(two);
        Assert.Equal([1, 2], two.Order());
        var many = Enumerable.Range(0, 100).ToList();
        ContainerUtil.Shuffle(many);
        Assert.Equal(Enumerable.Range(0, 100), many.Order());
        ContainerUtil.Shuffle<int>(null);
    }

    /// <summary>
    /// Results are 100-nanosecond ticks: second 0 is 1970, already 116444736000000000 ticks after
    /// 1601, and each second adds or removes 10,000,000.
    /// </summary>
    [Theory]
    [InlineData(0, 116444736000000000L)]
    [InlineData(1, 116444736010000000L)]
    [InlineData(-1, 116444735990000000L)]
    public void SystemTimeToFileTime_counts_from_1601(int seconds, long ticks)
    {
        Assert.Equal(ticks, DateTimeUtil.SystemTimeToFileTime(seconds));
    }

    /// <summary>
    /// Trailing separators of both kinds are dropped before the parent is taken, so "a/b//\" gives
    /// "a/b" and then "a". A lone leading slash leaves an empty parent.
    /// </summary>
    [Theory]
    [InlineData(null, "", "")]
    [InlineData("", "", "")]
    [InlineData("a/b//\\", "a/b", "a")]
    [InlineData("a/b/", "a/b", "a")]
    [InlineData("a\\b", "a\\b", "a")]
    [InlineData("///", "", "")]
    [InlineData("file", "file", "")]
    [InlineData("/root", "/root", "")]
    public void Path_tail_and_parent(string? path, string tail, string parent)
    {
        Assert.Equal(tail, StringUtil.NormalizePathTail(path));
        Assert.Equal(parent, StringUtil.GetParentDir(path));
    }

    [Fact]
    public void CoroutineRes_carries_a_value()
    {
        Assert.Null(new CoroutineRes<string>().res);
        Assert.Equal(3, new CoroutineRes<int>(3).res);
    }
}
