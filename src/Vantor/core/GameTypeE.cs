namespace Vantor;

/// <summary>Whether the game is a 2D or a 3D one.</summary>
public enum GameTypeE
{
    Game2D = 0,
    Game3D = 1,
}
