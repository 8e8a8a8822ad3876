using System.Numerics;
using System.Runtime.InteropServices;
using Vantor.Engine.Core;

namespace Vantor.Engine.Rendering;

/// <summary>
/// One vertex of an interface mesh: a position (local units while a graphic builds its mesh; screen pixels or
/// world units when handed to a backend), an 8-bit RGBA colour and one texture coordinate (0,0 the texture's
/// lower-left corner, 1,1 its upper-right).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct UIVertex(Vector3 position, Color32 color, Vector2 uv)
{
    public Vector3 Position = position;
    public Color32 Color = color;
    public Vector2 UV = uv;

    public override readonly string ToString() => $"{Position} {Color} {UV}";
}
