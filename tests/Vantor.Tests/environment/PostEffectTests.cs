/*
 * Checks the camera's post effects by what they tell a recording backend to draw. A test builds an
 * EffectsWorld, adds effect components to the main camera's object, runs a frame and then reads
 * the recorded blits: their shader, pass, target, textures and parameters. Effects pick up field
 * changes when the next frame is drawn, so a test that alters a field runs another frame before it
 * looks again. The world resets the shader registry and the settings when it is made and when it
 * is disposed, and a test that needs them missing or changed asks for a world without the content
 * shaders.
 */
using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using EResolution = Vantor.Data.USceneData.UCameraData.UBloomEffect.EResolution;

namespace Vantor.Tests.environment;

/// <summary>
/// The shader registry and the game settings are static, so a test running beside these would see
/// them reset in mid-frame. xunit runs the classes of one collection one after the other.
/// </summary>
[Collection("Static")]
public sealed class PostEffectTests
{
    /// <summary>
    /// Pass 1 comes first, then a pair of passes 2 and 3 for each iteration, and pass 0 ends on the
    /// screen. Low resolution with two iterations gives 1, 2, 3, 2, 3, 0 through 256 × 256 targets;
    /// with no iterations only 1 and 0 are left. Low also halves the spread, from 1 to 0.5.
    /// </summary>
    [Theory]
    [InlineData(EResolution.High, 1, 512, 1.0f, new[] { 1, 2, 3, 0 })]
    [InlineData(EResolution.Low, 1, 256, 0.5f, new[] { 1, 2, 3, 0 })]
    [InlineData(EResolution.Low, 2, 256, 0.5f, new[] { 1, 2, 3, 2, 3, 0 })]
    [InlineData(EResolution.High, 0, 512, 1.0f, new[] { 1, 0 })]
    public void Bloom_draws_its_passes_through_square_targets_of_its_resolution(EResolution resolution, int iterations, int size, float spread, int[] passes)
    {
        using var w = new EffectsWorld();
        var bloom = w.Camera.SceneObject.AddComponent<UBloom>();
        bloom.mResolution = resolution;
        bloom.mBlurIterations = iterations;
        w.Host.Host.RunFrame();

        var blits = w.Blits(UBloom.kShaderName);
        Assert.Equal(passes, blits.Select(b => b.Pass));
        // The last blit is left out because it goes to the screen at the screen's own width of
        // 1280, not to a square target.
        Assert.All(blits.SkipLast(1), b => Assert.Equal((size, size), (b.Width, b.Height)));
        Assert.Equal(("screen", 1280), (blits[^1].TargetName, blits[^1].Width));
        Assert.Equal(new Vector4(spread, 0, 0.25f, 0.75f), blits[0].Vectors["_Parameter"]);
        // Index 3 is the first blit of the second iteration, so at low resolution X is 0.5 + 1 =
        // 1.5. With fewer iterations that index is the composite or does not exist.
        if (iterations == 2)
            Assert.Equal(spread + 1, blits[3].Vectors["_Parameter"].X);   // the blur widens by one per iteration
        Assert.Contains("_Bloom", blits[^1].Textures.Keys);
    }

