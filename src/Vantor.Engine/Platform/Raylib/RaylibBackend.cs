/*
 * Implements drawing on Raylib: frame and camera set-up, meshes with their shader inputs, 2D
 * shapes and text, and the loading and release of textures and fonts. Calls nest as BeginFrame,
 * BeginCamera, draws, EndCamera, EndFrame, and DrawMesh does nothing outside a camera. Camera,
 * lighting, lightmap and globals are kept as state, which BindInputs turns into uniforms and
 * texture units for each pass. Mesh draws bypass Raylib's batch, so it is flushed before them, and
 * each pass puts the render state back to the defaults the next draw relies on.
 */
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
    /// <summary>
    /// Set on the first attempt whether or not it works, so a missing font is read and logged once
    /// rather than at each use.
    /// </summary>
    bool mDefaultFontTried;
    bool mInFrame;
    bool mIn3D;
    Matrix4x4 mView = Matrix4x4.Identity;
    Matrix4x4 mProjection = Matrix4x4.Identity;
    Vector3 mCameraPos;
    /// <summary>
    /// These hold until the first BeginCamera, so "_ProjectionParams" has usable values even for a
    /// blit made before any camera.
    /// </summary>
    float mNear = 0.3f, mFar = 1000f;
    /// <summary>
    /// Texture names already handled in the current BindInputs call; cleared and reused to avoid an
    /// allocation per draw.
    /// </summary>
    readonly HashSet<string> mBound = new(StringComparer.Ordinal);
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
                // Set before loading, so an exception other than IOException also leaves later
                // reads with null instead of another attempt.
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
        // Kept as fields as well as loaded into rlgl: batched draws use rlgl's matrices, while
        // DrawMesh and BindInputs read these.
        mView = view.ViewMatrix;
        mProjection = view.ProjectionMatrix;
        mCameraPos = view.Position;
        mNear = view.Near;
        // A far distance of zero or less becomes 1000, since BindInputs divides by it.
        mFar = view.Far > 0 ? view.Far : 1000f;
        Matrix4x4 proj = mProjection, v = mView;
        Rlgl.MatrixMode(MatrixMode.Projection);
        // EndCamera pops this matrix, so each BeginCamera needs its EndCamera before the next one.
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
        // Makes a second call harmless, which lets EndFrame call this without knowing whether a
        // camera is open.
        if (!mIn3D)
            return;
        // The batch is drawn with the matrices in force when it is flushed, so it has to go out
        // before the camera's are popped.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        mIn3D = false;
    }

    public void SetLighting(in SceneLighting lighting) => mLighting = lighting;

    Texture? mLightmap;
    Vector4 mLightmapST = new(1, 1, 0, 0);

    /// <summary>
    /// Applies to all draws that follow until it is set again; null turns "_LightmapOn" to 0.
    /// </summary>
    public void SetLightmap(Texture? lightmap, Vector4 scaleOffset)
    {
        mLightmap = lightmap;
        mLightmapST = scaleOffset;
    }

    public ShaderGlobals Globals { get; } = new();

    public bool Supports(Rendering.Shader shader) => mShaders.Supports(shader);

    public void DrawMesh(Mesh mesh, int subMesh, in Matrix4x4 world, Material material, string objectName, Rendering.Shader? shader = null, int pass = -1)
    {
        // Meshes need a camera's matrices and depth testing. A destroyed mesh or a submesh index
        // out of range is skipped silently.
        if (!mIn3D || mesh.IsDestroyed || subMesh < 0 || subMesh >= mesh.SubMeshCount)
            return;
        var gpu = mMeshes.For(mesh);
        if (gpu == null)
            return;
        var s = shader ?? material.Shader;
        // Material keywords and globals together pick the shader variant. The key is the same for
        // all passes, so it is worked out once.
        ulong key = s.VariantKey(material.Keywords, Globals);
        var sub = mesh.SubMeshes[subMesh];
        int first = pass < 0 ? 0 : pass, last = pass < 0 ? s.PassCount - 1 : pass;
        // Falls back to a single draw with pass 0 when the shader has no passes or the one asked
        // for is beyond the last: with two passes, asking for 5 draws pass 0.
        if (s.PassCount == 0 || pass >= s.PassCount)
            first = last = 0;
        Rlgl.DrawRenderBatchActive();
        mDrawOrigin = world.Translation;
        for (int p = first; p <= last; p++)
        {
            var program = mShaders.For(s, p, key);
            // Nothing has been changed for this pass yet and the pass before restored its state,
            // so leaving here is clean.
            if (program == null)
                return;
            var state = p < s.PassCount ? s.Passes[p].State : new PassState();
            // The pass decides when it sets Cull either way. Only when it leaves Cull open does a
            // material "_Cull" of 0 make both faces visible.
            bool twoSided = state.Cull == false || (state.Cull == null && material.HasFloat("_Cull") && material.GetFloat("_Cull") == 0);
            var blend = ApplyBlend(state.Blend, material.RenderQueue);
            // Unless the pass says otherwise, depth is written only when blending is off. It tests
            // the resolved blend, so an Auto pass on a transparent material does not write depth.
            bool depthWrite = state.DepthWrite ?? blend == PassBlend.Off;
            if (!depthWrite)
                Rlgl.DisableDepthMask();
            if (!state.DepthTest)
                Rlgl.DisableDepthTest();
            if (twoSided)
                Rlgl.DisableBackfaceCulling();

            Rlgl.EnableShader(program.Id);
            int units = BindInputs(program, s, material, null);
            // Vectors are rows here, so the product reads left to right: world, then view, then
            // projection.
            SetMatrix(program, "mvp", world * mView * mProjection);
            SetMatrix(program, "matModel", world);
            Matrix4x4.Invert(world, out var inv);
            // The inverse transpose keeps normals perpendicular to surfaces under uneven scale:
            // with a scale of (2, 1, 1), a normal's X is halved rather than doubled.
            SetMatrix(program, "matNormal", Matrix4x4.Transpose(inv));
            if (Rlgl.EnableVertexArray(gpu.Vao))
            {
                Rlgl.DrawVertexArrayElements(sub.IndexStart, sub.IndexCount, null);
                Rlgl.DisableVertexArray();
            }
            UnbindTextures(units);
            Rlgl.DisableShader();

            // Undoes only what this pass changed, so the next pass or draw again starts with
            // culling, depth test and depth writes on.
            if (twoSided)
                Rlgl.EnableBackfaceCulling();
            if (!state.DepthTest)
                Rlgl.EnableDepthTest();
            if (!depthWrite)
                Rlgl.EnableDepthMask();
            RestoreBlend();
        }
    }

    /// <summary>Sets the blending a pass asks for (by the material's queue when it leaves it open); answers what was set.</summary>
    static PassBlend ApplyBlend(PassBlend blend, int queue)
    {
        // The queue settles only Auto: at kTransparentQueue or above it becomes Alpha, below that
        // Off.
        if (blend == PassBlend.Auto)
            blend = queue >= Material.kTransparentQueue ? PassBlend.Alpha : PassBlend.Off;
        switch (blend)
        {
            case PassBlend.Off:
                Rlgl.DisableColorBlend();
                break;
            case PassBlend.Add:
                Rlgl.SetBlendMode(BlendMode.Additive);
                break;
            case PassBlend.Multiply:
                Rlgl.SetBlendMode(BlendMode.Multiplied);
                break;
            default:
                Rlgl.SetBlendMode(BlendMode.Alpha);
                break;
        }
        return blend;
    }

    static void RestoreBlend()
    {
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // Choosing a blend mode sets only the factors. After a pass with Off, blending itself must
        // be switched on again, or later 2D draws would lose their transparency.
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Hands a program its inputs: the globals, then the material's values over them, then the engine's own
    /// (light, time, screen and camera); every texture the program samples is bound to a unit of its own, white
    /// when unset. <paramref name="mainTex"/> stands in for the material's "_MainTex" (a blit's source, whose
    /// quad is turned instead of its scale and offset, unless <paramref name="mainTexInMesh"/>: a texture drawn on
    /// world triangles, turned like the material's own). Answers how many texture units were used.
    /// </summary>
    int BindInputs(GpuProgram program, Rendering.Shader shader, Material? material, Texture? mainTex, bool mainTexInMesh = false)
    {
        // Order gives precedence here, since a later write to the same uniform replaces the
        // earlier one. Names the program does not have are skipped by the setters.
        foreach (var (name, value) in Globals.FloatMap)
            SetFloats(program, name, [value]);
        foreach (var (name, v) in Globals.VectorMap)
            SetFloats(program, name, [v.X, v.Y, v.Z, v.W]);
        foreach (var (name, m) in Globals.MatrixMap)
            SetMatrix(program, name, m);
        if (material != null)
        {
            foreach (var (name, value) in material.FloatMap)
                SetFloats(program, name, [value]);
            foreach (var (name, c) in material.ColorMap)
                SetFloats(program, name, [c.R, c.G, c.B, c.A]);
            foreach (var (name, m) in material.MatrixMap)
                SetMatrix(program, name, m);
        }
        // Set after the material's values, so a material float named "_Time", for example, is
        // overwritten by the engine's.
        var d = mLighting.Direction;
        SetFloats(program, "_LightDir", [d.X, d.Y, d.Z]);
        SetFloats(program, "_LightColor", [mLighting.LightColor.R, mLighting.LightColor.G, mLighting.LightColor.B]);
        SetFloats(program, "_Ambient", [mLighting.Ambient.R, mLighting.Ambient.G, mLighting.Ambient.B]);
        SetPointLights(program);
        var fog = mLighting.Fog;
        SetFloats(program, "_FogColor", [fog.Color.R, fog.Color.G, fog.Color.B, fog.Color.A]);
        // The first component is 0 when fog is off, so a shader can read both the switch and the
        // mode from it.
        SetFloats(program, "_FogParams", [fog.Enabled ? (float)fog.Mode : 0f, fog.Start, fog.End, fog.Density]);
        SetFloats(program, "_LightmapOn", [mLightmap is { IsDestroyed: false } ? 1f : 0f]);
        SetFloats(program, "_LightmapST", [mLightmapST.X, mLightmapST.Y, mLightmapST.Z, mLightmapST.W]);
        SetFloats(program, "_Time", [mShaderTime]);
        var (w, h) = CurrentTargetSize();
        // For an 800 by 600 target this is (800, 600, 1.00125, 1.00167). CurrentTargetSize answers
        // at least 1 per side, so the divisions hold.
        SetFloats(program, "_ScreenParams", [w, h, 1f + 1f / w, 1f + 1f / h]);
        SetFloats(program, "_ProjectionParams", [1f, mNear, mFar, 1f / mFar]);
        SetFloats(program, "_WorldSpaceCameraPos", [mCameraPos.X, mCameraPos.Y, mCameraPos.Z]);
        SetMatrix(program, "matView", mView);
        SetMatrix(program, "matProjection", mProjection);

        int unit = 0;
        // From here the first Bind of a name wins, the reverse of the uniforms above, so the calls
        // below run from highest to lowest precedence.
        mBound.Clear();
        void Bind(string name, Texture? tex, Vector4 st)
        {
            if (!mBound.Add(name))
                return;
            // A texture the program does not sample takes no unit, which keeps the units in use
            // contiguous from 0, as UnbindTextures expects.
            int loc = program.Location(name);
            if (loc < 0)
                return;
            // Raylib's default texture is a single white pixel, so an unset or destroyed texture
            // leaves a multiplied colour unchanged.
            uint id = tex is { IsDestroyed: false, Handle: Texture2D t } ? t.Id : Rlgl.GetTextureIdDefault();
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.EnableTexture(id);
            int u = unit;
            Rlgl.SetUniform(loc, &u, (int)ShaderUniformDataType.Int, 1);
            unit++;
            // Without a texture the size counts as 1 by 1, which avoids dividing by zero. A 256 by
            // 128 texture gives (1/256, 1/128, 256, 128).
            float tw = tex?.Width > 0 ? tex.Width : 1, th = tex?.Height > 0 ? tex.Height : 1;
            var (texelSize, scaleOffset) = SuffixedNames(name);
            SetFloats(program, texelSize, [1f / tw, 1f / th, tw, th]);
            // a decoded image is stored top row first: the scale and offset turn it so uv × scale + offset
            // samples with (0, 0) at its lower left, as they are meant (blits turn their quad instead)
            if ((mainTex == null || mainTexInMesh) && tex is { IsDestroyed: false, RowsBottomUp: false })
                st = new Vector4(st.X, -st.Y, st.Z, 1f - st.W);
            // Example of the turn: (1, 0.5, 0, 0.25) becomes (1, -0.5, 0, 0.75), so V 0 samples at
            // 0.75 from the top row, which is 0.25 up from the bottom.
            SetFloats(program, scaleOffset, [st.X, st.Y, st.Z, st.W]);
        }
        var identity = new Vector4(1, 1, 0, 0);
        // Goes first so that it claims "_MainTex" before the material's texture of that name,
        // while still using the material's scale and offset.
        if (mainTex != null)
            Bind(Material.kMainTex, mainTex, material?.TextureScaleOffset(Material.kMainTex) ?? identity);
        if (material != null)
            foreach (var (name, tex) in material.TextureMap)
                Bind(name, tex, material.TextureScaleOffset(name));
        if (mLightmap is { IsDestroyed: false } lm)
            Bind("_Lightmap", lm, identity);
        foreach (var (name, tex) in Globals.TextureMap)
            Bind(name, tex, identity);
        // Texture properties that nothing above has set are bound to white, keeping the material's
        // scale and offset where there is one.
        var properties = shader.Properties;
        for (int i = 0; i < properties.Count; i++)
            if (properties[i].Kind == ShaderPropertyKind.Texture)
                Bind(properties[i].Name, null, material?.TextureScaleOffset(properties[i].Name) ?? identity);
        // Covers a program that samples "_MainTex" although its shader does not list it. Left
        // unbound, the sampler would read whatever texture sits on the unit it last pointed to.
        Bind(Material.kMainTex, null, identity);
        // Cubemaps carry on from the next free unit, and the new total is what the caller must
        // hand to UnbindTextures.
        unit = BindCubemaps(program, shader, material, unit);
        Rlgl.ActiveTextureSlot(0);
        return unit;
    }

    /// <summary>
    /// Saves building two strings per texture and draw: "_MainTex" maps to "_MainTex_TexelSize" and
    /// "_MainTex_ST".
    /// </summary>
    readonly Dictionary<string, (string texelSize, string scaleOffset)> mSuffixed = new(StringComparer.Ordinal);

    /// <summary>A texture's "_TexelSize" and "_ST" uniform names, made once per name rather than per draw.</summary>
    (string texelSize, string scaleOffset) SuffixedNames(string name)
    {
        if (!mSuffixed.TryGetValue(name, out var names))
            mSuffixed[name] = names = (name + "_TexelSize", name + "_ST");
        return names;
    }

    /// <summary>
    /// Expects the count BindInputs returned, and ends on unit 0, the one other drawing code works
    /// with.
    /// </summary>
    static void UnbindTextures(int units)
    {
        for (int i = units - 1; i >= 0; i--)
        {
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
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
        // Callers pass one, three or four values. Any other length is sent as a Vec4, which reads
        // four floats from the span.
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
        // The source region is the whole image, measured from the GPU texture itself. A handle of
        // another type draws nothing.
        if (texture.Handle is Texture2D t)
            DrawTexture(texture, new RectF(0, 0, t.Width, t.Height), destination, tint);
    }

    public void DrawTexture(Texture texture, RectF source, RectF destination, Core.Color tint)
    {
        // The source region counts from the image's top left. For a bottom-up image 100 pixels
        // high, a region at Y 10 of height 20 becomes Y 70 with height -20.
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
        // Falls back twice: to the shipped font when none is given, then to Raylib's built-in one,
        // which takes whole pixels, so position and size are cut to integers.
        var f = font ?? DefaultFont;
        if (f?.Handle is RFont rf)
            RL.DrawTextEx(rf, text, position, size, 0, Convert(color));
        else
            RL.DrawText(text, (int)position.X, (int)position.Y, (int)size, Convert(color));
    }

    public Vector2 MeasureText(Font? font, string text, float size)
    {
        // Must choose the font the same way as DrawText, with the same zero spacing, or measured
        // text would not match what is drawn.
        var f = font ?? DefaultFont;
        return f?.Handle is RFont rf ? RL.MeasureTextEx(rf, text, size, 0) : new Vector2(RL.MeasureText(text, (int)size), size);
    }

    public Texture? LoadTexture(byte[] imageBytes, string name)
    {
        // The format is taken from the bytes, not from the name, and is passed on as the type
        // Raylib should decode.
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
        // The decoded copy is not needed once the upload has been tried, so it is released before
        // the result is checked.
        RL.UnloadImage(img);
        if (tex.Id == 0)
        {
            EngineLog.Error("texture " + name + ": upload failed");
            return null;
        }
        // Raylib loads images unfiltered and repeating
        return new Texture(name, tex.Width, tex.Height, tex) { Backend = this, InitialSampling = (TextureFilterMode.Point, TextureWrapMode.Repeat) };
    }

    public Font? LoadFont(byte[] ttfBytes, int baseSize, string name, IReadOnlyCollection<int>? codepoints = null)
    {
        int[]? cps = codepoints?.ToArray();
        // With no codepoints the count is 0, and Raylib loads its default character set.
        var f = RL.LoadFontFromMemory(".ttf", ttfBytes, baseSize, cps!, cps?.Length ?? 0);
        // On failure Raylib can hand back its built-in font instead of an empty one, so the atlas
        // id is compared with that font's to catch it.
        if (f.GlyphCount <= 0 || f.Texture.Id == 0 || f.Texture.Id == RL.GetFontDefault().Texture.Id)
        {
            EngineLog.Error("font " + name + ": bytes are no usable TrueType font");
            return null;
        }
        RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        // the padding around each image belongs to it: quads sample it, so edges are not cut
        int pad = f.GlyphPadding;
        var glyphs = new FontGlyph[f.GlyphCount];
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            var r = f.Recs[i];
            // With a padding of 4, a 10 by 12 image at (20, 30) becomes an 18 by 20 region at (16,
            // 26). Glyphs without pixels, such as a space, get an empty region and only advance.
            var rect = r.Width > 0 && r.Height > 0 ? new RectF(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad) : default;
            // The offset moves back by the padding, so the larger quad still puts the glyph's
            // shape in the same place. A glyph with no advance of its own moves on by its image
            // width.
            glyphs[i] = new FontGlyph(g.Value, rect, new Vector2(g.OffsetX - pad, g.OffsetY - pad), g.AdvanceX != 0 ? g.AdvanceX : r.Width);
        }
        // Shares the font's GPU texture rather than copying it. OwnedByFont makes Unload refuse
        // it, since releasing it alone would leave the font drawing from a deleted texture.
        var atlas = new Texture(name + " atlas", f.Texture.Width, f.Texture.Height, f.Texture) { Backend = this, OwnedByFont = true };
        return new Font(name, f.BaseSize, f, atlas, glyphs);
    }

    public void Unload(Texture texture)
    {
        // Unloading twice is harmless, as the GPU id is not deleted again.
        if (texture.IsDestroyed)
            return;
        if (texture.OwnedByFont)
        {
            EngineLog.Warning("texture " + texture.Name + " belongs to its font; unload the font instead");
            return;
        }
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
        // Releases the framebuffer with its colour and depth attachments. The target must not be
        // on the target stack at this point, since the stack holds its own copy of the ids.
        if (target.Handle is TargetHandle h)
            RL.UnloadRenderTexture(h.Target);
        target.MarkReleased();
    }

    public bool Capture(string pngPath)
    {
        // The image is read from the frame being drawn, so this works only between BeginFrame and
        // EndFrame and answers false elsewhere.
        if (!mInFrame)
            return false;
        // Without the flush, draws still waiting in the batch would be missing from the picture.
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
        // Closes a camera left open, so that its matrices and depth test do not carry over into
        // the next frame.
        EndCamera();
        if (!mInFrame)
            return;
        RL.EndDrawing();
        mInFrame = false;
        // Runs after EndDrawing, when the frame's draws have been submitted.
        mMeshes.Sweep();
        SweepCubemaps();
    }

    /// <summary>
    /// Needs the window's graphics context to be still open, because the releases below are GPU
    /// calls.
    /// </summary>
    public void Dispose()
    {
        mMeshes.Dispose();
        mWorldTriangles.Free();
        UnloadCubemaps();
        mShaders.Dispose();
        // Reads the field rather than the property, which would load the font just to release it.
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
