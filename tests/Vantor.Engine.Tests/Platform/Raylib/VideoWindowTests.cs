/*
 * Writes a generated pattern video to a temporary folder, plays it onto a quad and captures the
 * window at two moments. The player is paused for each capture, so the frame number noted beside
 * the picture is the one it shows. After the run each picture is compared with the colour
 * VideoPattern gives for that frame.
 */
using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.Video;
using Vantor.Tools.VideoBuilder;

namespace Vantor.Engine.Tests.Platform.Raylib;

[Collection("Window")]
public class VideoWindowTests(WindowFixture window)
{
    [WindowFact]
    public void The_pattern_video_plays_into_its_target_drawn_on_a_quad_showing_the_frame_due_at_each_capture()
    {
        if (!Display.Require())
            return;
        string folder = Directory.CreateTempSubdirectory("vantor-video-").FullName;
        string file = Path.Combine(folder, "pattern.vnv");
        File.WriteAllBytes(file, VideoBuild.Pattern(30, 160, 90, 30));
        var shots = new List<(string Path, long Frame)>();
        try
        {
            window.Run(host =>
            {
                host.World.LoadScene("video");
                var obj = new Engine.Scene.SceneObject(host.World, "video");
                var player = obj.AddComponent<VideoPlayer>();
                player.Url = file;
                var quad = obj.AddComponent<ImageGraphic>();
                quad.Size = new Vector2(320, 180);
                quad.Transform.Position = new Vector3(40, 40, 0);
                // The target texture is taken in the Prepared handler, which is attached before
                // Play so the event cannot be missed.
                player.Prepared += p => quad.Texture = p.TargetTexture!.Texture;
                player.Play();
                foreach (double at in new[] { 0.2, 0.6 })
                {
                    Until(host, () => player.Time >= at, "position " + at);
                    player.Pause();
                    // The frame due is the time multiplied by 30, rounded down. The small addition
                    // keeps a time a hair under 6/30 s from counting as frame 5 instead of 6.
                    Until(host, () => player.Frame == (long)Math.Floor(player.Time * 30 + 1e-6), "the frame due at " + player.Time);
                    string shot = Pixels.NewCapturePath("video-at-" + at);
                    host.RequestScreenshot(shot);
                    host.RunFrame();
                    shots.Add((shot, player.Frame));
                    player.Play();
                }
                host.World.LoadScene("empty");
                return 0;
            });
        }
        finally
        {
            Directory.Delete(folder, true);
        }

        Assert.True(shots[1].Frame > shots[0].Frame, "the video did not move on");
        foreach (var (shot, frame) in shots)
        {
            var c = VideoPattern.ColourOf((int)frame);
            // The quad covers X 40 to 360 and Y 40 to 220, so the first two points lie on it and
            // the third does not.
            Pixels.AssertColours(shot,
                (200, 150, c.R, c.G, c.B, "quad centre, frame " + frame),
                (350, 210, c.R, c.G, c.B, "quad lower right, frame " + frame),
                (500, 300, 0, 0, 0, "outside the quad"));
        }
    }

    /// <summary>
    /// Runs host frames until the condition holds, since the player moves on only while frames run.
    /// A condition already met runs none, and ten seconds without success fails the test.
    /// </summary>
    static void Until(Engine.Hosting.GameHost host, Func<bool> done, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), what + " not reached within 10 s");
            host.RunFrame();
            Thread.Sleep(1);
        }
    }
}
