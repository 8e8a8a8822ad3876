using Vantor.Engine.Scene;
using Vantor.Scripting;

namespace Vantor;

/// <summary>
/// The game's named scene layers. A black-screen skill keeps the actors' and the effects' layers drawn and the
/// cutscene camera leaves them out, both by name, so the names are in the engine's table before the first scene.
/// Scripts put actors on them by name (<c>actor.Layer = "Game_Player"</c>) and hand a skill's effects
/// <see cref="Effect1"/>.
/// </summary>
[ULuaCallHost]
public static class UGameLayers
{
    public const int kPlayer = 10;
    public const int kMonster = 11;
    public const int kEffect1 = 12;
    public const int kEffect2 = 13;
    public const int kEffect3 = 14;
    public const int kOther = 15;

    static readonly (int Layer, string Name)[] sTable =
    [
        (kPlayer, "Game_Player"), (kMonster, "Game_Monster"), (kEffect1, "Game_Effect1"),
        (kEffect2, "Game_Effect2"), (kEffect3, "Game_Effect3"), (kOther, "Game_Other"),
    ];

    public static int Player => kPlayer;

    public static int Monster => kMonster;

    public static int Effect1 => kEffect1;

    /// <summary>Names the layers; a slot that already holds another name keeps it (a warning), as does a name defined elsewhere.</summary>
    public static void Define()
    {
        foreach (var (layer, name) in sTable)
        {
            if (Layers.NameToLayer(name) >= 0)
                continue;
            string held = Layers.LayerToName(layer);
            if (held.Length != 0)
            {
                ULogger.Warn("UGameLayers: layer {0} is already \"{1}\"; \"{2}\" stays undefined", layer, held, name);
                continue;
            }
            Layers.Define(layer, name);
        }
    }
}
