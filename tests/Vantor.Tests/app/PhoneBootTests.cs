/*
 * Boots a shipped client on a simulated Android phone as far as the failing server list, and
 * contrasts it with the desktop, which starts the download without waiting for it. ShippedPhone
 * lays out the pack, the skip file and the directory addresses before Start; the test then follows
 * the reports through copy, update and failure, retries once and cancels.
 */
using Vantor.Engine.Platform;
using Vantor.Tests.Resources;

namespace Vantor.Tests.App;

[Collection("Static")]
public class PhoneBootTests
{
    /// <summary>A shipped client on a simulated phone with one shipped pack and the content update skipped.</summary>
    static BootScope ShippedPhone()
    {
        var s = new BootScope(develop: false, publish: true, platform: PlatformCode.Android);
        // The pack must be in the packaged folder before Start, because the first run copies it
        // from there.
        PackFiles.Write(s.Gateway.Platform.PackagedAssetFolder + "/packages/base.qpk",
            new Dictionary<string, byte[]> { ["Data/xml/levels.xml"] = PackFiles.kLevels });
        s.Gateway.Write("persistent/skip_update.txt", "");
        // no directory server answers: the zone list fails fast
        s.Setting.DirAddress_1 = s.Setting.DirAddress_2 = s.Setting.DirAddress_3 = "127.0.0.1";
        s.Setting.DirPort_1 = s.Setting.DirPort_2 = s.Setting.DirPort_3 = 9;
        return s;
    }

    [Fact]
    public void On_a_phone_the_pack_milestones_come_then_the_server_list_box_offers_retry_and_cancel()
    {
        using var s = ShippedPhone();
        s.Start();
        s.Pump(() => BootSequenceTests.OpenBox(s) != null, "the server-list failure box");
        var reports = s.Sdk.Reports.ToList();
        Assert.Equal("SDKInit", reports[0]);
        // SDKInit holds index 0 and IndexOf gives -1 for a missing report, so a result above 0
        // proves both presence and order.
        Assert.True(reports.IndexOf("Copy File Success") > 0);
        Assert.True(reports.IndexOf("UpdateSucceed") > reports.IndexOf("Copy File Success"));
        string failed = reports.Last();
        Assert.StartsWith("DownloadServerListFaild ", failed);
        var box = BootSequenceTests.OpenBox(s)!;
        Assert.StartsWith("Download server list faild. code: ", BootSequenceTests.BoxMessage(box));
        Assert.Equal("download server list faild...", s.Main!.mloadingRes!.StateText!.Value);

        BootSequenceTests.Click(box, "Retry");
        // Waits for the second failure report and for a box other than the first, so the old box
        // cannot be mistaken for the new one.
        s.Pump(() => s.Sdk.Reports.Count(r => r.StartsWith("DownloadServerListFaild", StringComparison.Ordinal)) == 2
            && BootSequenceTests.OpenBox(s) is { } again && again != box, "the second box");
        BootSequenceTests.Click(BootSequenceTests.OpenBox(s)!, "Cancel");
        s.Pump(() => s.Host.QuitRequested, "the quit");
        Assert.Equal("Download faild. Exit App.", s.Main!.mloadingRes!.StateText!.Value);
        Assert.DoesNotContain("DownloadServerListSucceed", s.Sdk.Reports);
        // Cancelling quits without the script environment ever being made.
        Assert.Null(s.Main.mScriptEnv);
    }

    [Fact]
    public void On_the_desktop_the_lists_are_started_but_never_waited_for()
    {
        using var s = new BootScope();
        s.Setting.DirAddress_1 = "127.0.0.1";
        s.Setting.DirPort_1 = 9;
        s.Boot();
        Assert.DoesNotContain(s.Sdk.Reports, r => r.StartsWith("DownloadServerListFaild", StringComparison.Ordinal));
        // A state other than 0 shows that the download was begun, although the boot finished
        // without its result.
        Assert.NotEqual(0, PreDownload.Instance.downloadState);
    }
}
