using System.Collections;
using System.Globalization;
using Vantor.Engine.Platform;
using Vantor.Engine.Routines;
using Vantor.Native;

namespace Vantor;

/// <summary>
/// Drives the online content update of <c>qnet</c>: chooses the directory and content servers, starts the update,
/// polls it every 0.4 s, shows progress, restarts it on the next servers after transfer errors and hands a lasting
/// failure to the caller. The pack start routine runs <see cref="WaitForUpdate"/> and then reads <see cref="UpdateSucc"/>.
/// </summary>
public sealed class UContentUpdate
{
    public const int kMaxRestarts = 5;
    public const float kSpeedLimitAfterUpdate = 150f;
    const float kPollDelay = 0.4f;

    readonly IContentUpdateNative mNative;

    string[] mDirHosts = [];
    int[] mDirPorts = [];
    string[] mCdnHosts = [];
    int[] mCdnPorts = [];
    string kdistPath = "";
    bool mIsIOS;

    int dirServer;
    int cdnServer;
    QNET.UpdateResState state;
    int prog;
    int lastProg;
    int allTotalSize = -1;
    float lastTotalProg;
    int retryTime;
    int errorBoxState;
    int conformState = -1;

    public bool bUpdateSucc;

    /// <summary>Closes the application after a declined download.</summary>
    public static Action mQuitApplication = static () => Vantor.Engine.Hosting.GameHost.Current?.Quit();

    public UContentUpdate(IContentUpdateNative? native = null) => mNative = native ?? UQNetContentUpdate.Instance;

    public bool UpdateSucc => bUpdateSucc;

    /// <summary>Directory server in use, 0 to 2.</summary>
    public int DirServer => dirServer;

    /// <summary>Content server in use, 0 to 2.</summary>
    public int CdnServer => cdnServer;

    /// <param name="func">progress text and fraction, at every poll</param>
    /// <param name="errFunc">the error code once restarts are used up; answer true gives up, false tries again</param>
    /// <param name="comformFunc">iOS only: the download size in bytes; answer true declines (the application closes), false accepts</param>
    public IEnumerator WaitForUpdate(Action<string, float> func, Action<int, Action<bool>> errFunc, Action<int, Action<bool>> comformFunc)
    {
        var s = USystemConfig.Instance;
        mDirHosts = [s.DirAddress_1 ?? "", s.DirAddress_2 ?? "", s.DirAddress_3 ?? ""];
        mDirPorts = [s.DirPort_1, s.DirPort_2, s.DirPort_3];
        mCdnHosts = [s.CdnAddress_1 ?? "", s.CdnAddress_2 ?? "", s.CdnAddress_3 ?? ""];
        mCdnPorts = [s.CdnPort_1, s.CdnPort_2, s.CdnPort_3];
        mIsIOS = USystemConfig.Platform.Platform == PlatformCode.IOS;
        // the settings must give 0 to 2; a stray value still picks a server instead of failing on the index
        dirServer = Wrap(s.GetDefaultDirID());
        cdnServer = 0;
        kdistPath = (s.CdnDict ?? "") + (mIsIOS ? "ios" : "android");

        StartUpdate(mIsIOS);
        bUpdateSucc = false;
        state = default;
        prog = lastProg = 0;
        allTotalSize = -1;
        lastTotalProg = 0;
        retryTime = 0;
        errorBoxState = 0;
        conformState = mIsIOS ? 0 : -1;
        yield return new WaitSeconds(kPollDelay);

        while (true)
        {
            if (conformState == 1)
            {
                yield return new WaitSeconds(kPollDelay);
                continue;
            }
            if (conformState == 3)
                break;
            if (errorBoxState == 1)
            {
                yield return new WaitSeconds(kPollDelay);
                continue;
            }
            if (errorBoxState == 2)
                break;

            prog = mNative.CheckUpdateProgress();
            ULogger.Debug("updateProgress = {0}", prog);
            if (prog < 0)
            {
                bool retryable = prog >= -1999 && prog <= -1000;
                if (retryable && retryTime < kMaxRestarts)
                {
                    yield return new WaitSeconds(1f);
                    Rotate(prog);
                    StartUpdate(conformState == 0 && mIsIOS);
                    retryTime++;
                }
                else if (retryTime >= kMaxRestarts)
                {
                    errorBoxState = 1;
                    Call(() => errFunc(prog, OnErrorAnswer));
                }
                else
                {
                    // codes outside the transfer range are the library's own business: wait them out
                    yield return new WaitSeconds(1f);
                }
                yield return new WaitSeconds(kPollDelay);
                continue;
            }

            mNative.CheckUpdateResState(ref state);
            var (text, fraction) = Progress(comformFunc);
            Call(() => func(text, fraction));
            if (prog != lastProg)
            {
                retryTime = 0;
                lastProg = prog;
            }
            if (prog == 1000)
                break;
            yield return new WaitSeconds(kPollDelay);
        }

        if (prog == 1000)
        {
            bUpdateSucc = true;
            mNative.SetHttpSpeedLimit(kSpeedLimitAfterUpdate);
        }
        if (conformState == 3)
            mQuitApplication();
    }

