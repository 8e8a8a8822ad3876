namespace Vantor.Engine.Hosting;

/// <summary>The application window as the host sees it. Events are pumped by the drawing backend's frame end.</summary>
public interface IWindow : IDisposable
{
    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    bool IsFocused { get; }

    int Width { get; }

    int Height { get; }

    /// <summary>Pixels per inch of the display the window is on.</summary>
    float Dpi { get; }

    bool IsFullScreen { get; }

    string Title { get; set; }

    /// <summary>0 or less: no cap.</summary>
    void SetTargetFrameRate(int fps);
}
