using System.IO.Compression;
using Vantor.Engine.Platform;
using Vantor.Native;

namespace Vantor.Tests.Resources;

/// <summary>Tests the pack start routine: the first-run install on a simulated phone, its version rules and failures, and the desktop rules.</summary>
[Collection("Static")]
public sealed class PackManagerInitTests
{
    /// <summary>
    /// Both texts are compared character for character with the reported ones. The second names
    /// extra.qpk, although the pack ships as sub/extra.qpk.vrz, because reports use the installed
    /// name.
    /// </summary>
    const string kBasePreparing = "Preparing resources for the first running ... base.qpk (Won't use mobile data)";
    const string kExtraPreparing = "Preparing resources for the first running ... extra.qpk (Won't use mobile data)";

    static readonly byte[] kHero = PackFiles.Bundle(5000, 7);
    static readonly byte[] kExtra = PackFiles.Bundle(4000, 11);

    /// <summary>A plain shipped base.qpk and a compressed sub/extra.qpk.vrz; returns the compressed file's path.</summary>
    static string ShipTwoPacks(PackStartScope s)
    {
        // The two packs hold different entries, so a successful read of hero or extra shows that
        // its own pack was installed and opened.
        PackFiles.Write(s.Shipped + "/base.qpk", new() { ["Data/xml/levels.xml"] = PackFiles.kLevels, ["ui/hero_prefab.u"] = kHero });
        // The plain pack is built outside the shipped folder, so only its compressed form is there
        // to install.
        var plain = PackFiles.Write(s.mGateway.Folder + "/build/extra.qpk", new() { ["ui/extra_prefab.u"] = kExtra });
        var compressed = s.Shipped + "/sub/extra.qpk.vrz";
        Directory.CreateDirectory(s.Shipped + "/sub");
        Assert.Equal(0, LzmaDll.LzmaCompressVrz(plain, compressed));
        return compressed;
    }

    [Fact]
    public void First_run_on_a_phone_installs_the_shipped_packs_and_reads_come_from_them()
    {
        using var s = new PackStartScope();
        ShipTwoPacks(s);
        s.SkipUpdate();
        s.Run();

        Assert.True(PackManager.UpdateSucc);
        Assert.True(PackManager.IsWorking);
        // The install is flat: the sub folder and the .vrz suffix are gone, and no .tmp file
        // remains.
        Assert.Equal(["base.qpk", "extra.qpk"], Directory.GetFiles(s.Installed).Select(f => Path.GetFileName(f)!).Order().ToArray());
        Assert.Equal("5", File.ReadAllText(USystemConfig.ResourceFolder + "res_version"));
        Assert.Equal(PackFiles.kLevels, UFileAccessor.ReadBinaryFile("data/xml/levels.xml"));
        Assert.Equal(kExtra, UFileAccessor.ReadBinaryFile("ui/extra_prefab.u"));
        Assert.Equal(QueryFileResult.eOK, UFileReaderProxy.QueryFile("ui/hero_prefab.u", out var pack, out _));
        // The query must name the installed copy, not the shipped file it was made from.
        Assert.Equal(s.Installed + "/base.qpk", pack);

        // every report ran on the main thread, each pack's bar inside its own half
        Assert.All(s.mProgress, p => Assert.Equal(Environment.CurrentManagedThreadId, p.Thread));
        Assert.All(s.mProgress, p => Assert.InRange(p.Progress, 0f, 1f));
        // With two packs, each gets half of the bar: base runs from 0 to 0.5 and extra from 0.5 to
        // 1. The value 0.5 is therefore reported twice, under different texts.
        Assert.Contains((kBasePreparing, 0f), Reports(s));
        Assert.Contains((kBasePreparing, 0.5f), Reports(s));
        Assert.Contains((kExtraPreparing, 0.5f), Reports(s));
        Assert.Contains((kExtraPreparing, 1f), Reports(s));
        Assert.All(Reports(s).Where(r => r.Text == kExtraPreparing), r => Assert.InRange(r.Progress, 0.5f, 1f));
        // With the pack lines filtered out, the order remains: the version is written after the
        // packs, and the update step comes last.
        Assert.Equal(["Write version ... ", "Write version success ... ", "Skip Update ... "],
            Reports(s).Select(r => r.Text).Where(t => !t.StartsWith("Preparing", StringComparison.Ordinal)).ToArray());
        Assert.Equal(["PreparingOBB", "PreparingOBBEnd", "Copy File Success"], s.mSdk.Reports);
        // A compressed pack is decoded to a .tmp name and then moved, so a half-decoded file never
        // carries the final name.
        Assert.True(s.mLog.Has("Move file from " + s.Installed + "/extra.qpk.tmp to " + s.Installed + "/extra.qpk"));
    }

