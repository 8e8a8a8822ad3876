using System.Numerics;

namespace Vantor;

/// <summary>
/// The undo record of one zone obstacle: the height map it changed and, per changed cell, (column, old height,
/// row). Overlapping obstacles restore the heights from before both only when destroyed in reverse order.
/// </summary>
public class UNavObstacle
{
    public UTerrain? mTerrain;
    public Vector3[]? mHeights;

    public UNavObstacle()
    {
    }

    public UNavObstacle(UTerrain terrain, Vector3[] heights)
    {
        mTerrain = terrain;
        mHeights = heights;
    }

    /// <summary>Writes the saved heights back (cells the grid no longer has are skipped); a second call does nothing.</summary>
    public void Destroy()
    {
        if (mTerrain?.HeightData is { } grid && mHeights != null)
        {
            foreach (var h in mHeights)
            {
                int ix = (int)h.X, iz = (int)h.Z;
                if ((uint)ix < (uint)grid.GetLength(0) && (uint)iz < (uint)grid.GetLength(1))
                    grid[ix, iz] = h.Y;
            }
        }
        mTerrain = null;
        mHeights = null;
    }
}
