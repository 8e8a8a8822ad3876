using System.Globalization;
using Vantor.Engine.Platform;

namespace Vantor;

/// <summary>The one object through which scripts and the client use the publisher SDK.</summary>
public class SDK : ISDKCallBackManager
{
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
    public bool IsEnabled
    {
        get
        {
            var platform = USystemConfig.Platform.Platform;
            return USystemConfig.Instance.IsEnableSDK && (platform == PlatformCode.Android || platform == PlatformCode.IOS);
        }
    }

    public int SdkState => mImpl.SdkState;

    public void Init(string gameObjectName, ISDKCallBackManager callBackMan)
    {
        mImpl.innerVersion = USystemConfig.Instance.InnerVersion;
        mImpl.Init(gameObjectName, callBackMan);
    }

    public int GetOpID() => IsEnabled ? int.Parse(mImpl.GetOpID(), CultureInfo.InvariantCulture) : USystemConfig.Instance.TestOpID;

    public void CallBack(string msg) => mImpl.CallBack(msg);

    public void OnCallBack(string moduleName, string funcName, string result) => mImpl.OnCallBack(moduleName, funcName, result);

    public void OnException(int code, string msg) => mImpl.OnException(code, msg);

    public void BeforeEnterReport(string id, string serverid, string roleid) => mImpl.BeforeEnterReport(id, serverid, roleid);

    /// <summary>Forgets the facade so the next use takes the current implementation; for tests and restarts.</summary>
    internal static void Reset()
    {
        mInstance = null;
        mImpl = SDKInterface.Instance;
    }
}
