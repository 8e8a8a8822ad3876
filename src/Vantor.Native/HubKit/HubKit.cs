using System.Globalization;

namespace Vantor.Native;

/// <summary>The game side of the publisher SDK: receives the SDK's parsed answers.</summary>
public interface IHubKitCallBack
{
    void OnCallBack(string moduleName, string funcName, string result);

    void OnException(int code, string msg);
}

/// <summary>The native SDK behind <see cref="HubKit"/>: a phone's, or the desktop stand-in.</summary>
public interface IHubKitPlatform
{
    void OpenLog(bool isShow);

    /// <summary>The platform sends its raw answers to the scene object of this name (<see cref="PlatformMessenger"/>).</summary>
    void Init(string gameObjectName);

    /// <summary>One call with its parameters as JSON ("" for none); the immediate answer text, or null when there is none.</summary>
    string? Call(string module, string function, string parameters);
}

/// <summary>
/// Our binding of the publisher SDK. Every operation is a module, a function and named parameters, sent as JSON;
/// answers come back later as raw messages to the game's scene object and reach the callback manager through
/// <see cref="PlatformCallHubKit.CallBack"/>. Never logs parameters: they carry tickets and payment data.
/// </summary>
public sealed class HubKit
{
    static HubKit? sInstance;

    bool mLog;

    public HubKit(IHubKitPlatform? platform) => Platform = platform;

    /// <summary>The SDK's single instance; replaced when the game binds a platform.</summary>
    public static HubKit Instance
    {
        get => sInstance ??= new HubKit(null);
        set => sInstance = value;
    }

    public IHubKitPlatform? Platform { get; }

    /// <summary>Where parsed answers go; set by <see cref="Init"/>.</summary>
    public IHubKitCallBack? CallBackManager { get; private set; }

    public string GameObjectName { get; private set; } = "";

    public void OpenLog(bool isShow)
    {
        mLog = isShow;
        Platform?.OpenLog(isShow);
    }

    public void Init(string gameObjectName, IHubKitCallBack callBackManager)
    {
        GameObjectName = gameObjectName ?? "";
        CallBackManager = callBackManager;
        if (Platform == null)
            NativeLog.Warn("HubKit: no platform SDK; init is never answered");
        Platform?.Init(GameObjectName);
    }

    public void Invoke(string module, string function, HubKitParams? parameters) => Call(module, function, parameters);

    /// <summary>The answer read as a bool ("true" or "1"); false when there is none.</summary>
    public bool InvokeBool(string module, string function, HubKitParams? parameters)
    {
        string? answer = Call(module, function, parameters)?.Trim();
        return answer != null && (answer == "1" || answer.Equals("true", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The answer read as an invariant number; 0 when there is none or it is no number.</summary>
    public float InvokeFloat(string module, string function, HubKitParams? parameters)
    {
        string? answer = Call(module, function, parameters);
        return float.TryParse(answer, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f;
    }

    /// <summary>The answer text; "" when there is none.</summary>
    public string InvokeString(string module, string function, HubKitParams? parameters) => Call(module, function, parameters) ?? "";

    string? Call(string module, string function, HubKitParams? parameters)
    {
        if (mLog)
            NativeLog.Debug("HubKit: " + module + "." + function);
        if (Platform == null)
        {
            NativeLog.Warn("HubKit: no platform SDK; " + module + "." + function + " dropped");
            return null;
        }
        try
        {
            return Platform.Call(module, function, HubKitJson.Write(parameters));
        }
        catch (Exception e)
        {
            NativeLog.Error("HubKit: " + module + "." + function + " failed: " + e.GetType().Name);
            return null;
        }
    }
}
