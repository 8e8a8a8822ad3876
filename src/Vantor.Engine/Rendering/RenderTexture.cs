using Vantor.Engine.Core;

namespace Vantor.Engine.Rendering;

/// <summary>
/// An image the engine fills at run time (video frames, camera output) and shows like any texture
/// through <see cref="Texture"/>. Made by <see cref="IRenderBackend.CreateRenderTexture"/> or taken from the
/// temporary pool (<see cref="GetTemporary"/>); its pixels are kept rows bottom first, the order a camera draws
/// into it, and every draw of <see cref="Texture"/> accounts for that.
/// </summary>
public sealed partial class RenderTexture : EngineObject
{
    /// <summary>Largest width or height a backend is asked to make.</summary>
    public const int kMaxSize = 8192;

    internal RenderTexture(string name, int width, int height, object? handle, IRenderBackend? backend = null) : base(name)
    {
        Width = width;
        Height = height;
        Handle = handle;
        Texture = new Texture(name, width, height, ColourHandle(handle), rowsBottomUp: true) { Backend = backend, IsTargetImage = true };
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Bits of the depth buffer asked for: 0 or 16 (24 is taken as 16).</summary>
    public int Depth { get; internal set; } = 16;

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

    internal void Release()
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
