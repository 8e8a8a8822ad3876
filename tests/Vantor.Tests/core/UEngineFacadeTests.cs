/*
 * Exercises the static UEngine facade: music and effect playback, volumes, quality options, bit
 * masks, model path selection and the calls open to Lua scripts. Most tests open a BootScope, boot
 * it where the audio sources are needed, call the facade and then read the result from the sources
 * or from the host's quality settings. Sound files are generated on disk by Wav. Since the facade,
 * settings and native values are static, the class belongs to the "Static" collection, and tests
 * that change lasting values put them back in a finally block.
 */
using System.Numerics;
using Vantor.Native;
using Vantor.Engine.Audio;
using Vantor.Engine.Rendering;
using Vantor.Tests.App;

namespace Vantor.Tests.Core;

[Collection("Static")]
public class UEngineFacadeTests
{
    [Fact]
    public void The_main_component_makes_a_looping_music_source_and_a_plain_effect_source()
    {
        using var s = new BootScope();
        s.Boot();
        var bgm = UEngine.mBGMAudioSource!;
        var sfx = UEngine.mSFXAudioSource!;
        Assert.Same(s.Main!.SceneObject, bgm.SceneObject);
        Assert.True(bgm.Loop);
        Assert.False(sfx.Loop);
        // Both sources share the same settings apart from looping, so one tuple is compared for
        // the two of them.
        foreach (var src in new[] { bgm, sfx })
            Assert.Equal((128, 1f, 1f, 0f, 1f, 100f, AudioRolloff.Linear),
                (src.Priority, src.Volume, src.Pitch, src.SpatialBlend, src.MinDistance, src.MaxDistance, src.Rolloff));
    }

