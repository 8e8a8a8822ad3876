using RL = Raylib_cs.Raylib;

namespace Vantor.Engine.Platform.Raylib;

/// <summary>The desktop's clipboard through the window library; use on the window's thread.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => RL.GetClipboardText_() ?? "";
        set => RL.SetClipboardText(value ?? "");
    }
}
