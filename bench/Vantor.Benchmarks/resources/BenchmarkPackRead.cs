using BenchmarkDotNet.Attributes;
using Vantor.Engine.Platform;
using Vantor.Native;

namespace Vantor.Benchmarks.Resources;

/// <summary>
/// Reading every entry of a pack of about 50 MB, straight from the pack library (the anchor) and through
/// the file gateway (a phone's pack handlers), beside reading the same files loose; entries from 4 KiB to
/// 16 MiB. The gateway should cost at most 1.2 times the direct read at every size.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkPackRead
{
    const int kTotalBytes = 50 * 1024 * 1024;

    [Params(4 * 1024, 128 * 1024, 1024 * 1024, 16 * 1024 * 1024)]
    public int FileSize;

    string mRoot = "";
    string[] mKeys = [];
    string[] mLoose = [];
    string[] mNames = [];

    [GlobalSetup]
    public void Setup()
    {
        mRoot = Path.Combine(Path.GetTempPath(), "vantor-bench-pack-" + Guid.NewGuid().ToString("N"));
        // a shipped phone client: the resource folder is the persistent folder + "/GameRes/"
        USystemConfig.ResetForTests();
        USystemConfig.Platform = new PlatformInfo { PersistentDataFolder = mRoot, Platform = PlatformCode.Android };
        USystemConfig.Instance = new ULocalSetting { IsDevelopMode = false, IsPublishMode = true };
        var loose = USystemConfig.ResourceFolder + "loose";
        var random = new Random(7);
        int kFiles = Math.Max(3, kTotalBytes / FileSize);
        mKeys = new string[kFiles];
        mLoose = new string[kFiles];
        mNames = new string[kFiles];
        for (int i = 0; i < kFiles; i++)
        {
            var rel = $"bundles/group{i % 10}/asset{i}_prefab.u";
            var path = Path.Combine(loose, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var bytes = new byte[FileSize];
            random.NextBytes(bytes);
            File.WriteAllBytes(path, bytes);
            mKeys[i] = "/" + rel;
            mLoose[i] = path;
            mNames[i] = rel;
        }
        var packs = USystemConfig.ResourceFolder + "packages";
        Directory.CreateDirectory(packs);
        PackWriter.WriteFolder(loose, Path.Combine(packs, "base.qpk"), new PackWriterOptions { CompressExtensions = [] });
        if (!PackManager.OpenPacks(packs))
            throw new InvalidOperationException("bench pack did not open");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PackManager.Destroy();
        USystemConfig.ResetForTests();
        Directory.Delete(mRoot, true);
    }

    [Benchmark]
    public long Loose()
    {
        long total = 0;
        foreach (var path in mLoose)
            total += File.ReadAllBytes(path).Length;
        return total;
    }

    [Benchmark(Baseline = true)]
    public long Packed()
    {
        long total = 0;
        foreach (var key in mKeys)
        {
            int n = QNetDll.QPackReadFile(key, default, 0);
            var buffer = new byte[n];
            total += QNetDll.QPackReadFile(key, buffer, n);
        }
        return total;
    }

    [Benchmark]
    public long Gateway()
    {
        long total = 0;
        foreach (var name in mNames)
            total += UFileAccessor.ReadBinaryFile(name)!.Length;
        return total;
    }
}
