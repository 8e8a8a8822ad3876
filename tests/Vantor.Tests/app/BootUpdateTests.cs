/*
 * Covers the content-update stage: a shipped pack that cannot be decoded ends in a quit, and the
 * error and size callbacks are then tried one by one on a main component that has already booted.
 * Those callbacks are not public, so Invoke reaches them by reflection, and each test collects the
 * answers they hand back in a list. Boxes are found and clicked with the helpers of
 * BootSequenceTests.
 */
using System.Reflection;
using Vantor.Engine.Platform;
using Vantor.Tests.Support;

namespace Vantor.Tests.App;

/// <summary>The boot's content-update stage: a failed update quits, update errors and the phone's size question open their boxes.</summary>
[Collection("Static")]
public class BootUpdateTests
{
    [Fact]
    public void A_failed_content_update_reports_UpdateFaild_and_quits_without_starting_the_game()
    {
        using var s = new BootScope(develop: false, publish: true, platform: PlatformCode.Android);
        // the one shipped pack cannot be decoded, so the first-run install and with it the update fail
        Directory.CreateDirectory(s.Gateway.Folder + "/packaged/packages");
        File.WriteAllText(s.Gateway.Folder + "/packaged/packages/base.qpk.vrz", "not a compressed pack");
        s.Start();
        s.Pump(() => s.Host.QuitRequested, "the quit");

        // Reports that begin with Copy are filtered out, so the comparison rests on the milestones
        // alone.
        Assert.Equal(["SDKInit", "Preparing all resources faild", "UpdateFaild"], s.Sdk.Reports.Where(r => !r.StartsWith("Copy", StringComparison.Ordinal)));
        Assert.False(PackManager.UpdateSucc);
        Assert.Null(s.Main!.mScriptEnv);
        // The loading screen is still up, since it is the game start that takes it down.
        Assert.NotNull(s.Main.mloadingRes);
    }

    /// <summary>
    /// The lookup goes through UMain itself, because reflection on a derived type does not return
    /// private methods of its base; a renamed method gives null and fails here.
    /// </summary>
    static void Invoke(Game main, string method, params object[] args)
        => typeof(UMain).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(main, args);

    /// <summary>
    /// Three codes have a fixed text of their own, while -1009 takes the general text with the
    /// number appended.
    /// </summary>
    [Theory]
    [InlineData(-1015, "Update resource timeout.")]
    [InlineData(-1005, "Resource not found.")]
    [InlineData(-1003, "Update resource meta file failed.")]
    [InlineData(-1009, "Update resource error. code: -1009")]
    public void An_update_error_names_its_code_in_the_box_and_hands_the_answer_to_the_retry(int code, string message)
    {
        using var s = new BootScope();
        var main = s.Boot();
        var answers = new List<bool>();
        Invoke(main, "OnPackError", code, (Action<bool>)answers.Add);

        var box = BootSequenceTests.OpenBox(s)!;
        Assert.Equal(message, BootSequenceTests.BoxMessage(box));
        Assert.Equal("UpdateFaild Code" + code, s.Sdk.Reports[^1]);
        BootSequenceTests.Click(box, "Retry");
        // Retry hands back false, and exactly once.
        Assert.Equal([false], answers);
    }

    /// <summary>
    /// The size is divided by 1024 for the text: 3072 gives 3KB and 1536 gives 1.5KB. A null
    /// question means that no box may open.
    /// </summary>
    [Theory]
    [InlineData(PlatformCode.IOS, 3072, "New upgrade detected, need to download files of 3KB, do you want to start the download now?")]
    [InlineData(PlatformCode.IOS, 1536, "New upgrade detected, need to download files of 1.5KB, do you want to start the download now?")]
    [InlineData(PlatformCode.Android, 3072, null)]
    public void Only_an_iOS_phone_asks_before_downloading_an_update_of_its_size(PlatformCode platform, int size, string? question)
    {
        using var s = new BootScope();
        var main = s.Boot();
        // Changed only after the boot, so the boot runs as on the desktop and the callback alone
        // sees the phone.
        s.Host.Platform.Platform = platform;
        var answers = new List<bool>();
        Invoke(main, "OnPackConfirm", size, (Action<bool>)answers.Add);

        var box = BootSequenceTests.OpenBox(s);
        if (question == null)
        {
            Assert.Null(box);
            return;
        }
        Assert.Equal(question, BootSequenceTests.BoxMessage(box!));
        BootSequenceTests.Click(box!, "No");
        Assert.Equal([true], answers);
    }
}
