using System.Numerics;
using Vantor.Engine.Audio;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform.Raylib;
using Vantor.Logic.Skill;
using Vantor.Tools.ModelGen;
using static Vantor.TestSupport.MixedOutput;

namespace Vantor.WindowTests.Scene;

/// <summary>
/// The game's sounds reach the window's sound device (ALSA's null device under the tests), heard at its mixed
/// output: an actor's sounds, the music and effect volumes, and the sample's attack and skill sounds.
/// </summary>
[Collection("BootWindow")]
public class SoundWindowTests(BootWindowFixture window)
{
    // a sine at half scale, centred: Raylib's pan law gives each channel 0.6875 of it
    const float kCentred = 0.5f * 0.6875f;
    const string kTone = "sound/test_tone_2s.wav";
    const string kAttack = "sound/attack_swing.ogg";

    [WindowFact]
    public void A_sound_the_actor_plays_reports_playing_on_the_device_at_once_and_stops_at_its_length()
    {
        if (!Display.Require())
            return;
        window.Run(host => WithActor(host, (device, actor) =>
        {
            var root = actor.Entity!.GameEntity!;
            // the long clip streams: Raylib's stream plays from the call on
            actor.PlaySound(kTone);
            var tone = root.GetComponents<AudioSource>().Single(s => s.IsPlaying);
            Assert.True(device.IsSounding(tone), "Raylib's stream reports playing right after the start");
            Assert.True(device.IsStreaming(tone));
            Assert.True(Listen(host).Left > kCentred * 0.9f, "the tone is heard");
            // the host steps a sixtieth of a second: the frame it started in, then 2 s of frames, the last one ending it
            int frames = 4;
            while (tone.IsPlaying)
            {
                host.RunFrame();
                Assert.True(++frames <= 121, "still playing after 2 s");
            }
            Assert.Equal(121, frames);
            Assert.False(device.IsSounding(tone));
            Assert.Equal(0, device.VoiceCount(tone));

            // the sample's attack whoosh, an Ogg clip short enough to be decoded whole: the idle source again
            var (left, _) = Listen(host, () => actor.PlaySound(kAttack));
            Assert.True(left > 0.2f, $"the whoosh is heard: {left}");
            var swing = root.GetComponents<AudioSource>().Single(s => s.IsPlaying);
            Assert.Same(tone, swing);
            Assert.False(device.IsStreaming(swing));
            Assert.Equal(0.4f, swing.Clip!.Length, 2);
            while (swing.IsPlaying)
                host.RunFrame();
            Assert.Equal(0, device.VoiceCount(swing));
        }));
    }

    [WindowFact]
    public void Music_and_effect_volumes_at_zero_and_a_muted_source_are_silent_and_changes_apply_while_playing()
    {
        if (!Display.Require())
            return;
        window.Run(host => WithActor(host, (device, actor) =>
        {
            var music = UEngine.mBGMAudioSource!;
            try
            {
                UEngine.PlayBGM(kTone);
                Assert.True(music.IsPlaying && device.IsStreaming(music), "the music loops as a stream");
                Assert.InRange(Listen(host).Left, kCentred * 0.9f, kCentred * 1.1f);
                // what the music volume option sets, on the playing source
                UEngine.SetBGMVolume(50);
                Assert.InRange(Listen(host).Left, kCentred * 0.45f, kCentred * 0.55f);
                UEngine.SetBGMVolume(0);
                Assert.Equal((0f, 0f), Listen(host));
                UEngine.SetBGMVolume(100);
                music.Mute = true;
                Assert.Equal((0f, 0f), Listen(host));
                music.Mute = false;
                Assert.True(Listen(host).Left > kCentred * 0.9f, "heard again once unmuted");
                UEngine.StopBGM();
                Assert.Equal((0f, 0f), Listen(host));

                // the effect source at volume 0, then an actor's sound started at the effect volume 0
                UEngine.SetSFXVolume(0);
                Assert.Equal((0f, 0f), Listen(host, () => UEngine.PlaySFX(kAttack)));
                Assert.True(UEngine.mSFXAudioSource!.IsPlaying);
                UEngine.SetSFXVolume(100);
                UGameSettings.SFXVolume = 0;
                Assert.Equal((0f, 0f), Listen(host, () => actor.PlaySound(kAttack)));
                UGameSettings.SFXVolume = 1;
                Assert.True(Listen(host, () => actor.PlaySound(kAttack)).Left > 0.2f, "heard at the effect volume 1");
            }
            finally
            {
                UEngine.SetBGMVolume(100);
                UGameSettings.SFXVolume = 1;
                UEngine.SetSFXVolume(100);
                UEngine.StopBGM();
                UEngine.StopSFX();
                music.Mute = false;
            }
        }));
    }

