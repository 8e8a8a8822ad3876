/*
 * Checks UExtPackManager in three areas: following the sub-states of a pack download, decoding a
 * pack in place, and extracting single files from the installed pack into the resource folder. The
 * download test scripts the manager's static delegates and runs on a WebScope's game time.
 * Decoding and extraction work on real files and finish after the call returns, so those tests
 * poll the wall clock. Extraction goes through PhonePacks, which writes a small pack, calls
 * UnPackFile and pumps UMainTask until the callback arrives. The delegates are static, so both
 * helpers put back what they replace.
 */
using System.Diagnostics;
using Vantor.Engine.Platform;
using Vantor.Native;
using Vantor.Tests.Support;

namespace Vantor.Tests.Resources;

[Collection("Static")]
public class UExtPackManagerTests
{
    /// <summary>
    /// Runs the action with the manager's four state and size delegates scripted. They are restored
    /// in the finally block, so a failed assertion inside run cannot leave the script in place for
    /// the next test.
    /// </summary>
    static void WithSubStates(int state, int[] subs, Action run)
    {
        var (gs, gd, gt, gdl) = (UExtPackManager.mGetState, UExtPackManager.mGetDownloadState, UExtPackManager.mGetTotalSize, UExtPackManager.mGetDownloadedSize);
        int poll = 0, downloaded = 0;
        UExtPackManager.mGetState = _ => state;
        // Each read moves on by one entry and the last entry then repeats: { 1, 0 } answers 1, 0,
        // 0, 0. An empty array would give index -1, so subs needs at least one entry.
        UExtPackManager.mGetDownloadState = _ => subs[Math.Min(poll++, subs.Length - 1)];
        UExtPackManager.mGetTotalSize = _ => 1000;
        UExtPackManager.mGetDownloadedSize = _ => downloaded += 100;
        try
        {
            run();
        }
        finally
        {
            (UExtPackManager.mGetState, UExtPackManager.mGetDownloadState, UExtPackManager.mGetTotalSize, UExtPackManager.mGetDownloadedSize) = (gs, gd, gt, gdl);
        }
    }

    /// <summary>
    /// In the first row three 1s bring three size reports. The second row also ends on its fourth
    /// entry, but at 2.5 s instead of 1.5 s, so the wait between polls depends on the sub-state. In
    /// the third row the pack state is 0 and nothing is reported, whatever the sub-states say.
    /// </summary>
    [Theory]
    // pack state, sub-states per poll -> sub-states reported, size reports, game seconds to the end
    [InlineData(1, new[] { 1, 1, 1, 0 }, new[] { 1, 0 }, 3, 1.5)]
    [InlineData(1, new[] { 4, 4, 2, 3 }, new[] { 4, 2, 3 }, 1, 2.5)]
    [InlineData(0, new[] { 1, 0 }, new int[0], 0, 0.0)]
    public void Download_polling_reports_each_sub_state_change_once_and_sizes_while_active(int state, int[] subs, int[] reported, int sizeReports, double seconds)
    {
        using var web = new WebScope();
        WithSubStates(state, subs, () =>
        {
            var seen = new List<int>();
            var sizes = new List<(int, int)>();
            // Overwritten at each report, so it ends as the game time of the last one. It stays -1
            // if none came, which is why the range check is skipped for the empty row.
            double end = -1;
            UExtPackManager.CheckDownloadExpPackState(7, s => { seen.Add(s); end = web.GameTime; }, (t, d) => sizes.Add((t, d)));
            web.RunFor(6);
            Assert.Equal(reported, seen);
            Assert.Equal(sizeReports, sizes.Count);
            Assert.All(sizes, s => Assert.Equal(1000, s.Item1));
            if (reported.Length > 0)
                Assert.InRange(end, seconds - 0.05, seconds + 0.05);
        });
    }

