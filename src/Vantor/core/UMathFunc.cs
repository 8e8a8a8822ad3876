using System.Numerics;

namespace Vantor;

/// <summary>Small numeric helpers shared by hit tests, actors and navigation.</summary>
public static class UMathFunc
{
    const float kTolerance = 0.0001f;

    /// <summary>Bits needed to write <paramref name="x"/>; negative input is refused (the bit count would never end).</summary>
    public static int fls(int x)
    {
        if (x < 0)
            throw new ArgumentOutOfRangeException(nameof(x), x, "fls needs a number of 0 or more");
        int bits = 0;
        while (x != 0)
        {
            bits++;
            x >>= 1;
        }
        return bits;
    }

    /// <summary>The smallest power of two at or above <paramref name="x"/>, for 1 ≤ x ≤ 2^30.</summary>
    public static int roundup_pow_of_two(int x)
    {
        if (x < 1 || x > (1 << 30))
            throw new ArgumentOutOfRangeException(nameof(x), x, "roundup_pow_of_two needs a number from 1 to 2^30");
        return 1 << fls(x - 1);
    }

    public static bool Differs(float a, float b) => MathF.Abs(a - b) > kTolerance;

    /// <summary>
    /// The angle in degrees brought into [−180, 180] by whole turns: above 180 it lands in (−180, 180], below −180
    /// in [−180, 180), and 180 and −180 stay. Done with one remainder, so any float answers at once; NaN and ±∞
    /// (which name no direction) give NaN.
    /// </summary>
    public static float WrapAngle(float angle)
    {
        if (!float.IsFinite(angle))
            return float.NaN;
        if (angle > 180f)
        {
            float r = angle % 360f;     // [0, 360), exact
            return r > 180f ? r - 360f : r;
        }
        if (angle < -180f)
        {
            float r = angle % 360f;     // (−360, 0], exact
            return r < -180f ? r + 360f : r;
        }
        return angle;
    }

    /// <summary>Even-odd test of the point against the polygon on the ground plane (x, z).</summary>
    public static bool CheckInTheArea(Vector3 pos, Vector3[] vertices)
    {
        if (vertices == null || vertices.Length < 3)
            return false;
        bool inside = false;
        float px = pos.X, pz = pos.Z;
        int n = vertices.Length;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            float xi = vertices[i].X, zi = vertices[i].Z;
            float xj = vertices[j].X, zj = vertices[j].Z;
            if ((zi > pz) != (zj > pz))
            {
                float cross = xi + (pz - zi) * (xj - xi) / (zj - zi);
                if (px < cross)
                    inside = !inside;
            }
        }
        return inside;
    }

    public static bool CheckInTheArea(Vector3 pos, UVertices vertices)
        => CheckInTheArea(pos, vertices?.ToArray() ?? []);

    /// <summary>Unit heading on the ground plane: 0 points along +z, π/2 along +x.</summary>
    public static Vector3 AngleToVector3(float radian)
    {
        float t = (6.2831855f - radian) + 1.5707964f;
        return Vector3.Normalize(new Vector3(MathF.Cos(t), 0f, MathF.Sin(t)));
    }
}