    /// <summary>
    /// Two cubes stand in the world and just one has the metal material. The effect's hidden camera
    /// has to pick that one out into a mask, which the first blit then reads as _MetalTex.
    /// </summary>
    [Fact]
    public void The_metal_glow_masks_metal_through_its_hidden_camera_and_hands_the_shader_a_tenth_of_its_threshold()
    {
        using var w = new EffectsWorld();
        var metal = w.Make("metal").AddComponent<MeshRenderer>();
        metal.Mesh = Mesh.Cube;
        metal.Material = new Material(UShaderManager.FindDrawable("Vantor/Scene/Metal")!);
        var plain = w.Make("plain").AddComponent<MeshRenderer>();
        plain.Mesh = Mesh.Cube;
        var glow = w.Camera.SceneObject.AddComponent<UMetalGlow>();
        // The hidden camera is looked up before a frame has run, so adding the component must
        // already have created it.
        var hidden = w.Host.Host.World.Find("MetalCamera")!.GetComponent<Camera>()!;
        Assert.Equal((-1f, false, Color.Black, -1), (hidden.Depth, hidden.Enabled, hidden.BackgroundColor, hidden.CullingMask));
        w.Host.Host.RunFrame();

        var blits = w.Blits(UMetalGlow.kShaderName);
        Assert.Equal(0.018f, blits[0].Vectors["_Parameter"].Z, 6);
        Assert.All(blits, b => Assert.Equal(0.018f, b.Vectors["_Parameter"].Z, 6));
        // Four iterations of the 2 and 3 pair stand between the opening pass 1 and the closing
        // pass 0, ten blits in all.
        Assert.Equal([1, 2, 3, 2, 3, 2, 3, 2, 3, 0], blits.Select(b => b.Pass));
        var cmds = w.Recorder.LastFrame!.Commands;
        // The mask is recognised by its format, since its name is only learnt here. Single also
        // fails the test if the frame opens a second RHalf target.
        var mask = cmds.OfType<BeginTargetCommand>().Single(b => b.Format == RenderTextureFormat.RHalf);
        Assert.Equal(mask.TargetName, blits[0].Textures["_MetalTex"]);
        // The plain cube must not show up under the mask shader, or it would glow as well.
        Assert.Equal(["metal"], cmds.OfType<MeshCommand>().Where(m => m.Shader == UMetalGlow.kFetchMetalShader).Select(m => m.ObjectName));

        // Disabling has to take the hidden camera out of the world again; otherwise each disable
        // and enable could leave one behind.
        glow.Enabled = false;
        Assert.Null(w.Host.Host.World.Find("MetalCamera"));
    }

    /// <summary>
    /// The neutral white point is x = 0.31271. A temperature of −1 adds 0.1 and a temperature of 1
    /// takes off 0.05, so the slope differs on the two sides of 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.41271f)]
    [InlineData(1f, 0.26271f)]
    [InlineData(0f, 0.31271f)]
    public void The_white_point_moves_twice_as_far_to_the_cool_side(float temperature, float x) =>
        Assert.Equal(x, UColorCorrection.WhitePointX(temperature), 5);

    /// <summary>
    /// Alpha carries the largest channel and the colour is divided by it: (2, 1, 0.5) becomes (1,
    /// 0.5, 0.25) with alpha 2, which is not clamped to 1. Black gets an alpha of 1/255 instead of
    /// 0, so there is no division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 1f / 255f)]
    [InlineData(2f, 1f, 0.5f, 1f, 0.5f, 0.25f, 2f)]
    public void RGBM_keeps_the_range_in_alpha(float r, float g, float b, float er, float eg, float eb, float ea)
    {
        var c = UColorCorrection.EncodeRGBM(r, g, b);
        Assert.Equal((er, eg, eb, ea), (c.R, c.G, c.B, c.A));
    }

