using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.Engine.UI;

/// <summary>
/// Maps a rectangle transform's local space (origin at its pivot, y up, canvas units) to screen pixels
/// (origin top left, y down). Interface objects neither rotate nor skew, so a scale and an offset suffice.
/// </summary>
internal readonly record struct UIFrame(Vector2 Scale, Vector2 Offset)
{
    public Vector2 ToScreen(Vector2 local) => new(Offset.X + Scale.X * local.X, Offset.Y - Scale.Y * local.Y);

    public Vector2 ToLocal(Vector2 screen) =>
        new(Scale.X == 0 ? 0 : (screen.X - Offset.X) / Scale.X, Scale.Y == 0 ? 0 : (Offset.Y - screen.Y) / Scale.Y);

    /// <summary>The frame of a child whose pivot sits at <paramref name="pivotPosition"/> in this frame.</summary>
    public UIFrame Child(Vector2 pivotPosition, Vector2 localScale) => new(Scale * localScale, ToScreen(pivotPosition));

    /// <summary>Screen rectangle of a local rectangle given by its lower-left corner and size.</summary>
    public RectF ToScreenRect(Vector2 min, Vector2 size)
    {
        var a = ToScreen(min);
        var b = ToScreen(min + size);
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }
}
