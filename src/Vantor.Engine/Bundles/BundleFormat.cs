namespace Vantor.Engine.Bundles;

/// <summary>How a block or the block directory of an archive is packed.</summary>
public enum CompressionKind
{
    Stored = 0,
    Lzma = 1,
    Lz4 = 2,
    Lz4HC = 3,
}

/// <summary>Class ids of the objects a serialized asset file may hold.</summary>
public static class ClassIds
{
    public const int kFont = 128;
    public const int kBuildSettings = 141;
    public const int kDirectory = 200;
    public const int kTemplate = 201;
    public const int kTexture = 202;
    public const int kMaterial = 203;
    public const int kMesh = 204;
    public const int kText = 205;
    public const int kAudioClip = 206;
    public const int kNavMesh = 207;
    public const int kScene = 208;
    public const int kManifest = 209;
    public const int kShader = 210;
    public const int kAnimationClip = 211;
    public const int kCubemap = 212;
}

/// <summary>Fixed values of the archive and serialized-file layouts (docs/formats/bundle.md).</summary>
public static class BundleFormat
{
    /// <summary>Signature of current archives.</summary>
    public const string kSignature = "VantorFS";
    /// <summary>Legacy archive whose entry directory is stored in place.</summary>
    public const string kLegacyRawSignature = "VantorRaw";
    /// <summary>Legacy archive whose payload is one LZMA-alone stream.</summary>
    public const string kLegacyWebSignature = "VantorWeb";

    /// <summary>Format number written in current archives.</summary>
    public const int kFormat = 6;
    public const string kPlayerVersion = "1.0";
    /// <summary>
    /// Engine version written by the builder; its leading 7 selects the newer font layout.
    /// </summary>
    public const string kEngineVersion = "7.0.0v1";

    /// <summary>Generation of the serialized files the builder writes.</summary>
    public const int kFileGeneration = 17;
    /// <summary>Platform number of our desktop builds.</summary>
    public const int kPlatform = 19;

    /// <summary>Archive flags: low six bits are the directory's compression kind.</summary>
    public const uint kFlagKindMask = 0x3F;
    public const uint kFlagDirectoryAtEnd = 0x80;

    /// <summary>Entry flags: the entry is a serialized asset file (else a raw stream).</summary>
    public const uint kEntrySerialized = 4;

    /// <summary>Decoded size of one block the writer makes.</summary>
    public const int kDefaultBlockSize = 128 * 1024;

    /// <summary>Asset name of the manifest object inside "meta/GameRes".</summary>
    public const string kManifestAssetName = "BundleManifest";

    /// <summary>Deepest data tree a template may carry; deeper input is taken as corrupt.</summary>
    public const int kMaxTreeDepth = 64;
}

/// <summary>Thrown by the bundle readers on data that does not fit the format; never leaves the public API.</summary>
public sealed class BundleFormatException(string message) : Exception(message);
