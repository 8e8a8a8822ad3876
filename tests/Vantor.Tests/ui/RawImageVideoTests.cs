/*
 * Plays a small generated video in a raw image widget and checks its picture, sound, end callback
 * and the return of its render texture. Each test builds a Rig, which writes the video files,
 * hands the widget's port to Lua as img and counts callbacks in the Lua variable done. Play starts
 * a video from Lua, then S.Until runs the host until a state is reached. A few extra S.Frames
 * usually follow, so that a repeated callback or an unreturned texture has time to show.
 */
using Vantor.Engine.Audio;
using Vantor.Engine.Core;
using Vantor.Engine.UI;
using Vantor.Engine.Video;
using Vantor.Tests.Script;
using Vantor.Tools.VideoBuilder;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Tests.UI;

/// <summary>Video in a raw image through the engine's player, driven from Lua on the headless host.</summary>
[Collection("Static")]
public class RawImageVideoTests
{
    /// <summary>
    /// At 30 frames per second this is 0.2 seconds of video, enough to catch it playing while
    /// keeping the tests short.
    /// </summary>
    const int kFrames = 6;

    sealed class Rig : IDisposable
    {
        public readonly WidgetScope S;
        public readonly LuaTestEnv Lua;
        public readonly ULuaRawImage W;

        /// <summary>
        /// The audio device is passed on to the scope so that a test can supply one that fails.
        /// </summary>
        public Rig(IAudioDevice? audio = null)
        {
            S = new WidgetScope(audio: audio);
            Lua = GenTestEnv.Create();
            W = S.Widget<ULuaRawImage>("video", o => o.AddComponent<RawImage>());
            Lua.Env.Global.Set("img", S.Port<ULuaRawImagePort>(W));
            Lua.Env.DoString("done = 0");
            // a pattern video of kFrames frames at 30 fps with a short sound, under a lower-case path
            var jpegs = Enumerable.Range(0, kFrames).Select(i => VideoBuild.EncodeJpeg(VideoPattern.Frame(i, 32, 18), 32, 18, 85)).ToList();
            var video = VideoWriter.Write(32, 18, 30, jpegs, new byte[1600], 8000, 1);
            Directory.CreateDirectory(USystemConfig.ResourceFolder + "video");
            File.WriteAllBytes(USystemConfig.ResourceFolder + "video/intro.vnv", video);
            // Four bytes that do not form a video, for the case where the file exists but cannot
            // be played.
            File.WriteAllBytes(USystemConfig.ResourceFolder + "video/broken.vnv", [1, 2, 3, 4]);
        }

        /// <summary>
        /// Lua hands the number back as an object whose numeric type may vary, so it is converted
        /// instead of cast.
        /// </summary>
        public double Done => Convert.ToDouble(Lua.Env.DoString("return done")![0]);

        /// <summary>
        /// The path is pasted into a Lua string literal, where a single backslash would start an
        /// escape, so each one is doubled. The callback adds 1 to done, and 0.5 is the sound
        /// volume.
        /// </summary>
        public void Play(string path) => Lua.Env.DoString("img:PlayVideo('" + path.Replace("\\", "\\\\") + "', 32, 18, function() done = done + 1 end, 0.5)");

        /// <summary>
        /// Counts textures in use across the whole host, so 0 means that replaced and stopped
        /// videos have given theirs back as well.
        /// </summary>
        public int TexturesInUse => S.Panels.Ui.Host.RenderTexturePool.InUseCount;

        public void Dispose()
        {
            Lua.Dispose();
            S.Dispose();
        }
    }

    [Fact]
    public void A_video_prepares_shows_opaque_white_plays_its_sound_and_calls_back_once_at_its_end()
    {
        using var r = new Rig();
        // Starts tinted and fully transparent, so the later check for white proves that playback
        // sets both colour and alpha.
        r.W.rawImage!.Color = new Color(0.2f, 0.3f, 0.4f, 0);
        r.Play("\\Video\\Intro.VNV");
        Assert.True(r.S.Panels.Ui.Host.RunInBackground);
        var player = r.W.videoPlayer!;
        // The backslashes become slashes and the letters lower case, which matches the file
        // written by the Rig even where file names are case-sensitive.
        Assert.Equal(USystemConfig.ResourceFolder + "/video/intro.vnv", player.Url);

        r.S.Until(() => player.IsPlaying, "playing");
        Assert.Same(player.TargetTexture!.Texture, r.W.rawImage.Texture);
        Assert.Equal(Color.White, r.W.rawImage.Color);
        var audio = r.W.SceneObject.GetComponent<AudioSource>()!;
        Assert.Equal((0.5f, true), (audio.Volume, audio.IsPlaying));
        Assert.Equal(1, r.TexturesInUse);

        r.S.Until(() => r.Done > 0, "the end");
        r.S.Frames(10);
        // Still 1 after ten more frames, so the end is reported once and not on each frame that
        // follows it.
        Assert.Equal(1, r.Done);
        Assert.Equal(0, r.TexturesInUse);
        Assert.Null(r.W.mPlayVideo);
        Assert.Null(r.W.rawImage.Texture);
    }

