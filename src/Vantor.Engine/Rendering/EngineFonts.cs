namespace Vantor.Engine.Rendering;

/// <summary>Where the shipped fonts live (copied beside the engine assembly).</summary>
public static class EngineFonts
{
    public const string kDefaultFontFile = "DejaVuSans.ttf";

    /// <summary>The immediate interface's font: Latin text and the game's Chinese texts (content/Fonts, made by tools/make-cjk-font.sh).</summary>
    public const string kInterfaceFontFile = "wqy-microhei-subset.ttf";

    public static string InterfaceFontPath => Path.Combine(AppContext.BaseDirectory, "Fonts", kInterfaceFontFile);

    /// <summary>Full path of the shipped DejaVu Sans.</summary>
    public static string DefaultFontPath => Path.Combine(AppContext.BaseDirectory, "Fonts", kDefaultFontFile);

    /// <summary>Printable ASCII and Latin-1, plus the euro sign: enough for the start screen and log text.</summary>
    public static IReadOnlyCollection<int> DefaultCodepoints { get; } =
        Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Append(0x20AC).ToArray();
}
