namespace Vantor;

/// <summary>Receives the publisher SDK's answers.</summary>
public interface ISDKCallBackManager
{
    void OnCallBack(string moduleName, string funcName, string result);

    void OnException(int code, string msg);

    /// <summary>A raw message of the platform side, as the platform sends it to the receiver object.</summary>
    void CallBack(string msg);
}
