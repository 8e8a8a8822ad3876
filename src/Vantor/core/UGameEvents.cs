namespace Vantor;

/// <summary>Names of the application-wide events fired through <see cref="UEventDispatcher"/>.</summary>
public static class UGameEvents
{
    /// <summary>No argument: the main camera finished its set-up.</summary>
    public const string E_MainCameraComplete = "LoadEvent.MainCameraComplete";
    /// <summary>String argument: the name of the scene whose instance has loaded.</summary>
    public const string E_BuildSoundEnvironment = "LoadEvent.BuildSoundEnvironment";
    // The next two are kept for content; nothing in the framework raises or hears them.
    public const string E_InstanceLoaded = "LoadEvent.InstanceLoaded";
    public const string E_InstanceUnLoaded = "LoadEvent.InstanceUnLoaded";
    public const string E_Option_Language = "Option.Language";
    public const string E_Option_SFXVolume = "Option.SFXVolume";
    public const string E_Option_BGMVolume = "Option.BGMVolume";
    public const string E_Option_RebuildLuaEnv = "Option.RebuildLuaEnv";
    public const string E_Option_EnableCameraDepth = "Option.EnableCameraDepth";
    // Carries the blend mode as an int although the name says "Enable".
    public const string E_Option_EnableWaterBlend = "Option.EnableWaterBlend";
    public const string E_Option_EnableWaterRefTex = "Option.EnableWaterRefTex";
    public const string E_Option_EnableWaterFoam = "Option.EnableWaterFoam";
    public const string E_Option_GraphicLevel = "Option.GraphicLevel";
}
