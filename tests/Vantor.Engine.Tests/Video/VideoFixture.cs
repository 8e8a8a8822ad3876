using Vantor.Engine.Tests.Support;
using Vantor.Engine.Video;
using Vantor.Tools.VideoBuilder;

namespace Vantor.Engine.Tests.Video;

/// <summary>Pattern videos written to a temporary folder, and a headless host with a player on it.</summary>
public sealed class VideoFixture : IDisposable
{
    public VideoFixture(double step = 1.0 / 60.0) => Host = new TestHost(step);

    public TestHost Host { get; }

    /// <summary>A 30 fps pattern video of <paramref name="frames"/> frames (64x36) on disk; its path.</summary>
    public string Pattern(int frames, string name = "pattern.vnv", byte[]? pcm = null)
    {
        byte[] video = pcm == null
            ? VideoBuild.Pattern(frames, 64, 36, 30)
            : VideoWriter.Write(64, 36, 30, Enumerable.Range(0, frames).Select(i => VideoBuild.EncodeJpeg(VideoPattern.Frame(i, 64, 36), 64, 36, 85)).ToList(),
                pcm, 8000, 1);
        return Write(name, video);
    }

    public string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(Host.Folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public VideoPlayer Player(string url)
    {
        var p = Host.Make("video").AddComponent<VideoPlayer>();
        p.Url = url;
        return p;
    }

    /// <summary>Runs frames with the clock held still (the worker answers meanwhile) until done; fails after 5 s.</summary>
    public void Settle(Func<bool> done, string what)
    {
        double step = Host.Clock.StepPerFrame;
        Host.Clock.StepPerFrame = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            while (!done())
            {
                if (watch.Elapsed > TimeSpan.FromSeconds(5))
                    Assert.Fail(what + " did not happen within 5 s");
                Host.Host.RunFrame();
                Thread.Sleep(1);
            }
        }
        finally
        {
            Host.Clock.StepPerFrame = step;
        }
    }

    /// <summary>Runs one frame of the host clock, then lets the frame due at the new position arrive.</summary>
    public void Step(VideoPlayer p)
    {
        Host.Host.RunFrame();
        if (p.IsPlaying)
            Settle(() => !p.IsPlaying || p.Frame == Due(p), "frame " + Due(p));
    }

    public static long Due(VideoPlayer p) => Math.Min(p.FrameCount - 1, (long)Math.Floor(p.Time * p.FrameRate + 1e-6));

    public void Dispose() => Host.Dispose();
}
