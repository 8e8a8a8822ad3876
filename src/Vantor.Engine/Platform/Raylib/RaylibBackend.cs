using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;
using Font = Vantor.Engine.Rendering.Font;
using Mesh = Vantor.Engine.Rendering.Mesh;
using Material = Vantor.Engine.Rendering.Material;

namespace Vantor.Engine.Platform.Raylib;

/// <summary>Draws through Raylib into the open window. Must be used on the window's thread.</summary>
public sealed unsafe partial class RaylibBackend : IRenderBackend
{
    Font? mDefaultFont;
    bool mDefaultFontTried;
    bool mInFrame;
    bool mIn3D;
    Matrix4x4 mView = Matrix4x4.Identity;
    Matrix4x4 mProjection = Matrix4x4.Identity;
    SceneLighting mLighting = SceneLighting.AmbientOnly(Core.Color.White);
    readonly RaylibMeshes mMeshes = new();
    readonly RaylibShaders mShaders = new();

    public int ScreenWidth => RL.GetScreenWidth();

    public int ScreenHeight => RL.GetScreenHeight();

    public Font? DefaultFont
    {
        get
        {
            if (!mDefaultFontTried)
            {
                mDefaultFontTried = true;
                try
                {
                    mDefaultFont = LoadFont(File.ReadAllBytes(EngineFonts.DefaultFontPath), 64, EngineFonts.kDefaultFontFile,
                        EngineFonts.DefaultCodepoints);
                }
                catch (IOException e)
                {
                    EngineLog.Error("shipped font missing: " + e.Message);
                }
            }
            return mDefaultFont;
        }
    }

    public void BeginFrame()
    {
        RL.BeginDrawing();
        mInFrame = true;
    }

    public void Clear(Core.Color color) => RL.ClearBackground(Convert(color));

    public void ClearDepth()
    {
        // rlgl clears colour and depth together; without a depth-only clear a later camera draws over the
        // earlier one's depth, which is what the overlay cameras we have need
        Rlgl.DrawRenderBatchActive();
    }