    /// <summary>
    /// Two kinds of settings behave differently here. Temperature and saturation are read for each
    /// frame, while the curves are baked into a lookup texture that lives from one enable to the
    /// next disable.
    /// </summary>
    [Fact]
    public void Colour_correction_balances_only_with_a_temperature_or_tint_and_bakes_curves_until_the_next_enable()
    {
        using var w = new EffectsWorld();
        var cc = w.Camera.SceneObject.AddComponent<UColorCorrection>();
        cc.mSaturation = 0.5f;
        w.Host.Host.RunFrame();
        var plain = w.Blits(UColorCorrection.kShaderName).Single();
        Assert.Equal((-1, "screen"), (plain.Pass, plain.TargetName));
        Assert.Empty(plain.Keywords);
        // With temperature and tint at 0 the vector is not set at all, and the keyword that
        // switches the balancing on is missing too.
        Assert.False(plain.Vectors.ContainsKey("_Balance"));
        Assert.Equal(0.5f, plain.Floats["_Saturation"]);
        Assert.Equal(cc.LutTexture!.Name, plain.Textures["_Curves"]);

        // The component stays enabled here: a new temperature needs just the next frame, unlike
        // the curves further down.
        cc.mColorTemp = 0.5f;
        w.Host.Host.RunFrame();
        var balanced = w.Blits(UColorCorrection.kShaderName).Single();
        Assert.Equal(["BALANCING_ON"], balanced.Keywords);
        Assert.Equal(new Vector4(UColorCorrection.CalculateColorBalance(0.5f, 0), 0), balanced.Vectors["_Balance"]);

        // the lookup holds the curves of its making; new curves show after a disable and an enable
        var lut = cc.LutTexture!;
        Assert.Equal(new Color32(255, 255, 255, 255), lut.GetPixels32()![511]);
        // This curve is flat at 0.5, so once it is baked a red of 0.5 × 255 = 127.5 is stored as
        // 128 wherever it is read.
        cc.mCurveR = AnimationCurve.Linear(0, 0.5f, 1, 0.5f);
        w.Host.Host.RunFrame();
        // The same texture object and an unchanged red of 255 show that the new curve has not been
        // baked while the effect stayed enabled.
        Assert.Same(lut, cc.LutTexture);
        Assert.Equal(255, cc.LutTexture!.GetPixels32()![511].R);
        cc.Enabled = false;
        // The effect owns its lookup and destroys it on disabling, so a reference kept from before
        // must not be used afterwards.
        Assert.True(lut.IsDestroyed);
        cc.Enabled = true;
        w.Host.Host.RunFrame();
        var red = cc.LutTexture!.GetPixels32()![511];
        Assert.Equal((128, 255, 255), (red.R, red.G, red.B));   // RGBM: (0.5, 1, 1) with alpha 1
    }

    /// <summary>
    /// Covers two failures with different messages: a shader that is not registered, and one that
    /// is registered but not supported. In both the effect disables itself when the frame runs.
    /// </summary>
    [Fact]
    public void A_missing_shader_switches_the_effect_off_with_the_warning_and_the_picture_goes_through_unchanged()
    {
        using var w = new EffectsWorld(shaders: false);
        using var log = new LogCapture();
        var bloom = w.Camera.SceneObject.AddComponent<UBloom>();
        w.Host.Host.RunFrame();
        Assert.False(bloom.Enabled);
        Assert.Contains(log.Lines, l => l.Type == ELogType.eLT_Warn && l.Msg.EndsWith("Missing shader in MainCamera (UBloom)", StringComparison.Ordinal));

        // RenderImage is called by hand on the disabled effect. BeginFrame and EndFrame have to
        // enclose it, because the recorder's Drawing list is read while that frame is open.
        var source = RenderTexture.GetTemporary(64, 32)!;
        var destination = RenderTexture.GetTemporary(64, 32)!;
        w.Recorder.BeginFrame();
        bloom.RenderImage(source, destination);
        var copy = w.Recorder.Drawing!.OfType<BlitCommand>().Single();
        w.Recorder.EndFrame();
        // An empty shader name with pass −1 is the plain copy: source to destination, with nothing
        // applied.
        Assert.Equal((source.Texture.Name, destination.Name, "", -1), (copy.SourceName, copy.TargetName, copy.Shader, copy.Pass));

        // a shader that is there but cannot run here
        UShaderManager.RegisterShader(new Engine.Bundles.ShaderAsset { Name = UBloom.kShaderName, Source = "#shader vertex\nvoid main() {}\n" });
        // Clearing the field makes the effect look its shader up by name again, so enabling it
        // meets the source registered just above. That source has a vertex section only, which
        // leads to the second message.
        bloom.mShader = null;
        bloom.Enabled = true;
        w.Host.Host.RunFrame();
        Assert.False(bloom.Enabled);
        Assert.Contains(log.Lines, l => l.Msg.EndsWith("The shader " + UBloom.kShaderName + " (Shader) on effect MainCamera (UBloom) is not supported on this platform!", StringComparison.Ordinal));
    }

