using System.Numerics;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform;

namespace Vantor;

/// <summary>
/// The pointer device of the platform: the mouse device on every desktop platform (player and editor), the touch
/// device on phones, none elsewhere. The main component calls <see cref="Init"/> once during start-up and
/// <see cref="Update"/> every frame; scene loads call <see cref="Reset"/>. Without a device every query answers
/// false, zero or scale 0 and every setter does nothing.
/// </summary>
public static class UMouse
{
    static IMouseDevice? mDevice;

    /// <summary>
    /// Creates the platform's device; false (and no device) when the platform has none or its start fails, which
    /// logs "initialize mouse device failed.". The argument is not used: the scale limits stay at their defaults
    /// until <see cref="SetScaleLimit"/>.
    /// </summary>
    public static bool Init(float maxScale)
    {
        _ = maxScale;
        mDevice = null;
        IMouseDevice? device = USystemConfig.Platform.Platform switch
        {
            // every desktop platform code, not only one operating system's, so no desktop is left without input
            PlatformCode.DesktopPlayer or PlatformCode.DesktopEditor => new UMouseDevice(),
            PlatformCode.IOS or PlatformCode.Android => new UTouchDevice(),
            _ => null,
        };
        if (GameHost.Current?.InputState is { TouchSupported: true } input)
            input.MultiTouchEnabled = true;
        if (device == null)
            return false;
        bool ok;
        try
        {
            ok = device.Init();
        }
        catch (Exception e)
        {
            ULogger.Debug("{0}", e.ToString());
            ok = false;
        }
        if (!ok)
        {
            ULogger.Error("initialize mouse device failed.");
            return false;
        }
        mDevice = device;
        return true;
    }

    public static bool IsValid() => mDevice != null;

    /// <summary>Stores both limits; the current scale is not clamped to them until it next changes.</summary>
    public static void SetScaleLimit(float min, float max)
    {
        if (mDevice == null)
            return;
        mDevice.mMinScale = min;
        mDevice.mMaxScale = max;
    }

    public static void SetScale(float scale)
    {
        if (mDevice != null)
            mDevice.mScale = Math.Min(Math.Max(scale, mDevice.mMinScale), mDevice.mMaxScale);
    }

    public static void RegisterOnTouchEvent(Action<Vector2>? callback)
    {
        if (mDevice != null)
            mDevice.OnTouch = callback;
    }

    public static void RegisterOnTouchUIEvent(Action<Vector2>? callback)
    {
        if (mDevice != null)
            mDevice.OnTouch_withUI = callback;
    }

    public static bool IsDrag() => mDevice?.mIsDrag ?? false;

    /// <summary>The button or finger is held.</summary>
    public static bool IsTouch() => mDevice?.mIsSaveTouch ?? false;

    public static bool IsScale() => mDevice?.mIsScale ?? false;

    public static Vector2 GetTouchPos() => mDevice?.GetTouchPos() ?? Vector2.Zero;

    public static Vector2 GetDragPos() => mDevice?.mDragPos ?? Vector2.Zero;

    /// <summary>The last press position, screen pixels.</summary>
    public static Vector2 GetCurrentPos() => mDevice?.mTouchPos ?? Vector2.Zero;

    public static float GetScale() => mDevice?.mScale ?? 0;

    public static void Update() => mDevice?.Update();

    /// <summary>Drops the gesture under way and puts the scale back to 1.</summary>
    public static void Reset() => mDevice?.Reset();

    /// <summary>The mouse pointer's position now, whatever the device.</summary>
    public static Vector2 GetPos() => GameHost.Current?.InputState.MousePosition ?? Vector2.Zero;

    /// <summary>Forgets the device, for tests that need a fresh start.</summary>
    internal static void Drop() => mDevice = null;
}
