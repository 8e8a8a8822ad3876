/*
 * Compares taking and giving back a shared sprite with a bare dictionary look-up. Setup gets each
 * sprite once and keeps it in mPlain without releasing it; that hold keeps the entries alive while
 * GetAndRelease runs. PlainLookups raises and lowers the counter on those same objects, so it
 * leaves them as it found them.
 */
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Hosting;
using Vantor.Engine.Rendering;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Benchmarks.UI;

/// <summary>
/// 10,000 get/release pairs of shared sprites whose entries are held elsewhere (so none is made or destroyed),
/// over 100 paths, beside the same number of plain dictionary look-ups with a counter as the floor.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkSpriteShare
{
    const int kPairs = 10_000;
    const int kPaths = 100;
    GameHost? mHost;
    readonly string[] mPaths = new string[kPaths];
    readonly Dictionary<string, SpriteQuote> mPlain = new(StringComparer.Ordinal);
    Texture? mAtlas;

    [GlobalSetup]
    public void Setup()
    {
        mHost = new GameHost(new HostOptions());
        UIManager.Reset();
        mAtlas = mHost.Renderer.CreateTexture(128, 64, TexelFormat.RGBA32, "atlas");
        for (int i = 0; i < kPaths; i++)
        {
            mPaths[i] = "ui/atlas/sprite" + i + ".png";
            // The 100 paths share eight 16-pixel cells in the top row of the 128-wide atlas: i =
            // 10 gives x = 2 * 16 = 32.
            UIManager.texturedic[mPaths[i]] = new BorderData { _x = i % 8 * 16, _y = 0, _w = 16, _h = 16, path = "ui/atlas/common.png" };
            mPlain[mPaths[i]] = UIManager.SynGetSprite(mPaths[i], mAtlas)!;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        UIManager.Reset();
        mHost?.Dispose();
    }

    /// <summary>
    /// The reported time is divided by kPairs, so it is per pair; the loop count must stay equal to
    /// it.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = kPairs)]
    public int PlainLookups()
    {
        int n = 0;
        for (int i = 0; i < kPairs; i++)
        {
            var q = mPlain[mPaths[i % kPaths]];
            q.index++;
            q.index--;
            // The sum is returned so that the loop's work cannot be optimised away.
            n += q.index;
        }
        return n;
    }

    [Benchmark(OperationsPerInvoke = kPairs)]
    public int GetAndRelease()
    {
        int n = 0;
        for (int i = 0; i < kPairs; i++)
        {
            var q = UIManager.SynGetSprite(mPaths[i % kPaths], mAtlas)!;
            UIManager.ReleaseSprite(q);
            // Read after the release, which relies on the hold taken in Setup.
            n += q.index;
        }
        return n;
    }
}