    /// <summary>
    /// Motion blur differs from bloom when its shader is missing: it stays enabled, logs no warning
    /// or error and copies the picture. It can therefore start to work later without being enabled
    /// again.
    /// </summary>
    [Fact]
    public void Motion_blur_without_its_shader_stays_enabled_silent_and_shows_the_picture()
    {
        using var w = new EffectsWorld(shaders: false);
        using var log = new LogCapture();
        var blur = w.Camera.SceneObject.AddComponent<UMotionBlur>();
        w.Host.Host.RunFrame();
        w.Host.Host.RunFrame();
        Assert.True(blur.Enabled);
        Assert.DoesNotContain(log.Lines, l => l.Type is ELogType.eLT_Warn or ELogType.eLT_Error);
        // Single proves that the copy to the screen is the frame's one blit, so the missing shader
        // costs no extra passes.
        var copy = w.Recorder.LastFrame!.Of<BlitCommand>().Single();
        Assert.Equal(("", "screen"), (copy.Shader, copy.TargetName));

        // with its shader, each property the shader declares is set
        EffectsWorld.RegisterContentShaders();
        // As the component was never disabled, clearing the field is enough for the next frame to
        // find the shader that is now registered.
        blur.mShader = null;
        blur.mRadius = 0.3f;
        w.Host.Host.RunFrame();
        var drawn = w.Blits(UMotionBlur.kShaderName).Single();
        // Only the radius was set by the test; the step, the neighbour pixels and the focus are
        // values the component brings itself.
        Assert.Equal((0.3f, 10f, 10f, new Vector4(0.5f, 0.5f, 1, 0)),
            (drawn.Floats["_Radius"], drawn.Floats["_Step"], drawn.Floats["_NeighbourPixels"], drawn.Vectors["_Focus"]));
    }

    /// <summary>
    /// The depth texture must be the size of the screen and must be readable by other shaders
    /// through the global kDepthTexture, not just through the component.
    /// </summary>
    [Fact]
    public void The_depth_renderer_draws_depth_through_its_hidden_camera_and_publishes_it()
    {
        using var w = new EffectsWorld();
        // A depth other than the default shows that the hidden camera follows it: 3 here and −7
        // below, ten less.
        w.Camera.Depth = 3;
        var floor = w.Make("floor").AddComponent<MeshRenderer>();
        floor.Mesh = Mesh.Plane;
        floor.Material = new Material(Shader.kLit);
        var depth = w.Camera.SceneObject.AddComponent<UDepthRenderer>();
        w.Host.Host.RunFrame();

        var target = depth.DepthTexture!;
        Assert.Equal((RenderTextureFormat.Depth, 1280, 720), (target.Format, target.Width, target.Height));
        Assert.Same(target.Texture, w.Recorder.Globals.GetTexture(UDepthRenderer.kDepthTexture));
        // Kept in a local because the object behind it is checked again after the effect has been
        // disabled.
        var cam = depth.DepthCamera!;
        Assert.Equal(("DepthCamera", -7f, Color.White, false, DepthTextureMode.None, RenderingPath.VertexLit),
            (cam.SceneObject.Name, cam.Depth, cam.BackgroundColor, cam.Enabled, cam.DepthTextureMode, cam.RenderingPath));
        Assert.Contains(w.Recorder.LastFrame!.Of<MeshCommand>(), m => m.ObjectName == "floor" && m.Shader == UDepthRenderer.kShaderName);

        depth.Enabled = false;
        Assert.True(cam.SceneObject.IsDestroyed);
        Assert.Null(depth.DepthTexture);
    }