    public void BeginCamera(in CameraView view)
    {
        // the engine's own matrices, in place of Raylib's camera set-up; System.Numerics keeps them in the
        // element order rlgl reads as column-major, which is the transpose GL needs for row vectors
        Rlgl.DrawRenderBatchActive();
        mView = view.ViewMatrix;
        mProjection = view.ProjectionMatrix;
        Matrix4x4 proj = mProjection, v = mView;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&v);
        Rlgl.EnableDepthTest();
        mIn3D = true;
    }

    public void EndCamera()
    {
        if (!mIn3D)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        mIn3D = false;
    }

    public void SetLighting(in SceneLighting lighting) => mLighting = lighting;

    public void DrawMesh(Mesh mesh, int subMesh, in Matrix4x4 world, Material material, string objectName)
    {
        if (!mIn3D || mesh.IsDestroyed || subMesh < 0 || subMesh >= mesh.SubMeshCount)
            return;
        var gpu = mMeshes.For(mesh);
        var program = mShaders.For(material.Shader);
        if (gpu == null || program == null)
            return;
        var sub = mesh.SubMeshes[subMesh];
        Rlgl.DrawRenderBatchActive();
        bool blended = material.RenderQueue >= Material.kTransparentQueue;
        bool twoSided = material.HasFloat("_Cull") && material.GetFloat("_Cull") == 0;
        if (blended)
            Rlgl.DisableDepthMask();
        else
            Rlgl.DisableColorBlend();
        if (twoSided)
            Rlgl.DisableBackfaceCulling();

        Rlgl.EnableShader(program.Id);
        SetMatrix(program, "mvp", world * mView * mProjection);
        SetMatrix(program, "matModel", world);
        Matrix4x4.Invert(world, out var inv);
        SetMatrix(program, "matNormal", Matrix4x4.Transpose(inv));
        foreach (var (name, value) in material.Floats)
            SetFloats(program, name, [value]);
        foreach (var (name, c) in material.Colors)
            SetFloats(program, name, [c.R, c.G, c.B, c.A]);
        var d = mLighting.Direction;
        SetFloats(program, "_LightDir", [d.X, d.Y, d.Z]);
        SetFloats(program, "_LightColor", [mLighting.LightColor.R, mLighting.LightColor.G, mLighting.LightColor.B]);
        SetFloats(program, "_Ambient", [mLighting.Ambient.R, mLighting.Ambient.G, mLighting.Ambient.B]);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(material.MainTexture is { IsDestroyed: false, Handle: Texture2D t } ? t.Id : Rlgl.GetTextureIdDefault());
        int loc = program.Location(Material.kMainTex);
        if (loc >= 0)
        {
            int unit = 0;
            Rlgl.SetUniform(loc, &unit, (int)ShaderUniformDataType.Int, 1);
        }
        if (Rlgl.EnableVertexArray(gpu.Vao))
        {
            Rlgl.DrawVertexArrayElements(sub.IndexStart, sub.IndexCount, null);
            Rlgl.DisableVertexArray();
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();

        if (twoSided)
            Rlgl.EnableBackfaceCulling();
        if (blended)
            Rlgl.EnableDepthMask();
        else
            Rlgl.EnableColorBlend();
    }

    static void SetMatrix(GpuProgram program, string name, Matrix4x4 rowMajor)
    {
        int loc = program.Location(name);
        // rlgl reads the struct transposed; handing it the transpose gives GL our row-vector matrix as is
        if (loc >= 0)
            Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowMajor));
    }

    static void SetFloats(GpuProgram program, string name, ReadOnlySpan<float> values)
    {
        int loc = program.Location(name);
        if (loc < 0)
            return;
        var type = values.Length switch
        {
            1 => ShaderUniformDataType.Float,
            3 => ShaderUniformDataType.Vec3,
            _ => ShaderUniformDataType.Vec4,
        };
        fixed (float* p = values)
            Rlgl.SetUniform(loc, p, (int)type, 1);
    }

    public void DrawRect(RectF rect, Core.Color color) =>
        RL.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Convert(color));

    public void DrawTexture(Texture texture, RectF destination, Core.Color tint)
    {
        if (texture.Handle is Texture2D t)
            DrawTexture(texture, new RectF(0, 0, t.Width, t.Height), destination, tint);
    }

    public void DrawTexture(Texture texture, RectF source, RectF destination, Core.Color tint)
    {
        if (texture.Handle is not Texture2D t)
            return;
        // a negative height samples upwards: the region counted from the top of the upright image
        var src = texture.RowsBottomUp
            ? new Rectangle(source.X, t.Height - source.Y - source.Height, source.Width, -source.Height)
            : new Rectangle(source.X, source.Y, source.Width, source.Height);
        RL.DrawTexturePro(t, src,
            new Rectangle(destination.X, destination.Y, destination.Width, destination.Height), Vector2.Zero, 0, Convert(tint));
    }

    public void DrawText(Font? font, string text, Vector2 position, float size, Core.Color color)
    {
        var f = font ?? DefaultFont;
        if (f?.Handle is RFont rf)
            RL.DrawTextEx(rf, text, position, size, 0, Convert(color));
        else
            RL.DrawText(text, (int)position.X, (int)position.Y, (int)size, Convert(color));
    }

    public Vector2 MeasureText(Font? font, string text, float size)
    {
        var f = font ?? DefaultFont;
        return f?.Handle is RFont rf ? RL.MeasureTextEx(rf, text, size, 0) : new Vector2(RL.MeasureText(text, (int)size), size);
    }

    public Texture? LoadTexture(byte[] imageBytes, string name)
    {
        string? kind = ImageInfo.Kind(imageBytes);
        if (kind == null)
        {
            EngineLog.Error("texture " + name + ": bytes are no PNG or JPEG image");
            return null;
        }
        var img = RL.LoadImageFromMemory(kind, imageBytes);
        if (img.Data == null || img.Width <= 0)
        {
            EngineLog.Error("texture " + name + ": the image cannot be decoded");
            return null;
        }
        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        if (tex.Id == 0)
        {
            EngineLog.Error("texture " + name + ": upload failed");
            return null;
        }
        return new Texture(name, tex.Width, tex.Height, tex) { Backend = this };
    }

    public Font? LoadFont(byte[] ttfBytes, int baseSize, string name, IReadOnlyCollection<int>? codepoints = null)
    {
        int[]? cps = codepoints?.ToArray();
        var f = RL.LoadFontFromMemory(".ttf", ttfBytes, baseSize, cps!, cps?.Length ?? 0);
        if (f.GlyphCount <= 0 || f.Texture.Id == 0 || f.Texture.Id == RL.GetFontDefault().Texture.Id)
        {
            EngineLog.Error("font " + name + ": bytes are no usable TrueType font");
            return null;
        }
        RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return new Font(name, baseSize, f);
    }

    public void Unload(Texture texture)
    {
        if (texture.IsDestroyed)
            return;
        if (texture.Handle is Texture2D t)
            RL.UnloadTexture(t);
        texture.Release();
    }

    public void Unload(Font font)
    {
        if (font.IsDestroyed)
            return;
        if (font.Handle is RFont f)
            RL.UnloadFont(f);
        font.Release();
    }

    public RenderTexture? CreateRenderTexture(int width, int height, string name)
    {
        if (!RenderTexture.CheckSize(width, height, name))
            return null;
        var rt = RL.LoadRenderTexture(width, height);
        if (rt.Id == 0 || rt.Texture.Id == 0)
        {
            EngineLog.Error("render texture " + name + ": the backend could not make it");
            return null;
        }
        RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        return new RenderTexture(name, width, height, new TargetHandle(rt), this);
    }

    public void Upload(RenderTexture target, ReadOnlySpan<byte> rgba)
    {
        if (target.Handle is not TargetHandle h || !target.CheckUpload(rgba))
            return;
        fixed (byte* p = rgba)
            RL.UpdateTexture(h.Target.Texture, p);
    }

    public void Unload(RenderTexture target)
    {
        if (target.IsDestroyed)
            return;
        if (target.Handle is TargetHandle h)
            RL.UnloadRenderTexture(h.Target);
        target.Release();
    }

    sealed class TargetHandle(RenderTexture2D target) : IRenderTargetHandle
    {
        public RenderTexture2D Target { get; } = target;

        public object Colour => Target.Texture;
    }

    public bool Capture(string pngPath)
    {
        if (!mInFrame)
            return false;
        Rlgl.DrawRenderBatchActive();
        var dir = Path.GetDirectoryName(Path.GetFullPath(pngPath));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        var img = RL.LoadImageFromScreen();
        bool ok = RL.ExportImage(img, pngPath);
        RL.UnloadImage(img);
        return ok;
    }

    public void EndFrame()
    {
        EndCamera();
        if (!mInFrame)
            return;
        RL.EndDrawing();
        mInFrame = false;
        mMeshes.Sweep();
    }

    public void Dispose()
    {
        mMeshes.Dispose();
        mShaders.Dispose();
        if (mDefaultFont != null)
            Unload(mDefaultFont);
        UnloadBatchShaders();
    }

    static RColor Convert(Core.Color c)
    {
        var b = c.ToColor32();
        return new RColor(b.R, b.G, b.B, b.A);
    }
}
