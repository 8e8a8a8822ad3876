using System.Numerics;

namespace Vantor;

/// <summary>
/// The sprite-sheet grid the sheet players share: tiles numbered row by row from the top left; tile t of an
/// X × Y sheet shows at scale (1/X, 1/Y) and offset (column/X, 1 − 1/Y − row/Y), offsets counting from the bottom.
/// </summary>
internal static class USheetTiles
{
    public static Vector2 Offset(int tile, int columns, int rows)
    {
        float sx = 1f / columns, sy = 1f / rows;
        return new Vector2(tile % columns * sx, 1f - sy - tile / columns * sy);
    }

    /// <summary>A tile index of a running sheet: the whole tiles elapsed at <paramref name="fps"/>, wrapped into the sheet.</summary>
    public static int Index(float seconds, float fps, int total)
    {
        float f = seconds * fps;
        // a frame count past int range would wrap into nonsense
        long whole = float.IsFinite(f) ? (long)Math.Clamp(f, -1e15f, 1e15f) : 0;
        int i = (int)(whole % total);
        return i < 0 ? i + total : i;
    }
}
