/*
 * Checks the random numbers, child search and script table lookup of UGlobalFunction, along with
 * the MersenneTwister it draws from. Temper repeats the generator's output step, so expected
 * values can be worked out from a seed alone. Tests that need a world or scripts open a BootScope.
 */
using Vantor.Engine.Scene;
using Vantor.Tests.App;
using Vantor.Utility;

namespace Vantor.Tests.Core;

[Collection("Static")]
public class UGlobalFunctionTests
{
    /// <summary>
    /// Each step works on the result of the one before, so their order matters. Zero stays zero:
    /// Temper(0) is 0.
    /// </summary>
    static uint Temper(uint y)
    {
        y ^= y >> 11;
        y ^= (y << 7) & 0x9d2c5680;
        y ^= (y << 15) & 0xefc60000;
        return y ^ (y >> 18);
    }

    [Fact]
    public void Seeding_leaves_the_index_at_zero_so_the_first_results_are_the_tempered_seed_words()
    {
        var mt = new MersenneTwister(5489);
        Assert.Equal(Temper(5489), mt.rand());
        Assert.NotEqual(3499211612u, Temper(5489));
        var fresh = new MersenneTwister(5489);
        // 624 is the generator's state size, so the loop reads each seed word once.
        for (int i = 0; i < 624; i++)
            fresh.rand();
        // the 625th call twists: the reference generator's first output for this seed
        Assert.Equal(3499211612u, fresh.rand());
    }

    [Fact]
    public void Random_values_include_both_bounds_in_either_order()
    {
        using var s = new BootScope();
        UGlobalFunction.Reset();
        // Equal bounds leave a single possible value; the reversed pair below must still give 1 to
        // 5.
        Assert.Equal(3, UGlobalFunction.GetMTRandomValue(3, 3));
        for (int i = 0; i < 200; i++)
            Assert.InRange(UGlobalFunction.GetMTRandomValue(5, 1), 1, 5);
        // seeded from whole seconds of game time: 0 at the start
        Assert.Equal(Temper(0), new MersenneTwister(0).rand());
        UGlobalFunction.Reset();
        UGlobalFunction.InitMtRandom();
        Assert.Equal(new MersenneTwister(0).rand(), UGlobalFunction.m_MtRandom!.rand());
    }

    [Fact]
    public void FindChild_searches_the_first_childs_subtree_before_the_second_child()
    {
        using var s = new BootScope();
        var root = new SceneObject(s.Host.World, "root");
        var a = new SceneObject(s.Host.World, "a");
        var b = new SceneObject(s.Host.World, "x");
        // Two objects are named x: deep at root/a/x and b at root/x. The search goes depth first,
        // so it finds deep although b is nearer the root.
        var deep = new SceneObject(s.Host.World, "x");
        a.SetParent(root, false);
        b.SetParent(root, false);
        deep.SetParent(a, false);
        Assert.Same(deep.Transform, UGlobalFunction.FindChild(root.Transform, "x"));
        // The start transform itself can match, case counts, and a null start gives null.
        Assert.Same(root.Transform, UGlobalFunction.FindChild(root.Transform, "root"));
        Assert.Null(UGlobalFunction.FindChild(root.Transform, "X"));
        Assert.Null(UGlobalFunction.FindChild(null, "x"));
    }

    [Fact]
    public void Lua_tables_come_from_the_first_environment_only_after_the_game_started()
    {
        using var s = new BootScope();
        Assert.Null(UGlobalFunction.GetLuaTable("Script/skill.lua", "Skill"));
        s.WriteScript("Skill = { Fire = function() fired = (fired or 0) + 1 end }", "Script/skill.lua");
        var main = s.Boot();
        // The script counts in a global, so 2 shows that both calls ran in the environment
        // main.mScriptEnv holds.
        UGlobalFunction.ExecuteLuaMethod("Script/skill.lua", "Skill", "Fire");
        UGlobalFunction.ExecuteLuaMethod("Script/skill.lua", "Skill", "Fire");
        Assert.Equal(2L, main.mScriptEnv!.Get<long>("fired"));
    }
}
