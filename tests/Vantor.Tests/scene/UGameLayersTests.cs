/*
 * Checks how the game's layer names get into the static Layers table, once through a full boot and
 * once through UGameLayers.Define alone. The table is shared by the whole process, so each test
 * resets it first, Dispose resets it again, and the "Static" collection keeps xUnit from running
 * these tests beside others that use it.
 */
using Vantor.Engine.Scene;

namespace Vantor.Tests.scene;

[Collection("Static")]
public sealed class UGameLayersTests : IDisposable
{
    public void Dispose() => Layers.Reset();

    [Fact]
    public void The_first_scene_names_the_game_layers_so_the_black_screen_keeps_actors_and_effects_and_the_cutscene_camera_finds_them()
    {
        Layers.Reset();
        // The boot scope is closed before the asserts, so the names must outlast it.
        using (var s = new Vantor.Tests.App.BootScope())
            s.Start();

        // the shipped default mask: players, the three effect layers, monsters and the interface
        int expected = (1 << UGameLayers.kPlayer) | (1 << UGameLayers.kEffect1) | (1 << UGameLayers.kEffect2) | (1 << UGameLayers.kEffect3)
            | (1 << UGameLayers.kMonster) | (1 << Layers.kUI);
        Assert.Equal(expected, new ULocalSetting().CameraBlackCullMask);
        Assert.All(Vantor.Cutscene.CutsceneManager.LayerList, name => Assert.InRange(Layers.NameToLayer(name), 0, 31));
    }

    [Fact]
    public void A_slot_another_name_holds_keeps_it_and_a_name_defined_elsewhere_is_not_defined_twice()
    {
        Layers.Reset();
        // Both kinds of clash are set up before Define runs: a taken slot and a taken name.
        Layers.Define(UGameLayers.kMonster, "Water");
        Layers.Define(20, "Game_Player");
        UGameLayers.Define();
        Assert.Equal("Water", Layers.LayerToName(UGameLayers.kMonster));
        Assert.Equal(-1, Layers.NameToLayer("Game_Monster"));
        Assert.Equal(20, Layers.NameToLayer("Game_Player"));
        Assert.Equal("", Layers.LayerToName(UGameLayers.kPlayer));
        Assert.Equal(UGameLayers.kEffect1, Layers.NameToLayer("Game_Effect1"));
    }
}
