namespace Vantor;

/// <summary>Owner of the process-wide settings record.</summary>
public static class USystemConfig
{
    static ULocalSetting? mInstance;

    /// <summary>The current settings record; a default one is made on first use until the file is loaded.</summary>
    public static ULocalSetting Instance
    {
        get => mInstance ??= new ULocalSetting();
        set => mInstance = value;
    }
}
