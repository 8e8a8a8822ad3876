/*
 * Checks the values ULocalSetting works out from its properties: a camera cull mask from layer
 * names, model suffixes from an index, and a default directory index from the platform's UTC
 * offset. GatewayScope provides the platform whose time zone the tests replace. Dispose also
 * resets the layers, since one test defines a layer in that static table.
 */
using Vantor.Engine.Scene;
using Vantor.Tests.Support;

namespace Vantor.Tests.core;

[Collection("Static")]
public sealed class ULocalSettingTests : IDisposable
{
    readonly GatewayScope mScope = new();

    public void Dispose()
    {
        Layers.Reset();
        mScope.Dispose();
    }

    [Fact]
    public void Cull_mask_sums_the_trimmed_names_layer_bits()
    {
        Layers.Define(9, "Game_Player");
        // The text is split at the semicolon and the space before UI is trimmed. UI is layer 5, so
        // the mask is 512 + 32 = 544.
        var s = new ULocalSetting { CameraBlackCullMaskName = "Game_Player; UI" };
        Assert.Equal(new[] { "Game_Player", "UI" }, s.CameraBlackCullMaskNames);
        Assert.Equal((1 << 9) + (1 << 5), s.CameraBlackCullMask);

        // an unknown name is layer -1 and lands on bit 31
        s.CameraBlackCullMaskName = "Nowhere";
        // C# uses only the low five bits of an int's shift count, so a shift by -1 is a shift by
        // 31.
        Assert.Equal(1 << 31, s.CameraBlackCullMask);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Empty_cull_mask_name_means_all_layers(string? names)
    {
        var s = new ULocalSetting { CameraBlackCullMaskName = names };
        // -1 has all 32 bits set.
        Assert.Equal(-1, s.CameraBlackCullMask);
        Assert.Empty(s.CameraBlackCullMaskNames);
    }

    [Fact]
    public void Same_cull_mask_name_is_not_recomputed()
    {
        var s = new ULocalSetting { CameraBlackCullMaskName = "UI" };
        // Keeps the reference, so that Assert.Same below can tell the same array from an equal new
        // one.
        var names = s.CameraBlackCullMaskNames;
        s.CameraBlackCullMaskName = "UI";
        Assert.Same(names, s.CameraBlackCullMaskNames);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void Periods_below_one_are_ignored(int value)
    {
        // Sets valid values first, so the checks show that a refused value leaves the previous one
        // in place.
        var s = new ULocalSetting { LuaGCTick = 250, SynCreateRequestCount = 7 };
        s.LuaGCTick = value;
        s.SynCreateRequestCount = value;
        Assert.Equal(250, s.LuaGCTick);
        Assert.Equal(7, s.SynCreateRequestCount);
    }

    [Fact]
    public void Suffix_lookups_follow_the_first_split_of_their_key()
    {
        var s = new ULocalSetting();
        Assert.Equal(new[] { "_lod2", "_lod2", "_lod1", "_lod1", "" }, Enumerable.Range(0, 5).Select(s.GetModelSuffix));
        Assert.Equal(new[] { "_lod2", "_lod2", "_lod1", "_lod1", "_lod1" }, Enumerable.Range(0, 5).Select(s.GetPlayerModelSuffix));
        Assert.Equal(new[] { "_lod2", "_lod1", "_lod1", "", "" }, Enumerable.Range(0, 5).Select(s.GetMainPlayerModelSuffix));
        // An index outside 0 to 4 gives an empty suffix.
        Assert.Equal("", s.GetModelSuffix(-1));
        Assert.Equal("", s.GetModelSuffix(5));

        // The lookups above have already split the suffix text, so this later change has no effect
        // on the instance.
        s.ModelLodSuffix = "_x";
        Assert.Equal("_lod2", s.GetModelSuffix(0));
    }

    [Fact]
    public void AddTable_appends_to_the_error_fragments()
    {
        var s = new ULocalSetting();
        s.AddTable("timeout");
        Assert.Equal(new[] { "timeout" }, s.Isthrow);
        // Adding must also work when the list is null, and then starts a new one.
        s.Isthrow = null;
        s.AddTable("nil");
        Assert.Equal(new[] { "nil" }, s.Isthrow);
    }

    /// <summary>
    /// The rows sit close to the borders: -2 to 3 hours give 0, 4 and up give 1, and -3:30 and
    /// below give 2.
    /// </summary>
    [Theory]
    [InlineData(8, 0, 1)]
    [InlineData(-5, 0, 2)]
    [InlineData(0, 0, 0)]
    [InlineData(3, 0, 0)]
    [InlineData(4, 0, 1)]
    [InlineData(12, 0, 1)]
    [InlineData(-1, 0, 0)]
    [InlineData(-2, 0, 0)]
    [InlineData(-3, -30, 2)]
    [InlineData(-11, 0, 2)]
    [InlineData(5, 30, 1)]
    public void Default_directory_follows_the_utc_offset(int hours, int minutes, int expected)
    {
        mScope.Platform.TimeZone = Zone(hours, minutes);
        Assert.Equal(expected, new ULocalSetting().GetDefaultDirID());
    }

    [Theory]
    [InlineData("0;1;2")]
    [InlineData("0;0;0;0;0;0;0;0;x;0;0;0;0;0;0;0;0;0;0;0;0;0;0;0")]
    [InlineData("")]
    [InlineData(null)]
    public void Unusable_directory_list_gives_index_zero_with_a_warning(string? list)
    {
        // With the default list this zone gives 1, so a 0 here comes from the fallback.
        mScope.Platform.TimeZone = Zone(8, 0);
        using var log = new LogCapture();
        var s = new ULocalSetting { DefaultDirAddressIDByTimeZone = list };
        Assert.Equal(0, s.GetDefaultDirID());
        Assert.Contains(log.Lines, l => l.Type == ELogType.eLT_Warn && l.Msg.Contains("DefaultDirAddressIDByTimeZone"));
    }

    static TimeZoneInfo Zone(int hours, int minutes)
    {
        // TimeSpan adds its parts, so the minutes must share the sign of negative hours: -3 with
        // 30 would be -2:30, while -3 with -30 is -3:30.
        var offset = new TimeSpan(hours, hours < 0 ? -Math.Abs(minutes) : minutes, 0);
        return TimeZoneInfo.CreateCustomTimeZone("test" + offset, offset, "test", "test");
    }
}
