/*
 * Builds the sample effect scenes in a headless world stepping 1/60 s and checks what their
 * components do as frames run. The constructor clears the shader manager's static state and builds
 * the first row; the tests then run frames through the rig and read scales, materials, line
 * points, ribbon vertices or recorded draw commands. Templates are looked up by name in the row.
 * The last test adds a second row to the same world, so what it draws can also involve objects of
 * the first.
 */
using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.TestSupport;

namespace Vantor.Tests.environment.effects;

/// <summary>The sample effect templates, made from their sources and run headless.</summary>
[Collection("Static")]
public sealed class EffectRowContentTests : IDisposable
{
    readonly EffectRig mRig = new(1.0 / 60);
    readonly EffectRowScene mRow;

    public EffectRowContentTests()
    {
        // The shader manager's state is static and outlives one test, so it is cleared before the
        // row is built and again after the teardown.
        UShaderManager.ResetForTests();
        mRow = new EffectRowScene(mRig.World);
    }

    public void Dispose()
    {
        // The row stands in the rig's world, so it goes first, while that world still exists.
        mRow.Dispose();
        mRig.Dispose();
        UShaderManager.ResetForTests();
    }

    [Fact]
    public void The_templates_build_without_a_warning_and_their_components_find_what_they_name()
    {
        Assert.Empty(mRig.EngineLog.Lines);
        var trail = mRow["TrailSword"].GetComponentInChildren<UWeaponTrail>()!;
        Assert.Equal(("TrailStart", "TrailEnd"), (trail.mPointStart!.SceneObject.Name, trail.mPointEnd!.SceneObject.Name));
        Assert.True(trail.mInited);
        Assert.Equal(1.1f, trail.TrailWidth, 4);
        mRig.Frames(1);
        Assert.True(mRow["TrailSword"].GetComponent<ClipAnimator>()!.IsPlaying("swing"));
        var chain = mRow["LightningChain"].GetComponentInChildren<ULightingChain>()!;
        Assert.Equal("TopB", chain.EndPostion!.SceneObject.Name);
        Assert.Equal((4, 4, 4), (mRow["SpriteSheet"].GetComponent<UEff_UVAnimation>()!.mTilesX, 4, mRow["SpriteSheet"].GetComponent<UEff_UVAnimation>()!.mFPS));
        Assert.Equal(0.5f, mRow["HueQuad"].GetComponent<UEff_ShaderColorGradient>()!.HUE);
    }

    [Fact]
    public void Run_headless_the_row_swells_turns_cyan_plays_its_sheet_swings_a_ribbon_and_flickers()
    {
        mRig.Frames(1);
        float first = mRow["GlowSphere"].Transform.LocalScale.X;
        var bolt = mRow["LightningChain"].GetComponentInChildren<LineRenderer>()!;
        // ToArray takes a snapshot. A lazy query would read the bolt's later points, and the final
        // comparison would set the new points against themselves.
        var before = Enumerable.Range(0, bolt.PositionCount).Select(bolt.GetPosition).ToArray();
        mRig.Frames(60);
        Assert.True(mRow["GlowSphere"].Transform.LocalScale.X > first + 0.3f, "half-way through the swell");
        Assert.Equal(LightKind.Point, mRow["GlowSphere"].GetComponent<Light>()!.Kind);

        var tint = mRow["HueQuad"].GetComponent<MeshRenderer>()!.Material!.GetColor("_TintColor");
        Assert.True(tint.R < 0.2f && tint.G > 0.9f && tint.B > 0.9f, "cyan: " + tint);

        var sheet = mRow["SpriteSheet"].GetComponent<UEff_UVAnimation>()!;
        var offset = mRow["SpriteSheet"].GetComponent<MeshRenderer>()!.Material!.GetTextureOffset("_MainTex");
        Assert.Equal(USheetTiles.Offset(sheet.mPreviousIndex, 4, 4), offset);
        // About one second at 4 tiles a second gives index 4, or 3 if the summed 1/60 s steps fall
        // just short of it.
        Assert.InRange(sheet.mPreviousIndex, 3, 4);

        var trail = mRow["TrailSword"].GetComponentInChildren<UWeaponTrail>()!;
        var v = trail.mVertexPool!.mVertices;
        // Indices 1 and 178 hold the same place in two groups of three vertices, 59 groups apart
        // along the ribbon.
        Assert.True(Vector3.Distance(v[1], v[3 * 59 + 1]) > 0.3f, "the ribbon spans the swing: " + v[1] + " to " + v[3 * 59 + 1]);
        // 0.6 halves to 0.3, 0.15 and 0.075, below the detail of 0.1: 2^3 + 1 points
        Assert.Equal(9, bolt.PositionCount);
        Assert.NotEqual(before, Enumerable.Range(0, bolt.PositionCount).Select(bolt.GetPosition).ToArray());
    }

    [Fact]
    public void The_sigil_is_projected_onto_the_ground_below_it_with_its_own_copy_and_the_gust_blows_harder_by_its_curve()
    {
        using var force = new EffectRowScene(mRig.World, EffectRowScene.kForceRow);
        Assert.Empty(mRig.EngineLog.Lines);
        new Vantor.Engine.Scene.SceneObject(mRig.World, "cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 5, -8);
        var ground = new Vantor.Engine.Scene.SceneObject(mRig.World, "ground").AddComponent<MeshRenderer>();
        ground.Mesh = Mesh.Plane;
        ground.Transform.LocalScale = new Vector3(12, 1, 8);
        var zone = force["WindGust"].GetComponentInChildren<Vantor.Engine.Effects.WindZone>()!;
        mRig.Frames(1);
        // The value after one frame is the baseline; the 30 frames that follow are half a second
        // of the gust's curve.
        float calm = zone.WindMain;
        mRig.Frames(30);
        Assert.True(zone.WindMain > calm + 1, $"the gust swells: {calm} to {zone.WindMain}");

        var projector = force["GroundSigil"].GetComponentInChildren<Projector>()!;
        Assert.EndsWith("(Instance)", projector.Material!.Name);
        var cast = ((RecordingBackend)mRig.Host.Host.Renderer).LastFrame!.Of<MeshCommand>().Where(m => m.Shader == "Hidden/Projector").ToList();
        // the ground, and the blade of the first row's sword that stands in the sigil's volume too
        Assert.Equal(["Blade", "ground"], cast.Select(m => m.ObjectName).Order());
        // The names compared above prove the list holds two commands, so this check cannot pass on
        // an empty list.
        Assert.All(cast, m => Assert.Equal(projector.Material.Name, m.MaterialName));
    }
}
