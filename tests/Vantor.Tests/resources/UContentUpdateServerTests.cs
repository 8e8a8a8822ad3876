using Vantor.Engine.Platform;
using Vantor.Native;
using Vantor.Tests.Support;
using Vantor.Tools;

namespace Vantor.Tests.Resources;

/// <summary>The update routine against our qnet stand-in and the development content server, on a simulated phone.</summary>
[Collection("Static")]
public sealed class UContentUpdateServerTests : IDisposable
{
    readonly WebScope mWeb = new(develop: false, publish: true, platform: PlatformCode.Android);
    readonly UContentServer mServer;
    readonly byte[] mPack = new byte[40_000];

    public UContentUpdateServerTests()
    {
        QNetDll.ResetUpdate();
        new Random(5).NextBytes(mPack);
        string srv = mWeb.Gateway.Folder + "/srv";
        Directory.CreateDirectory(srv + "/packages");
        File.WriteAllBytes(srv + "/packages/base.qpk", mPack);
        mServer = new UContentServer(srv, 105);
        mServer.Start();
        var s = mWeb.Setting;
        s.InnerVersion = 100;
        s.TestOpID = 7;
        s.CdnDict = "res/";
        s.DefaultDirAddressIDByTimeZone = string.Join(";", Enumerable.Repeat("0", 24));
        (s.DirAddress_1, s.DirAddress_2, s.DirAddress_3) = ("127.0.0.1", "127.0.0.1", "127.0.0.1");
        (s.CdnAddress_1, s.CdnAddress_2, s.CdnAddress_3) = ("127.0.0.1", "127.0.0.1", "127.0.0.1");
        (s.DirPort_1, s.DirPort_2, s.DirPort_3) = (mServer.Port, mServer.Port, mServer.Port);
        (s.CdnPort_1, s.CdnPort_2, s.CdnPort_3) = (mServer.Port, mServer.Port, mServer.Port);
    }

    UContentUpdate RunUpdate(List<(string, float)> progress)
    {
        var update = new UContentUpdate();
        var routine = mWeb.Env.StartRoutine(update.WaitForUpdate((t, f) => progress.Add((t, f)), (_, answer) => answer(true), (_, _) => Assert.Fail("no confirmation on Android")));
        mWeb.Pump(() => routine.IsDone, "the update");
        return update;
    }

    [Fact]
    public void Installs_the_served_packs_into_the_resource_folder_and_records_the_version()
    {
        var progress = new List<(string, float)>();
        var update = RunUpdate(progress);

        Assert.True(update.UpdateSucc);
        string res = USystemConfig.ResourceFolder;
        Assert.Equal(mWeb.Gateway.Folder + "/persistent/GameRes/", res);
        Assert.Equal(mPack, File.ReadAllBytes(res + "packages/base.qpk"));
        Assert.Equal("105", File.ReadAllText(res + "res_version"));
        Assert.Contains("/DirServer/version?channel=7&version=100", mServer.Requests);
        Assert.Contains(mServer.Requests, r => r.StartsWith("/res/android/packages/base.qpk", StringComparison.Ordinal));
        Assert.Equal(150f, QNetDll.HttpSpeedLimit);
        // 0.95 when a poll saw the size (the bar runs from 0.05 to 0.95 then), 1 when the update was done before
        Assert.True(progress[^1].Item2 is > 0.949f and < 0.951f or 1f, "last fraction " + progress[^1].Item2);
    }

    [Fact]
    public void A_directory_server_that_refuses_moves_the_update_to_the_next_servers()
    {
        mWeb.Setting.DirPort_1 = LoopbackServer.FreePort();
        var update = RunUpdate(new List<(string, float)>());
        Assert.True(update.UpdateSucc);
        Assert.Equal((1, 1), (update.DirServer, update.CdnServer));
    }

    public void Dispose()
    {
        QNetDll.ResetUpdate();
        mServer.Dispose();
        mWeb.Dispose();
    }
}
