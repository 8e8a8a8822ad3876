/*
 * Passes account, payment, reporting, notification, web view and server list calls straight to the
 * static mImpl, with arguments, results and exceptions unchanged. The class initialiser, the
 * constructor and Reset all take mImpl from SDKInterface.Instance. Because the field is static, an
 * SDK reference kept across a Reset forwards to the implementation Reset picked. These members
 * store nothing themselves, so a caller that depends on the SDK being in use must test IsEnabled
 * first.
 */
namespace Vantor;

// operations that only forward to the implementation; none of them looks at IsEnabled
public partial class SDK
{
    /// <summary>
    /// Read from the implementation on each access, as are the three texts below, so two reads can
    /// differ if its state changes in between.
    /// </summary>
    public int SdkState => mImpl.SdkState;

    public string Token => mImpl.Token;

    public string OsdkUserId => mImpl.OsdkUserId;

    public string UserId => mImpl.UserId;

    /// <summary>
    /// A plain delegate property, not an event: assigning replaces the handler already set, while
    /// += reads the current one, combines and writes it back. The delegate is handed to mImpl and
    /// not kept here, so Reset does not carry it over to a different implementation.
    /// </summary>
    public Action<bool>? OnLogin
    {
        get => mImpl.OnLogin;
        set => mImpl.OnLogin = value;
    }

    public Action<bool>? OnLogout
    {
        get => mImpl.OnLogout;
        set => mImpl.OnLogout = value;
    }

    public void Login(Action<int>? callback) => mImpl.Login(callback);

    public void Logout(Action<int>? callback) => mImpl.Logout(callback);

    public void Enter() => mImpl.Enter();

    public void Exit(Action<int>? callback) => mImpl.Exit(callback);

    public void GetAccountInfo(bool isMask, Action<string>? callback) => mImpl.GetAccountInfo(isMask, callback);

    public void ShowAccountLink(string type, Action<string>? callback) => mImpl.ShowAccountLink(type, callback);

    public void CreateRole() => mImpl.CreateRole();

    public void LevelUp() => mImpl.LevelUp();

    public void OpenLoginPage() => mImpl.OpenLoginPage();

    public void OpenHomePage() => mImpl.OpenHomePage();

    public bool HasForum() => mImpl.HasForum();

    public void OpenForum() => mImpl.OpenForum();

    public bool HasUserCenter() => mImpl.HasUserCenter();

    public void OpenUserCenter() => mImpl.OpenUserCenter();

    public bool HasCustomerService() => mImpl.HasCustomerService();

    public void OpenCustomerService() => mImpl.OpenCustomerService();

    /// <summary>
    /// Six of the eight arguments are strings and the other two are ints, so the compiler does not
    /// catch a swapped pair; keep the order equal in the signature and the call.
    /// </summary>
    public void Pay(int price, string productId, string productName, string productDesc, int pointRate, string pointName, string orderTitle,
        string arg) => mImpl.Pay(price, productId, productName, productDesc, pointRate, pointName, orderTitle, arg);

    public void Report(string id, string? arg) => mImpl.Report(id, arg);

    public string GetDeviceID() => mImpl.GetDeviceID();

    public void BeforeEnterReport(string id, string serverid, string roleid) => mImpl.BeforeEnterReport(id, serverid, roleid);

    public void ReportDeviceInfo() => mImpl.ReportDeviceInfo();

    public void RegisterPush() => mImpl.RegisterPush();

    public void BindUser() => mImpl.BindUser();

    /// <summary>
    /// The identifier is the caller's own number and the only handle DeleteLocalNotification takes,
    /// so keep it if the notification may have to be removed singly.
    /// </summary>
    public void AddLocalNotification(int identifier, string title, string desc, int weekDays, long times, bool enableSound, int badge) =>
        mImpl.AddLocalNotification(identifier, title, desc, weekDays, times, enableSound, badge);

    public void DeleteLocalNotification(int identifier) => mImpl.DeleteLocalNotification(identifier);

    public void DeleteAllLocalNotifications() => mImpl.DeleteAllLocalNotifications();

    public void AdvReport(string eventID, string? value) => mImpl.AdvReport(eventID, value);

    public void SetH5Callback(Action<string>? pay, Action? onClose, Action<string>? common) => mImpl.SetH5Callback(pay, onClose, common);

    public void OpenH5View(string url, string extand) => mImpl.OpenH5View(url, extand);

    public void H5CommonCall(string param) => mImpl.H5CommonCall(param);

    public string GetLanguage() => mImpl.GetLanguage();

    public string GetCountry() => mImpl.GetCountry();

    public string GetContinent() => mImpl.GetContinent();

    public void Copy(string text) => mImpl.Copy(text);

    public void SetScreenLight(double light) => mImpl.SetScreenLight(light);

    public string GetAppName() => mImpl.GetAppName();

    /// <summary>
    /// Unlike GetOpID, this has no fallback to a setting: the implementation is asked even when
    /// IsEnabled is false.
    /// </summary>
    public int GetOpGameID() => mImpl.GetOpGameID();

    public int GetGameID() => mImpl.GetGameID();

    /// <summary>
    /// The enumid goes on without a range check; the KEY_ constants of this class run from 1 to 8.
    /// </summary>
    public void SetRoleData(int enumid, string value) => mImpl.SetRoleData(enumid, value);

    public void SetRemoteLastestServers(string url) => mImpl.SetRemoteLastestServers(url);

    public string GetFieldNameOfServerName() => mImpl.GetFieldNameOfServerName();

    public string GetFieldNameOfServerList() => mImpl.GetFieldNameOfServerList();

    public string GetFieldNameOfServerStatus() => mImpl.GetFieldNameOfServerStatus();

    public string GetFieldNameOfRoleUpdateTime() => mImpl.GetFieldNameOfRoleUpdateTime();

    public string GetFieldNameOfAccount() => mImpl.GetFieldNameOfAccount();

    public string GetServerStatusMapStr() => mImpl.GetServerStatusMapStr();

    public int GetQueryRoleListSuccessCode() => mImpl.GetQueryRoleListSuccessCode();

    /// <summary>
    /// Returns void, so it cannot be awaited; a caller gets the int and text only through callBack.
    /// </summary>
    public void GetRemoteLastestServersAsync(int retry, Action? retryCallBack, Action<int, string>? callBack) =>
        mImpl.GetRemoteLastestServersAsync(retry, retryCallBack, callBack);

    /// <summary>
    /// No order is enforced among this call and the related ones below, and no outcome is returned
    /// except by IsTolvarPlayAvailable.
    /// </summary>
    public void InitTolvarPlay() => mImpl.InitTolvarPlay();

    public void LoginTolvarPlay() => mImpl.LoginTolvarPlay();

    public bool IsTolvarPlayAvailable() => mImpl.IsTolvarPlayAvailable();

    public void ShowTolvarPlay() => mImpl.ShowTolvarPlay();

    public void LogoutTolvarPlay() => mImpl.LogoutTolvarPlay();

    public void CloseTolvarPlay() => mImpl.CloseTolvarPlay();

    public void SetTolvarPlayViewAppearListener() => mImpl.SetTolvarPlayViewAppearListener();
}