    /// <summary>
    /// Walks through state that effects share on one camera: the HDR and MSAA permissions, the
    /// depth texture mode and the ownership of materials.
    /// </summary>
    [Fact]
    public void Enabling_saves_and_turns_off_the_cameras_permissions_depth_bits_follow_each_effect_and_a_changed_shader_gets_a_new_material()
    {
        using var w = new EffectsWorld();
        w.Camera.AllowHDR = true;
        // One permission starts on and the other off, so a disable that simply switched both on
        // would fail; the saved values have to come back.
        w.Camera.AllowMSAA = false;
        var bloom = w.Camera.SceneObject.AddComponent<UBloom>();
        Assert.Equal((false, false), (w.Camera.AllowHDR, w.Camera.AllowMSAA));
        bloom.Enabled = false;
        Assert.Equal((true, false), (w.Camera.AllowHDR, w.Camera.AllowMSAA));

        // water asks for a depth texture; an effect without depth clears it each frame it draws, the metal glow sets it
        bloom.Enabled = true;
        w.Camera.DepthTextureMode = DepthTextureMode.Depth | DepthTextureMode.MotionVectors;
        w.Host.Host.RunFrame();
        // Bloom needs no depth, so drawing it clears both flags, the motion vectors included. Code
        // that wants them has to set them again for each frame.
        Assert.Equal(DepthTextureMode.None, w.Camera.DepthTextureMode);
        var glow = w.Camera.SceneObject.AddComponent<UMetalGlow>();
        w.Host.Host.RunFrame();
        // Bloom is still enabled beside the glow, and the frame nevertheless ends with Depth set.
        Assert.Equal(DepthTextureMode.Depth, w.Camera.DepthTextureMode);
        glow.Enabled = false;

        // a material on another shader is replaced, and the old one is left to its owner
        var old = new Material(Shader.kUnlit);
        // A material already on the wanted shader is handed back as it is, which saves making a
        // new one at each check.
        Assert.Same(old, bloom.CheckShaderAndCreateMaterial(Shader.Find(Shader.kUnlit), old));
        var replaced = bloom.CheckShaderAndCreateMaterial(UShaderManager.FindDrawable(UBloom.kShaderName), old)!;
        Assert.NotSame(old, replaced);
        Assert.Equal((UBloom.kShaderName, false, HideFlags.DontSave), (replaced.ShaderName, old.IsDestroyed, replaced.HideFlags));
    }

    /// <summary>
    /// The chain's order must not depend on the order in which components were added. Bloom
    /// composites into a temporary target, colour correction reads exactly that target, and its
    /// result goes to the screen.
    /// </summary>
    [Fact]
    public void Several_enabled_effects_are_chained_in_a_fixed_order_and_only_the_last_draws_to_the_screen()
    {
        using var w = new EffectsWorld();
        // added in the opposite order to the chain's
        w.Camera.SceneObject.AddComponent<UColorCorrection>();
        w.Camera.SceneObject.AddComponent<UBloom>();
        w.Host.Host.RunFrame();

        var blits = w.Recorder.LastFrame!.Of<BlitCommand>().ToList();
        // Bloom draws several blits, so its final one is picked out by pass 0.
        var composite = blits.Single(b => b.Shader == UBloom.kShaderName && b.Pass == 0);
        var graded = blits.Single(b => b.Shader == UColorCorrection.kShaderName);
        Assert.True(blits.IndexOf(composite) < blits.IndexOf(graded));
        Assert.Equal(composite.TargetName, graded.SourceName);
        Assert.Equal(["screen"], blits.Where(b => b.TargetName == "screen").Select(b => b.TargetName));
        Assert.Equal("screen", graded.TargetName);
        // After the frame the camera has no target texture left, and the pool counts nothing in
        // use: each temporary target of the chain was given back. A leak would show here as a
        // count above 0.
        Assert.Null(w.Camera.TargetTexture);
        Assert.Equal(0, w.Host.Host.RenderTexturePool.InUseCount);
    }
}
