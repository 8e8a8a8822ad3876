namespace Vantor;

/// <summary>Owner of the process-wide settings record.</summary>
public static class USystemConfig
{
    /// <summary>The bundle manifest, relative to the resource folder.</summary>
    public const string kAssetFileName = "meta/GameRes";

    static ULocalSetting? mInstance;

    /// <summary>The current settings record; a default one is made on first use until the file is loaded.</summary>
    public static ULocalSetting Instance
    {
        get => mInstance ??= new ULocalSetting();
        set => mInstance = value;
    }

    /// <summary>Whether scene objects are wrapped as 3D or 2D objects; fixed at 3D in the shipped client.</summary>
    public static GameTypeE GAMETYPE { get; internal set; } = GameTypeE.Game3D;
}

/// <summary>The kind of game the client runs as.</summary>
public enum GameTypeE
{
    Game2D = 0,
    Game3D = 1,
}
