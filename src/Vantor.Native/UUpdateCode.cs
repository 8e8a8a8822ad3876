namespace Vantor.Native;

/// <summary>
/// Codes of <see cref="QNetDll.CheckUpdateProgress"/>. Every failure lies in -1999..-1000, the range
/// the caller restarts with other servers; which servers it rotates depends on the code.
/// </summary>
internal static class UUpdateCode
{
    public const int kDone = 1000;

    /// <summary>Unexpected failure inside the updater; same servers again.</summary>
    public const int kInternal = -1001;

    /// <summary>The version answer could not be had or was unusable; next directory server.</summary>
    public const int kVersionMetaFailed = -1003;

    /// <summary>A content file is missing on the content server; next content server.</summary>
    public const int kNotFound = -1005;

    /// <summary>The content server answered with another error status; next content server.</summary>
    public const int kContentHttpError = -1007;

    /// <summary>A downloaded file did not match its size or digest; next content server.</summary>
    public const int kDigestMismatch = -1009;

    /// <summary>A transfer broke off before its end; next content server.</summary>
    public const int kTransferBroken = -1011;

    /// <summary>Writing or installing the files on this device failed; same servers again.</summary>
    public const int kLocalWrite = -1013;

    /// <summary>No connection or no data within the idle time; next directory and content server.</summary>
    public const int kTimeout = -1015;
}

/// <summary>Values of <see cref="QNET.UpdateResState.state"/>.</summary>
internal static class UUpdatePhase
{
    public const int kIdle = 0;
    public const int kVersion = 1;
    public const int kChecking = 2;
    public const int kWaitConfirm = 3;
    public const int kDownloading = 4;
    public const int kInstalling = 5;
    public const int kDone = 6;
    public const int kFailed = -1;
}

/// <summary>A failure that carries the progress code the caller is shown.</summary>
internal sealed class UUpdateException(int code, string message) : Exception(message)
{
    public int Code { get; } = code;
}
