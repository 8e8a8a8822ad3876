/*
 * Pairs engine key codes with the window's keys in a table built once, when the class is
 * initialised. RaylibInput walks it on every poll and sets the state of each listed key, so a key
 * without a row here is not set by that loop.
 */
using Vantor.Engine.Input;
using Raylib_cs;

namespace Vantor.Engine.Platform.Raylib;

/// <summary>The one table from the window's keys to the engine's key codes.</summary>
internal static class RaylibKeys
{
    internal static readonly (KeyCode Code, KeyboardKey Key)[] kTable = Build();

    static (KeyCode, KeyboardKey)[] Build()
    {
        var t = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Enter, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End),
            (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
            (KeyCode.RightAlt, KeyboardKey.RightAlt),
        };
        // the window numbers letters and digits by their ASCII codes too, and its function keys in a row
        for (int c = 'A'; c <= 'Z'; c++)
            t.Add(((KeyCode)c, (KeyboardKey)c));
        // A cast to an enum is not checked: '0' is 48, so both enums must number that key 48, or
        // the row silently pairs wrong keys.
        for (int c = '0'; c <= '9'; c++)
            t.Add(((KeyCode)c, (KeyboardKey)c));
        // The last step, i = 11, gives F12 only while both enums number F1 to F12 consecutively.
        for (int i = 0; i < 12; i++)
            t.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return t.ToArray();
    }
}
