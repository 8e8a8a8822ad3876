/*
 * Sets properties of two particle system modules from one Lua chunk and reads them back in C#,
 * which shows that the script's writes reach the component itself.
 */
using Vantor.Engine.Effects;
using Vantor.Tests.Support;

namespace Vantor.Tests.Script;

/// <summary>The particle system's texture-sheet and external-force modules, reached and set from a script.</summary>
[Collection("Static")]
public class ParticleModulesScriptTests
{
    [Fact]
    public void A_script_plays_a_sheet_and_lets_the_wind_push_a_particle_system()
    {
        using var host = new FrameworkHost();
        var ps = host.Make("fx").AddComponent<ParticleSystem>();
        using var t = GenTestEnv.Create();
        t.Env.Global.Set("ps", ps);
        t.Env.DoString("""
            local sheet = ps.TextureSheetAnimation
            sheet.Enabled = true
            sheet.TilesX = 4
            sheet.TilesY = 2
            sheet.Cycles = 3
            local wind = ps.ExternalForces
            wind.Enabled = true
            wind.Multiplier = 0.5
            tiles = sheet.TilesX * sheet.TilesY
            """);
        // The script wrote through locals, while these reads fetch the modules from ps again, so
        // writes to a detached copy would fail here.
        Assert.Equal((true, 4, 2, 3), (ps.TextureSheetAnimation.Enabled, ps.TextureSheetAnimation.TilesX, ps.TextureSheetAnimation.TilesY, ps.TextureSheetAnimation.Cycles));
        Assert.Equal((true, 0.5f), (ps.ExternalForces.Enabled, ps.ExternalForces.Multiplier));
        // The product goes through the Lua getters, 4 * 2 = 8, and an integer result arrives as a
        // long.
        Assert.Equal(8L, t.Eval("tiles"));
        Assert.Empty(t.Errors);
    }
}
