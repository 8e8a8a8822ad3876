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
public sealed unsafe class RaylibBackend : IRenderBackend
{
    Font? mDefaultFont;
    bool mDefaultFontTried;
    bool mInFrame;
    bool mIn3D;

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
        var cam = new Camera3D(view.Position, view.Position + view.Forward, view.Up,
            view.Orthographic ? view.OrthographicSize * 2f : view.FieldOfView,
            view.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
        RL.BeginMode3D(cam);
        mIn3D = true;
    }

    public void EndCamera()
    {
        if (!mIn3D)
            return;
        RL.EndMode3D();
        mIn3D = false;
    }

    public void DrawMesh(Mesh mesh, in Matrix4x4 world, Material material, string objectName)
    {
        // System.Numerics keeps the translation in elements 12..14, which is the column-major array rlgl expects
        Matrix4x4 m = world;
        var color = Convert(material.Color);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf((float*)&m);
        switch (mesh.Shape)
        {
            case MeshShape.Cube:
                RL.DrawCube(Vector3.Zero, 1, 1, 1, color);
                break;
            case MeshShape.Plane:
                RL.DrawPlane(Vector3.Zero, Vector2.One, color);
                break;
        }
        Rlgl.PopMatrix();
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
        return new Texture(name, tex.Width, tex.Height, tex);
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
        return new RenderTexture(name, width, height, new TargetHandle(rt));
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
    }

    public void Dispose()
    {
        if (mDefaultFont != null)
            Unload(mDefaultFont);
    }

    static RColor Convert(Core.Color c)
    {
        var b = c.ToColor32();
        return new RColor(b.R, b.G, b.B, b.A);
    }
}
