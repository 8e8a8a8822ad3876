using Vantor.Engine.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantor.Engine.Platform.Raylib;

/// <summary>
/// The one Raylib window of the process. Raylib allows a single window and binds its GL context to the thread
/// that opened it, so every later Raylib call must come from that thread.
/// </summary>
public sealed class RaylibWindow : IWindow
{
    static int sOpen;
    string mTitle;
    bool mClosed;

    public RaylibWindow(WindowSettings settings)
    {
        if (!RaylibHost.HasDisplay())
            throw new InvalidOperationException("no display to open a window on (DISPLAY is empty)");
        if (Interlocked.Exchange(ref sOpen, 1) == 1)
            throw new InvalidOperationException("Raylib allows one window per process and one is open");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (settings.Resizable)
            flags |= ConfigFlags.ResizableWindow;
        if (settings.Hidden)
            flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        RL.InitWindow(settings.Width, settings.Height, settings.Title);
        if (!RL.IsWindowReady())
        {
            Interlocked.Exchange(ref sOpen, 0);
            throw new InvalidOperationException("the window could not be opened");
        }
        mTitle = settings.Title;
        RL.SetExitKey(KeyboardKey.Null); // Escape belongs to the game, not to Raylib
        SetTargetFrameRate(settings.TargetFrameRate);
        OwnerThread = Environment.CurrentManagedThreadId;
    }

    /// <summary>Managed id of the thread that owns the GL context.</summary>
    public int OwnerThread { get; }

    public bool CloseRequested => !mClosed && RL.WindowShouldClose();

    public bool IsFocused => !mClosed && (RL.IsWindowFocused() || RL.IsWindowHidden());

    public int Width => RL.GetScreenWidth();

    public int Height => RL.GetScreenHeight();

    // Raylib gives the display's scale against the desktop's usual density
    public float Dpi => mClosed ? Screen.kDefaultDpi : Screen.kDefaultDpi * Math.Max(1f, RL.GetWindowScaleDPI().X);

    public bool IsFullScreen => !mClosed && RL.IsWindowFullscreen();

    public string Title
    {
        get => mTitle;
        set
        {
            mTitle = value;
            RL.SetWindowTitle(value);
        }
    }

    public void SetTargetFrameRate(int fps) => RL.SetTargetFPS(fps > 0 ? fps : 0);

    public void Dispose()
    {
        if (mClosed)
            return;
        mClosed = true;
        RL.CloseWindow();
        Interlocked.Exchange(ref sOpen, 0);
    }
}
