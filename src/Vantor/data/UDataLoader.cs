namespace Vantor.Data;

/// <summary>Where the game-data loader reads its files from, fixed when the loader is made.</summary>
public class UDataLoader
{
    /// <summary>The bulk preload reads the tables.</summary>
    public static bool mIsPreloadData = true;

    /// <summary>The folder of the data files.</summary>
    public string mResourcePath = string.Empty;

    /// <summary>Appended to every file name.</summary>
    public string mFileExtention = string.Empty;

    /// <summary>Data files are read by full path from the outer configuration folder.</summary>
    public bool mIsUseOutterConfig;
}
