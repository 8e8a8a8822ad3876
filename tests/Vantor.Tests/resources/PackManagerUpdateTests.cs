/*
 * Runs the pack start routine on a host in Android mode whose shipped base.qpk differs from the
 * one on a loopback content server at version 9. Both packs hold the same entry with different
 * bytes, so reading it back shows which pack was opened. PackStartScope supplies folders, settings
 * and the frame loop, and the native update state is reset before and after.
 */
using Vantor.Native;
using Vantor.Tools;

namespace Vantor.Tests.Resources;

/// <summary>The pack start routine handing over to the content update, against the development content server.</summary>
[Collection("Static")]
public class PackManagerUpdateTests
{
    [Fact]
    public void On_a_phone_the_start_routine_updates_the_shipped_packs_and_opens_the_updated_ones()
    {
        using var s = new PackStartScope();
        QNetDll.ResetUpdate();
        var oldFont = PackFiles.Bundle(3000, 7);
        var newFont = PackFiles.Bundle(4000, 11);
        PackFiles.Write(s.Shipped + "/base.qpk", new() { ["UI/Font.TTF"] = oldFont });
        string srv = s.mGateway.Folder + "/srv";
        PackFiles.Write(srv + "/packages/base.qpk", new() { ["UI/Font.TTF"] = newFont });
        using var server = new UContentServer(srv, 9);
        server.Start();
        var set = s.Setting;
        (set.DirAddress_1, set.CdnAddress_1, set.DirPort_1, set.CdnPort_1) = ("127.0.0.1", "127.0.0.1", server.Port, server.Port);
        // Index 0 in all 24 slots selects DirAddress_1 whatever the machine's time zone.
        set.DefaultDirAddressIDByTimeZone = string.Join(";", Enumerable.Repeat("0", 24));
        try
        {
            s.Run();

            Assert.True(PackManager.UpdateSucc);
            Assert.True(PackManager.IsWorking);
            Assert.Equal("9", File.ReadAllText(USystemConfig.ResourceFolder + "res_version"));
            Assert.Equal(newFont, UFileAccessor.ReadBinaryFile("ui/font.ttf"));
            // The 5 is the InnerVersion PackStartScope sets.
            Assert.Contains("/DirServer/version?channel=" + set.TestOpID + "&version=5", server.Requests);
            Assert.Contains("StartUpdate", s.mSdk.Reports);
        }
        finally
        {
            QNetDll.ResetUpdate();
        }
    }
}
