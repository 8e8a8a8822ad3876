namespace Vantor.Engine.Platform.Raylib;

/// <summary>How the window opens.</summary>
public sealed class WindowSettings
{
    public string Title { get; set; } = "Vantor";

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public bool Resizable { get; set; } = true;

    /// <summary>Draws without showing the window (tests under a virtual screen).</summary>
    public bool Hidden { get; set; }

    public int TargetFrameRate { get; set; } = 60;
}
