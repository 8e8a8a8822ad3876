using System.Numerics;

namespace Vantor.Engine.Navigation;

/// <summary>What a navigation query found: a point, the surface or edge normal there, the distance from the query point, the area bit and whether anything was hit.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    public int mask;
    public bool hit;

    public override readonly string ToString() => $"hit {hit} at {position}, normal {normal}, distance {distance}, mask {mask}";
}
