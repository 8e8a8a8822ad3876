/*
 * Draws interface triangles through rlgl's immediate batch and moves pixels between engine
 * textures and the GPU. A draw resolves the texture and a compiled shader, sets the material's
 * uniforms, then emits vertices in chunks; world draws with other shaders in 3D are handed to
 * DrawWorldTriangles. The batch is deferred, so code that changes GL state or reads pixels flushes
 * it first, or pending triangles would be drawn under the wrong state or be missing from the
 * result. Compiled shaders stay cached per Shader instance until UnloadBatchShaders. Pixel buffers
 * passed in and out run bottom row first, and textures made here are stored that way.
 */
using System.Buffers;
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Material = Vantor.Engine.Rendering.Material;
using RShader = Raylib_cs.Shader;
using Shader = Vantor.Engine.Rendering.Shader;
using Image = Raylib_cs.Image;

namespace Vantor.Engine.Platform.Raylib;

public sealed unsafe partial class RaylibBackend
{
    // rlgl's batch holds 8192 quads; chunks stay well inside it
    const int kChunkVertices = 3000;

    // interface shaders go through rlgl's batch, which wants Raylib's own shader record (program and locations)
    readonly Dictionary<Shader, BatchShader?> mBatchShaders = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Set through SetShaderTime and copied to "_Time" when a draw sets its uniforms, so a new
    /// value reaches a shader only at its next draw.
    /// </summary>
    float mShaderTime;

    /// <summary>
    /// Pairs a loaded program with its uniform locations, looked up by name once and then kept.
    /// </summary>
    sealed class BatchShader(RShader shader)
    {
        public RShader Shader { get; } = shader;

        public Dictionary<string, int> Locations { get; } = new(StringComparer.Ordinal);

        public int Location(string uniform)
        {
            // A uniform the program lacks is cached as -1 as well, so the driver is asked only
            // once per name; callers test for loc >= 0.
            if (!Locations.TryGetValue(uniform, out int loc))
                Locations[uniform] = loc = RL.GetShaderLocation(Shader, uniform);
            return loc;
        }
    }

