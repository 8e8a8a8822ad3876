using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantor.Engine.Platform.Raylib;

// While the device opens, ALSA reports every card and name it probes on stderr (some forty lines on a machine
// without sound); the open's own outcome is what we log, so those lines are held back for its length.
public sealed unsafe partial class RaylibAudioDevice
{
    static class AlsaQuiet
    {
        [DllImport("libasound.so.2")]
        static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

        // ALSA's handler is variadic: the fixed arguments are taken and the rest left, which the C calling
        // convention allows
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
        {
        }

        public static Scope Enter()
        {
            if (!OperatingSystem.IsLinux())
                return default;
            try
            {
                snd_lib_error_set_handler(&Ignore);
                return new Scope(true);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return default;
            }
        }

        public readonly struct Scope(bool set) : IDisposable
        {
            // null puts ALSA's own handler back
            public void Dispose()
            {
                if (set)
                    snd_lib_error_set_handler(null);
            }
        }
    }
}
