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

    /// <summary>A script error that no <see cref="Isthrow"/> entry lets pass closes the application instead of raising.</summary>
    public bool IsClose { get; set; }

    /// <summary>Script-error fragments: an error whose text contains one, ignoring case, is only reported.</summary>
    public List<string> Isthrow { get; set; } = new();

    /// <summary>Seconds of main-thread task work per frame before the rest waits for the next frame.</summary>
    public float MainTaskLimit { get; set; } = 9999f;
}
