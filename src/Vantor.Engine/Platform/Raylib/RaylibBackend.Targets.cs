/*
 * Makes off-screen framebuffers, tracks which one is being drawn into, and copies images between
 * them with a quad drawn through a shader. BeginTarget and EndTarget must come in pairs: they push
 * and pop a stack whose last entry is the bound target, and an empty stack means the screen. Blit
 * borrows that stack for its destination and swaps the camera matrices for identity while it
 * draws, because BindInputs reads both. When it is done it puts the matrices back and resumes the
 * target that was active before.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Material = Vantor.Engine.Rendering.Material;
using Mesh = Vantor.Engine.Rendering.Mesh;

namespace Vantor.Engine.Platform.Raylib;

/// <summary>Render targets of our own framebuffers (formats, optional depth), the target stack, blits and sampling.</summary>
public sealed unsafe partial class RaylibBackend
{
    const string kBlitCopy = "Hidden/BlitCopy";

    /// <summary>
    /// The last entry is the target being drawn into. Raylib's texture mode does not nest, so this
    /// list is what lets an outer target be resumed after an inner one ends.
    /// </summary>
    readonly List<RenderTexture2D> mTargets = [];
    /// <summary>
    /// Both quads are built on first use and kept, so repeated blits reuse the same mesh.
    /// </summary>
    Mesh? mQuad;
    Mesh? mQuadFlipped;

    sealed class TargetHandle(RenderTexture2D target, RenderTextureFormat format) : IRenderTargetHandle
    {
        public RenderTexture2D Target { get; } = target;

        public RenderTextureFormat Format { get; } = format;

        /// <summary>
        /// Boxes the Texture2D struct, so each read allocates a new object.
        /// </summary>
        public object Colour => Target.Texture;
    }

    /// <summary>
    /// Asks for 16 depth bits, which gives the target a depth renderbuffer beside its colour
    /// texture.
    /// </summary>
    public RenderTexture? CreateRenderTexture(int width, int height, string name) =>
        CreateRenderTexture(width, height, RenderTextureFormat.Default, 16, name);

    public RenderTexture? CreateRenderTexture(int width, int height, RenderTextureFormat format, int depth, string name)
    {
        if (!RenderTexture.CheckSize(width, height, name))
            return null;
        // Pending batched draws belong to the framebuffer bound so far, so they are flushed before
        // another one is bound.
        Rlgl.DrawRenderBatchActive();
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            EngineLog.Error("render texture " + name + ": the backend could not make it");
            return null;
        }
        Rlgl.EnableFramebuffer(fbo);
        Texture2D image;
        Texture2D depthImage = default;
        if (format == RenderTextureFormat.Depth)
        {
            // The false asks for a texture rather than a renderbuffer, so that shaders can sample
            // the depth. The same image then serves as both the target's texture and its depth.
            uint id = Rlgl.LoadTextureDepth(width, height, false);
            image = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
            Rlgl.FramebufferAttach(fbo, id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            depthImage = image;
        }
        else
        {
            // Formats without a case of their own, Default included, become 8-bit RGBA.
            var pf = format switch
            {
                RenderTextureFormat.R8 => PixelFormat.UncompressedGrayscale,
                RenderTextureFormat.RHalf => PixelFormat.UncompressedR16,
                _ => PixelFormat.UncompressedR8G8B8A8,
            };
            // No pixel data is passed, so the contents are undefined until something clears or
            // draws into the target.
            uint id = Rlgl.LoadTexture(null, width, height, pf, 1);
            image = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = pf };
            Rlgl.FramebufferAttach(fbo, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            // Only whether depth is above zero counts here: 16 and 24 give the same renderbuffer.
            // With zero, depthImage keeps Id 0 and the target has no depth attachment.
            if (depth > 0)
            {
                uint rb = Rlgl.LoadTextureDepth(width, height, true);
                depthImage = new Texture2D { Id = rb, Width = width, Height = height, Mipmaps = 1 };
                Rlgl.FramebufferAttach(fbo, rb, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            }
        }
        bool complete = image.Id != 0 && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        // Built before the completeness check so that a failed target can be released, attachments
        // included, through the same unload call as a good one.
        var target = new RenderTexture2D { Id = fbo, Texture = image, Depth = depthImage };
        if (!complete)
        {
            RL.UnloadRenderTexture(target);
            EngineLog.Error("render texture " + name + ": the backend could not make a " + format + " target of " + width + "x" + height);
            return null;
        }
        RL.SetTextureFilter(image, TextureFilter.Bilinear);
        RL.SetTextureWrap(image, TextureWrap.Clamp);
        // re-bind what was being drawn into: loading a framebuffer leaves none bound
        if (mTargets.Count > 0)
            Rlgl.EnableFramebuffer(mTargets[^1].Id);
        return new RenderTexture(name, width, height, new TargetHandle(target, format), this, format, depth);
    }

    public void BeginTarget(RenderTexture target)
    {
        // A released target is ignored and nothing is pushed, so an EndTarget that follows would
        // pop the enclosing target instead.
        if (target.Handle is not TargetHandle h || target.IsDestroyed)
            return;
        // The outer target stays on the stack. Only Raylib's mode is ended, which also flushes
        // what was drawn into it.
        if (mTargets.Count > 0)
            RL.EndTextureMode();
        mTargets.Add(h.Target);
        RL.BeginTextureMode(h.Target);
    }

    public void EndTarget()
    {
        // An unmatched call does nothing.
        if (mTargets.Count == 0)
            return;
        mTargets.RemoveAt(mTargets.Count - 1);
        RL.EndTextureMode();
        if (mTargets.Count > 0)
            RL.BeginTextureMode(mTargets[^1]);
    }

    (int width, int height) CurrentTargetSize() =>
        mTargets.Count > 0 ? (Math.Max(1, mTargets[^1].Texture.Width), Math.Max(1, mTargets[^1].Texture.Height)) : (Math.Max(1, ScreenWidth), Math.Max(1, ScreenHeight));

    public void Blit(Texture? source, RenderTexture? destination, Material? material, int pass)
    {
        // A null destination is valid and means the screen. Only a target that is released or has
        // no framebuffer of this backend is refused.
        if (destination is { IsDestroyed: true } || (destination != null && destination.Handle is not TargetHandle))
        {
            EngineLog.Warning("blit into released render texture " + destination.Name + " skipped");
            return;
        }
        var shader = material?.Shader ?? Rendering.Shader.Find(kBlitCopy)!;
        ulong key = shader.VariantKey(material?.Keywords, Globals);
        // A shader without passes gets through this check and is drawn once below with a default
        // PassState.
        if (pass >= shader.PassCount && shader.PassCount > 0)
        {
            EngineLog.Warning("blit with pass " + pass + " of " + shader.Name + ", which has " + shader.PassCount + "; skipped");
            return;
        }
        // Sources stored top row first take the quad with turned V, so that the image lands
        // upright. A null source is replaced by plain white further down, so either quad would do.
        var quad = (source != null && !source.RowsBottomUp ? mQuadFlipped ??= Quad(true) : mQuad ??= Quad(false));
        var gpu = mMeshes.For(quad);
        if (gpu == null)
            return;
        Rlgl.DrawRenderBatchActive();
        // into the destination (or the screen), then back into what was being drawn into
        bool switched = false;
        if (destination?.Handle is TargetHandle dh)
        {
            if (mTargets.Count > 0)
                RL.EndTextureMode();
            RL.BeginTextureMode(dh.Target);
            // While it is on the stack, CurrentTargetSize gives BindInputs the destination's size
            // for "_ScreenParams".
            mTargets.Add(dh.Target);
            switched = true;
        }
        else if (mTargets.Count > 0)
            RL.EndTextureMode();

        // BindInputs uploads these fields as "matView" and "matProjection", so they are replaced
        // for the blit and restored in the finally block.
        var view = mView;
        var projection = mProjection;
        mView = Matrix4x4.Identity;
        mProjection = Matrix4x4.Identity;
        // the quad spans 0..1; clip space spans -1..1
        var mvp = Matrix4x4.CreateScale(2, 2, 1) * Matrix4x4.CreateTranslation(-1, -1, 0);
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // A negative pass runs them all: with three passes, -1 gives 0 to 2, while 1 gives only 1.
        int first = pass < 0 ? 0 : pass, last = pass < 0 ? Math.Max(0, shader.PassCount - 1) : pass;
        try
        {
            for (int p = first; p <= last; p++)
            {
                var program = mShaders.For(shader, p, key);
                if (program == null)
                    break;
                var state = p < shader.PassCount ? shader.Passes[p].State : new PassState();
                // Auto turns into Off here, so a pass that names no blending overwrites the
                // destination. The queue is looked at only for Auto and so has no effect.
                ApplyBlend(state.Blend == PassBlend.Auto ? PassBlend.Off : state.Blend, Material.kOpaqueQueue);
                Rlgl.EnableShader(program.Id);
                // The source goes in as "_MainTex" ahead of the material's own, and its scale and
                // offset stay unturned because the quad has done the turning.
                int units = BindInputs(program, shader, material, source ?? WhiteTexture());
                SetMatrix(program, "mvp", mvp);
                SetMatrix(program, "matModel", Matrix4x4.Identity);
                SetMatrix(program, "matNormal", Matrix4x4.Identity);
                if (Rlgl.EnableVertexArray(gpu.Vao))
                {
                    Rlgl.DrawVertexArrayElements(0, 6, null);
                    Rlgl.DisableVertexArray();
                }
                UnbindTextures(units);
                Rlgl.DisableShader();
                RestoreBlend();
            }
        }
        finally
        {
            // Runs even if a draw throws, so a failed blit does not leave later draws with
            // identity matrices or the wrong target.
            mView = view;
            mProjection = projection;
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            // Depth testing is on only between BeginCamera and EndCamera, so it comes back only
            // when a camera is open.
            if (mIn3D)
                Rlgl.EnableDepthTest();
            if (switched)
            {
                // Drops the destination first, so that the last entry is again the target to
                // resume. That resume also covers a blit to the screen, which ended the active
                // target without pushing anything.
                mTargets.RemoveAt(mTargets.Count - 1);
                RL.EndTextureMode();
            }
            if (mTargets.Count > 0)
                RL.BeginTextureMode(mTargets[^1]);
        }
    }

    Texture? mWhite;

    /// <summary>A 1×1 white image for blits without a source.</summary>
    Texture WhiteTexture()
    {
        // Made again if the cached texture has been destroyed in the meantime.
        if (mWhite is { IsDestroyed: false })
            return mWhite;
        mWhite = CreateTexture(1, 1, TexelFormat.RGBA32, "white")!;
        UploadPixels(mWhite, [255, 255, 255, 255]);
        return mWhite;
    }

    /// <summary>
    /// With flipped set, V runs the other way: corner (0, 0) gets UV (0, 1). In an image stored top
    /// row first, V 1 is its bottom row, which therefore lands at the bottom of the target.
    /// </summary>
    static Mesh Quad(bool flipped)
    {
        var m = new Mesh(flipped ? "blit quad (flipped)" : "blit quad");
        m.Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)];
        m.UV = flipped ? [new(0, 1), new(1, 1), new(1, 0), new(0, 0)] : [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        m.Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        m.SetTriangles([0, 1, 2, 0, 2, 3]);
        return m;
    }

    /// <summary>A hint only: the next draw covers the pixels anyway.</summary>
    public void Discard(RenderTexture target)
    {
    }

    public void SetSampling(Texture texture)
    {
        if (texture.IsDestroyed || texture.Handle is not Texture2D t)
            return;
        // Batched draws sample the texture only when they are flushed, so those already queued
        // must go out under the old settings.
        Rlgl.DrawRenderBatchActive();
        RL.SetTextureFilter(t, texture.FilterMode switch
        {
            TextureFilterMode.Point => TextureFilter.Point,
            TextureFilterMode.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        RL.SetTextureWrap(t, texture.WrapMode switch
        {
            TextureWrapMode.Repeat => TextureWrap.Repeat,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            TextureWrapMode.MirrorOnce => TextureWrap.MirrorClamp,
            _ => TextureWrap.Clamp,
        });
    }
}
