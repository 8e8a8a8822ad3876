/*
 * Writes two packs into a simulated Android resource folder and checks what PackManager and the
 * UFileAccessor gateway answer once they are opened. The constructor resets the static pack state
 * and writes the packs but leaves them closed; a test calls Open itself, after any extra packs,
 * loose files or damage it needs. Opening connects PackManager to the gateway's handlers and
 * Destroy disconnects it, so most checks go through the gateway. All of this is static state,
 * hence the "Static" collection, which xUnit does not run in parallel, and the reset at both ends.
 */
using System.Text;
using Vantor.Engine.Platform;
using Vantor.Native;
using Vantor.Tests.Support;

namespace Vantor.Tests.Resources;

/// <summary>Tests that the open packs serve the gateway: reads, existence, queries, the loose-file override and closing.</summary>
[Collection("Static")]
public sealed class PackManagerReadTests : IDisposable
{
    static readonly byte[] kHero = PackFiles.Bundle(5000, 7);
    static readonly byte[] kPatch = PackFiles.Bundle(3000, 13);

    /// <summary>
    /// Field initialisers run before the constructor body, so the scope is already in force when
    /// ResourceFolder is read there.
    /// </summary>
    readonly GatewayScope mScope = new(develop: false, publish: true, platform: PlatformCode.Android);
    readonly LogCapture mLog = new();
    readonly string mPackDir;

