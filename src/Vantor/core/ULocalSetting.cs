namespace Vantor;

/// <summary>
/// The client's start-up settings; each key's name is its element name in the "SystemConfig" file.
/// Only the keys read so far are here; the rest arrive with the settings file.
/// </summary>
public class ULocalSetting
{
    /// <summary>Runs from the loose files of the development project; relative paths keep their case.</summary>
    public bool IsDevelopMode { get; set; } = true;

    /// <summary>Shipped client: packs, content update and the platform's outer data folder.</summary>
    public bool IsPublishMode { get; set; }

    /// <summary>Bundles, bundle instances and resources load within the call instead of over frames.</summary>
    public bool ForceSyncLoad { get; set; }

    /// <summary>Seconds of main-thread task work per frame before the rest waits for the next frame.</summary>
    public float MainTaskLimit { get; set; } = 9999f;

    /// <summary>Real-time seconds between two tidies of unreferenced bundles.</summary>
    public float BundleTidyTick { get; set; } = 120f;

    /// <summary>Number of parallel bundle-creation queues.</summary>
    public int MaxLoadTask { get; set; } = 64;
}
