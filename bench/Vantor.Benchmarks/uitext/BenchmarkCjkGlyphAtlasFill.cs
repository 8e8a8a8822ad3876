using BenchmarkDotNet.Attributes;
using Vantor.Engine.Fonts;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform.Raylib;
using Vantor.Engine.UI;
using Vantor.FreeType;
using Vantor.TestSupport;

namespace Vantor.Benchmarks.uitext;

/// <summary>
/// Filling the glyph atlases of size 20 with 3,000 CJK ideographs (the framework's packer: rasterise, copy into
/// the cell, upload the cell) beside Raylib's own LoadFontEx of the same code points at the same raster size
/// (every glyph rendered in one call, packed into one image, uploaded as one texture), both in a hidden window.
/// Without a display both run headless, the packer's uploads landing in the recording backend and Raylib's load
/// stopping before its upload, as the output says. The font is made by tools/make-bench-cjk-font.sh.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkCjkGlyphAtlasFill
{
    const string kFont = "build/bench/wqy-microhei-cjk3000.ttf";

    GameHost mHost = null!;
    string mPath = "";
    ULocalSetting mPrevious = null!;
    FontFace mFace = null!;
    nint mContext;
    int[] mCodes = [];

    [GlobalSetup]
    public void Setup()
    {
        string path = Path.Combine(EffectsTestScene.RepoRoot, kFont);
        if (!File.Exists(path))
            throw new InvalidOperationException(kFont + " is missing: run tools/make-bench-cjk-font.sh");
        mPath = path;
        mHost = RaylibHost.HasDisplay()
            ? RaylibHost.Create(new WindowSettings { Width = 320, Height = 200, Hidden = true, Resizable = false, TargetFrameRate = 0 }, new HostOptions())
            : new GameHost();
        mPrevious = USystemConfig.Instance;
        USystemConfig.Instance = new ULocalSetting { IsDevelopMode = false };
        byte[] bytes = File.ReadAllBytes(path);
        mFace = FontFace.Open(bytes, out _)!;
        mContext = FreeTypeFontApi.CreateFontContext(bytes);
        mCodes = Enumerable.Range(0x4E00, 0x9FFF - 0x4E00 + 1).Where(mFace.HasGlyph).Take(3000).ToArray();
        if (mCodes.Length != 3000)
            throw new InvalidOperationException("the font has " + mCodes.Length + " ideographs, not 3000");
        Console.WriteLine($"// backend {mHost.Renderer.GetType().Name}; {Fill(count: true)} atlases filled ({AtlasBytes} bytes of atlas); Raylib's load gives {RaylibWholeFont()}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        USystemConfig.Instance = mPrevious;
        mHost.Dispose();
    }

    /// <summary>Glyphs loaded in the window; the atlas image's bytes headless.</summary>
    [Benchmark(Baseline = true)]
    public int RaylibWholeFont() => mHost.IsHeadless
        ? RaylibGlyphRenderer.PackAtlasAtOnce(mFace, mFace.RasterSizeForEm(20), mCodes)
        : RaylibGlyphRenderer.LoadFontExOnce(mPath, mFace.RasterSizeForEm(20), mCodes);

    long AtlasBytes;

    [Benchmark]
    public int FillAtlases() => Fill();

    // the atlases' bytes are counted for the set-up's line only, outside the timed fill
    int Fill(bool count = false)
    {
        var font = new CFont(mContext);
        var packer = font.GetAtlas(new SFontData(FontStyle.Normal, 20, 0, default));
        foreach (int code in mCodes)
            packer.SetCharCode(code);
        int atlases = packer.atlasList.Count;
        if (count)
            AtlasBytes = packer.atlasList.Sum(static a => (long)(a.m_rawData?.Length ?? 0));
        font.ClearAll();
        return atlases;
    }
}
