using BenchmarkDotNet.Attributes;
using Vantor.Native;

namespace Vantor.Benchmarks.Resources;

/// <summary>Reading every entry of a 50 MB pack against reading the same files loose.</summary>
[MemoryDiagnoser]
public class BenchmarkPackRead
{
    const int kFiles = 400;
    const int kFileSize = 128 * 1024;

    string mRoot = "";
    string[] mKeys = [];
    string[] mLoose = [];

    [GlobalSetup]
    public void Setup()
    {
        mRoot = Path.Combine(Path.GetTempPath(), "vantor-bench-pack-" + Guid.NewGuid().ToString("N"));
        var loose = Path.Combine(mRoot, "loose");
        var random = new Random(7);
        mKeys = new string[kFiles];
        mLoose = new string[kFiles];
        for (int i = 0; i < kFiles; i++)
        {
            var rel = $"bundles/group{i % 10}/asset{i}_prefab.u";
            var path = Path.Combine(loose, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var bytes = new byte[kFileSize];
            random.NextBytes(bytes);
            File.WriteAllBytes(path, bytes);
            mKeys[i] = "/" + rel;
            mLoose[i] = path;
        }
        var packs = Path.Combine(mRoot, "packages");
        Directory.CreateDirectory(packs);
        PackWriter.WriteFolder(loose, Path.Combine(packs, "base.qpk"), new PackWriterOptions { CompressExtensions = [] });
        if (!QNetDll.QPackInit(packs, true))
            throw new InvalidOperationException("bench pack did not open");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        QNetDll.QPackDestroy();
        Directory.Delete(mRoot, true);
    }

    [Benchmark(Baseline = true)]
    public long Loose()
    {
        long total = 0;
        foreach (var path in mLoose)
            total += File.ReadAllBytes(path).Length;
        return total;
    }

    [Benchmark]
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
}
