using BenchmarkDotNet.Attributes;
using Vantor.Engine.Fonts;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform.Raylib;
using Vantor.Engine.UI;
using Vantor.FreeType;

namespace Vantor.Benchmarks.uitext;

/// <summary>
/// Filling one 512 atlas at size 20 with 484 Latin, Greek and Cyrillic glyphs, one at a time (rasterise, copy
/// into the cell, upload the cell; headless, so the upload lands in the recording backend), beside Raylib's own
/// whole-font atlas of the same code points at the same raster size in one call.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkGlyphAtlasFill
{
    GameHost mHost = null!;
    ULocalSetting mPrevious = null!;
    FontFace mFace = null!;
    nint mContext;
    int[] mCodes = [];

    [GlobalSetup]
    public void Setup()
    {
        mHost = new GameHost();
        mPrevious = USystemConfig.Instance;
        USystemConfig.Instance = new ULocalSetting { IsDevelopMode = false };
        byte[] bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf"));
        mFace = FontFace.Open(bytes, out _)!;
        mContext = FreeTypeFontApi.CreateFontContext(bytes);
        var ranges = new[] { (0x21, 0x7E), (0xA1, 0x24F), (0x391, 0x3C9), (0x400, 0x45F) };
        mCodes = ranges.SelectMany(r => Enumerable.Range(r.Item1, r.Item2 - r.Item1 + 1)).Where(mFace.HasGlyph).Take(484).ToArray();
        if (mCodes.Length != 484 || Fill() != 1)
            throw new InvalidOperationException("the code points do not fill exactly one atlas");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        USystemConfig.Instance = mPrevious;
        mHost.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int RaylibWholeFontAtlas() => RaylibGlyphRenderer.PackAtlasAtOnce(mFace, mFace.RasterSizeForEm(20), mCodes);

    [Benchmark]
    public int FillOneAtlas() => Fill();

    int Fill()
    {
        var font = new CFont(mContext);
        var packer = font.GetAtlas(new SFontData(FontStyle.Normal, 20, 0, default));
        foreach (int code in mCodes)
            packer.SetCharCode(code);
        int atlases = packer.atlasList.Count;
        font.ClearAll();
        return atlases;
    }
}
