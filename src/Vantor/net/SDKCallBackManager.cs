using Vantor.Native;

namespace Vantor;

/// <summary>Adapts the game's callback interface to the one the SDK binding calls.</summary>
public sealed class SDKCallBackManager(ISDKCallBackManager manager) : IHubKitCallBack
{
    public ISDKCallBackManager mManager = manager;

    public void OnCallBack(string moduleName, string funcName, string result) => mManager.OnCallBack(moduleName, funcName, result);

    public void OnException(int code, string msg) => mManager.OnException(code, msg);
}