    /// <summary>
    /// Polls for something that happens in the background. The condition is tested before the
    /// limit, so one that already holds returns at once, and after 10 s the assertion fails instead
    /// of hanging the run.
    /// </summary>
    static void WaitFor(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), what + " did not happen within 10 s");
            Thread.Sleep(10);
        }
    }

    [Fact]
    public void Decoding_pack_12_works_on_obb0012_and_its_tmp_and_a_failed_decode_leaves_neither()
    {
        using var web = new WebScope(develop: false, publish: true, platform: PlatformCode.Android);
        using var log = new LogCapture();
        string src = UExtPackManager.ExtPackPath(12);
        Assert.Equal(USystemConfig.ResourceFolder + "obbupdate/obb0012", src);
        Directory.CreateDirectory(Path.GetDirectoryName(src)!);
        var content = new byte[200_000];
        new Random(3).NextBytes(content);
        string plain = web.Gateway.Folder + "/plain.bin";
        File.WriteAllBytes(plain, content);
        Assert.Equal(0, LZMA.LzmaCompressVrz(plain, src));

        UExtPackManager.DecompressExtpack(12, (_, _) => { });
        // The compressed pack already sits at src before the decode, so existence alone proves
        // nothing; the full 200,000 bytes and a vanished .tmp together mark the end.
        WaitFor(() => !File.Exists(src + ".tmp") && File.Exists(src) && new FileInfo(src).Length == content.Length, "the decode");
        Assert.Equal(content, File.ReadAllBytes(src));

        // the pack is gone (deleted, or never fully downloaded): nothing to decode
        File.Delete(src);
        UExtPackManager.DecompressExtpack(12, (_, _) => { });
        // The log line is awaited first: src was just deleted, so the clean-up condition could
        // hold before the decode had even started.
        WaitFor(() => log.Has("Decompress VRZ Extpack 12 Error"), "the failure");
        WaitFor(() => !File.Exists(src) && !File.Exists(src + ".tmp"), "the clean-up");
    }

    /// <summary>
    /// Owns a publish-mode WebScope and an opened base.qpk for the extraction tests. It must be
    /// disposed, because the open pack, mIsWorking and the main-thread tasks are static and outlive
    /// it.
    /// </summary>
    sealed class PhonePacks : IDisposable
    {
        public readonly WebScope mWeb;
        /// <summary>
        /// Field initializers run before the constructor body, so this catches the delegate before
        /// it is replaced.
        /// </summary>
        readonly Func<bool> mWorking = UExtPackManager.mIsWorking;

        public PhonePacks(PlatformCode platform = PlatformCode.Android)
        {
            mWeb = new WebScope(develop: false, publish: true, platform: platform);
            UExtPackManager.mIsWorking = () => true;
            Open(kFont);
        }

        public static readonly byte[] kFont = Enumerable.Range(0, 3000).Select(i => (byte)(i * 31)).ToArray();

        public string Res => USystemConfig.ResourceFolder;

        /// <summary>(Re)writes the installed pack with the font entry, as a content update does, and opens it.</summary>
        public void Open(byte[] font, string? alsoNamed = null)
        {
            // Closes the pack opened by an earlier call before base.qpk is written over; QPackInit
            // below then opens the new content.
            QNetDll.QPackDestroy();
            Directory.CreateDirectory(Res + "packages");
            var entries = new Dictionary<string, byte[]> { ["UI/Font.TTF"] = font, ["ui/empty.txt"] = [] };
            if (alsoNamed != null)
                entries[alsoNamed] = font;
            PackWriter.Write(Res + "packages/base.qpk", entries, new PackWriterOptions { CompressExtensions = [] });
            Assert.True(QNetDll.QPackInit(Res + "packages", true));
        }

        /// <summary>Runs UnPackFile and, when it starts a copy, the main-thread tasks until its callback.</summary>
        public (bool result, bool? callback) Unpack(string name, bool expectCallback)
        {
            bool? got = null;
            bool r = UExtPackManager.UnPackFile(name, ok => got = ok);
            var clock = Stopwatch.StartNew();
            while (expectCallback && got == null && clock.Elapsed < TimeSpan.FromSeconds(10))
            {
                // The callback is delivered by DoTask, so this thread has to keep pumping. On a
                // timeout got stays null, which the caller's comparison tells apart from a
                // callback reporting false.
                UMainTask.DoTask();
                Thread.Sleep(5);
            }
            if (!expectCallback)
            {
                // Gives a copy that should not have started time to queue its callback, so that
                // the DoTask below would expose it.
                Thread.Sleep(50);
                UMainTask.DoTask();
            }
            return (r, got);
        }

        public void Dispose()
        {
            QNetDll.QPackDestroy();
            UExtPackManager.mIsWorking = mWorking;
            UMainTask.Reset();
            mWeb.Dispose();
        }
    }

    [Fact]
    public void On_a_phone_a_packed_file_is_extracted_lower_cased_once()
    {
        using var packs = new PhonePacks();
        Assert.Equal((true, (bool?)true), packs.Unpack("UI/Font.TTF", expectCallback: true));
        Assert.Equal(PhonePacks.kFont, File.ReadAllBytes(packs.Res + "ui/font.ttf"));
        Assert.False(File.Exists(packs.Res + "ui/font.ttf.tmp"));

        // already there: true at once, no callback
        Assert.Equal((true, (bool?)null), packs.Unpack("UI/Font.TTF", expectCallback: false));
        // an empty entry is created without a copy
        Assert.Equal((true, (bool?)null), packs.Unpack("ui/empty.txt", expectCallback: false));
        Assert.Equal(0, new FileInfo(packs.Res + "ui/empty.txt").Length);
    }

    [Fact]
    public void A_copy_whose_entry_changed_in_a_content_update_is_extracted_again()
    {
        using var packs = new PhonePacks();
        packs.Unpack("UI/Font.TTF", expectCallback: true);
        // The XOR changes each byte but keeps the length at 3000, so comparing sizes would not
        // notice the update; the first byte goes from 0 to 0x5a.
        var newer = PhonePacks.kFont.Select(b => (byte)(b ^ 0x5a)).ToArray();
        packs.Open(newer);

        Assert.Equal((true, (bool?)true), packs.Unpack("UI/Font.TTF", expectCallback: true));
        Assert.Equal(newer, File.ReadAllBytes(packs.Res + "ui/font.ttf"));
        Assert.Equal((true, (bool?)null), packs.Unpack("UI/Font.TTF", expectCallback: false));

        // a copy made before digests were recorded counts as current when its bytes match
        File.Delete(packs.Res + "ui/font.ttf" + UExtPackManager.kUnpackDigestSuffix);
        Assert.Equal((true, (bool?)null), packs.Unpack("UI/Font.TTF", expectCallback: false));
    }

    /// <summary>
    /// Covers parent steps at the start and in the middle, an empty segment, a drive letter and
    /// backslashes; each must be refused before any copy starts.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("ui/../../outside.txt")]
    [InlineData("ui//font.ttf")]
    [InlineData("c:/windows/font.ttf")]
    [InlineData("ui\\..\\..\\font.ttf")]
    public void A_name_that_leaves_the_resource_folder_is_refused_with_an_error(string name)
    {
        using var packs = new PhonePacks();
        using var log = new LogCapture();
        Assert.Equal((false, (bool?)null), packs.Unpack(name, expectCallback: false));
        Assert.Contains(log.Lines, l => l.Type == ELogType.eLT_Error && l.Msg.Contains("leaves the resource folder", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(packs.Res, "..", "outside.txt")));
    }

    /// <summary>
    /// Braces are placeholders to string.Format: {0} would be replaced and {b} would throw. The
    /// names must therefore reach the log as plain text, here with the leading slash that the
    /// manager puts before them.
    /// </summary>
    [Fact]
    public void Names_with_braces_are_logged_as_they_are_on_the_main_thread_and_on_the_copy_worker()
    {
        using var packs = new PhonePacks();
        packs.Open(PhonePacks.kFont, alsoNamed: "ui/f{0}nt{x}.ttf");
        using var log = new LogCapture();
        // refused before anything else happens, and the line names it
        Assert.Equal((false, (bool?)null), packs.Unpack("a{b}/../c", expectCallback: false));
        Assert.True(log.Has("UnPackFile /a{b}/../c refused"));
        Assert.Equal((false, (bool?)null), packs.Unpack("no{1}such.png", expectCallback: false));
        Assert.True(log.Has("UnPackFile /no{1}such.png filesize < 0"));
        // the copy worker logs its paths too
        Assert.Equal((true, (bool?)true), packs.Unpack("ui/f{0}nt{x}.ttf", expectCallback: true));
        Assert.Equal(PhonePacks.kFont, File.ReadAllBytes(packs.Res + "ui/f{0}nt{x}.ttf"));
        Assert.True(log.Has("UnPackFile write " + packs.Res + "ui/f{0}nt{x}.ttf.tmp ok"));
    }

    [Fact]
    public void Unknown_entries_closed_packs_fail_and_the_desktop_extracts_nothing()
    {
        using (var packs = new PhonePacks())
        using (var log = new LogCapture())
        {
            Assert.False(UExtPackManager.UnPackFile("ui/none.png", _ => { }));
            Assert.True(log.Has("UnPackFile /ui/none.png filesize < 0"));
            // The entry asked for next does exist in the pack, so its refusal can only come from
            // this delegate.
            UExtPackManager.mIsWorking = () => false;
            Assert.False(UExtPackManager.UnPackFile("UI/Font.TTF", _ => { }));
        }
        using (var desktop = new PhonePacks(PlatformCode.DesktopPlayer))
        {
            Assert.Equal((true, (bool?)null), desktop.Unpack("UI/Font.TTF", expectCallback: false));
            Assert.False(Directory.Exists(desktop.Res + "ui"));
        }
    }
}
