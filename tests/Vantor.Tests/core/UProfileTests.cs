/*
 * Checks UProfile in its two roles: an instance that records checkpoints from Start until
 * IsFinish, and a static table of load times by item and step. UProfileTests passes in a FakeClock
 * and an on/off function, so times, frames and percentages are exact. The other two classes work
 * on static state, the load table and the engine with its settings, and therefore belong to the
 * "Static" collection.
 */
namespace Vantor.Tests.Core;

public class UProfileTests
{
    /// <summary>
    /// Stands still until a test sets it, so the time between two checkpoints is exactly what the
    /// test chose.
    /// </summary>
    sealed class FakeClock : IProfileClock
    {
        public float RealTimeSinceStartup { get; set; }
        public long FrameCount { get; set; }
    }

    [Fact]
    public void Recording_renders_checkpoints_with_their_share_of_the_whole()
    {
        var clock = new FakeClock { RealTimeSinceStartup = 10f, FrameCount = 42 };
        var profile = new UProfile(1f, clock, () => true);

        profile.Start();
        // Each checkpoint is timed from the one before: 10.25 - 10 = 0.25 and 12.5 - 10.25 = 2.25.
        // Of the total of 2.5 that makes 10 and 90 percent.
        clock.RealTimeSinceStartup = 10.25f;
        profile.Profile("load {0}", "map");
        clock.RealTimeSinceStartup = 12.5f;
        clock.FrameCount = 43;
        profile.Profile("done");
        bool finished = false;
        profile.IsFinish(ref finished);
        profile.GetInfo(out string info);

        Assert.True(finished);
        // Frames are padded to 16 digits, and "done" is followed by a space that is part of the
        // expected text.
        Assert.Equal(
            "profile start-------------------------------------------\n" +
            "profile total time: 2.5\n" +
            "\tprofile item: Frame[0000000000000042]: load map, time consuming: 00.250000,  percentage: 10.0000 %\n" +
            "\tprofile item: Frame[0000000000000043]: done , time consuming: 02.250000,  percentage: 90.0000 %\n" +
            "profile finish-------------------------------------------\n",
            info);
    }

    /// <summary>
    /// The recording lasts 0.5 seconds, so the middle row shows that reaching the timeout exactly
    /// counts as finished.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.5f, true)]
    [InlineData(0.1f, true)]
    public void Finished_means_the_recording_lasted_at_least_the_timeout(float timeout, bool expected)
    {
        var clock = new FakeClock { RealTimeSinceStartup = 3f };
        var profile = new UProfile(timeout, clock, () => true);
        profile.Start();
        clock.RealTimeSinceStartup = 3.5f;

        // Starts as the opposite of the expected value, so the check passes only if IsFinish
        // writes to it.
        bool finished = !expected;
        profile.IsFinish(ref finished);
        profile.GetTotalTime(out float total);
        // IsFinish ends the recording even when the timeout was not reached, so started is false
        // in each row.
        profile.IsStarted(out bool started);

        Assert.Equal(expected, finished);
        Assert.Equal(0.5f, total);
        Assert.False(started);
    }

    [Fact]
    public void Disabled_profiling_records_nothing_and_idle_finish_leaves_the_value()
    {
        var profile = new UProfile(0f, new FakeClock(), () => false);

        profile.Start();
        // The placeholder has no argument, yet nothing is raised, because the text is not
        // formatted while nothing is being recorded.
        profile.Profile("ignored {0}");
        // With no recording running, IsFinish must leave the caller's value as it was.
        bool finished = true;
        profile.IsFinish(ref finished);
        profile.IsStarted(out bool started);

        Assert.False(started);
        Assert.Empty(profile.Profiles);
        Assert.True(finished);
    }

    [Fact]
    public void A_malformed_checkpoint_format_raises_like_the_logger()
    {
        var profile = new UProfile(0f, new FakeClock(), () => true);
        // The recording has to be running, or the bad format would pass unnoticed.
        profile.Start();

        Assert.Throws<FormatException>(() => profile.Profile("{1}", "only one"));
    }
}

[Collection("Static")]
public class UProfileLoadTests
{
    [Fact]
    public void Load_steps_keep_the_last_value_per_item_and_add_up_over_items()
    {
        UProfile.ResetLoadProfile();
        UProfile.AddLoadProfile("a", 1, 5f);
        // Replaces the 5 stored for the same item and step. Step 1 then adds up to 0.5 + 0.25 =
        // 0.75 over both items.
        UProfile.AddLoadProfile("a", 1, 0.5f);
        UProfile.AddLoadProfile("b", 1, 0.25f);
        UProfile.AddLoadProfile("b", 5, 2f);

        UProfile.CollectLoadProfile(out string info);

        Assert.Equal(
            "LoadProfile:\n" +
            "\tTotal step[WaitDepend] consume = 0\n" +
            "\tTotal step[LoadFile] consume = 0.75\n" +
            "\tTotal step[LoadAsset] consume = 0\n" +
            "\tTotal step[ProcessNavMesh] consume = 0\n" +
            "\tTotal step[ProcessShader] consume = 0\n" +
            "\tTotal step[ProcessMaterial] consume = 2\n",
            info);
        UProfile.ResetLoadProfile();
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void A_step_outside_0_to_5_is_refused_and_nothing_is_stored(int step)
    {
        UProfile.ResetLoadProfile();

        Assert.Throws<ArgumentOutOfRangeException>(() => UProfile.AddLoadProfile("x", step, 1f));

        UProfile.CollectLoadProfile(out string info);
        // A stored value of 1 would show up as "consume = 1" in one of the step lines.
        Assert.DoesNotContain("= 1", info);
    }
}

/// <summary>An instance made with only its timeout follows the settings switch and the engine's clock.</summary>
[Collection("Static")]
public class UProfileDefaultsTests
{
    [Fact]
    public void A_profile_made_with_its_timeout_honours_EnableProfile_and_stamps_the_engine_frame()
    {
        using var gateway = new Vantor.Tests.Support.GatewayScope();
        using var host = new Vantor.Tests.Support.FrameworkHost();
        var profile = new UProfile(0);
        // The switch is changed on an existing profile, which shows that it is read when recording
        // starts and not fixed at construction.
        gateway.Setting.EnableProfile = false;
        profile.Start();
        profile.Profile("nothing");
        profile.IsStarted(out bool started);
        Assert.False(started);
        Assert.Empty(profile.Profiles);

        gateway.Setting.EnableProfile = true;
        // Two frames run before the recording starts, so the stamped number is at least 2 and
        // cannot pass for a counter still at 0.
        host.Host.RunFrame();
        host.Host.RunFrame();
        profile.Start();
        profile.Profile("two frames in");
        Assert.Equal("Frame[" + host.Host.Time.FrameCount.ToString("D16") + "]: two frames in", Assert.Single(profile.Profiles).mDesc);
        Assert.True(host.Host.Time.FrameCount >= 2);
        Assert.NotNull(UCore.Profile);
    }
}
