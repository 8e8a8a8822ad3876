/*
 * Runs USimpleWater on a plane in an EffectsWorld and checks what it leaves on the material:
 * shader keywords, floats, vectors and the reflection cubemap. Options reach the component by two
 * routes, the stored UGameSettings values and the events fired through UEventDispatcher, and the
 * tests tell apart what changes at once from what waits for the next enable. Settings and events
 * are static, so each test opens its own world with a using declaration and the class sits in the
 * "Static" collection. The last test covers the wave offsets over time and across a scene load.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;

namespace Vantor.Tests.environment;

[Collection("Static")]
public sealed class USimpleWaterTests
{
    /// <summary>
    /// The position and the renderer with its material are set before USimpleWater is added,
    /// because the component works from both. The position (1, 2, 3) is the centre of the box that
    /// a later test reads back, from -127 to 129 along x.
    /// </summary>
    static (USimpleWater water, Material m) Water(EffectsWorld w)
    {
        var o = w.Make("Water");
        o.Transform.Position = new Vector3(1, 2, 3);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Plane;
        r.SharedMaterial = new Material(UShaderManager.FindDrawable("Vantor/Scene/SimpleWater")!, "water");
        var water = o.AddComponent<USimpleWater>();
        return (water, r.SharedMaterial!);
    }

    static string Keywords(Material m) => string.Join(" ", m.ShaderKeywords);

    public static TheoryData<string, string, float> OptionCases => new()
    {
        // what happens, the keywords after it, "_UseDepthTransparency" after it
        { "start values", "USE_WATER_REFLECTION", 0f },
        { "blend 0 to 2 while enabled", "USE_DEEP_MAP USE_WATER_REFLECTION", 0f },
        { "blend 2 then the foam event", "USE_DEEP_MAP USE_WATER_FOAM USE_WATER_REFLECTION", 0f },
        { "blend 2 then a new enable", "USE_DEEP_MAP USE_WATER_FOAM USE_WATER_REFLECTION", 1f },
        { "blend 1", "USE_CAMERA_DEPTH USE_WATER_REFLECTION", 0f },
        { "foam event true while stored false", "USE_DEEP_MAP USE_WATER_REFLECTION", 1f },
        { "reflection off", "", 0f },
    };

    [Theory]
    [MemberData(nameof(OptionCases))]
    public void The_variants_follow_the_stored_options_through_their_events(string what, string keywords, float depthTransparency)
    {
        // The switch before Water stores options that the first enable must already see; the
        // switch after it changes them on a running component. A case that must hold from the
        // start belongs in the first switch.
        using var w = new EffectsWorld();
        switch (what)
        {
            case "foam event true while stored false":
                UGameSettings.WaterBlendMode = 2;
                UGameSettings.EnableWaterFoam = false;
                break;
        }
        var (water, m) = Water(w);
        switch (what)
        {
            case "blend 0 to 2 while enabled":
                UGameSettings.WaterBlendMode = 2;
                break;
            case "blend 2 then the foam event":
                UGameSettings.WaterBlendMode = 2;
                UEventDispatcher.FireEvent(UGameEvents.E_Option_EnableWaterFoam, true);
                break;
            case "blend 2 then a new enable":
                UGameSettings.WaterBlendMode = 2;
                water.Enabled = false;
                water.Enabled = true;
                break;
            case "blend 1":
                UGameSettings.WaterBlendMode = 1;
                break;
            case "foam event true while stored false":
                // The event carries true while the stored option is false, and the foam keyword
                // stays off, so the stored value decides and not the argument. The depth
                // transparency is 1 here because mode 2 was stored before the enable.
                UEventDispatcher.FireEvent(UGameEvents.E_Option_EnableWaterFoam, true);
                break;
            case "reflection off":
                UGameSettings.EnableWaterRefTex = false;
                break;
        }
        Assert.Equal(keywords, Keywords(m));
        Assert.Equal(depthTransparency, m.GetFloat("_UseDepthTransparency"));
    }

    [Fact]
    public void The_static_inputs_are_set_once_per_enable_and_a_disabled_water_hears_no_option()
    {
        using var w = new EffectsWorld();
        var (water, m) = Water(w);
        // Written after the first enable, so the material still holds 5 below; the 9 arrives only
        // with the second enable.
        water.m_maxDeep = 9;
        Assert.Equal(new Vector4(0.063f, 0.063f, 0.4f * 0.063f, 0.45f * 0.063f), m.GetVector("_WaveScale4"));
        Assert.Equal(5f, m.GetFloat("_MaxDeep"));
        Assert.Equal((new Vector4(-127, -126, -125, 0), new Vector4(129, 130, 131, 0), new Vector4(1, 2, 3, 0)),
            (m.GetVector("_BBoxMin"), m.GetVector("_BBoxMax"), m.GetVector("_EnvCubeMapPos")));
        Assert.Same(m, water.Material);

        water.Enabled = false;
        UGameSettings.WaterBlendMode = 2;
        Assert.Equal("USE_WATER_REFLECTION", Keywords(m));   // the material keeps its last settings
        // Assigned while the component is disabled, so the enable that follows is what carries the
        // cubemap to the material.
        water.m_Cubemap = Cubemap.FromColors("sky", 1, Color.Red);
        water.Enabled = true;
        Assert.Equal(9f, m.GetFloat("_MaxDeep"));
        Assert.Same(water.m_Cubemap, m.GetCubemap("_ReflectionTex"));
    }

    [Fact]
    public void A_water_without_a_renderer_registers_its_handlers_and_changes_nothing()
    {
        using var w = new EffectsWorld();
        // No MeshRenderer is added, so there is no material to find. The option changes and the
        // frame below must still run through without an exception.
        var water = w.Make("bare").AddComponent<USimpleWater>();
        UGameSettings.WaterBlendMode = 1;
        UGameSettings.EnableWaterFoam = false;
        w.Host.Host.RunFrame();
        Assert.Null(water.Material);
        Assert.True(water.Enabled);
    }

    [Fact]
    public void The_scroll_offsets_stay_within_a_half_however_long_the_scene_runs_and_restart_with_each_scene_load()
    {
        using var w = new EffectsWorld();
        var (water, m) = Water(w);
        // Without this the load of the next scene would take the water away, and nothing would
        // write the offsets that are read at the end.
        water.SceneObject.KeepAliveAcrossLoads();
        // The time grows by a factor of about 1.7, so fewer than thirty steps reach from 0 to near
        // a million. The scales are those of _WaveScale4: 0.4 * 0.063 = 0.0252 and 0.45 * 0.063 =
        // 0.02835.
        for (double b = 0; b < 1e6; b = b * 1.7 + 0.37)
        {
            var o = USimpleWater.Offset(b, water.m_WaveSpeed, new Vector4(0.063f, 0.063f, 0.0252f, 0.02835f));
            foreach (float v in new[] { o.X, o.Y, o.Z, o.W })
                Assert.InRange(v, -0.5f, 0.5f);
        }

        w.Host.Clock.StepPerFrame = 100;
        w.Host.Host.RunFrames(3);
        var running = m.GetVector("_WaveOffset");
        // Rules out a material that was never written, which would pass the range check with
        // zeros.
        Assert.NotEqual(Vector4.Zero, running);
        Assert.All(new[] { running.X, running.Y, running.Z, running.W }, v => Assert.InRange(v, -0.5f, 0.5f));

        w.Host.Host.World.LoadScene("next");
        // With a step of 0 the frame after the load adds no time, so the offsets are exactly zero
        // only if they count from the load.
        w.Host.Clock.StepPerFrame = 0;
        w.Host.Host.RunFrame();
        Assert.Equal(Vector4.Zero, m.GetVector("_WaveOffset"));
        Assert.Equal(Vector4.Zero, m.GetVector("_FoamOffset"));
    }
}
