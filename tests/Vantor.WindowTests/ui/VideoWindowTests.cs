using Vantor.Engine.Video;
using Vantor.Scripting;
using Vantor.Tools.LayoutBuilder;
using Vantor.Tools.VideoBuilder;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.WindowTests.UI;

/// <summary>
/// The numbered test pattern played from Lua into a panel's raw image: the frame due at each of two known
/// positions of the host clock fills the widget in its own colour, its sound track is heard through the widget's
/// audio source, and the end hands its texture back.
/// </summary>
[Collection("BootWindow")]
public class VideoWindowTests(BootWindowFixture window)
{
    const double kFps = 30;
    const int kFrames = 60;

    const string kScript = """
        panel = CS.Vantor.UI.UILuaBehaviour.UIManager.instance:OpenUI("VideoPanel", 1, true, true)
        video = panel:GetBehbyGuid("video")
        ended = 0
        video:PlayVideo("\\Video\\Window_Pattern.VNV", 320, 180, function() ended = ended + 1 end, 1)
        """;

    [WindowFact]
    public void The_pattern_video_shows_the_frame_due_at_each_known_time_in_its_colour_and_ends_once()
    {
        if (!Display.Require())
            return;
        var r = window.Run(host =>
        {
            string res = SampleUi.Install();
            LayoutBuild.BuildPanel(Path.Combine(AppContext.BaseDirectory, "ui", "fixtures", "VideoPanel.txt"), Path.Combine(res, "Data", "bytes"));
            // the pattern as the video builder's --pattern writes it, under the lower-case path the widget asks for
            Directory.CreateDirectory(Path.Combine(res, "video"));
            string track = Path.Combine(res, "video", "track.wav");
            File.WriteAllBytes(track, Scene.SoundWindowTests.Tone(kFrames / kFps));
            File.WriteAllBytes(Path.Combine(res, "video", "window_pattern.vnv"), VideoBuild.Pattern(kFrames, 320, 180, kFps, wavPath: track));
            var loading = SampleUi.FreshPanelLayers();
            ULuaGen_AutoRegister.Register();
            var env = new ULuaEnv(true);
            var errors = new List<string>();
            env.ErrorCallback = errors.Add;
            // the decoding worker gets a moment before each frame, so the frame due is ready when it is due
            void Frame()
            {
                Thread.Sleep(3);
                host.RunFrame();
            }
            try
            {
                env.DoString(kScript);
                var widget = UIManager.LayerList[1].GetComponentInChildren<ULuaRawImage>()!;
                var player = widget.videoPlayer!;
                for (int i = 0; i < 300 && !player.IsPlaying; i++)
                    Frame();
                Assert.True(player.IsPlaying, "the video did not start");
                var sound = widget.GetComponent<Vantor.Engine.Audio.AudioSource>()!;
                var device = (Vantor.Engine.Platform.Raylib.RaylibAudioDevice)host.Audio;
                Assert.True(sound.IsPlaying && device.IsStreaming(sound), "the sound track streams through the widget's audio source");
                float heard = MixedOutput.Listen(host).Left;
                var shots = new List<(string Png, int Due)>();
                foreach (double at in new[] { 0.5, 1.2 })
                {
                    while (player.Time < at - 1.5 / 60)
                        Frame();
                    Thread.Sleep(3);
                    string png = Pixels.Capture(host, "video-at-" + at.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    shots.Add((png, (int)Math.Floor(player.Time * kFps + 1e-6)));
                }
                for (int i = 0; i < 120 && Convert.ToInt64(env.DoString("return ended")![0]) == 0; i++)
                    Frame();
                Frame();
                return (shots, ended: Convert.ToInt64(env.DoString("return ended")![0]), texture: widget.rawImage!.Texture, errors, heard);
            }
            finally
            {
                env.Global.Get<PanelManagerPort?>("panel")?.ClosePanel();
                loading.SetActive(true);
                env.Dispose();
                SampleUi.ForgetTemplates();
                UResourceManager.Destroy();
                host.RunFrame();
            }
        });

        Assert.Empty(r.errors);
        Assert.True(r.heard > 0.3f, "the sound track is heard: " + r.heard);
        Assert.Equal([15, 36], r.shots.Select(s => s.Due));
        foreach (var (png, due) in r.shots)
        {
            // the widget's middle and a point near its lower right, away from the frame number drawn top left
            foreach (var (x, y) in new[] { (640, 360), (900, 500) })
            {
                var (cr, cg, cb) = Pixels.At(png, x, y);
                Assert.True(VideoPattern.IndexOf((byte)cr, (byte)cg, (byte)cb) == due % VideoPattern.kColours,
                    $"({cr}, {cg}, {cb}) at ({x}, {y}) in {png} is not frame {due}'s colour {VideoPattern.ColourOf(due)}");
            }
        }
        Assert.Equal(1, r.ended);
        Assert.Null(r.texture);
    }
}
