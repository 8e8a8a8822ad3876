namespace Vantor.UI;

/// <summary>A scene's minimap tiles: the grid, the world bounds of tile (1, 1) and the tile camera's size.</summary>
public class MiniMapConfig
{
    public string SceneName = "";

    /// <summary>Tile columns.</summary>
    public int X;

    /// <summary>Tile rows.</summary>
    public int Y;

    public float min_X;

    public float max_X;

    public float min_Z;

    public float max_Z;

    /// <summary>Orthographic size of the camera that rendered the tiles: a tile is twice this wide and deep.</summary>
    public int CameraSize;

    public string Ratio = "";
}
