using Vantor.Scripting;

namespace Vantor.Tests.Script;

/// <summary>A fresh settings record and a counting quit hook for one test; both restored on dispose.</summary>
sealed class ScriptPolicyScope : IDisposable
{
    readonly ULocalSetting mOldSetting = USystemConfig.Instance;
    readonly Action mOldQuit = ULuaEnv.QuitApplication;
    public readonly ULocalSetting Setting = new();
    public int Quits;

    public ScriptPolicyScope(bool isClose = false, params string[] isthrow)
    {
        Setting.IsClose = isClose;
        Setting.Isthrow = isthrow.ToList();
        USystemConfig.Instance = Setting;
        ULuaEnv.QuitApplication = () => Quits++;
    }

    public void Dispose()
    {
        USystemConfig.Instance = mOldSetting;
        ULuaEnv.QuitApplication = mOldQuit;
    }
}