    /// <summary>A sound device whose every start fails.</summary>
    sealed class FailingAudio : IAudioDevice
    {
        /// <summary>
        /// Throws on every start, which the video routine has to catch for the picture to go on.
        /// </summary>
        public void Play(AudioSource source, AudioClip clip, float volumeScale, bool oneShot) => throw new InvalidOperationException("no sound device");

        public void Stop(AudioSource source)
        {
        }

        public void Pause(AudioSource source, bool paused)
        {
        }

        public bool IsPlaying(AudioSource source) => false;

        public void Refresh(AudioSource source)
        {
        }

        public void Update(float unscaledDelta)
        {
        }

        public void Dispose()
        {
        }
    }

    [Fact]
    public void A_failing_sound_start_is_a_warning_and_the_picture_plays_to_its_end()
    {
        using var r = new Rig(new FailingAudio());
        r.Play("video/intro.vnv");
        r.S.Until(() => r.W.videoPlayer!.IsPlaying, "playing");
        r.S.Frames(1);
        lock (r.Lua.Log)
            Assert.Contains("[Warn]:Exception thrown whilst getting audio clip no sound device ", r.Lua.Log);
        // The image still shows the player's texture, so the sound error did not end the routine.
        Assert.Same(r.W.videoPlayer!.TargetTexture!.Texture, r.W.rawImage!.Texture);
        r.S.Until(() => r.Done > 0, "the end");
        r.S.Frames(5);
        Assert.Equal((1d, 0), (r.Done, r.TexturesInUse));
    }

    [Fact]
    public void A_stopped_video_ends_without_its_callback_and_a_new_one_plays_after_it()
    {
        using var r = new Rig();
        r.Play("video/intro.vnv");
        r.S.Until(() => r.W.videoPlayer!.IsPlaying, "playing");
        r.Lua.Env.DoString("img:Stop()");
        r.S.Frames(2);
        Assert.False(r.W.videoPlayer!.IsPlaying);
        Assert.Null(r.W.mPlayVideo);
        Assert.Equal(0, r.TexturesInUse);

        r.Play("video/intro.vnv");
        r.S.Until(() => r.Done > 0, "the second video's end");
        // The count goes from 0 to 1 here, so the stopped video added nothing to it.
        Assert.Equal(1, r.Done);

        // replaced while playing: the first gives its texture back, only the second calls back
        r.Play("video/intro.vnv");
        r.S.Until(() => r.W.videoPlayer!.IsPlaying, "playing");
        r.Play("video/intro.vnv");
        // Starting the replacement returns the first video's texture at once; otherwise two would
        // be in use.
        Assert.Equal(1, r.TexturesInUse);
        r.S.Until(() => r.Done > 1, "the replacement's end");
        r.S.Frames(10);
        // Two is the second video plus the replacement. A callback from the replaced video would
        // have made it three.
        Assert.Equal((2d, 0), (r.Done, r.TexturesInUse));
    }

    [Theory]
    [InlineData("video/missing.vnv")]
    [InlineData("video/broken.vnv")]
    public void A_missing_or_corrupt_file_logs_the_players_message_and_ends(string path)
    {
        using var r = new Rig();
        r.Play(path);
        // These files never reach the playing state, so the test waits for the routine to clear
        // its own field instead.
        r.S.Until(() => r.W.mPlayVideo == null, "the routine's end");
        // the Lua environment collects the log lines
        lock (r.Lua.Log)
            Assert.Contains(r.Lua.Log, l => l.StartsWith("[Error]:play video error: ", StringComparison.Ordinal) && l.Length > "[Error]:play video error: ".Length);
        r.S.Frames(5);
        // A failed video returns its texture but does not call back, so a script cannot rely on
        // the callback alone to learn that playback is over.
        Assert.Equal((0d, 0), (r.Done, r.TexturesInUse));
    }

    [Fact]
    public void Closing_the_widget_leaves_its_video_running_to_its_end_and_callback()
    {
        using var r = new Rig();
        r.Play("video/intro.vnv");
        r.S.Until(() => r.W.videoPlayer!.IsPlaying, "playing");
        // Closing through the port does not stop the player, so the callback still arrives and the
        // texture is returned at the normal end.
        r.S.Port<ULuaRawImagePort>(r.W).OnClose();
        Assert.True(r.W.videoPlayer!.IsPlaying);
        Assert.NotNull(r.W.mPlayVideo);
        r.S.Until(() => r.Done > 0, "the end");
        r.S.Frames(10);
        Assert.Equal((1d, 0), (r.Done, r.TexturesInUse));

        // a widget destroyed while its video plays gives the video's texture back with it
        r.Play("video/intro.vnv");
        r.S.Until(() => r.W.videoPlayer!.IsPlaying, "playing again");
        // Destroying the object cuts the video short, and the texture must be back immediately,
        // without another frame being run.
        r.W.SceneObject.DestroyNow();
        Assert.Equal(0, r.TexturesInUse);
    }
}
