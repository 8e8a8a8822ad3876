using System.Globalization;
using Vantor.Engine.Platform;
using Vantor.Native;

namespace Vantor;

/// <summary>
/// The one object through which scripts and the client use the publisher SDK. Forwards to
/// <see cref="SDKInterface.Instance"/>; adds the SDK switch, the channel id with its fallback and the crash reporter.
/// </summary>
public partial class SDK : ISDKCallBackManager
{
    public const int KEY_ROLE_ID = 1;
    public const int KEY_ROLE_NAME = 2;
    public const int KEY_ROLE_LEVEL = 3;
    public const int KEY_VIP_GRADE = 4;
    public const int KEY_SERVER_ID = 5;
    public const int KEY_SERVER_NAME = 6;
    public const int KEY_OP_SID = 7;
    public const int KEY_ROLE_CREATE_TIME = 8;

    static SDK? mInstance;
    static SDKInterface mImpl = SDKInterface.Instance;

    public string server_state_str = SDKInterface.SERVER_STATE_STR;
    public string server_state_value = SDKInterface.SERVER_STATE_VALUE;

    SDK()
    {
        mImpl = SDKInterface.Instance;
    }

    public static SDK Instance
    {
        get
        {
            if (mInstance == null)
            {
                mInstance = new SDK
                {
                    server_state_str = SDKInterface.SERVER_STATE_STR,
                    server_state_value = SDKInterface.SERVER_STATE_VALUE,
                };
            }
            return mInstance;
        }
    }

    /// <summary>The SDK is in use only when switched on and running on a phone.</summary>
    public bool IsEnabled => USystemConfig.Instance.IsEnableSDK && OnPhone;

    static bool OnPhone => USystemConfig.Platform.Platform is PlatformCode.Android or PlatformCode.IOS;

    public void Init(string gameObjectName, ISDKCallBackManager callBackMan)
    {
        mImpl.innerVersion = USystemConfig.Instance.InnerVersion;
        mImpl.Init(gameObjectName, callBackMan);
    }

    /// <summary>The channel id: the SDK's when it is in use, else the setting `TestOpID` (the SDK is not asked).</summary>
    public int GetOpID() => IsEnabled ? mImpl.GetOpID() : USystemConfig.Instance.TestOpID;

    /// <summary>Starts the crash reporter on phones; elsewhere does nothing.</summary>
    public void InitCrashReporter()
    {
        if (!OnPhone)
            return;
        var setting = USystemConfig.Instance;
        var reporter = CrashReporterStandIn.Instance;
        reporter.SetDebugMode(false);
        reporter.Configure(GetOpID().ToString(CultureInfo.InvariantCulture),
            setting.InnerVersion.ToString(CultureInfo.InvariantCulture) + "_" + USystemConfig.Platform.ApplicationVersion, null, 0);
        string? appId = USystemConfig.Platform.Platform == PlatformCode.Android ? setting.CrashReportAppID_Android : setting.CrashReportAppID_iOS;
        reporter.Start(appId ?? "");
    }

    public void CallBack(string msg) => mImpl.CallBack(msg);

    public void OnCallBack(string moduleName, string funcName, string result) => mImpl.OnCallBack(moduleName, funcName, result);

    public void OnException(int code, string msg) => mImpl.OnException(code, msg);

    /// <summary>Forgets the facade, the role data and undelivered platform messages so the next use takes the current implementation; for tests and restarts.</summary>
    internal static void Reset()
    {
        mInstance = null;
        mImpl = SDKInterface.Instance;
        SDKData.Reset();
        PlatformMessenger.Clear();
    }
}
