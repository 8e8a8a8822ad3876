using Vantor.Engine.Core;
using Vantor.Engine.UI;
using Vantor.FreeType;
using Vantor.Tests.Support;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Tests.uitext;

/// <summary>
/// A headless host (textures, shaders, a manual clock), the fake rasteriser, a release-mode settings record and
/// a clean font factory; everything put back on dispose.
/// </summary>
public sealed class GlyphScope : IDisposable
{
    readonly IFreeTypeNative mPreviousNative = FreeTypeFontApi.Native;
    readonly ULocalSetting mPreviousSetting = USystemConfig.Instance;
    readonly LogCapture mLog = new();

    /// <summary><paramref name="develop"/> null keeps the settings record in place (a gateway scope's).</summary>
    public GlyphScope(bool? develop = false, bool fake = true)
    {
        if (develop is bool d)
            USystemConfig.Instance = new ULocalSetting { IsDevelopMode = d };
        if (fake)
            FreeTypeFontApi.Native = Fake;
        FontFactory.Reset();
        UIManager.Reset();
    }

    public FrameworkHost Host { get; } = new();

    public FakeFreeType Fake { get; } = new();

    public List<(ELogType Type, string Msg)> Lines => mLog.Lines;

    /// <summary>A font over the fake rasteriser, entered in the factory's cache.</summary>
    public CFont Font()
    {
        var font = new CFont(FreeTypeFontApi.CreateFontContext([1]));
        FontFactory.fontDic["fake.ttf"] = font;
        return font;
    }

    public static SFontData Key(int size, int outline = 0, Color outlineColor = default, FontStyle style = FontStyle.Normal) =>
        new(style, size, outline, outlineColor);

    public void Dispose()
    {
        FontFactory.Reset();
        UIManager.Reset();
        FreeTypeFontApi.Native = mPreviousNative;
        USystemConfig.Instance = mPreviousSetting;
        mLog.Dispose();
        Host.Dispose();
    }
}
