namespace Vantor.Engine.Rendering;

/// <summary>Where the shipped font lives (copied beside the engine assembly).</summary>
public static class EngineFonts
{
    public const string kDefaultFontFile = "DejaVuSans.ttf";

    /// <summary>Full path of the shipped DejaVu Sans.</summary>
    public static string DefaultFontPath => Path.Combine(AppContext.BaseDirectory, "Fonts", kDefaultFontFile);

    /// <summary>Printable ASCII and Latin-1, plus the euro sign: enough for the start screen and log text.</summary>
    public static IReadOnlyCollection<int> DefaultCodepoints { get; } =
        Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Append(0x20AC).ToArray();
}
