/*
 * Builds four graphics as children of its own scene object when it wakes, then places them from
 * the renderer's current screen size. Placement runs again on each frame, so a resize needs no
 * event of its own, and the same frame step checks for the quit key.
 */
using System.Numerics;
using System.Reflection;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Game;

/// <summary>
/// The plain start screen: the name, an accent bar and the version, centred and kept centred when the window
/// is resized. Escape quits.
/// </summary>
internal sealed class StartScreen : Behaviour
{
    public static readonly Color kBackground = Color.FromBytes(16, 20, 32);
    public static readonly Color kAccent = Color.FromBytes(232, 170, 60);
    public const int kBarWidth = 400;
    public const int kBarHeight = 8;
    public const int kBarOffsetY = 40;
    const int kEscapeKey = 256;

    TextGraphic? mTitle;
    RectGraphic? mBar;
    TextGraphic? mVersion;
    TextGraphic? mHint;

    public static string Version
    {
        // Drops build metadata from the first plus sign on, so "1.2.0+abc" gives "1.2.0"; without
        // the attribute the result is "0.0.0".
        get
        {
            var v = typeof(StartScreen).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
            int plus = v.IndexOf('+');
            return plus >= 0 ? v[..plus] : v;
        }
    }

    protected override void OnWake()
    {
        Host.ClearColor = kBackground;
        mTitle = Make<TextGraphic>("Title");
        mTitle.Text = "Vantor";
        mTitle.FontSize = 96;
        mTitle.Color = Color.White;
        mBar = Make<RectGraphic>("Bar");
        mBar.Color = kAccent;
        mBar.Size = new Vector2(kBarWidth, kBarHeight);
        mVersion = Make<TextGraphic>("Version");
        mVersion.Text = "version " + Version;
        mVersion.FontSize = 24;
        mVersion.Color = Color.FromBytes(170, 176, 190);
        mHint = Make<TextGraphic>("Hint");
        // A null result leaves the hint empty, and it is still laid out.
        mHint.Text = Host.Builtin.LoadText("StartScreen") ?? "";
        mHint.FontSize = 18;
        mHint.Color = Color.FromBytes(110, 116, 130);
        Layout();
    }

    protected override void OnFrame()
    {
        if (Host.InputState.WasKeyPressed(kEscapeKey))
            Host.Quit();
        Layout();
    }

    T Make<T>(string name) where T : Graphic2D, new()
    {
        var o = new SceneObject(World, name);
        o.SetParent(SceneObject, false);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Needs the graphics made in OnWake, hence the null-forgiving marks. On an 800 x 600 screen
    /// the bar goes to x 400 - 200 = 200 and y 300 + 40 = 340.
    /// </summary>
    void Layout()
    {
        var r = Host.Renderer;
        float cx = r.ScreenWidth / 2f, cy = r.ScreenHeight / 2f;
        Place(mTitle!, cx, cy - 70);
        mBar!.Transform.Position = new Vector3(cx - kBarWidth / 2f, cy + kBarOffsetY, 0);
        Place(mVersion!, cx, cy + 70);
        Place(mHint!, cx, r.ScreenHeight - 40);
    }

    /// <summary>
    /// Measures the text anew on each call, so a changed text or font size stays centred: 100
    /// pixels wide around x 400 starts at 350.
    /// </summary>
    void Place(TextGraphic t, float centreX, float top)
    {
        var size = Host.Renderer.MeasureText(t.Font, t.Text, t.FontSize);
        t.Size = size;
        t.Transform.Position = new Vector3(centreX - size.X / 2f, top, 0);
    }
}
