namespace Vantor.Engine.Platform;

/// <summary>The system clipboard's text.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard ("" when it holds none); setting replaces it.</summary>
    string Text { get; set; }
}

/// <summary>A clipboard of the process's own, for headless runs.</summary>
public sealed class MemoryClipboard : IClipboard
{
    string mText = "";

    public string Text
    {
        get => mText;
        set => mText = value ?? "";
    }
}