    /// <summary>
    /// Builds a mono 8-bit PCM file at 8000 samples a second. One sample is one byte, so 0.5
    /// seconds gives 4000 data bytes and a RIFF size of 36 + 4000 = 4036.
    /// </summary>
    static byte[] Wav(float seconds)
    {
        int rate = 8000, bytes = (int)(rate * seconds);
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray()); w.Write(36 + bytes); w.Write("WAVEfmt "u8.ToArray());
        // The casts fix the field widths that the format demands: chunk size 16, then format 1 and
        // one channel as shorts, sample rate and byte rate as ints, block size and bits per sample
        // as shorts. The two rates are equal because a block is one byte.
        w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate); w.Write((short)1); w.Write((short)8);
        w.Write("data"u8.ToArray()); w.Write(bytes); w.Write(new byte[bytes]);
        return ms.ToArray();
    }

    [Fact]
    public void Built_in_music_plays_looping_and_a_missing_clip_leaves_the_source_silent_and_empty()
    {
        using var s = new BootScope();
        File.WriteAllBytes(s.Gateway.Folder + "/builtin/theme.wav", Wav(0.5f));
        s.Boot();
        UEngine.PlayBGMFromResource("theme");
        var bgm = UEngine.mBGMAudioSource!;
        Assert.True(bgm.IsPlaying);
        Assert.True(UEngine.mPlayBGMInResource);
        var clip = bgm.Clip!;
        // The length is compared to two decimals, as it is computed from the sample data.
        Assert.Equal(0.5f, clip.Length, 2);

        // the next clip replaces it: the built-in one is unloaded, not handed to the pools
        UEngine.PlayBGM("Audio/missing.ogg");
        Assert.True(clip.IsDestroyed);
        Assert.False(UEngine.mPlayBGMInResource);
        Assert.Null(bgm.Clip);
        Assert.False(bgm.IsPlaying);
        // The path that failed to load is not recorded as the current music.
        Assert.Equal("", UEngine.mPlayBGM);
    }

    [Fact]
    public void Music_and_effects_come_from_the_pools_which_the_development_loader_answers()
    {
        using var s = new BootScope();
        string audio = s.Gateway.Folder + "/app/Data/Resources/audio/";
        // The folder must exist first, because File.WriteAllBytes does not create it.
        Directory.CreateDirectory(audio);
        File.WriteAllBytes(audio + "theme.wav", Wav(0.25f));
        File.WriteAllBytes(audio + "hit.wav", Wav(0.1f));
        s.Boot();
        // A built-in name that does not exist must not get in the way of the pooled clip that
        // follows, nor leave mPlayBGMInResource set.
        UEngine.PlayBGMFromResource("missing");
        UEngine.PlayBGM("audio/theme.wav");
        var bgm = UEngine.mBGMAudioSource!;
        Assert.True(bgm.IsPlaying);
        Assert.Equal("audio/theme.wav", UEngine.mPlayBGM);
        Assert.False(UEngine.mPlayBGMInResource);
        UEngine.PlaySFX("audio/hit.wav");
        Assert.True(UEngine.mSFXAudioSource!.IsPlaying);
        Assert.False(UEngine.mSFXAudioSource.Loop);

        // a path that names no asset stops the music and leaves the source empty; the last path stays
        UEngine.PlayBGM("audio/none.wav");
        Assert.Null(bgm.Clip);
        Assert.False(bgm.IsPlaying);
        Assert.Equal("audio/theme.wav", UEngine.mPlayBGM);
        // Stopping an effect also takes the clip off the source, not just the playback.
        UEngine.StopSFX();
        Assert.Null(UEngine.mSFXAudioSource.Clip);
    }

    /// <summary>
    /// The percentage is divided by 100, so 55 reads back as 0.55. For 150 the source reports 1 and
    /// not 1.5.
    /// </summary>
    [Theory]
    [InlineData(55, 0.55f)]
    [InlineData(0, 0f)]
    [InlineData(150, 1f)]
    public void Volumes_are_percentages_handed_on_unclamped_to_the_source(int volume, float expected)
    {
        using var s = new BootScope();
        s.Boot();
        UEngine.SetBGMVolume(volume);
        UEngine.SetSFXVolume(volume);
        Assert.Equal(expected, UEngine.mBGMAudioSource!.Volume, 3);
        Assert.Equal(expected, UEngine.mSFXAudioSource!.Volume, 3);
    }

    /// <summary>
    /// Values 0 to 2 select a setting each. Both 3 and -1 give the same result as 0, so neither end
    /// of the range throws or sticks at the nearest valid setting.
    /// </summary>
    [Theory]
    [InlineData(0, AnisotropicFiltering.Disable, ShadowResolution.Low)]
    [InlineData(1, AnisotropicFiltering.Enable, ShadowResolution.Medium)]
    [InlineData(2, AnisotropicFiltering.ForceEnable, ShadowResolution.High)]
    [InlineData(3, AnisotropicFiltering.Disable, ShadowResolution.Low)]
    [InlineData(-1, AnisotropicFiltering.Disable, ShadowResolution.Low)]
    public void Out_of_range_filtering_and_shadow_resolution_fall_back_to_off_and_low(int value, AnisotropicFiltering filtering, ShadowResolution resolution)
    {
        using var s = new BootScope();
        UEngine.SetAnisotropicFiltering(value);
        UEngine.SetShadowResolution(value);
        Assert.Equal(filtering, s.Host.Quality.AnisotropicFiltering);
        Assert.Equal(resolution, s.Host.Quality.ShadowResolution);
    }

    [Fact]
    public void SetQualityLevel_applies_the_level_and_fires_the_option_only_on_a_change()
    {
        using var s = new BootScope();
        int fired = 0;
        UEventDispatcher.AddEventListener<int>(UGameEvents.E_Option_GraphicLevel, _ => fired++);
        UEngine.SetQualityLevel(2);
        // The second call repeats the current level, so the event count must stay at 1.
        UEngine.SetQualityLevel(2);
        Assert.Equal((2, 1, true), (s.Host.Quality.QualityLevel, s.Host.Quality.PixelLightCount, s.Host.Quality.AppliedExpensiveChanges));
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Bit_masks_and_the_target_position()
    {
        // The result is the first mask with the bits of the second cleared: 110 without 011 leaves
        // 100, which is 4. A plain exclusive or would give 101, or 5.
        Assert.Equal(4, UEngine.BitMask_Xor(6, 3));
        Assert.Equal(4L, UEngine.BitMask_Xor(6L, 3L));
        // One shared bit is enough for true: 6 and 3 have only bit 2 in common, while 4 and 3
        // share none.
        Assert.False(UEngine.BitMask_And(4, 3));
        Assert.True(UEngine.BitMask_And(6L, 3L));
        // A heading of 90 degrees points along +X, so a point 2 units from the origin lies at X =
        // 2, Z = 0.
        var p = UEngine.GetTargetPos(Vector3.Zero, new Vector3(0, 90, 0), 45, 2);
        Assert.Equal(2f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);
    }

    [Theory]
    // graphic level, is player, is main player -> the path answered (the level-1 variants exist, level 0's do not)
    [InlineData(2, false, false, "m/hero_lod1.png")]
    [InlineData(2, true, false, "m/hero_lod1.png")]
    [InlineData(0, false, false, "m/hero.png")]        // "_lod2" names no asset: the path itself
    [InlineData(2, false, true, "m/hero.png")]         // the main player's list is empty by default
    public void GetRealModelPath_takes_the_level_variant_only_when_it_exists(int level, bool isPlayer, bool isMainPlayer, string expected)
    {
        using var w = new Vantor.Tests.resources.BundleWorld();
        Directory.CreateDirectory(Path.Combine(w.Res, "m"));
        // Empty files will do, since only the existence of a path is asked for. Level 2 finds
        // "_lod1"; level 0 looks for "_lod2", which is not written here.
        File.WriteAllBytes(Path.Combine(w.Res, "m/hero.png"), []);
        File.WriteAllBytes(Path.Combine(w.Res, "m/hero_lod1.png"), []);
        Assert.True(UResourceManager.Create(true, null));
        // Set explicitly so that the main player row does not depend on what the shared
        // configuration holds.
        USystemConfig.Instance.MainPlayerModelLodSuffix = "";
        // The graphic level is static and would carry over into other tests, so it is restored
        // even when the assertion fails.
        int old = UGameSettings.GraphicLevel;
        try
        {
            UGameSettings.GraphicLevel = level;
            Assert.Equal(expected, UEngine.GetRealModelPath("m/hero.png", isPlayer, isMainPlayer));
        }
        finally
        {
            UGameSettings.GraphicLevel = old;
        }
    }

    [Fact]
    public void Scripts_reach_the_extension_pack_operations_and_may_rename_the_log_files()
    {
        Vantor.Scripting.ULuaGen_AutoRegister.Register();
        using var t = new Vantor.Tests.Script.LuaTestEnv();
        // The idle time is kept natively for the whole process, so the value found here is written
        // back at the end.
        int idle = QNetDll.GetMaxIdleTime();
        try
        {
            t.Env.DoString("CS.Vantor.UEngine.SetMaxIdleTime(17) CS.Vantor.UEngine.SetExpPackInfo(3, 1, 10) CS.Vantor.UEngine.AddExpPackFile('p3.bin')");
            // Lua integers arrive as boxed longs, and a boxed int would not compare equal, hence
            // 17L and the casts below.
            Assert.Equal(17L, t.Eval("CS.Vantor.UEngine.GetMaxIdleTime()"));
            // The script's answer is compared with a direct native call, so the test assumes no
            // particular pack state.
            Assert.Equal((long)QNetDll.GetExtPackState(3), t.Eval("CS.Vantor.UEngine.GetExtPackState(3)"));
            Assert.Equal((long)QNetDll.GetExtPackDownloadState(3), t.Eval("CS.Vantor.UEngine.GetExtPackDownloadState(3)"));
            // on the desktop a single file is not extracted and the answer is true
            Assert.Equal(true, t.Eval("CS.Vantor.UEngine.UnPackFile('ui/font.ttf', function(ok) end)"));

            Assert.Equal("../log/client.log", t.Eval("CS.Vantor.UEngine.kClientLog"));
            // Both names are writable static fields or properties, so the change made in Lua must
            // be visible from C# and has to be undone in the finally block.
            t.Env.DoString("CS.Vantor.UEngine.kClientLog = '../log/mine.log' CS.Vantor.UEngine.kScriptErrorLog = '../log/errs.log'");
            Assert.Equal(("../log/mine.log", "../log/errs.log"), (UEngine.kClientLog, UEngine.kScriptErrorLog));
        }
        finally
        {
            QNetDll.SetMaxIdleTime(idle);
            UEngine.kClientLog = "../log/client.log";
            UEngine.kScriptErrorLog = "../log/clientscripterror.log";
        }
    }
}
