using System.Net.NetworkInformation;
using System.Runtime.InteropServices;

namespace Vantor.Engine.Platform;

/// <summary>
/// Facts about the device and the application's folders. Everything is settable, so a desktop run can stand in
/// for a phone (<see cref="Simulate"/>) and tests can point the folders at temporary ones. Folder texts use "/"
/// and carry no closing slash.
/// </summary>
public sealed class PlatformInfo
{
    NetworkReachability? mReachability;
    string? mLocalIPAddress;
    string mPersistentDataFolder;
    string mDataFolder;
    string mPackagedAssetFolder;

    public PlatformInfo()
    {
        string baseDir = Normalize(AppContext.BaseDirectory);
        mDataFolder = baseDir + "/Data";
        mPackagedAssetFolder = mDataFolder + "/Packaged";
        mPersistentDataFolder = Normalize(Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
            "Vantor"));
        DeviceModel = Environment.MachineName;
        OperatingSystem = RuntimeInformation.OSDescription;
        SystemMemoryMB = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    public PlatformCode Platform { get; set; } = PlatformCode.DesktopPlayer;

    public bool IsEditor => Platform == PlatformCode.DesktopEditor;

    public bool IsMobile => Platform is PlatformCode.Android or PlatformCode.IOS;

    /// <summary>Makes this run report a phone platform (or any other) with a matching device text.</summary>
    public void Simulate(PlatformCode platform, string? deviceModel = null)
    {
        Platform = platform;
        if (deviceModel != null)
            DeviceModel = deviceModel;
        else if (platform == PlatformCode.Android)
            DeviceModel = "Simulated Android";
        else if (platform == PlatformCode.IOS)
            DeviceModel = "Simulated iPhone";
    }

    public string DeviceModel { get; set; }

    public string OperatingSystem { get; set; }

    /// <summary>Physical memory in megabytes, as far as the runtime can tell.</summary>
    public int SystemMemoryMB { get; set; }

    /// <summary>Graphics memory in megabytes; 0: the drawing backends give no figure (settable for a run that stands in for a device).</summary>
    public int GraphicsMemoryMB { get; set; }

    /// <summary>The device's time zone; settable so a run can stand in for a device elsewhere.</summary>
    public TimeZoneInfo TimeZone { get; set; } = TimeZoneInfo.Local;

    /// <summary>The offset of <see cref="TimeZone"/> from UTC at this moment, daylight saving included.</summary>
    public TimeSpan UtcOffsetNow => TimeZone.GetUtcOffset(DateTimeOffset.UtcNow);

    /// <summary>Reported reachability; unless set, any working non-loopback interface counts as local network.</summary>
    public NetworkReachability Reachability
    {
        get => mReachability ?? Detect();
        set => mReachability = value;
    }

    /// <summary>Writable folder that survives updates (settings, logs, downloaded packs).</summary>
    public string PersistentDataFolder
    {
        get => mPersistentDataFolder;
        set => mPersistentDataFolder = Normalize(value);
    }

    /// <summary>The application's own data folder.</summary>
    public string DataFolder
    {
        get => mDataFolder;
        set => mDataFolder = Normalize(value);
    }

    /// <summary>Read-only assets shipped inside the application package.</summary>
    public string PackagedAssetFolder
    {
        get => mPackagedAssetFolder;
        set => mPackagedAssetFolder = Normalize(value);
    }

    /// <summary>The application's version text (the entry assembly's version unless set).</summary>
    public string ApplicationVersion { get; set; } = DefaultVersion();

    /// <summary>The device's local IPv4 address; unless set, the first working non-loopback one, else "127.0.0.1".</summary>
    public string LocalIPAddress
    {
        get => mLocalIPAddress ??= DetectAddress();
        set => mLocalIPAddress = value;
    }

    /// <summary>Seconds of inactivity before the screen dims; -1 never, -2 the system's setting.</summary>
    public int SleepTimeout { get; set; } = -2;

    /// <summary>The system clipboard's text as this application last set it.</summary>
    public string Clipboard { get; set; } = "";

    /// <summary>Opens a URL in the system browser; null (the default) only records it in <see cref="LastOpenedUrl"/>.</summary>
    public Action<string>? UrlOpener { get; set; }

    public string? LastOpenedUrl { get; private set; }

    /// <summary>Asks the platform to open the URL.</summary>
    public void OpenURL(string url)
    {
        LastOpenedUrl = url;
        UrlOpener?.Invoke(url);
    }

    /// <summary>The system reports that memory runs low; raised on the main thread.</summary>
    public event Action? LowMemory;

    /// <summary>Delivers the low-memory notification (the platform layer, or a test standing in for it).</summary>
    public void RaiseLowMemory() => LowMemory?.Invoke();

    static string Normalize(string path) => path.Replace('\\', '/').TrimEnd('/');

    static string DefaultVersion()
    {
        var v = System.Reflection.Assembly.GetEntryAssembly()?.GetName().Version;
        return v == null ? "1.0.0" : v.Major + "." + v.Minor + "." + Math.Max(0, v.Build);
    }

    static string DetectAddress()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up || ni.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                    continue;
                foreach (var a in ni.GetIPProperties().UnicastAddresses)
                    if (a.Address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
                        return a.Address.ToString();
            }
        }
        catch (NetworkInformationException)
        {
        }
        return "127.0.0.1";
    }

    static NetworkReachability Detect()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
                if (ni.OperationalStatus == OperationalStatus.Up && ni.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return NetworkReachability.ViaLocalNetwork;
        }
        catch (NetworkInformationException)
        {
        }
        return NetworkReachability.NotReachable;
    }
}
