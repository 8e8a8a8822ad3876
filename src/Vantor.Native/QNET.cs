using System.Runtime.InteropServices;

namespace Vantor.Native;

/// <summary>Records exchanged with the <c>qnet</c> stand-in.</summary>
public static class QNET
{
    /// <summary>Status of the content update, filled by <see cref="QNetDll.CheckUpdateResState"/>.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct UpdateResState
    {
        /// <summary>Phase of the update (<see cref="UUpdatePhase"/>).</summary>
        public int state;

        /// <summary>Last error code of the update, 0 when none.</summary>
        public int errcode;

        /// <summary>Bytes this attempt still has to download; below 1 while not known.</summary>
        public int size;

        /// <summary>Progress as a fraction 0..1 (the per-mille value of <see cref="QNetDll.CheckUpdateProgress"/> / 1000).</summary>
        public float progress;
    }
}
