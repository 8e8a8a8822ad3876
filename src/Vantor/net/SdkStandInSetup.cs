using Vantor.Native;

namespace Vantor;

/// <summary>Makes the desktop stand-in SDK from the built-in resource "SdkStandIn", with its journal in the persistent folder.</summary>
public static class SdkStandInSetup
{
    public const string kResource = "SdkStandIn";

    /// <summary>File name of the journal of reports, advert tracks and local notifications.</summary>
    public const string kJournalFile = "sdk_journal.txt";

    public static string JournalPath => USystemConfig.Platform.PersistentDataFolder + "/" + kJournalFile;

    public static IHubKitPlatform Create()
    {
        string? text = UFileReaderProxy.Builtin.LoadText(kResource);
        if (text == null)
            ULogger.Warn("SDK stand-in: no built-in resource {0}; its defaults answer", kResource);
        return new HubKitStandIn(StandInSettings.Parse(text), JournalPath);
    }
}