    [WindowFact]
    public void The_sample_line_skill_plays_its_sound_from_the_caster_through_the_device()
    {
        if (!Display.Require())
            return;
        window.Run(host => WithActor(host, (device, hero) =>
        {
            var target = Humanoid(host, 2, new Vector3(3, 0, 0));
            try
            {
                var line = new UAttackEffectInfo(EAttackEffectType.eAET_Object, "line", "attack01", null, 4f, 0f);
                line.AddObject(target.Entity);
                RaylibAudioDevice.ResetMeter();
                hero.PlayAni("attack01", 0, true, line, 0, true, UGameLayers.kEffect1, 0);
                AudioSource? voice = null;
                for (int i = 0; i < 240 && voice == null; i++)
                {
                    host.RunFrame();
                    voice = hero.Entity!.GameEntity!.GetComponents<AudioSource>().FirstOrDefault(s => s.IsPlaying);
                }
                Assert.NotNull(voice);
                Assert.Equal(1, device.VoiceCount(voice!));
                Assert.Contains("skill_line", voice!.Clip!.Name);
                MixFifth("a fifth of a second mixed");
                Assert.True(RaylibAudioDevice.Meter.Left > 0.1f, $"the skill's sound is heard: {RaylibAudioDevice.Meter}");
                // the trail's timer gives the sound back after its length
                for (int i = 0; i < 120 && voice.IsPlaying; i++)
                    host.RunFrame();
                Assert.Equal(0, device.VoiceCount(voice));
            }
            finally
            {
                target.Destroy();
            }
        }));
    }

    /// <summary>
    /// The humanoid at the origin loaded through the pools, with the sample's sounds, skill data and effects in
    /// the resource folder and the test tone beside them; everything is put back afterwards.
    /// </summary>
    static int WithActor(GameHost host, Action<RaylibAudioDevice, UActor> work)
    {
        var device = host.Audio as RaylibAudioDevice
            ?? throw new Xunit.Sdk.XunitException("the window has no sound device (ALSA's null device did not open): " + host.Audio.GetType().Name);
        var setting = USystemConfig.Instance;
        bool develop = setting.IsDevelopMode;
        string res = USystemConfig.ResourceFolder;
        SampleModels.WriteAll(Path.Combine(res, "models"));
        string sample = Path.Combine(WalkerContent.RepoRoot, "content/sample");
        foreach (string dir in new[] { "models/humanoid_anibytes", "effects", "material", "sound" })
            foreach (string file in Directory.EnumerateFiles(Path.Combine(sample, dir)))
            {
                string dest = Path.Combine(res, dir, Path.GetFileName(file));
                Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
                File.Copy(file, dest, true);
            }
        File.WriteAllBytes(Path.Combine(res, kTone), Tone(2));
        UResourceManager.Destroy();
        UResourceManager.Create(true, null);
        AniEventScript.ResetCachesForTests();
        if (UPoolManager.Root == null)
            UPoolManager.Create();
        // an idle pooled humanoid an earlier test gave back keeps the animation data it bound then: it goes
        UPoolManager.Cleanup(false);
        UActor? actor = null;
        try
        {
            // sounds and effects from the pools, as the game takes them
            setting.IsDevelopMode = false;
            UGameLayers.Define();
            actor = Humanoid(host, 1, Vector3.Zero);
            work(device, actor);
        }
        finally
        {
            actor?.Destroy();
            UPoolManager.Cleanup(true);
            UResourceManager.Destroy();
            setting.IsDevelopMode = develop;
            host.RunFrame();
        }
        return 0;
    }

    static UActor Humanoid(GameHost host, int id, Vector3 at)
    {
        var a = new UActor(null, new SActorGUID(id, 1), 1);
        a.SyncLoadRes("models/humanoid.glb");
        a.LocalTrans = at;
        return a;
    }

    /// <summary>A 440 Hz sine at half scale, 22.05 kHz mono.</summary>
    internal static byte[] Tone(double seconds)
    {
        const int rate = 22050;
        int n = (int)(seconds * rate);
        var pcm = new byte[n * 2];
        for (int i = 0; i < n; i++)
        {
            short s = (short)Math.Round(Math.Sin(i * 2 * Math.PI * 440 / rate) * 0.5 * 32767);
            pcm[2 * i] = (byte)s;
            pcm[2 * i + 1] = (byte)(s >> 8);
        }
        return WaveFile.FromPcm(pcm, rate, 1);
    }
}