    [Theory]
    // installed version equal: the installed copy stays and "res_version" is not rewritten
    [InlineData("5\n", 4096, false, "5\n")]
    // older: a shipped pack under 2048 bytes keeps the installed copy, from 2048 bytes on it replaces it
    [InlineData("4", 2047, false, "5")]
    [InlineData("4", 2048, true, "5")]
    // no version or no number counts as -1
    [InlineData(null, 2048, true, "5")]
    [InlineData("junk", 2048, true, "5")]
    public void Installed_packs_are_replaced_by_the_version_and_size_rules(string? resVersion, int shippedSize, bool replaced, string versionAfter)
    {
        using var s = new PackStartScope();
        // The shipped pack is filled with 'n' and the installed one with 'o' under the same entry
        // name, so comparing whole files tells which one survived. OfSize hands back the bytes
        // used for that comparison.
        var shipped = PackFiles.OfSize(s.Shipped + "/a.qpk", "a.bin", shippedSize, (byte)'n');
        PackFiles.Write(s.Shipped + "/b.qpk", new() { ["b.bin"] = kHero });
        var old = PackFiles.OfSize(s.mGateway.Folder + "/old.qpk", "a.bin", 3000, (byte)'o');
        Directory.CreateDirectory(s.Installed);
        File.Copy(s.mGateway.Folder + "/old.qpk", s.Installed + "/a.qpk");
        // A null row leaves res_version absent, which is a different case from a file with
        // unreadable text.
        if (resVersion != null)
            File.WriteAllText(USystemConfig.ResourceFolder + "res_version", resVersion);
        s.SkipUpdate();
        s.Run();

        Assert.True(PackManager.IsWorking);
        // In the first row the shipped pack has 4096 bytes, well over the 2048 limit, yet the
        // installed copy stays: an equal version is decided before size matters.
        Assert.Equal(replaced ? shipped : old, File.ReadAllBytes(s.Installed + "/a.qpk"));
        // a pack missing from the install is always written
        Assert.Equal(kHero, UFileAccessor.ReadBinaryFile("b.bin"));
        // The "5\n" row keeps its line break, which shows the file was not rewritten. The 2047 row
        // moves to "5" even though its a.qpk was kept.
        Assert.Equal(versionAfter, File.ReadAllText(USystemConfig.ResourceFolder + "res_version"));
    }

    [Fact]
    public void Res_version_is_written_aside_and_moved_so_a_failed_write_keeps_the_old_version()
    {
        using var s = new PackStartScope();
        // This pack is missing from the install, so the start has real work to do and reaches the
        // version write.
        PackFiles.Write(s.Shipped + "/b.qpk", new() { ["b.bin"] = kHero });
        Directory.CreateDirectory(USystemConfig.ResourceFolder);
        File.WriteAllText(USystemConfig.ResourceFolder + "res_version", "4");
        // the file beside it cannot be made: the write fails before the old version is touched
        Directory.CreateDirectory(USystemConfig.ResourceFolder + "res_version.tmp");
        using var log = new LogCapture();
        s.SkipUpdate();
        s.Run();

        // Failing to record the version does not fail the start, because the packs themselves are
        // in place and open. With "4" still on disk, the next start sees an older version again.
        Assert.True(PackManager.IsWorking);
        Assert.Equal("4", File.ReadAllText(USystemConfig.ResourceFolder + "res_version"));
        Assert.True(log.Has("write resversion "));
    }

    [Fact]
    public void A_compressed_pack_that_decodes_to_the_wrong_size_fails_the_start_and_leaves_no_temporary_file()
    {
        using var s = new PackStartScope();
        var compressed = ShipTwoPacks(s);
        var bytes = File.ReadAllBytes(compressed);
        // the decoded size in the compressed file's header, one more than the data holds
        BitConverter.TryWriteBytes(bytes.AsSpan(8, 8), BitConverter.ToInt64(bytes, 8) + 1);
        File.WriteAllBytes(compressed, bytes);
        s.SkipUpdate();
        s.Run();

        // One bad pack fails the whole start, even though base.qpk is sound.
        Assert.False(PackManager.UpdateSucc);
        Assert.False(PackManager.IsWorking);
        Assert.False(File.Exists(s.Installed + "/extra.qpk.tmp"));
        Assert.False(File.Exists(s.Installed + "/extra.qpk"));
        // Without a recorded version the next start counts as -1, so this broken install is not
        // taken for a current one.
        Assert.False(File.Exists(USystemConfig.ResourceFolder + "res_version"));
        // the failure shows at the pack's start, then the start-up's failure text
        Assert.Equal([("decodeFileFaild extra.qpk", 0.5f), (PackManager.kPrepareFailedText, -1f)], Reports(s).TakeLast(2));
        // This is the only SDK report: the expansion-file step and the copy success message are
        // not reached after a pack failure.
        Assert.Equal(["Preparing all resources faild"], s.mSdk.Reports);
        Assert.True(s.mLog.Has("decodeFileFaild extra.qpk, errorCode"));
    }

