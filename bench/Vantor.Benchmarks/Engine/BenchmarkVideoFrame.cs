using BenchmarkDotNet.Attributes;
using StbImageSharp;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform.Raylib;
using Vantor.Engine.Rendering;
using Vantor.Engine.Video;
using Vantor.Tools.VideoBuilder;

namespace Vantor.Benchmarks.Engine;

/// <summary>
/// One 640x360 video frame: decoding the JPEG alone (the anchor), the player's decode into its upload buffer
/// plus the upload into a render texture, and the upload alone (the only main-thread part). Under a display
/// the upload goes to a hidden window's GL texture; without one to the headless backend.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkVideoFrame
{
    const int kWidth = 640;
    const int kHeight = 360;

    byte[] mJpeg = [];
    readonly byte[] mPixels = new byte[kWidth * kHeight * 4];
    GameHost? mHost;
    IRenderBackend mBackend = null!;
    RenderTexture mTarget = null!;

    [GlobalSetup]
    public void Setup()
    {
        mJpeg = VideoBuild.EncodeJpeg(VideoPattern.Frame(7, kWidth, kHeight), kWidth, kHeight, VideoBuild.kDefaultQuality);
        if (RaylibHost.HasDisplay())
        {
            mHost = RaylibHost.Create(new WindowSettings { Width = kWidth, Height = kHeight, Hidden = true, Resizable = false, TargetFrameRate = 0 });
            mBackend = mHost.Renderer;
        }
        else
        {
            mBackend = new RecordingBackend();
        }
        Console.WriteLine("// upload backend: " + mBackend.GetType().Name);
        mTarget = mBackend.CreateRenderTexture(kWidth, kHeight, "bench")!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        mBackend.Unload(mTarget);
        mHost?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int DecodeJpegAlone() => ImageResult.FromMemory(mJpeg, ColorComponents.RedGreenBlueAlpha).Data.Length;

    [Benchmark]
    public bool DecodeAndUpload()
    {
        bool ok = VideoFrames.Decode(mJpeg, kWidth, kHeight, mPixels, kWidth, kHeight, out _);
        mBackend.Upload(mTarget, mPixels);
        return ok;
    }

    [Benchmark]
    public int UploadAlone()
    {
        mBackend.Upload(mTarget, mPixels);
        return mTarget.UploadCount;
    }
}
