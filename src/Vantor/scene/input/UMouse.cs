using System.Numerics;
using Vantor.Engine.Hosting;
using Vantor.Engine.Input;
using Vantor.Engine.Platform;

namespace Vantor;

/// <summary>
/// The pointing device of the platform: a mouse on the desktop player and editor, touch on phones, none
/// elsewhere. Updated every frame by the main component; nothing happens before <see cref="Init"/>.
/// </summary>
public static class UMouse
{
    static UPointingDevice? mDevice;

    /// <summary>Whether a device exists (after a successful <see cref="Init"/>).</summary>
    public static bool HasDevice => mDevice != null;

    /// <summary>True when the device is a touch screen.</summary>
    public static bool IsTouch => mDevice is UTouchDevice;

    /// <summary>Multi-touch was switched on (touch devices only).</summary>
    public static bool MultiTouchEnabled { get; private set; }

    /// <summary>Pointer position in screen pixels as of the last update.</summary>
    public static Vector2 Position => mDevice?.Position ?? Vector2.Zero;

    /// <summary>Whether the primary button (or a finger) is down as of the last update.</summary>
    public static bool IsPressed => mDevice?.Pressed ?? false;

    /// <summary>Creates and initialises the platform's device; false (and no device) when there is none or it fails.</summary>
    public static bool Init()
    {
        mDevice = null;
        MultiTouchEnabled = false;
        try
        {
            UPointingDevice? device = USystemConfig.Platform.Platform switch
            {
                PlatformCode.DesktopPlayer or PlatformCode.DesktopEditor => new UMouseDevice(),
                PlatformCode.Android or PlatformCode.IOS => new UTouchDevice(),
                _ => null,
            };
            if (device == null)
                return false;
            if (device is UTouchDevice)
                MultiTouchEnabled = true;
            device.Init();
            mDevice = device;
        }
        catch (Exception e)
        {
            ULogger.Error("initialize mouse device failed.");
            ULogger.Debug("{0}", e.ToString());
            mDevice = null;
            MultiTouchEnabled = false;
        }
        return mDevice != null;
    }

    public static void Update() => mDevice?.Update();

    /// <summary>Drops the device (tests, restarts).</summary>
    internal static void Reset()
    {
        mDevice = null;
        MultiTouchEnabled = false;
    }

    abstract class UPointingDevice
    {
        public Vector2 Position;
        public bool Pressed;

        public virtual void Init() { }

        public void Update()
        {
            var input = GameHost.Current?.InputState;
            if (input == null)
                return;
            Position = input.MousePosition;
            Pressed = input.IsDown(MouseButton.Left);
        }
    }

    // the engine delivers touches as the primary pointer, so both read the same input state
    sealed class UMouseDevice : UPointingDevice { }

    sealed class UTouchDevice : UPointingDevice { }
}
