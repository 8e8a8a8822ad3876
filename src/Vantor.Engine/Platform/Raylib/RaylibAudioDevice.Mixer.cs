using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantor.Engine.Platform.Raylib;

// The meter on Raylib's mixed output, run on its audio thread under its audio lock: what reached the device,
// after every volume and pan, for checks that hear rather than trust the settings.
public sealed unsafe partial class RaylibAudioDevice
{
    static float sPeakLeft;
    static float sPeakRight;
    static long sMeterFrames;
    static int sMeterAsked;
    static int sMeterDone;

    /// <summary>
    /// The mixed output since the audio thread took the last <see cref="ResetMeter"/>: the largest sample of each
    /// channel (1 is full scale) and the frames mixed. Zero until the reset has been taken. A mix holds Raylib's
    /// audio lock from start to end, as every call that plays, feeds or sets a voice does: frames counted after
    /// a read of this come from mixes begun after the reading thread's earlier calls, and so hear them.
    /// </summary>
    public static (float Left, float Right, long Frames) Meter =>
        Volatile.Read(ref sMeterDone) == Volatile.Read(ref sMeterAsked)
            ? (Volatile.Read(ref sPeakLeft), Volatile.Read(ref sPeakRight), Volatile.Read(ref sMeterFrames))
            : (0f, 0f, 0L);

    /// <summary>Starts the meter again; the audio thread clears it at its next mix, so nothing mixed before counts.</summary>
    public static void ResetMeter() => Interlocked.Increment(ref sMeterAsked);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMixed(void* data, uint frames)
    {
        // nothing may escape into the native mixer
        try
        {
            Measure((float*)data, frames);
        }
        catch
        {
        }
    }

    // the device mixes interleaved stereo 32-bit float
    static void Measure(float* samples, uint frames)
    {
        int asked = Volatile.Read(ref sMeterAsked);
        if (asked != sMeterDone)
        {
            sPeakLeft = sPeakRight = 0;
            sMeterFrames = 0;
            Volatile.Write(ref sMeterDone, asked);
        }
        float left = sPeakLeft, right = sPeakRight;
        for (uint i = 0; i < frames; i++)
        {
            left = MathF.Max(left, MathF.Abs(samples[2 * i]));
            right = MathF.Max(right, MathF.Abs(samples[2 * i + 1]));
        }
        Volatile.Write(ref sPeakLeft, left);
        Volatile.Write(ref sPeakRight, right);
        Volatile.Write(ref sMeterFrames, sMeterFrames + frames);
    }
}
