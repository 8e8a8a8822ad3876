using Vantor.Engine.Hosting;

namespace Vantor.Engine.Platform;

/// <summary>How the screen is held, from its width and height.</summary>
public enum ScreenOrientation
{
    Portrait = 1,
    Landscape = 3,
}

/// <summary>
/// The display as the running host knows it, for scripts: the drawing size every camera and canvas uses, the
/// window's density and full-screen state. Without a host everything answers zero or its default.
/// </summary>
public static class Screen
{
    /// <summary>The density a desktop display is taken to have at a scale of 1.</summary>
    public const float kDefaultDpi = 96f;

    /// <summary>The drawing width in pixels (the renderer's, so it matches cameras and canvases).</summary>
    public static int Width => GameHost.Current?.Renderer.ScreenWidth ?? 0;

    /// <summary>The drawing height in pixels.</summary>
    public static int Height => GameHost.Current?.Renderer.ScreenHeight ?? 0;

    /// <summary>Pixels per inch: the window's, or <see cref="kDefaultDpi"/> headless.</summary>
    public static float Dpi => GameHost.Current?.Window is { } w ? w.Dpi : kDefaultDpi;

    /// <summary>The window covers the whole display; never so headless.</summary>
    public static bool FullScreen => GameHost.Current?.Window?.IsFullScreen ?? false;

    /// <summary>Landscape when the screen is at least as wide as it is high.</summary>
    public static ScreenOrientation Orientation => Width >= Height ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;

    /// <summary>The platform's sleep setting (<see cref="PlatformInfo.SleepTimeout"/>): -1 never dims, -2 the system's.</summary>
    public static int SleepTimeout
    {
        get => GameHost.Current?.Platform.SleepTimeout ?? -2;
        set
        {
            if (GameHost.Current is { } host)
                host.Platform.SleepTimeout = value;
        }
    }
}