    [Fact]
    public void Packs_that_install_but_do_not_open_fail_the_start_on_a_phone()
    {
        using var s = new PackStartScope();
        var path = PackFiles.Write(s.Shipped + "/base.qpk", new() { ["ui/hero_prefab.u"] = kHero });
        var bytes = File.ReadAllBytes(path);
        // XOR with a non-zero value is certain to change the byte, whatever it held. The file's
        // length stays the same, so copying has nothing to object to.
        bytes[100] ^= 0x5A;
        File.WriteAllBytes(path, bytes);
        s.SkipUpdate();
        s.Run();

        // Copying does not check the content, so the damaged pack is installed and the fault only
        // shows on opening.
        Assert.True(File.Exists(s.Installed + "/base.qpk"));
        Assert.False(PackManager.UpdateSucc);
        Assert.False(PackManager.IsWorking);
        Assert.Equal((PackManager.kPrepareFailedText, -1f), Reports(s)[^1]);
        // Copy success is reported before the packs are opened, so it does not mean that the start
        // succeeded.
        Assert.Contains("Copy File Success", s.mSdk.Reports);
        Assert.True(s.mLog.Has("could not be opened"));
    }

    [Fact]
    public void Expansion_files_on_android_are_unpacked_beside_the_packs()
    {
        using var s = new PackStartScope();
        PackFiles.Write(s.Shipped + "/base.qpk", new() { ["ui/hero_prefab.u"] = kHero });
        // This path has to agree with the storage folder and package name given to AppPackage
        // below, from which the expansion file is looked up.
        string obb = s.mGateway.Folder + "/sdcard/Android/obb/com.vantor.game";
        Directory.CreateDirectory(obb);
        // The archive must be closed before Run, since a zip's directory is only written on
        // closing. The entry stream closes first, then the archive.
        using (var zip = ZipFile.Open(obb + "/main.5.com.vantor.game.obb", ZipArchiveMode.Create))
        using (var entry = zip.CreateEntry("movies/intro.bin").Open())
            entry.Write(kExtra);
        PackManager.AppPackage = new UAppPackageFolder { ExternalStorageDirectory = s.mGateway.Folder + "/sdcard", PackageName = "com.vantor.game" };
        s.SkipUpdate();
        s.Run();

        Assert.True(PackManager.IsWorking);
        // The entry keeps its folder inside the zip, so movies/intro.bin lands under the packs'
        // own folder.
        Assert.Equal(kExtra, File.ReadAllBytes(s.Installed + "/movies/intro.bin"));
        Assert.Equal(["PreparingOBB", "PreparingOBBEnd", "Copy File Success"], s.mSdk.Reports);
    }

    /// <summary>
    /// The first row is the one that opens; each later row changes a single flag from it: develop
    /// on, publish off, or no packages folder.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, true)]
    [InlineData(true, true, true, false)]
    [InlineData(false, false, true, false)]
    [InlineData(false, true, false, false)]
    public void On_the_desktop_packs_open_only_in_publish_mode_from_an_existing_folder(bool develop, bool publish, bool packages, bool opens)
    {
        using var s = new PackStartScope(PlatformCode.DesktopPlayer, develop, publish);
        if (packages)
            PackFiles.Write(s.mGateway.Platform.PackagedAssetFolder + "/packages/base.qpk", new() { ["ui/hero_prefab.u"] = kHero });
        s.Run();

        // Packs that stay closed are not a failure on the desktop, so the start succeeds in every
        // row.
        Assert.True(PackManager.UpdateSucc);
        Assert.Equal(opens, PackManager.IsWorking);
        Assert.Equal(opens ? kHero : null, UFileAccessor.ReadBinaryFile("ui/hero_prefab.u"));
        // Nothing is installed on the desktop, so neither progress nor SDK reports appear, even
        // when packs open.
        Assert.Empty(s.mProgress);
        Assert.Empty(s.mSdk.Reports);
    }

    /// <summary>
    /// Drops the thread id but keeps the order of arrival, which the checks on the last reports
    /// depend on.
    /// </summary>
    static List<(string Text, float Progress)> Reports(PackStartScope s) => s.mProgress.Select(p => (p.Text, p.Progress)).ToList();
}
