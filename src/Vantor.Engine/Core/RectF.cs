using System.Numerics;

namespace Vantor.Engine.Core;

/// <summary>Axis-aligned rectangle in pixels, origin at the top left of the screen.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public Vector2 Position => new(X, Y);

    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;
}
