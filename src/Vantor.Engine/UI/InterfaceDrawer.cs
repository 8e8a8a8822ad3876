using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;

namespace Vantor.Engine.UI;

/// <summary>
/// Turns pass items into backend draws: each graphic's local mesh mapped to screen pixels (or world units),
/// its alpha multiplied by the groups and its fade, the masks' clip set as the scissor, and items wholly
/// outside their clip skipped. One per host; its vertex buffer is reused from frame to frame.
/// </summary>
internal sealed class InterfaceDrawer(IRenderBackend backend)
{
    UIVertex[] mBuffer = new UIVertex[256];
    RectF? mClip;

    public IRenderBackend Backend { get; } = backend;

    /// <summary>The batches of the frame's drawing, kept between frames.</summary>
    public UIPassBuffers FrameBuffers { get; } = new();

    /// <summary>The batches of a camera drawn on request, apart from the frame's.</summary>
    public UIPassBuffers OnceBuffers { get; } = new();

    public void DrawMesh(Graphic g, in UIItem item)
    {
        var mesh = g.GetMesh(item.Size, item.Pivot);
        int n = mesh.VertexCount;
        if (n == 0 || mesh.IndexCount == 0)
            return;
        var material = g.MaterialForRendering;
        g.ClearMaterialDirty();
        var shader = UIShaders.Resolve(material);
        if (shader.Name == UIShaders.kHidden)
            return;
        var texture = g.MainTexture;
        if (texture is { IsDestroyed: true })
        {
            g.WarnOnce("its texture " + texture.Name + " was released; not drawn");
            return;
        }
        var tint = g.Tint;
        float alpha = item.Alpha * g.FadeAlpha * tint.A;
        if (!(alpha > 0))
            return;
        bool tinted = tint.R != 1f || tint.G != 1f || tint.B != 1f;
        if (mBuffer.Length < n)
            mBuffer = new UIVertex[Math.Max(n, mBuffer.Length * 2)];
        var src = mesh.Vertices;
        var m = item.Frame.Matrix;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var v = src[i];
            var p = Vector3.Transform(new Vector3(v.Position.X, v.Position.Y, 0), m);
            if (!item.Frame.IsWorld)
                p.Z = 0;
            v.Position = p;
            if (tinted)
                v.Color = v.Color with { R = Scale(v.Color.R, tint.R), G = Scale(v.Color.G, tint.G), B = Scale(v.Color.B, tint.B) };
            if (alpha < 1f)
                v.Color = v.Color with { A = (byte)(v.Color.A * alpha + 0.5f) };
            mBuffer[i] = v;
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        if (!item.Frame.IsWorld)
        {
            if (!float.IsFinite(minX) || !float.IsFinite(maxX) || !float.IsFinite(minY) || !float.IsFinite(maxY))
            {
                g.WarnOnce("its placement is not a number; not drawn");
                return;
            }
            if (item.Clip is { } clip && (clip.Width <= 0 || clip.Height <= 0 || maxX <= clip.X || minX >= clip.X + clip.Width
                                          || maxY <= clip.Y || minY >= clip.Y + clip.Height))
                return;
            SetClip(item.Clip);
        }
        else
        {
            if (!float.IsFinite(minX + maxX + minY + maxY))
            {
                g.WarnOnce("its placement is not a number; not drawn");
                return;
            }
            SetClip(null);
        }
        Backend.DrawTriangles(mBuffer.AsSpan(0, n), mesh.Indices, texture, material, shader, item.Frame.IsWorld);
    }

    static byte Scale(byte c, float f) => (byte)Math.Clamp(c * f + 0.5f, 0f, 255f);

    /// <summary>Sets the clip for a draw that is not a mesh (text); false when the rectangle lies wholly outside it.</summary>
    public bool Clip(in UIItem item, RectF bounds)
    {
        if (item.Clip is { } clip && (clip.Width <= 0 || clip.Height <= 0 || bounds.X >= clip.X + clip.Width || bounds.X + bounds.Width <= clip.X
                                      || bounds.Y >= clip.Y + clip.Height || bounds.Y + bounds.Height <= clip.Y))
            return false;
        SetClip(item.Clip);
        return true;
    }

    /// <summary>Ends a run of interface draws: the scissor is lifted.</summary>
    public void EndBatch() => SetClip(null);

    void SetClip(RectF? clip)
    {
        if (mClip == clip)
            return;
        mClip = clip;
        Backend.SetClip(clip);
    }
}
