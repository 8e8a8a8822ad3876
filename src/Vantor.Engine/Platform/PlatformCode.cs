namespace Vantor.Engine.Platform;

/// <summary>The running platform, by the numbers the game has always used for them.</summary>
public enum PlatformCode
{
    DesktopPlayer = 2,
    DesktopEditor = 7,
    IOS = 8,
    Android = 11,
}

/// <summary>How the device reaches the network.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ViaCarrier = 1,
    ViaLocalNetwork = 2,
}
