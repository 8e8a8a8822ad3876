using System.Diagnostics;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform.Raylib;

namespace Vantor.TestSupport;

/// <summary>
/// What reached the window's sound device, read at Raylib's mixed output. ALSA's null device under the tests
/// has no clock: the mixer runs in bursts that may come well before or well after the frames that feed the
/// streams, so a reading waits for output mixed after what it checks was fed (see
/// <see cref="RaylibAudioDevice.Meter"/>), never for a span of time.
/// </summary>
public static class MixedOutput
{
    // a fifth of a second of 48 kHz output
    const long kFifth = 9600;

    /// <summary>
    /// The loudest sample per channel mixed from a reset of the meter through <paramref name="start"/> and
    /// three frames after it (a frame before the reset, without one), up to a fifth of a second mixed after
    /// those frames: whatever they played, fed or set is in the reading.
    /// </summary>
    public static (float Left, float Right) Listen(GameHost host, Action? start = null)
    {
        // a frame first, so a change made since the last one (a move) is in the mix before the meter starts
        if (start == null)
            host.RunFrame();
        RaylibAudioDevice.ResetMeter();
        Wait(() => RaylibAudioDevice.Meter.Frames > 0, "the meter's reset");
        if (start != null)
        {
            start();
            // mixed before the frames can end a short sound
            MixAfter(0, "a mix after the start");
        }
        for (int i = 0; i < 3; i++)
            host.RunFrame();
        MixAfter(kFifth, "a fifth of a second mixed after the frames");
        var m = RaylibAudioDevice.Meter;
        return (m.Left, m.Right);
    }

    /// <summary>
    /// Waits until more than <paramref name="frames"/> frames are mixed after this call, each by a mix begun
    /// after every call this thread made into the device before it.
    /// </summary>
    public static void MixAfter(long frames, string what)
    {
        long from = RaylibAudioDevice.Meter.Frames;
        Wait(() => RaylibAudioDevice.Meter.Frames > from + frames, what);
    }

    /// <summary>A fifth of a second mixed after this call.</summary>
    public static void MixFifth(string what) => MixAfter(kFifth, what);

    static void Wait(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), what + " not reached within 10 s");
            Thread.Sleep(1);
        }
    }
}
