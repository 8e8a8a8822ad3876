using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;

namespace Vantor;

/// <summary>
/// The stored description of one 2D bone: its place, name, colour, material, sorting layer and order, and the
/// names of its bone chain. Filled from asset data; nothing in the framework makes or reads one.
/// </summary>
public class SpriteBoneInfo
{
    public Vector3 pos = Vector3.Zero;
    public string? boneName;
    public Color color = Color.White;
    public Material? material;
    public string? sortingLayerName;
    public int sortingOrder;
    public string[]? boneInfo;
}