    /// <summary>
    /// Draws an indexed triangle list. Fewer than three indices draw nothing, leftover indices that
    /// make no full triangle are ignored, and world selects 3D vertices without culling instead of
    /// flat screen pixels.
    /// </summary>
    public void DrawTriangles(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, Texture? texture, Material material, Shader shader, bool world)
    {
        if (indices.Length < 3)
            return;
        if (world && mIn3D && !shader.IsInterfaceKind)
        {
            DrawWorldTriangles(vertices, indices, texture, material, shader);
            return;
        }
        uint texId = Rlgl.GetTextureIdDefault();
        bool bottomUp = false;
        if (texture != null)
        {
            // A texture that was given but is destroyed or has no Raylib handle cancels the draw;
            // only a null texture falls back to rlgl's default one.
            if (texture.Handle is not Texture2D t || texture.IsDestroyed)
                return;
            texId = t.Id;
            bottomUp = texture.RowsBottomUp;
        }
        // Null here means rlgl's own shader stays active: for the default interface shader by
        // name, and for a shader that failed to compile.
        var compiled = shader.Name == UIShaders.kDefault ? null : Compiled(shader);
        if (compiled != null)
        {
            RL.BeginShaderMode(compiled.Shader);
            SetUniforms(compiled, material);
        }
        // see-through world quads (particles, world text) test depth but leave it for what is drawn after them
        bool keepDepth = world && material.RenderQueue >= Material.kTransparentQueue;
        if (world)
        {
            // Triangles already queued must go out before culling and depth writes change, since
            // those states apply when the batch is flushed, not when vertices are added.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            if (keepDepth)
                Rlgl.DisableDepthMask();
        }
        for (int start = 0; start + 2 < indices.Length; start += kChunkVertices)
        {
            // The end is cut back to whole triangles. With 7000 indices the chunks are 0 to 3000,
            // 3000 to 6000 and 6000 to 6999, the last index being dropped. The stride is a
            // multiple of three, so a triangle is never split between chunks.
            int end = Math.Min(indices.Length, start + kChunkVertices);
            end -= (end - start) % 3;
            // Makes room for the whole chunk up front, flushing if needed, so the batch does not
            // fill up between Begin and End.
            Rlgl.CheckRenderBatchLimit(end - start);
            // a texture change opens a new batch entry that keeps an older entry's mode, and a mode change resets
            // the entry's texture: texture, then mode, then the texture again leaves the entry right
            Rlgl.SetTexture(texId);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(texId);
            for (int i = start; i + 2 < end; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                // The unsigned compare catches negative indices too, as they wrap to huge values;
                // a bad triangle is skipped and the rest still draw.
                if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
                    continue;
                if (!world)
                {
                    // rlgl culls back faces; in screen pixels (y down) a front face turns with a negative cross product
                    var pa = vertices[a].Position;
                    var pb = vertices[b].Position;
                    var pc = vertices[c].Position;
                    // For a (0,0), b (10,0), c (0,10) the product is 10 * 10 - 0 * 0 = 100, above
                    // zero, so b and c swap. Either winding in the input therefore ends up
                    // visible.
                    if ((pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X) > 0)
                        (b, c) = (c, b);
                }
                Emit(vertices[a], bottomUp, world);
                Emit(vertices[b], bottomUp, world);
                Emit(vertices[c], bottomUp, world);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        if (world)
        {
            // Flushed again while culling and depth writes are still off; restoring them first
            // would apply the restored state to these triangles.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            if (keepDepth)
                Rlgl.EnableDepthMask();
        }
        if (compiled != null)
            RL.EndShaderMode();
    }

    static void Emit(in UIVertex v, bool bottomUp, bool world)
    {
        // Colour and texture coordinate come before the position because rlgl stores the current
        // values with a vertex at the moment its position is given.
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        // our texture coordinates run up from the lower left; an image stored top row first samples flipped
        Rlgl.TexCoord2f(v.UV.X, bottomUp ? v.UV.Y : 1f - v.UV.Y);
        if (world)
            Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
        else
            Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    /// <summary>
    /// Copies the material's floats and colours, plus the time, into the program. Names the program
    /// has no uniform for are skipped.
    /// </summary>
    void SetUniforms(BatchShader s, Material material)
    {
        foreach (var kv in material.Floats)
        {
            int loc = s.Location(UIShaders.UniformName(kv.Key));
            if (loc >= 0)
                RL.SetShaderValue(s.Shader, loc, kv.Value, ShaderUniformDataType.Float);
        }
        foreach (var kv in material.Colors)
        {
            int loc = s.Location(UIShaders.UniformName(kv.Key));
            if (loc >= 0)
                RL.SetShaderValue(s.Shader, loc, new Vector4(kv.Value.R, kv.Value.G, kv.Value.B, kv.Value.A), ShaderUniformDataType.Vec4);
        }
        int time = s.Location("_Time");
        if (time >= 0)
            RL.SetShaderValue(s.Shader, time, mShaderTime, ShaderUniformDataType.Float);
    }

    /// <summary>The shader compiled on first use; null (drawn with the default interface shader) when it fails, logged once.</summary>
    BatchShader? Compiled(Shader shader)
    {
        // A stored null counts as a hit, which is what keeps a failed shader from being compiled
        // and logged again on each draw.
        if (mBatchShaders.TryGetValue(shader, out var s))
            return s;
        s = null;
        if (shader.VertexSource == null || shader.FragmentSource == null)
            EngineLog.Error("shader " + shader.Name + " has no vertex and fragment stage; drawn with " + UIShaders.kDefault);
        else
        {
            // Raylib's own log is silenced during the compile, as the failure is reported below
            // under the shader's name; afterwards the level is Warning, whatever it was before.
            RL.SetTraceLogLevel(TraceLogLevel.None);
            var sh = RL.LoadShaderFromMemory(shader.VertexSource, shader.FragmentSource);
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            // Raylib can answer a failed load with its default program's id, so that id counts as
            // failure. It also keeps the shared default program out of the cache, whose entries
            // get unloaded.
            if (sh.Id == 0 || sh.Id == Rlgl.GetShaderIdDefault())
                EngineLog.Error("shader " + shader.Name + " failed to compile; drawn with " + UIShaders.kDefault);
            else
                s = new BatchShader(sh);
        }
        mBatchShaders[shader] = s;
        return s;
    }

    /// <summary>
    /// Limits drawing to a rectangle, or lifts the limit on null. The flush comes first so that
    /// triangles queued earlier keep the clip they were issued under.
    /// </summary>
    public void SetClip(RectF? clip)
    {
        Rlgl.DrawRenderBatchActive();
        if (clip is { } c)
        {
            // Edges round outward so partly covered pixels stay inside: X 10.4 with width 5.2
            // gives x 10 and right edge 16, so w is 6. A negative size becomes 0.
            int x = (int)MathF.Floor(c.X), y = (int)MathF.Floor(c.Y);
            int w = Math.Max(0, (int)MathF.Ceiling(c.X + c.Width) - x), h = Math.Max(0, (int)MathF.Ceiling(c.Y + c.Height) - y);
            RL.BeginScissorMode(x, y, w, h);
        }
        else
            RL.EndScissorMode();
    }

    public void SetShaderTime(float seconds) => mShaderTime = seconds;

    public Texture? CreateTexture(int width, int height, TexelFormat format, string name)
    {
        if (!RenderTexture.CheckSize(width, height, name))
            return null;
        var pf = format switch
        {
            TexelFormat.Alpha8 => PixelFormat.UncompressedGrayscale,
            TexelFormat.RG16 => PixelFormat.UncompressedGrayAlpha,
            TexelFormat.RGB24 => PixelFormat.UncompressedR8G8B8,
            _ => PixelFormat.UncompressedR8G8B8A8,
        };
        int bytes = width * height * Texture.BytesPerPixel(format);
        // Zeroed memory gives the new texture defined contents. The upload copies it to the GPU,
        // so it can be freed right after, even if the load throws.
        var data = (byte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)bytes);
        Texture2D tex;
        try
        {
            tex = RL.LoadTextureFromImage(new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = pf });
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(data);
        }
        if (tex.Id == 0)
        {
            EngineLog.Error("texture " + name + ": the backend could not make it");
            return null;
        }
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        // kept rows bottom first, as the buffers come: uploads need no flipping
        return new Texture(name, width, height, tex, rowsBottomUp: true) { Format = format, Backend = this };
    }

    public bool UploadPixels(Texture texture, ReadOnlySpan<byte> pixels) =>
        UploadPixels(texture, pixels, 0, 0, texture.Width, texture.Height);

    // regions up to this many bytes are packed on the stack
    const int kStackRegion = 16 * 1024;

    /// <summary>
    /// Here pixels is the buffer of the whole texture and the rectangle picks the part to send;
    /// UploadRegion takes only the rectangle's own bytes.
    /// </summary>
    public bool UploadPixels(Texture texture, ReadOnlySpan<byte> pixels, int x, int y, int width, int height)
    {
        if (!texture.CheckUpload(pixels, x, y, width, height) || texture.Handle is not Texture2D t)
            return false;
        int bpp = Texture.BytesPerPixel(texture.Format);
        if (!texture.RowsBottomUp)
        {
            EngineLog.Warning("texture " + texture.Name + ": only created textures take pixel uploads");
            return false;
        }
        // A full upload is already contiguous and goes straight from the caller's buffer.
        if (x == 0 && width == texture.Width && y == 0 && height == texture.Height)
        {
            fixed (byte* p = pixels)
                RL.UpdateTexture(t, p);
            return true;
        }
        // the region's rows packed in a buffer of the moment: a glyph atlas uploads one small cell per glyph
        int size = width * height * bpp;
        // The pool may hand out a longer array than asked for, hence the slice to size on the next
        // line.
        byte[]? rented = size > kStackRegion ? ArrayPool<byte>.Shared.Rent(size) : null;
        Span<byte> region = rented != null ? rented.AsSpan(0, size) : stackalloc byte[size];
        // Source rows are a full texture width apart, packed rows only the region's width. With
        // one byte per pixel, texture width 256, x 8 and y 4, the first row starts at byte 4 * 256
        // + 8 = 1032.
        for (int row = 0; row < height; row++)
            pixels.Slice(((y + row) * texture.Width + x) * bpp, width * bpp).CopyTo(region[(row * width * bpp)..]);
        fixed (byte* p = region)
            RL.UpdateTextureRec(t, new Rectangle(x, y, width, height), p);
        if (rented != null)
            ArrayPool<byte>.Shared.Return(rented);
        return true;
    }

    /// <summary>
    /// Takes rows already packed without gaps, width times bytes per pixel each, so no copy is made
    /// before the upload.
    /// </summary>
    public bool UploadRegion(Texture texture, ReadOnlySpan<byte> region, int x, int y, int width, int height)
    {
        if (!texture.CheckRegionUpload(region, x, y, width, height) || texture.Handle is not Texture2D t)
            return false;
        if (!texture.RowsBottomUp)
        {
            EngineLog.Warning("texture " + texture.Name + ": only created textures take pixel uploads");
            return false;
        }
        fixed (byte* p = region)
            RL.UpdateTextureRec(t, new Rectangle(x, y, width, height), p);
        return true;
    }

    /// <summary>
    /// Returns the texture as RGBA, four bytes per pixel, bottom row first, or null when there is
    /// nothing to read.
    /// </summary>
    public byte[]? ReadPixels(Texture texture)
    {
        // a depth target's image (marked R32 here) has no colour to read
        if (texture.IsDestroyed || texture.Handle is not Texture2D t || t.Format == PixelFormat.UncompressedR32)
            return null;
        // Draws still waiting in the batch may target this texture, so they are sent before it is
        // read back.
        Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromTexture(t);
        if (img.Data == null)
            return null;
        try
        {
            RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            int row = img.Width * 4;
            var result = new byte[row * img.Height];
            var src = new ReadOnlySpan<byte>(img.Data, result.Length);
            for (int r = 0; r < img.Height; r++)
            {
                // the result runs rows bottom first
                int from = texture.RowsBottomUp ? r : img.Height - 1 - r;
                src.Slice(from * row, row).CopyTo(result.AsSpan(r * row));
            }
            return result;
        }
        finally
        {
            RL.UnloadImage(img);
        }
    }

    /// <summary>
    /// Works only inside a frame and with no render target pushed; otherwise it answers null. The
    /// result is RGBA at ScreenWidth by ScreenHeight, bottom row first.
    /// </summary>
    public byte[]? ReadScreen()
    {
        if (!mInFrame || mTargets.Count > 0)
            return null;
        Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromScreen();
        if (img.Data == null)
            return null;
        try
        {
            RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            int w = ScreenWidth, h = ScreenHeight;
            // a scaled display reads more pixels than the screen has points
            if (img.Width != w || img.Height != h)
                RL.ImageResize(ref img, w, h);
            int row = w * 4;
            var result = new byte[row * h];
            var src = new ReadOnlySpan<byte>(img.Data, result.Length);
            // The captured image is top row first, so rows are copied in reverse: with h = 3,
            // result row 0 comes from source row 2.
            for (int r = 0; r < h; r++)
                src.Slice((h - 1 - r) * row, row).CopyTo(result.AsSpan(r * row));
            return result;
        }
        finally
        {
            RL.UnloadImage(img);
        }
    }

    /// <summary>
    /// Null entries are shaders that failed and own no program. Clearing the cache drops them as
    /// well, so a later draw would try to compile them again.
    /// </summary>
    void UnloadBatchShaders()
    {
        foreach (var s in mBatchShaders.Values)
            if (s != null)
                RL.UnloadShader(s.Shader);
        mBatchShaders.Clear();
    }
}
