namespace Vantor.Engine.Platform;

/// <summary>
/// What the engine's memory looks like now, in bytes, read from the runtime's collector without forcing a
/// collection. The engine allocates through the managed heap, so its figures are the heap's: in use
/// (<see cref="AllocatedBytes"/>), committed (<see cref="ReservedBytes"/>) and committed but unused.
/// Native memory (the window library, the script VM) is not counted.
/// </summary>
public static class EngineMemory
{
    /// <summary>Bytes the managed heap holds now (live objects and garbage not yet collected).</summary>
    public static long ManagedHeapBytes => GC.GetTotalMemory(false);

    /// <summary>Bytes of the heap taken by objects after the last collection, plus what was allocated since.</summary>
    public static long AllocatedBytes
    {
        get
        {
            var info = GC.GetGCMemoryInfo();
            return Math.Max(0, info.HeapSizeBytes - info.FragmentedBytes);
        }
    }

    /// <summary>Bytes the heap has committed from the system.</summary>
    public static long ReservedBytes => GC.GetGCMemoryInfo().TotalCommittedBytes;

    /// <summary>Committed bytes not taken by objects.</summary>
    public static long UnusedReservedBytes => Math.Max(0, ReservedBytes - AllocatedBytes);
}
