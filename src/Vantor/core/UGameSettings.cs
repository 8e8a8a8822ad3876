/*
 * Holds the option values in static fields, shared by the whole process and kept in memory only.
 * Each property setter passes its field by reference, with its event name, to one generic helper
 * that compares, stores and then fires through UEventDispatcher. Getters just read the field.
 */
namespace Vantor;

/// <summary>
/// In-game options set by the scripts. Every real change is announced by its "Option." event;
/// assigning the current value announces nothing.
/// </summary>
public static class UGameSettings
{
    static bool mEnableCameraDepth = true;
    static int mWaterBlendMode;
    static bool mEnableWaterRefTex = true;
    static bool mEnableWaterFoam = true;
    static int mLanuage;
    static float mSFXVolume = 1f;
    static float mBGMVolume = 1f;
    /// <summary>
    /// Starting at -1 makes a first assignment of 0 a real change that fires, whereas
    /// WaterBlendMode starts at 0 and stays silent when set to 0.
    /// </summary>
    static int mGraphicLevel = -1;

    public static bool EnableCameraDepth
    {
        get => mEnableCameraDepth;
        set => Set(ref mEnableCameraDepth, value, UGameEvents.E_Option_EnableCameraDepth);
    }

    public static int WaterBlendMode
    {
        get => mWaterBlendMode;
        set => Set(ref mWaterBlendMode, value, UGameEvents.E_Option_EnableWaterBlend);
    }

    public static bool EnableWaterRefTex
    {
        get => mEnableWaterRefTex;
        set => Set(ref mEnableWaterRefTex, value, UGameEvents.E_Option_EnableWaterRefTex);
    }

    public static bool EnableWaterFoam
    {
        get => mEnableWaterFoam;
        set => Set(ref mEnableWaterFoam, value, UGameEvents.E_Option_EnableWaterFoam);
    }

    public static int Lanuage
    {
        get => mLanuage;
        set => Set(ref mLanuage, value, UGameEvents.E_Option_Language);
    }

    public static float SFXVolume
    {
        get => mSFXVolume;
        // No clamping: 1.5f is stored and announced as it is.
        set => Set(ref mSFXVolume, value, UGameEvents.E_Option_SFXVolume);
    }

    public static float BGMVolume
    {
        get => mBGMVolume;
        set => Set(ref mBGMVolume, value, UGameEvents.E_Option_BGMVolume);
    }

    public static int GraphicLevel
    {
        get => mGraphicLevel;
        set => Set(ref mGraphicLevel, value, UGameEvents.E_Option_GraphicLevel);
    }

    public static int GetEngineVersion() => (int)UEngineVersion.eEV_Version10035;

    // Floats compare exactly: a volume slider that lands on the same value fires nothing.
    static void Set<T>(ref T field, T value, string eventName) where T : IEquatable<T>
    {
        if (field.Equals(value))
            return;
        // Stored before firing, so a listener that reads the property back sees the new value, and
        // one that assigns the same value again stops at the check above.
        field = value;
        UEventDispatcher.FireEvent(eventName, value);
    }

    /// <summary>Back to the start-up values without firing, for tests.</summary>
    internal static void ResetToDefaults()
    {
        // These repeat the field initialisers by hand; change both together, or a reset will
        // differ from a fresh start.
        mEnableCameraDepth = true;
        mWaterBlendMode = 0;
        mEnableWaterRefTex = true;
        mEnableWaterFoam = true;
        mLanuage = 0;
        mSFXVolume = 1f;
        mBGMVolume = 1f;
        mGraphicLevel = -1;
    }
}
