using System.Numerics;

namespace Vantor;

// Ground-plane helpers: y is up, so the ground plane is (x, z).
public static partial class UCoreUtil
{
    public static Vector2 xz(this Vector3 v) => new(v.X, v.Z);

    public static float Distance2D(this Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Exact equality of x and z; y is ignored.</summary>
    public static bool Equals2D(this Vector3 a, Vector3 b) => a.X == b.X && a.Z == b.Z;
}
