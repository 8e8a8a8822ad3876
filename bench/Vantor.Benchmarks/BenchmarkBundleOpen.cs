using BenchmarkDotNet.Attributes;
using Vantor.Engine.Bundles;

namespace Vantor.Benchmarks;

/// <summary>
/// Opening a 20 MB LZ4 bundle and loading all its assets, beside its two parts done alone: a plain read
/// of a file of the same size, and K4os decoding the same blocks in memory into one buffer. The open
/// should cost at most twice the two together. MB/s = file size / mean time.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkBundleOpen
{
    const int kTargetBytes = 20 * 1024 * 1024;
    const int kAssetBytes = 256 * 1024;

    string mFolder = "";
    string mBundlePath = "";
    string mPlainPath = "";

    (byte[] packed, int decoded)[] mBlocks = [];
    byte[] mDecoded = [];

    /// <summary>Size of the bundle file in bytes; the plain file has the same size.</summary>
    public long FileSize { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        mFolder = Path.Combine(Path.GetTempPath(), "vantor-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(mFolder);
        var rnd = new Random(42);
        var content = new BundleContent();
        int i = 0;
        long planned = 0;
        // Mostly random bytes with some repeated runs: LZ4 packs it a little, as with real textures and sounds.
        while (planned < kTargetBytes)
        {
            byte[] data = new byte[kAssetBytes];
            rnd.NextBytes(data);
            for (int k = 0; k < data.Length; k += 4096)
                Array.Fill(data, (byte)k, k, 512);
            if (i % 2 == 0)
                content.Add($"bench/text{i}.bytes", new TextAsset { Bytes = data });
            else
                content.Add($"bench/tex{i}.png", new TextureData { Width = 256, Height = 256, Format = TextureFormat.Rgba32, Pixels = data });
            planned += data.Length * 7 / 8;
            i++;
        }
        byte[] bundle = content.Build(new ArchiveOptions { BlockKind = CompressionKind.Lz4, DirectoryKind = CompressionKind.Lz4 });
        FileSize = bundle.Length;
        mBundlePath = Path.Combine(mFolder, "big_bytes.u");
        File.WriteAllBytes(mBundlePath, bundle);
        mPlainPath = Path.Combine(mFolder, "plain.bin");
        byte[] plain = new byte[bundle.Length];
        rnd.NextBytes(plain);
        File.WriteAllBytes(mPlainPath, plain);
        // the same data stream cut and packed as the archive cuts and packs it
        byte[] stream = BundleArchive.Read(bundle).Entries.Single().Data;
        var blocks = new List<(byte[], int)>();
        for (int pos = 0; pos < stream.Length; pos += BundleFormat.kDefaultBlockSize)
        {
            int n = Math.Min(BundleFormat.kDefaultBlockSize, stream.Length - pos);
            blocks.Add((BlockCodec.Encode(stream.AsSpan(pos, n), CompressionKind.Lz4), n));
        }
        mBlocks = [.. blocks];
        mDecoded = new byte[stream.Length];
        Console.WriteLine($"// decoded data {stream.Length} bytes in {mBlocks.Length} blocks");
        Console.WriteLine($"// bundle file {FileSize} bytes ({FileSize / (1024.0 * 1024.0):F1} MB), {i} assets");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(mFolder, true);

    [Benchmark(Baseline = true)]
    public int PlainFileRead() => File.ReadAllBytes(mPlainPath).Length;

    [Benchmark]
    public int DecodeBlocksInMemory()
    {
        int at = 0;
        foreach (var (packed, decoded) in mBlocks)
            at += K4os.Compression.LZ4.LZ4Codec.Decode(packed, mDecoded.AsSpan(at, decoded));
        return at;
    }

    [Benchmark]
    public int OpenAndLoadAllAssets()
    {
        var b = AssetBundle.LoadFromFile(mBundlePath) ?? throw new InvalidOperationException("bundle did not open");
        int n = b.LoadAllAssets<AssetObject>().Length;
        b.Unload(true);
        return n;
    }
}
