namespace Vantor;

/// <summary>
/// The publisher SDK as the game sees it: every operation, in slot order. The one implementation is
/// <see cref="SDKImpl"/>; scripts reach it through the facade <see cref="SDK"/>.
/// </summary>
public abstract class SDKInterface
{
    static SDKInterface? mInstance;

    /// <summary>Field name and value that mark a successful directory-server answer; set by <see cref="SDKImpl"/>.</summary>
    public static string SERVER_STATE_STR = "retCode";

    public static string SERVER_STATE_VALUE = "000";

    /// <summary>The implementation in use, made as an <see cref="SDKImpl"/> on first use; replaceable (tests, platform builds).</summary>
    public static SDKInterface Instance
    {
        get => mInstance ??= new SDKImpl();
        set => mInstance = value;
    }

    /// <summary>0 while initialising (and again at <see cref="Init"/>), 1 ready, -1 failed.</summary>
    public virtual int SdkState { get; protected set; }

    /// <summary>The login ticket of the signed-in account.</summary>
    public string Token { get; protected set; } = "";

    /// <summary>The account id taken from the ticket.</summary>
    public string OsdkUserId { get; protected set; } = "";

    public string UserId { get; protected set; } = "";

    public Action<bool>? OnLogin { get; set; }

    public Action<bool>? OnLogout { get; set; }

    /// <summary>The content version; set by the facade before <see cref="Init"/>.</summary>
    public int innerVersion { get; set; }

    public abstract void Init(string gameObjectName, ISDKCallBackManager callBackManager);

    public abstract void Login(Action<int>? callback);

    public abstract void Logout(Action<int>? callback);

    public abstract void Enter();

    public abstract void Exit(Action<int>? callback);

    public abstract void GetAccountInfo(bool isMask, Action<string>? callback);

    public abstract void ShowAccountLink(string type, Action<string>? callback);

    public abstract void CreateRole();

    public abstract void LevelUp();

    public abstract void OpenLoginPage();

    public abstract void OpenHomePage();

    public abstract bool HasForum();

    public abstract void OpenForum();

    public abstract bool HasUserCenter();

    public abstract void OpenUserCenter();

    public abstract bool HasCustomerService();

    public abstract void OpenCustomerService();

    public abstract void Pay(int price, string productId, string productName, string productDesc, int pointRate, string pointName,
        string orderTitle, string arg);

    public abstract void Report(string id, string? arg);

    public abstract string GetDeviceID();

    public abstract void BeforeEnterReport(string id, string serverid, string roleid);

    public abstract void ReportDeviceInfo();

    public abstract void RegisterPush();

    public abstract void BindUser();

    public abstract void AddLocalNotification(int identifier, string title, string desc, int weekDays, long times, bool enableSound, int badge);

    public abstract void DeleteLocalNotification(int identifier);

    public abstract void DeleteAllLocalNotifications();

    public abstract void AdvReport(string eventID, string? value);

    public abstract string GetLanguage();

    public abstract string GetCountry();

    public abstract string GetContinent();

    public abstract void Copy(string text);

    public abstract void SetScreenLight(double light);

    public abstract string GetAppName();

    public abstract int GetOpID();

    public abstract int GetOpGameID();

    public abstract int GetGameID();

    public abstract string GetFieldNameOfServerName();

    public abstract string GetFieldNameOfServerList();

    public abstract string GetFieldNameOfServerStatus();

    public abstract string GetFieldNameOfRoleUpdateTime();

    public abstract string GetFieldNameOfAccount();

    public abstract string GetServerStatusMapStr();

    public abstract int GetQueryRoleListSuccessCode();

    public abstract void GetRemoteLastestServersAsync(int retry, Action? retryCallBack, Action<int, string>? callBack);

    public abstract void SetRoleData(int enumid, string value);

    public abstract void SetRemoteLastestServers(string url);

    public abstract void SetH5Callback(Action<string>? pay, Action? onClose, Action<string>? common);

    public abstract void OpenH5View(string url, string extand);

    public abstract void H5CommonCall(string param);

    public abstract void InitTolvarPlay();

    public abstract void LoginTolvarPlay();

    public abstract bool IsTolvarPlayAvailable();

    public abstract void ShowTolvarPlay();

    public abstract void LogoutTolvarPlay();

    public abstract void CloseTolvarPlay();

    public abstract void SetTolvarPlayViewAppearListener();

    public virtual void OnCallBack(string moduleName, string funcName, string result) { }

    public virtual void OnException(int code, string msg) { }

    public virtual void CallBack(string msg) { }
}