    public PackManagerReadTests()
    {
        // Clears whatever an earlier test left in the static state before this one builds on it.
        PackManager.ResetForTests();
        UNativeLogBridge.Install();
        mPackDir = USystemConfig.ResourceFolder + "packages";
        // The entries cover the storage cases: text that cannot be read in place, an empty file, a
        // file with a byte order mark, and a bundle stored as it is.
        PackFiles.Write(mPackDir + "/base.qpk", new()
        {
            ["Data/xml/levels.xml"] = PackFiles.kLevels,
            ["ui/empty.txt"] = [],
            ["ui/bom.txt"] = [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i'],
            ["ui/hero_prefab.u"] = kHero,
        });
        PackFiles.Write(mPackDir + "/patch.qpk", new() { ["ui/patch_prefab.u"] = kPatch });
    }

    public void Dispose()
    {
        // The packs are reset first, while the scope they were opened in is still alive.
        PackManager.ResetForTests();
        mLog.Dispose();
        mScope.Dispose();
    }

    /// <summary>
    /// Asserting here stops a test from going on with closed packs, where a null or "" answer could
    /// pass for a real one.
    /// </summary>
    void Open() => Assert.True(PackManager.OpenPacks(mPackDir));

    [Fact]
    public void Gateway_reads_give_the_packed_bytes_under_every_spelling_of_the_name()
    {
        Open();
        Assert.True(PackManager.IsWorking);
        // The entry was written as Data/xml/levels.xml; letter case and, below, backslashes must
        // not matter.
        Assert.Equal(PackFiles.kLevels, UFileAccessor.ReadBinaryFile("Data/XML/Levels.xml"));
        Assert.Equal(Encoding.UTF8.GetString(PackFiles.kLevels), UFileAccessor.ReadStringFile("data/xml/levels.xml"));
        Assert.Equal(kHero, UFileAccessor.ReadBinaryFile("ui\\hero_prefab.u"));
        Assert.Equal(kPatch, UFileAccessor.ReadBinaryFile("UI/patch_prefab.u"));
        // The entry holds five bytes, a three-byte UTF-8 mark and "hi"; the string read drops the
        // mark.
        Assert.Equal("hi", UFileAccessor.ReadStringFile("ui/bom.txt"));

        // A byte read tells an empty entry (empty array) from a missing one (null). A string read
        // gives "" for both, so callers that care must use bytes or IsFileExist.
        var empty = UFileAccessor.ReadBinaryFile("ui/empty.txt");
        Assert.NotNull(empty);
        Assert.Empty(empty);
        Assert.Equal("", UFileAccessor.ReadStringFile("ui/empty.txt"));
        Assert.Null(UFileAccessor.ReadBinaryFile("ui/missing.txt"));
        Assert.Equal("", UFileAccessor.ReadStringFile("ui/missing.txt"));
    }

    [Fact]
    public void Existence_answers_whether_the_entry_is_there()
    {
        Open();
        Assert.True(UFileAccessor.IsFileExist("Data/xml/levels.xml"));
        Assert.True(UFileAccessor.IsFileExist("ui/empty.txt"));
        Assert.False(UFileAccessor.IsFileExist("ui/missing.txt"));
        Assert.Equal(QueryFileResult.eFailed, UFileAccessor.QueryFile("ui/missing.txt", out _, out _));
        // a path shorter than the resource folder is no entry, and no error
        Assert.False(PackManager.FileExists("/x"));
        Assert.Null(PackManager.ReadFile("/x"));
    }

    [Fact]
    public void Query_gives_the_pack_and_the_offset_where_the_bytes_lie()
    {
        Open();
        Assert.Equal(QueryFileResult.eOK, UFileAccessor.QueryFile("ui/hero_prefab.u", out var path, out int offset));
        Assert.Equal(mPackDir + "/base.qpk", path);
        // Reading the pack file directly at the offset proves that it counts from the start of the
        // file and that the bytes lie there unchanged.
        Assert.Equal(kHero, ReadAt(path, offset, kHero.Length));

        // bundle loading on phones passes the relative name as it is
        Assert.Equal(QueryFileResult.eOK, UFileReaderProxy.QueryFile("ui/patch_prefab.u", out var patchPath, out int patchOffset));
        Assert.Equal(mPackDir + "/patch.qpk", patchPath);
        Assert.Equal(kPatch, ReadAt(patchPath, patchOffset, kPatch.Length));

        // The older query accepts a leading slash and must agree with the newer one on both path
        // and offset.
        Assert.Equal(PackManager.QueryFileResult.eOK, PackManager.QueryFileOld("/ui/hero_prefab.u", out var oldPath, out int oldOffset));
        Assert.Equal((path, offset), (oldPath, oldOffset));
    }

    /// <summary>
    /// levels.xml exists and can be read, but not in place: the pack says eZip, which the gateway
    /// turns into eFailed. A failed gateway query therefore does not prove that a file is missing.
    /// </summary>
    [Theory]
    [InlineData("data/xml/levels.xml", PackManager.QueryFileResult.eZip, QueryFileResult.eFailed)]
    [InlineData("ui/empty.txt", PackManager.QueryFileResult.eEmpty, QueryFileResult.eEmpty)]
    [InlineData("ui/missing.u", PackManager.QueryFileResult.eFailed, QueryFileResult.eFailed)]
    public void Entries_without_bytes_in_place_answer_no_path(string name, PackManager.QueryFileResult pack, QueryFileResult gateway)
    {
        Open();
        Assert.Equal(pack, PackManager.QueryFile(name, out var path, out int offset));
        Assert.Equal(("", 0), (path, offset));
        Assert.Equal(gateway, UFileAccessor.QueryFile(name, out _, out _));
        Assert.Equal(pack, PackManager.QueryFileOld(name, out _, out _));
    }

    [Fact]
    public void Queries_from_a_worker_and_the_main_thread_at_once_each_get_their_own_answer()
    {
        // Four packs of eight entries give 32 keys, each mapped to the one pack that holds it, so
        // an answer mixed up between threads shows as a wrong path.
        var expected = new Dictionary<string, string>();
        for (int p = 0; p < 4; p++)
        {
            var entries = new Dictionary<string, byte[]>();
            for (int e = 0; e < 8; e++)
                entries[$"b/p{p}_e{e}.u"] = PackFiles.Bundle(100 + e * 37 + p, p + e + 1);
            PackFiles.Write($"{mPackDir}/z{p}.qpk", entries);
            foreach (var key in entries.Keys)
                expected[key] = $"{mPackDir}/z{p}.qpk";
        }
        Open();
        var keys = expected.Keys.ToArray();
        // Mismatches are collected rather than asserted in the workers, so one failure lists them
        // all.
        var wrong = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, 4, worker =>
        {
            for (int i = 0; i < 400; i++)
            {
                // 7 shares no factor with 32, so each worker visits all keys every 32 steps, and
                // at the same i the workers ask for different keys. For example, i = 5 and worker
                // 2 give 37 % 32 = 5.
                var key = keys[(i * 7 + worker) % keys.Length];
                if (PackManager.QueryFile(key, out var path, out _) != PackManager.QueryFileResult.eOK || path != expected[key])
                    wrong.Add($"{key} -> {path}");
            }
        });
        Assert.Empty(wrong);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Loose_files_override_packs_only_in_a_developer_build(bool developerBuild)
    {
        // The flag is set before the marker is read, because the marker is only honoured, or
        // logged as ignored, according to it.
        PackManager.mLooseOverrideAllowed = developerBuild;
        mScope.Write("persistent/debug_file.txt", "");
        mScope.Write("persistent/ui/hero_prefab.u", "LOOSE");
        mScope.Write("persistent/ui/only_loose.txt", "only here");
        PackManager.ReadDebugMarker(mScope.Platform.PersistentDataFolder);
        Open();

        // hero_prefab.u exists both loose and packed, so the bytes show which one won;
        // only_loose.txt has no packed copy to fall back on.
        Assert.Equal(developerBuild ? Encoding.UTF8.GetBytes("LOOSE") : kHero, UFileAccessor.ReadBinaryFile("ui/hero_prefab.u"));
        Assert.Equal(developerBuild, UFileAccessor.IsFileExist("ui/only_loose.txt"));
        Assert.Equal(developerBuild ? "only here" : "", UFileAccessor.ReadStringFile("ui/only_loose.txt"));
        Assert.Equal(!developerBuild, mLog.Has("debug_file.txt is ignored"));
    }

    [Fact]
    public void Destroy_closes_the_packs_and_the_gateway_reads_loose_files_again()
    {
        // A handler that belongs to someone else must survive a Destroy made while no packs are
        // open.
        delegate_Exists other = _ => true;
        UFileReaderProxy.RegisterReadFileHandler(other, null, null, null);
        PackManager.Destroy();
        Assert.Same(other, UFileReaderProxy.HandlerExists);

        Open();
        // Written while the packs are open; it is only expected to be read after Destroy.
        mScope.Write("persistent/GameRes/ui/hero_prefab.u", "LOOSE");
        PackManager.Destroy();
        Assert.False(PackManager.IsWorking);
        Assert.Equal(Encoding.UTF8.GetBytes("LOOSE"), UFileAccessor.ReadBinaryFile("ui/hero_prefab.u"));
        Assert.Null(UFileAccessor.ReadBinaryFile("data/xml/levels.xml"));
        // The native side must have let go of the packs too: a negative result means the entry is
        // no longer found there.
        Assert.True(QNetDll.QPackReadFile("data/xml/levels.xml", default, 0) < 0);
        Assert.Null(PackManager.ReadFile(USystemConfig.ResourceFolder + "data/xml/levels.xml"));
    }

    [Fact]
    public void A_damaged_pack_is_not_opened_and_the_gateway_stays_on_its_fallbacks()
    {
        var path = mPackDir + "/patch.qpk";
        var bytes = File.ReadAllBytes(path);
        // Flipping every bit is certain to change the byte, so the digest cannot match.
        bytes[70] ^= 0xFF;
        File.WriteAllBytes(path, bytes);
        // base.qpk in the same folder is intact, yet one damaged pack makes the whole call fail
        // and no read handler is registered.
        Assert.False(PackManager.OpenPacks(mPackDir));
        Assert.False(PackManager.IsWorking);
        Assert.Null(UFileReaderProxy.HandlerReadBinaryFile);
        Assert.True(mLog.Has("digest mismatch"));
    }

    static byte[] ReadAt(string path, int offset, int length)
    {
        using var file = File.OpenRead(path);
        file.Position = offset;
        var bytes = new byte[length];
        // ReadExactly throws if the file ends early, so a wrong offset near the end fails loudly
        // instead of giving a short result.
        file.ReadExactly(bytes);
        return bytes;
    }
}
