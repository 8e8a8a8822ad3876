/*
 * Checks when UGameSettings raises its option events and with which argument. The constructor
 * resets the static settings before it subscribes two handlers that both add to mFired, and
 * Dispose removes them before it resets again, so neither reset is recorded.
 */
namespace Vantor.Tests.core;

[Collection("Static")]
public class UGameSettingsTests : IDisposable
{
    readonly List<object> mFired = new();
    /// <summary>
    /// Held in fields so that Dispose can hand back the same delegates that were registered.
    /// </summary>
    readonly Action<float> mOnVolume;
    readonly Action<int> mOnLevel;

    public UGameSettingsTests()
    {
        UGameSettings.ResetToDefaults();
        mOnVolume = v => mFired.Add(v);
        mOnLevel = l => mFired.Add(l);
        UEventDispatcher.AddEventListener(UGameEvents.E_Option_BGMVolume, mOnVolume);
        UEventDispatcher.AddEventListener(UGameEvents.E_Option_GraphicLevel, mOnLevel);
    }

    public void Dispose()
    {
        UEventDispatcher.RmvEventListener(UGameEvents.E_Option_BGMVolume, mOnVolume);
        UEventDispatcher.RmvEventListener(UGameEvents.E_Option_GraphicLevel, mOnLevel);
        UGameSettings.ResetToDefaults();
    }

    [Fact]
    public void Option_event_fires_only_on_a_change()
    {
        // The volume is already 1 after a reset, so this set is no change.
        UGameSettings.BGMVolume = 1f;
        Assert.Empty(mFired);
        UGameSettings.BGMVolume = 0.5f;
        UGameSettings.BGMVolume = 0.5f;
        Assert.Equal(new object[] { 0.5f }, mFired);
        Assert.Equal(0.5f, UGameSettings.BGMVolume);
    }

    [Fact]
    public void First_graphic_level_from_zero_fires_since_the_start_value_is_minus_one()
    {
        UGameSettings.GraphicLevel = 0;
        UGameSettings.GraphicLevel = 0;
        Assert.Equal(new object[] { 0 }, mFired);
        Assert.Equal(10035, UGameSettings.GetEngineVersion());
    }

    [Fact]
    public void Water_blend_mode_is_announced_under_the_enable_name_with_an_int()
    {
        // Starts at a value the test does not set, so a 2 shows that the handler ran.
        int got = -1;
        Action<int> h = x => got = x;
        UEventDispatcher.AddEventListener("Option.EnableWaterBlend", h);
        try
        {
            UGameSettings.WaterBlendMode = 2;
        }
        finally
        {
            UEventDispatcher.RmvEventListener("Option.EnableWaterBlend", h);
        }
        Assert.Equal(2, got);
    }
}
