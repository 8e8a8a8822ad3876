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

    /// <summary>Seconds of main-thread task work per frame before the rest waits for the next frame.</summary>
    public float MainTaskLimit { get; set; } = 9999f;
}
