/*
 * Checks the components that animate, reorder or swap a renderer's or projector's materials.
 * Helpers build a material with known start values and an inactive quad that carries it; the rig
 * then adds the component and activates the object, which is when start values are stored and
 * copies are made. Frames last 0.25 s, exact in binary, so many results are compared without a
 * tolerance. Several tests switch the object off and on, because the components restore or restart
 * on those events.
 */
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;

namespace Vantor.Tests.environment.effects;

/// <summary>The effect components that drive materials: float and colour properties, the hue shift, queues and replacements.</summary>
[Collection("Static")]
public sealed class MaterialComponentTests : IDisposable
{
    readonly EffectRig mRig = new();

    public void Dispose() => mRig.Dispose();

    /// <summary>
    /// The start values matter to the tests: 0.8 differs from every curve value read back, and pure
    /// red turns into pure cyan under a half-turn of hue.
    /// </summary>
    static Material Shared(string name = "fx")
    {
        var m = new Material(Shader.kUnlit, name);
        m.SetFloat("_Cutoff", 0.8f);
        m.SetColor("_TintColor", new Color(1, 0, 0, 1));
        return m;
    }

    MeshRenderer Quad(Material m)
    {
        // The object stays inactive, so nothing runs before the rig has added the effect and set
        // its fields.
        var o = mRig.Make("quad");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Plane;
        r.SharedMaterial = m;
        return r;
    }

    [Fact]
    public void A_float_curve_on_the_shared_material_gives_its_start_value_back_when_disabled()
    {
        var shared = Shared();
        var r = Quad(shared);
        var fx = mRig.Add<UEff_ShaderFloatCurve>(r.SceneObject, c =>
        {
            c.mUseSharedMaterial = true;
            c.mFloatCurve = AnimationCurve.Linear(0, 0, 1, 1);
        });
        Assert.Same(shared, fx.mMaterial);
        // Activation alone stores the start value 0.8 and writes the curve's value at time 0; no
        // frame has run yet.
        Assert.Equal((0.8f, 0f), (fx.mStartFloat, shared.GetFloat("_Cutoff")));
        mRig.Frames(2);
        // The curve returns its own time, so two frames of 0.25 s give 0.5.
        Assert.Equal(0.5f, shared.GetFloat("_Cutoff"));
        r.SceneObject.SetActive(false);
        Assert.Equal(0.8f, shared.GetFloat("_Cutoff"));
        r.SceneObject.SetActive(true);
        // The second enable starts the curve again from time 0 instead of going on from 0.5.
        Assert.Equal(0f, shared.GetFloat("_Cutoff"));
    }

    [Fact]
    public void A_float_curve_on_the_objects_own_material_leaves_the_shared_one_and_destroys_its_copy_with_itself()
    {
        var shared = Shared();
        var r = Quad(shared);
        var fx = mRig.Add<UEff_ShaderFloatCurve>(r.SceneObject, c => c.mFloatCurve = AnimationCurve.Linear(0, 0, 1, 1));
        mRig.Frames(1);
        Assert.NotSame(shared, fx.mMaterial);
        Assert.Equal(0.8f, shared.GetFloat("_Cutoff"));
        Assert.Equal(0.25f, r.Material!.GetFloat("_Cutoff"));
        // The reference is kept because the copy must be looked at after its object is gone.
        var own = fx.mMaterial!;
        r.SceneObject.DestroyNow();
        Assert.True(own.IsDestroyed);
    }

    [Fact]
    public void A_projector_material_is_copied_once_with_the_instance_name_and_a_missing_property_is_left_alone()
    {
        var o = mRig.Make("decal");
        var proj = o.AddComponent<Projector>();
        proj.Material = Shared("blob");
        var first = mRig.Add<UEff_ShaderFloatCurve>(o);
        // Adding the second component switches the object off and on again, so the first one is
        // also disabled and enabled here. Even so the name gets a single suffix and both share one
        // copy.
        var second = mRig.Add<UEff_ShaderFloatCurve>(o, c => c.mShaderFloatProperty = EShaderProperties._BumpAmt);
        Assert.Equal("blob (Instance)", proj.Material.Name);
        Assert.Same(first.mMaterial, second.mMaterial);
        Assert.False(second.mIsInitialized);
        mRig.Frames(2);
        Assert.False(proj.Material.HasFloat("_BumpAmt"));
    }

