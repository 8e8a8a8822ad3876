/*
 * Checks the blob shadow of USimpleShadow: its blur kernel, the passes it draws in a frame, and
 * what enabling and disabling it create and release. Apart from the kernel test, the tests build
 * an EffectsWorld, whose recorder keeps draw commands and global shader state, and put a character
 * into it with Caster. Caster activates the character last, which enables the shadow; the tests
 * then change settings, run frames and read the recording. Enabling looks for a directional light
 * and switches the shadow off again when there is none.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Tests.Support;

namespace Vantor.Tests.environment;

[Collection("Static")]
public sealed class USimpleShadowTests
{
    /// <summary>A renderer kind of its own: the blob shadow leaves it alone.</summary>
    sealed class OutlineRenderer : MeshRenderer
    {
    }

    /// <summary>
    /// The sum states that the kernel is normalized: the centre tap counts once and the outer taps
    /// on both sides, so X + 2(Y + Z + W) = 1, and half of that is 0.5. Otherwise blurring would
    /// change the shadow's overall strength. NaN fails the comparison size &gt;= 0.1 and joins 0.05
    /// in the case without blur, where the weight (1, 0, 0, 0) gives 1 / 2 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 3)]
    [InlineData(1.5f, 5)]
    [InlineData(3f, 7)]
    [InlineData(0.05f, 3)]
    [InlineData(float.NaN, 3)]
    public void The_blur_kernel_picks_its_taps_by_size_and_always_weighs_one_half(float size, int taps)
    {
        var p = USimpleShadow.GetBlurParam(size);
        Assert.Equal(taps, p.tap);
        Assert.Equal(0.5f, p.weight.X / 2 + p.weight.Y + p.weight.Z + p.weight.W, 5);
        if (size >= 0.1f)
        {
            // each outer tap sits between texels 1 and 2, 3 and 4, 5 and 6
            Assert.InRange(p.offset.X, 1f, 2f);
            // The offsets of the second and third pair are filled in even when the tap count is 3.
            // With linear filtering a tap between two texels reads both, so 7 taps cover 1 + 3 * 4
            // = 13 texels.
            Assert.InRange(p.offset.Y, 3f, 4f);
            Assert.InRange(p.offset.Z, 5f, 6f);
        }
        else
            Assert.Equal((Vector4.Zero, new Vector4(1, 0, 0, 0)), (p.offset, p.weight));
    }

    /// <summary>
    /// One blur is pass 2 followed by pass 3. Level 0 has none; above that there are max(1, level -
    /// 1) pairs, so level 2 gives one, level 3 two and level 4 three.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(1, new[] { 2, 3 })]
    [InlineData(2, new[] { 2, 3 })]
    [InlineData(3, new[] { 2, 3, 2, 3 })]
    [InlineData(4, new[] { 2, 3, 2, 3, 2, 3 })]
    public void Blur_levels_one_and_two_blur_once_and_each_level_above_adds_a_pair(int level, int[] passes)
    {
        using var w = new EffectsWorld();
        var (shadow, _) = Caster(w);
        shadow.m_blurLevel = level;
        w.Host.Host.RunFrame();
        var blits = w.Blits(USimpleShadow.kBlurShader);
        Assert.Equal(passes, blits.Select(b => b.Pass));
        Assert.All(blits, b => Assert.Equal((256, RenderTextureFormat.R8), (b.Width, b.Format)));
        if (level > 0)
            Assert.Equal("ShadowRT", blits[^1].TargetName);
        // The temporary targets of the blur must be back in the pool when the frame ends, or the
        // pool would grow frame by frame.
        Assert.Equal(0, w.Host.Host.RenderTexturePool.InUseCount);
    }

    [Fact]
    public void While_enabled_the_shadow_publishes_its_keyword_texture_and_light_space_matrix_and_follows_the_light()
    {
        using var w = new EffectsWorld();
        var (shadow, body) = Caster(w);
        var outline = body.SceneObject.GetChild(0)!.GetComponent<OutlineRenderer>()!;
        var globals = w.Recorder.Globals;
        Assert.True(globals.IsKeywordEnabled(USimpleShadow.kKeyword));
        // OutlineRenderer derives from MeshRenderer, so collecting by base type would take it in
        // too; the list has to hold the body alone.
        Assert.Equal([body], shadow.Casters);
        Assert.Equal((true, true), (body.CastShadows, outline.CastShadows));
        w.Host.Host.RunFrame();

        var projector = shadow.ProjectorCamera!;
        var light = w.Light!.Transform;
        Assert.Equal("Shadow Projector", projector.SceneObject.Name);
        // The projector stands 5 units back from the body against the light's direction and shares
        // the light's rotation, so it looks at the body along the light.
        Assert.True(Vector3.Distance(body.Transform.Position - 5 * light.Forward, projector.Transform.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(light.Rotation, projector.Transform.Rotation) > 0.99999f);
        // The size 2 is the m_projectorSize set in Caster. With a culling mask of 0 the camera
        // draws no objects by itself, so the casters come from its command buffers. Depth -100
        // places it ahead of cameras with a higher depth, which can then use the finished texture.
        Assert.Equal((true, 2f, 0, -100f, Color.White), (projector.Orthographic, projector.OrthographicSize, projector.CullingMask, projector.Depth, projector.BackgroundColor));
        Assert.Same(shadow.ShadowTexture!.Texture, globals.GetTexture(USimpleShadow.kShadowTexture));
        // the update pass sets it from where the projector stood after the last frame: one more frame sees it settled
        w.Host.Host.RunFrame();
        var vp = globals.GetMatrix(USimpleShadow.kProjectorVP);
        // View first, then projection: the order for row vectors, as System.Numerics multiplies
        // them.
        Assert.Equal(projector.WorldToCameraMatrix * projector.ProjectionMatrix, vp);

        // the caster is drawn with the caster material into the shadow texture, the outline kind is not
        var cmds = w.Recorder.LastFrame!.Commands.ToList();
        int into = cmds.FindIndex(c => c is BeginTargetCommand { TargetName: "ShadowRT" });
        var casts = cmds.OfType<MeshCommand>().Where(m => m.Shader == USimpleShadow.kCasterShader).ToList();
        Assert.Equal(["Body"], casts.Select(m => m.ObjectName));
        Assert.True(into >= 0 && into < cmds.IndexOf(casts[0]));

        // Kept in locals, because enabling again replaces what the shadow's properties return.
        var firstProjector = projector.SceneObject;
        var firstTexture = shadow.ShadowTexture;
        shadow.Enabled = false;
        Assert.False(globals.IsKeywordEnabled(USimpleShadow.kKeyword));
        Assert.True(body.CastShadows);
        Assert.True(firstProjector.IsDestroyed && firstTexture!.IsDestroyed);

        // a second enable makes everything anew; the casters' flag is theirs throughout
        shadow.Enabled = true;
        Assert.NotSame(firstProjector, shadow.ProjectorCamera!.SceneObject);
        Assert.NotSame(firstTexture, shadow.ShadowTexture);
        Assert.True(body.CastShadows);
        w.Host.Host.RunFrame();
        // Two buffers after the second enable as well; attaching the set twice would show here as
        // 4.
        Assert.Equal(2, shadow.ProjectorCamera!.CommandBufferCount);
    }

    [Fact]
    public void Without_a_directional_light_the_shadow_logs_once_switches_off_and_a_later_disable_releases_nothing()
    {
        using var w = new EffectsWorld(light: false);
        // The capture has to start before Caster, because the message is logged while the
        // character is being activated.
        using var log = new EngineLogCapture();
        w.Recorder.Globals.EnableKeyword(USimpleShadow.kKeyword);   // someone else's shadow is on
        var (shadow, body) = Caster(w);
        Assert.False(shadow.Enabled);
        Assert.Equal(["没有找到方向光。"], log.Lines);
        Assert.Null(shadow.ProjectorCamera);
        Assert.Null(w.Host.Host.World.Find("Shadow Projector"));

        shadow.Enabled = true;
        Assert.Equal(2, log.Lines.Count(l => l == "没有找到方向光。"));    // once per enable
        // The keyword is global and was put on by someone else. This shadow's enable did not go
        // through, so its disable must not clear a keyword it does not hold.
        body.SceneObject.Parent!.SetActive(false);
        Assert.True(w.Recorder.Globals.IsKeywordEnabled(USimpleShadow.kKeyword));
        Assert.True(body.CastShadows);
    }

    /// <summary>
    /// The two switches act separately. A body with CastShadows off is left out of the caster pass,
    /// yet Soft still blurs the texture; Hard skips the blur, and None skips both steps.
    /// </summary>
    [Theory]
    [InlineData(true, LightShadows.Soft, true, true)]
    [InlineData(false, LightShadows.Soft, false, true)]
    [InlineData(true, LightShadows.Hard, true, false)]
    [InlineData(true, LightShadows.None, false, false)]
    public void Only_casters_that_cast_shadows_are_drawn_and_the_lights_mode_picks_none_hard_or_blurred(
        bool cast, LightShadows mode, bool drawn, bool blurred)
    {
        using var w = new EffectsWorld();
        var (_, body) = Caster(w);
        w.Light!.Shadows = mode;
        body.CastShadows = cast;
        w.Host.Host.RunFrame();
        var casts = w.Recorder.LastFrame!.Of<MeshCommand>().Where(m => m.Shader == USimpleShadow.kCasterShader).Select(m => m.ObjectName);
        Assert.Equal(drawn ? ["Body"] : [], casts);
        Assert.Equal(blurred, w.Blits(USimpleShadow.kBlurShader).Count > 0);

        // the flag back on (what the scripts' shadow switch does) puts the caster back the next frame
        body.CastShadows = true;
        w.Light.Shadows = LightShadows.Soft;
        w.Host.Host.RunFrame();
        Assert.Contains(w.Recorder.LastFrame!.Of<MeshCommand>(), m => m.Shader == USimpleShadow.kCasterShader && m.ObjectName == "Body");
    }

    [Fact]
    public void Blur_level_zero_leaves_the_hard_edges_of_the_caster_pass()
    {
        using var w = new EffectsWorld();
        var (shadow, _) = Caster(w);
        // Set after the shadow was enabled and still effective, since the level is applied when
        // the frame is drawn.
        shadow.m_blurLevel = 0;
        w.Host.Host.RunFrame();
        Assert.Empty(w.Blits(USimpleShadow.kBlurShader));
        Assert.Contains(w.Recorder.LastFrame!.Of<MeshCommand>(), m => m.Shader == USimpleShadow.kCasterShader);
    }

    /// <summary>A character: a root with the shadow, a body mesh and an outline of a derived renderer kind below it.</summary>
    static (USimpleShadow shadow, MeshRenderer body) Caster(EffectsWorld w)
    {
        var root = w.Make("Hero");
        // The character is put together while inactive, so the shadow's enable step waits for
        // SetActive(true) at the end. By then the renderers exist and can be collected, and
        // m_projectorSize is set. Activated sooner, the shadow would start without whatever is
        // added afterwards.
        root.SetActive(false);
        var body = new SceneObject(root.World, "Body");
        body.SetParent(root, false);
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Cube;
        var outline = new SceneObject(root.World, "Outline");
        outline.SetParent(body, false);
        outline.AddComponent<OutlineRenderer>().Mesh = Mesh.Cube;
        root.Transform.Position = new Vector3(1, 0, 2);
        var shadow = root.AddComponent<USimpleShadow>();
        shadow.m_projectorSize = 2;
        root.SetActive(true);
        return (shadow, r);
    }
}
