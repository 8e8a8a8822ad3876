using Vantor.Engine.Core;

namespace Vantor.Engine.Rendering;

/// <summary>Pixel layouts of a render target.</summary>
public enum RenderTextureFormat
{
    /// <summary>The screen's colour layout: four 8-bit channels here.</summary>
    Default = 0,

    /// <summary>Four 8-bit channels.</summary>
    ARGB32 = 1,

    /// <summary>Depth only: the target's image is its depth buffer (0 near to 1 far, in red).</summary>
    Depth = 2,

    /// <summary>One 8-bit channel, linear; samples as (v, v, v, 1).</summary>
    R8 = 3,

    /// <summary>One half-float channel; samples as (v, 0, 0, 1).</summary>
    RHalf = 4,
}

/// <summary>
/// An image the engine fills at run time (video frames, camera output) and shows like any texture
/// through <see cref="Texture"/>. Made by <see cref="IRenderBackend.CreateRenderTexture(int, int, string)"/> or taken from the
/// temporary pool (<see cref="GetTemporary"/>); its pixels are kept rows bottom first, the order a camera draws
/// into it, and every draw of <see cref="Texture"/> accounts for that.
/// </summary>
public sealed partial class RenderTexture : EngineObject
{
    /// <summary>Largest width or height a backend is asked to make.</summary>
    public const int kMaxSize = 8192;

    internal RenderTexture(string name, int width, int height, object? handle, IRenderBackend? backend = null,
        RenderTextureFormat format = RenderTextureFormat.Default, int depth = 16) : base(name)
    {
        Width = width;
        Height = height;
        Handle = handle;
        Format = format;
        Depth = format == RenderTextureFormat.Depth ? 0 : depth > 0 ? 16 : 0;
        Backend = backend;
        Texture = new Texture(name, width, height, ColourHandle(handle), rowsBottomUp: true) { Backend = backend, IsTargetImage = true };
    }

    internal IRenderBackend? Backend { get; }

    public RenderTextureFormat Format { get; }

    /// <summary>Samples per pixel asked for; stored (targets are drawn with one).</summary>
    public int AntiAliasing { get; set; } = 1;

    /// <summary>Whether colours are kept without the sRGB conversion; stored (every target here is linear).</summary>
    public bool Linear { get; set; } = true;

    public TextureFilterMode FilterMode
    {
        get => Texture.FilterMode;
        set => Texture.FilterMode = value;
    }

    public TextureWrapMode WrapMode
    {
        get => Texture.WrapMode;
        set => Texture.WrapMode = value;
    }

    /// <summary>Says the pixels need not be kept (the next draw covers them); a hint the backends record or skip.</summary>
    public void DiscardContents()
    {
        if (!IsDestroyed)
            Backend?.Discard(this);
    }

    /// <summary>Frees the target's storage; the object is released for good.</summary>
    public void Release()
    {
        if (IsDestroyed)
            return;
        if (Backend != null)
            Backend.Unload(this);
        else
            MarkReleased();
    }

    public bool IsCreated => !IsDestroyed;

    public int Width { get; }

    public int Height { get; }

    /// <summary>Bits of the depth buffer asked for: 0 or 16 (24 is taken as 16); 0 for a depth-format target, whose image is its depth.</summary>
    public int Depth { get; internal set; }

    /// <summary>The colour image, drawable wherever a texture is.</summary>
    public Texture Texture { get; }

    /// <summary>Bytes of one full upload: RGBA, four per pixel.</summary>
    public int ByteSize => Width * Height * 4;

    /// <summary>The backend's own object behind this target.</summary>
    internal object? Handle { get; }

    /// <summary>Uploads so far (the headless backend counts them; there is nothing else to see).</summary>
    public int UploadCount { get; internal set; }

    /// <summary>Whether a backend may make a target of this size; logs the refusal.</summary>
    internal static bool CheckSize(int width, int height, string name)
    {
        if (width is > 0 and <= kMaxSize && height is > 0 and <= kMaxSize)
            return true;
        EngineLog.Error("render texture " + name + ": size " + width + "x" + height + " is outside 1.." + kMaxSize);
        return false;
    }

    /// <summary>Whether these bytes may replace the pixels; logs the refusal.</summary>
    internal bool CheckUpload(ReadOnlySpan<byte> rgba)
    {
        if (IsDestroyed)
        {
            EngineLog.Error("render texture " + Name + ": upload after release ignored");
            return false;
        }
        if (rgba.Length != ByteSize)
        {
            EngineLog.Error("render texture " + Name + ": upload of " + rgba.Length + " bytes, expected " + ByteSize);
            return false;
        }
        UploadCount++;
        Texture.OnUploaded(rgba);
        return true;
    }

    internal void MarkReleased()
    {
        if (Active == this)
            Active = null;
        Texture.Release();
        MarkDestroyed();
    }

    static object? ColourHandle(object? handle) => handle is IRenderTargetHandle h ? h.Colour : null;
}

/// <summary>A backend's render target that also carries its colour image as a plain texture handle.</summary>
internal interface IRenderTargetHandle
{
    object Colour { get; }
}