    /// <summary>
    /// The limit itself does not count as a hue: -0.9 and -1 leave red alone, while 0.5 turns red
    /// (1, 0, 0) into cyan (0, 1, 1).
    /// </summary>
    [Theory]
    [InlineData(-0.9f, 1f, 0f, 0f)]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0f, 1f, 1f)]
    public void A_colour_gradient_multiplies_the_start_colour_and_a_hue_above_minus_0_9_re_tints_both(float hue, float r, float g, float b)
    {
        var shared = Shared();
        var rend = Quad(shared);
        var fx = mRig.Add<UEff_ShaderColorGradient>(rend.SceneObject, c => c.HUE = hue);
        mRig.Frames(1);
        var c = rend.Material!.GetColor("_TintColor");
        Assert.Equal((r, g, b), (c.R, c.G, c.B));
        rend.SceneObject.SetActive(false);
        var restored = rend.Material!.GetColor("_TintColor");
        // The colour put back is the start colour with the hue applied, not the red that was set;
        // only the shared material still holds that.
        Assert.Equal((r, g, b, 1f), (restored.R, restored.G, restored.B, restored.A));
        Assert.Equal(new Color(1, 0, 0, 1), shared.GetColor("_TintColor"));
        Assert.True(fx.mIsInitialized);
    }

    [Fact]
    public void A_colour_gradient_runs_over_its_time_and_stops_without_a_material_or_property()
    {
        var rend = Quad(Shared());
        var grad = new Gradient();
        grad.SetKeys([new(Color.White, 0), new(Color.Black, 1)], null);
        var fx = mRig.Add<UEff_ShaderColorGradient>(rend.SceneObject, c =>
        {
            c.mColor = grad;
            // The gradient is stretched to 2 s. At 0.5 s it stands at 0.25, which is 0.75 grey,
            // and times the red start of 1 gives 0.75.
            c.mTimeMultiplier = 2;
        });
        // the run starts at the first frame: two frames later half a second has passed
        mRig.Frames(3);
        Assert.Equal(0.75f, rend.Material!.GetColor("_TintColor").R, 4);
        mRig.Frames(5);
        // Eight frames have run and the first counts as time 0, so 1.75 s of the 2 s have passed;
        // the ninth frame reaches the end.
        Assert.True(fx.mCanUpdate);
        mRig.Frames(1);
        Assert.False(fx.mCanUpdate);
        Assert.Equal(0f, rend.Material!.GetColor("_TintColor").R);

        var bare = mRig.Add<UEff_ShaderColorGradient>(mRig.Make("bare"));
        var noProp = mRig.Add<UEff_ShaderColorGradient>(Quad(new Material(Shader.kUnlit, "plain")).SceneObject,
            c => c.mShaderColorProperty = EShaderProperties._EmissionColor);
        mRig.Frames(1);
        Assert.Equal((false, false, false, false), (bare.mCanUpdate, bare.mIsInitialized, noProp.mCanUpdate, noProp.mIsInitialized));
    }

    /// <summary>
    /// With an empty list the first material keeps the single queue, 2500. Entries beyond the
    /// materials are ignored, and materials beyond the entries stay at their 2000.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 1, new[] { 2500 })]
    [InlineData(new[] { 3100, 3200 }, 1, new[] { 3100 })]
    [InlineData(new[] { 3100 }, 3, new[] { 3100, 2000, 2000 })]
    [InlineData(new[] { 3100, 3200, 3300 }, 2, new[] { 3100, 3200 })]
    public void Material_queues_set_the_first_to_the_queue_then_each_to_its_entry(int[] queues, int materials, int[] expected)
    {
        var r = Quad(Shared());
        r.SharedMaterials = [.. Enumerable.Range(0, materials).Select(i => new Material(Shader.kUnlit, "m" + i))];
        mRig.Add<UEff_MaterialQueue>(r.SceneObject, c =>
        {
            c.mQueue = 2500;
            c.mQueues = [.. queues];
        });
        mRig.Frames(1);
        Assert.Equal(expected, r.SharedMaterials.Select(m => m!.RenderQueue));
    }

    [Fact]
    public void Material_queues_without_a_list_change_nothing()
    {
        var r = Quad(Shared());
        mRig.Add<UEff_MaterialQueue>(r.SceneObject, c =>
        {
            c.mQueue = 3500;
            // A null list differs from an empty one: here even the single queue, 3500, is not
            // applied.
            c.mQueues = null;
        });
        mRig.Frames(1);
        Assert.Equal(2000, r.SharedMaterial!.RenderQueue);
    }

    [Fact]
    public void A_replacement_material_comes_after_the_delay_and_each_enable_puts_the_first_back()
    {
        var first = Shared("first");
        var second = Shared("second");
        var r = Quad(first);
        mRig.Add<UEff_ReplaceMaterial>(r.SceneObject, c =>
        {
            c.mReplacementMaterial = second;
            c.mTimeDelay = 0.5f;
        });
        // The first time, the swap shows on the third frame; after a later enable it shows on the
        // second.
        mRig.Frames(2);
        Assert.Same(first, r.SharedMaterial);
        mRig.Frames(1);
        Assert.Same(second, r.SharedMaterial);
        r.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        Assert.Same(first, r.SharedMaterial);
        mRig.Frames(1);
        r.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        // The call left from the previous enable would have fallen due in this frame, so a swap
        // here would show that the disable had not cancelled it.
        mRig.Frames(1);
        // the call pending from before the second enable was cancelled
        Assert.Same(first, r.SharedMaterial);
        mRig.Frames(1);
        Assert.Same(second, r.SharedMaterial);
    }
}
