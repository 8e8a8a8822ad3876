namespace Vantor;

/// <summary>Receives the publisher SDK's answers.</summary>
public interface ISDKCallBackManager
{
    void OnCallBack(string moduleName, string funcName, string result);

    void OnException(int code, string msg);
}
