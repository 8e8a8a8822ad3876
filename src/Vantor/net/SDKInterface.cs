namespace Vantor;

/// <summary>
/// The SDK implementation behind <see cref="SDK"/>. Builds without the publisher's SDK use this one:
/// it is ready as soon as it is initialised and records the milestone reports it is given.
/// </summary>
public class SDKInterface
{
    public const string SERVER_STATE_STR = "retCode";
    public const string SERVER_STATE_VALUE = "000";

    static SDKInterface? mInstance;

    readonly List<string> mReports = new();

    /// <summary>The implementation in use; replaceable before the facade is first used (tests, platform builds).</summary>
    public static SDKInterface Instance
    {
        get => mInstance ??= new SDKInterface();
        set => mInstance = value;
    }

    public int innerVersion { get; set; }

    /// <summary>0 while initialising, 1 ready, -1 failed.</summary>
    public virtual int SdkState { get; protected set; }

    /// <summary>Milestone ids reported so far, oldest first.</summary>
    public IReadOnlyList<string> Reports
    {
        get { lock (mReports) return mReports.ToList(); }
    }

    public virtual void Init(string gameObjectName, ISDKCallBackManager callBackMan) => SdkState = 1;

    public virtual void CallBack(string msg) { }

    public virtual void OnCallBack(string moduleName, string funcName, string result) { }

    public virtual void OnException(int code, string msg) { }

    public virtual void BeforeEnterReport(string id, string serverid, string roleid)
    {
        lock (mReports)
            mReports.Add(id);
        ULogger.Info("SDK report {0}", id);
    }

    public virtual string GetOpID() => "0";
}
