namespace Vantor.Native;

public static partial class QNetDll
{
    // carrier data until told otherwise: a download that needs Wi-Fi waits for the first report
    static volatile bool sIsWifi;

    /// <summary>Whether the device is on a local-area network; downloads that need Wi-Fi wait for it.</summary>
    public static void SetNetworkState(bool isWifi) => sIsWifi = isWifi;

    internal static bool IsWifi => sIsWifi;
}
