using Vantor.Engine.Core;
using Vantor.Engine.Hosting;

namespace Vantor.Engine.Rendering;

public sealed partial class RenderTexture
{
    internal bool mTemporary;
    internal bool mInUse;
    internal int mReleasedFrame;

    /// <summary>
    /// The render texture that <see cref="Texture.ReadPixels"/> reads from (and that code may point at to say
    /// "this one"); the engine does not draw into it by itself. Cleared when it is released.
    /// </summary>
    public static RenderTexture? Active { get; set; }

    /// <summary>
    /// A render texture of this size, depth (0 or 16) and format from the running host's pool, filtered
    /// bilinearly and clamped; null with an error line for a bad size.
    /// </summary>
    public static RenderTexture? GetTemporary(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.Default) =>
        GameHost.Current is { } host ? host.RenderTexturePool.Get(width, height, depth, format) : null;

    /// <summary>Gives a texture from <see cref="GetTemporary"/> back; it may be handed out again.</summary>
    public static void ReleaseTemporary(RenderTexture? texture) => GameHost.Current?.RenderTexturePool.Release(texture);
}

/// <summary>
/// The temporary render textures of one host. A released texture waits to be handed out again for the same
/// size and depth; one unused for <see cref="kKeepFrames"/> frames is unloaded.
/// </summary>
public sealed class RenderTexturePool(IRenderBackend backend)
{
    public const int kKeepFrames = 60;

    readonly List<RenderTexture> mAll = [];
    int mFrame;

    /// <summary>Textures made by the pool and not yet unloaded (in use and waiting).</summary>
    public int Count => mAll.Count;

    public int InUseCount => mAll.Count(static t => t.mInUse);

    public RenderTexture? Get(int width, int height, int depth, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        int d = depth > 0 && format != RenderTextureFormat.Depth ? 16 : 0;
        if (depth is not (0 or 16 or 24))
            EngineLog.Warning("temporary render texture depth " + depth + " taken as " + d);
        foreach (var t in mAll)
            if (!t.mInUse && !t.IsDestroyed && t.Width == width && t.Height == height && t.Depth == d && t.Format == format)
            {
                t.mInUse = true;
                t.FilterMode = TextureFilterMode.Bilinear;
                t.WrapMode = TextureWrapMode.Clamp;
                return t;
            }
        var rt = backend.CreateRenderTexture(width, height, format, d, "TempBuffer " + width + "x" + height);
        if (rt == null)
            return null;
        rt.mTemporary = true;
        rt.mInUse = true;
        mAll.Add(rt);
        return rt;
    }

    public void Release(RenderTexture? texture)
    {
        if (texture == null || texture.IsDestroyed)
            return;
        if (!texture.mTemporary || !mAll.Contains(texture))
        {
            EngineLog.Warning("render texture " + texture.Name + " was not taken from the temporary pool");
            return;
        }
        texture.mInUse = false;
        texture.mReleasedFrame = mFrame;
    }

    /// <summary>Once per frame: unloads what has waited too long.</summary>
    internal void EndFrame()
    {
        mFrame++;
        for (int i = mAll.Count - 1; i >= 0; i--)
        {
            var t = mAll[i];
            if (t.IsDestroyed)
                mAll.RemoveAt(i);
            else if (!t.mInUse && mFrame - t.mReleasedFrame > kKeepFrames)
            {
                backend.Unload(t);
                mAll.RemoveAt(i);
            }
        }
    }

    internal void UnloadAll()
    {
        foreach (var t in mAll)
            backend.Unload(t);
        mAll.Clear();
    }
}
