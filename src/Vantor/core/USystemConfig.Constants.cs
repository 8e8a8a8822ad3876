/*
 * Holds the fixed names, suffixes and relative folders that paths are built from by concatenation.
 * A dot or slash at either end is part of the value, because the path properties of this class add
 * a separator only where the constant has none. As constants they are copied into a using assembly
 * when it is compiled, so that assembly sees a changed value only after a rebuild.
 */
namespace Vantor;

public static partial class USystemConfig
{
    public const string kAssetFileNameExport = "GameRes";
    public const string kAssetFileName = "meta/GameRes";
    public const string kAssetFileExtension = ".u";
    public const string kEncFileExtension = ".enc";
    /// <summary>
    /// Returned by kCfgFileExtension, dot included, unless development mode is on.
    /// </summary>
    public const string kCfgExt = ".xml";
    /// <summary>
    /// IsUseOutterConfig appends this to a path already ending in a slash: "/GameRes/" becomes
    /// "/GameRes/data/".
    /// </summary>
    public const string kCfgSubFolder = "data/";
    public const string kCfgName = "SystemConfig";
    public const string kResCollect = "meta/Resources.collect";
    public const string kResNames = "Resources.name";
    public const string kResErrors = "Resources.error";
    public const string kBuiltinShaders = "Builtin.shaders";
    public const string kCopyResNames = "CopyRes.name";
    public const string kPreloadRes = "meta/Preload.Res";
    public const string kPkgFolder = "packages";
    public const string kPkgManifest = "version.txt";
    public const string kPkgExtension = ".qpk";
    public const string kMainCamera = "MainCamera";
    public const string kGameDBPath = "Data/xml/";
    public const string kLevelDBPath = "Data/xml/level/";
    public const string kGridSuffix = "_grid";
    public const string kSceneSuffix = "_scene";
    public const string kLightSuffix = "_light";
    public const string kSceneInfos = "levels";
    public const string kDesignRoot = "DesignRoot";
    public const string kDesignPrefix = "Design_";
    public const string kDesignLayerName = "Design_Layer";
    public const string kDesignPath = "Design";
    public const string kDungeonPrefix = "Dungeon_";
    /// <summary>
    /// Outside publish mode ScriptPath adds the slashes on both sides, giving "/Program/" after the
    /// data folder.
    /// </summary>
    public const string kProgramPath = "Program";
    public const string kSceneTag = "Scene";
    public const string kEngineRoot = "Engine";
    public const string kLuaGenFolder = "Scripts/Lua/Core/Gen/";
    public const string kLuaEditorGenFolder = "Scripts/Editor/Script/Lua/";
    public const string kAgentGenFolder = "Scripts/Logic/Core/Gen/Agent/";
    public const string kAgentEditorGenFolder = "Scripts/Editor/Core/Gen/Agent/";
    public const string kLightmapFolder = "Assets/Resources/Lightmap/";
    public const string kSkillDataFile = "Data/bytes/flyskill.bytes";
    public const string kLanguagePath = "Data/translate/";
    public const string kLanguagePrefix = "translate_";
    public const string KEngineBytesSuffix = ".bytes";
}