    (string text, float fraction) Progress(Action<int, Action<bool>> comformFunc)
    {
        if (state.size < 1)
        {
            if (allTotalSize < 0)
                return (string.Format(CultureInfo.InvariantCulture, "Updating {0:F2}%, please wait ... ", prog / 10f), prog / 1000f);
            return ("Reconnecting... please wait... ", lastTotalProg);
        }
        if (conformState == 0)
        {
            conformState = 1;
            int size = state.size;
            Call(() => comformFunc(size, OnConfirmAnswer));
        }
        int sizeKB = state.size / 1024;
        if (allTotalSize < 0)
            allTotalSize = sizeKB;
        int doneKB = Math.Min(sizeKB, allTotalSize - sizeKB + (int)(state.size * ((prog / 1000f - 0.05f) / 0.9f) / 1024f));
        // under 1 KiB to fetch there is nothing to divide by: the native per mille is the best measure
        float fraction = allTotalSize > 0 ? doneKB * 0.9f / allTotalSize + 0.05f : prog / 1000f;
        lastTotalProg = fraction;
        string text = string.Format(CultureInfo.InvariantCulture, "Updating {0:F2}%, total size: ({1} / {2}), please wait ... ",
            fraction * 100f, SizeText(doneKB), SizeText(allTotalSize));
        return (text, fraction);
    }

    /// <summary>"1023K" below 1024 KiB, else mebibytes with two decimals ("1.50M").</summary>
    public static string SizeText(int kb) => kb < 1024
        ? string.Format(CultureInfo.InvariantCulture, "{0}K", kb)
        : string.Format(CultureInfo.InvariantCulture, "{0:F2}M", kb / 1024f);

    void Rotate(int code)
    {
        switch (code)
        {
            case -1015:
                dirServer = Wrap(dirServer + 1);
                cdnServer = Wrap(cdnServer + 1);
                break;
            case -1011 or -1009 or -1007 or -1005:
                cdnServer = Wrap(cdnServer + 1);
                break;
            case -1003:
                dirServer = Wrap(dirServer + 1);
                break;
        }
    }

    static int Wrap(int index) => ((index % 3) + 3) % 3;

    void StartUpdate(bool needComform)
    {
        string path = "/DirServer/version?channel=" + SDK.Instance.GetOpID().ToString(CultureInfo.InvariantCulture)
            + "&version=" + USystemConfig.Instance.InnerVersion.ToString(CultureInfo.InvariantCulture);
        mNative.StartUpdateRes(USystemConfig.Instance.UseHttps, mDirHosts[dirServer], mDirPorts[dirServer], path,
            mCdnHosts[cdnServer], mCdnPorts[cdnServer], kdistPath, USystemConfig.ResourceFolder, needComform);
    }

    void OnErrorAnswer(bool isClose)
    {
        if (isClose)
        {
            errorBoxState = 2;
            return;
        }
        retryTime = 0;
        errorBoxState = 3;
    }

    void OnConfirmAnswer(bool isleft)
    {
        if (isleft)
        {
            conformState = 3;
            return;
        }
        mNative.StartDownloadUpdate();
        conformState = 2;
    }

    static void Call(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            ULogger.Error("content update callback failed: {0}", e);
        }
    }
}
