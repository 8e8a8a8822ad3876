using Vantor.Engine.Hosting;

namespace Vantor.Engine.Platform.Raylib;

/// <summary>Builds a host that draws into a Raylib window.</summary>
public static class RaylibHost
{
    /// <summary>
    /// True when a window can be opened. On Linux that needs an X display: without one, opening the window
    /// crashes the process inside the native library, so callers check first.
    /// </summary>
    public static bool HasDisplay() =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window and returns a host drawing into it. Options may carry the clock, platform and the rest.</summary>
    public static GameHost Create(WindowSettings? settings = null, HostOptions? options = null)
    {
        options ??= new HostOptions();
        var window = new RaylibWindow(settings ?? new WindowSettings());
        options.Window = window;
        options.Renderer = new RaylibBackend();
        options.Clipboard ??= new RaylibClipboard();
        // after the window, on its thread; without a sound device this is the silent one
        options.Audio ??= RaylibAudioDevice.Open();
        // a desktop run standing in for a phone gets fingers from the mouse
        options.Input ??= new RaylibInput { SimulateTouch = options.Platform?.IsMobile == true };
        return new GameHost(options);
    }
}
