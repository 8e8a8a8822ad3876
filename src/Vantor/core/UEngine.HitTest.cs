using System.Numerics;

namespace Vantor;

/// <summary>
/// Area hit tests: does a target circle on the ground (position, radius) lie in an area attached
/// to a source? Positions have y up; shapes work in the x–z plane. A source direction is Euler
/// angles in degrees of which only the heading (y) counts: 0 faces +z, 90 faces +x.
/// </summary>
public static partial class UEngine
{
    const float kDegToRad = MathF.PI / 180f;

    /// <summary>
    /// Applies the height band, then <paramref name="check"/>. With <see cref="EHeightType.eHT_Slope"/>
    /// the target becomes target − source and the source the origin, in place, before the check runs.
    /// </summary>
    public static bool CheckHit(ref Vector3 sourcePos, ref Vector3 sourceDir, ref Vector3 targetPos,
        EHeightType heightType, float heightLower, float heightUpper, Func<bool> check)
    {
        return PassesHeightBand(ref sourcePos, ref targetPos, heightType, heightLower, heightUpper) && check();
    }

    public static bool CheckCricleHit(Vector3 sourcePos, float sourceRadius, Vector3 sourceDir, float radius,
        Vector3 targetPos, float targetRadius, EHeightType heightType, float heightLower, float heightUpper)
    {
        if (!PassesHeightBand(ref sourcePos, ref targetPos, heightType, heightLower, heightUpper))
            return false;
        return HorizontalDistance(sourcePos, targetPos) - (sourceRadius + targetRadius) <= radius;
    }

    /// <summary>Sector of full opening <paramref name="angle"/> degrees; the target's radius counts only against the reach.</summary>
    public static bool CheckSectorHit(Vector3 sourcePos, float sourceRadius, Vector3 sourceDir, float radius, float angle,
        Vector3 targetPos, float targetRadius, EHeightType heightType, float heightLower, float heightUpper)
    {
        if (!PassesHeightBand(ref sourcePos, ref targetPos, heightType, heightLower, heightUpper))
            return false;
        if (HorizontalDistance(sourcePos, targetPos) - (sourceRadius + targetRadius) > radius)
            return false;
        float theta = sourceDir.Y;
        Vector3 pa = sourcePos + Heading(theta + angle / 2f) * radius;
        Vector3 pb = sourcePos + Heading(theta - angle / 2f) * radius;
        float sa = Multiply(targetPos, pa, sourcePos);
        float sb = Multiply(targetPos, pb, sourcePos);
        return (sa > 0f && sb < 0f) || (sa == 0f && sb == 0f);
    }

    /// <summary>Rectangle from the source reaching length + both radii ahead, width + targetRadius wide.</summary>
    public static bool CheckRectangleHit(Vector3 sourcePos, float sourceRadius, Vector3 sourceDir, float length, float width,
        Vector3 targetPos, float targetRadius, EHeightType heightType, float heightLower, float heightUpper)
    {
        if (!PassesHeightBand(ref sourcePos, ref targetPos, heightType, heightLower, heightUpper))
            return false;
        float theta = sourceDir.Y;
        Vector3 fwd = Heading(theta);
        Vector3 side = Heading(theta - 90f);
        Vector3 front = sourcePos + fwd * (targetRadius + sourceRadius + length);
        float w = (targetRadius + width) / 2f;
        Vector3 r1 = sourcePos + side * w;
        Vector3 r2 = sourcePos - side * w;
        Vector3 r3 = front + side * w;
        Vector3 r4 = front - side * w;
        return Multiply(targetPos, r1, r2) * Multiply(targetPos, r3, r4) <= 0f
            && Multiply(targetPos, r1, r3) * Multiply(targetPos, r2, r4) <= 0f;
    }

    /// <summary>Ellipse on the source: minor axis along the heading, major across it.</summary>
    public static bool CheckEllipseHit(Vector3 sourcePos, float sourceRadius, Vector3 sourceDir, float majorAxis, float minorAxis,
        Vector3 targetPos, float targetRadius, EHeightType heightType, float heightLower, float heightUpper)
    {
        if (!PassesHeightBand(ref sourcePos, ref targetPos, heightType, heightLower, heightUpper))
            return false;
        float l1 = (targetRadius + minorAxis) / 2f;
        float l2 = (targetRadius + majorAxis) / 2f;
        float theta = sourceDir.Y * kDegToRad;
        float sin = MathF.Sin(theta), cos = MathF.Cos(theta);
        float dx = targetPos.X - sourcePos.X, dz = targetPos.Z - sourcePos.Z;
        float e = dx * sin + dz * cos;
        float f = dx * cos - dz * sin;
        return e * e / (l1 * l1) + f * f / (l2 * l2) <= 1f;
    }

    /// <summary>The two circles touch or overlap on the ground; heights play no part.</summary>
    public static bool CheckRoundHit(Vector3 sourcePos, float sourceRadius, Vector3 targetPos, float targetRadius,
        EHeightType heightType, float heightLower, float heightUpper)
    {
        float dx = targetPos.X - sourcePos.X, dz = targetPos.Z - sourcePos.Z;
        float reach = sourceRadius + targetRadius;
        return dx * dx + dz * dz <= reach * reach;
    }

    /// <summary>
    /// Box along <paramref name="dir"/> (used as given, not normalised) reaching
    /// <paramref name="distance"/> ahead, 0.5 below to 2 above the source, whatever the height band.
    /// </summary>
    public static bool CheckBoxHit(Vector3 sourcePos, Vector3 dir, float distance, float fhalfwidth,
        Vector3 targetPos, float targetRadius, EHeightType heightType, float heightLower, float heightUpper)
    {
        Vector3 up = Vector3.UnitY;
        Vector3 right = Vector3.Cross(up, dir);
        Vector3 v = targetPos - sourcePos;
        float a = Vector3.Dot(dir, v);
        float h = Vector3.Dot(up, v);
        float s = Vector3.Dot(right, v);
        return a - targetRadius <= distance && a + targetRadius >= 0f
            && h - targetRadius <= 2f && h + targetRadius >= -0.5f
            && s - targetRadius <= fhalfwidth && s + targetRadius >= -fhalfwidth;
    }

    /// <summary>
    /// Sector of half-opening <paramref name="angle"/> degrees around <paramref name="sourceVec"/>,
    /// tested against the target circle's outline rather than its centre.
    /// </summary>
    public static bool CheckHit(Vector3 sourcePos, Vector3 sourceVec, float sourceRadius, float angle, Vector3 targetPos, float targetRadius)
    {
        float dx = targetPos.X - sourcePos.X, dz = targetPos.Z - sourcePos.Z;
        float d2 = dx * dx + dz * dz;
        float reach = sourceRadius + targetRadius;
        if (d2 > reach * reach)
            return false;
        if (d2 < targetRadius * targetRadius)
            return true;
        if (sourceVec.X * dx + sourceVec.Z * dz < 0f)
            return false;
        // A half-opening of 90 or more covers the whole front half, where the centre now lies. The
        // edge tests below only hold for narrower sectors: run on wider ones they miss a target
        // straight ahead.
        if (angle > 90f || MathF.Abs(angle - 90f) < 0.001f)
            return true;

        Vector2 va = Turn(sourceVec, -angle);
        Vector2 vb = Turn(sourceVec, angle);
        float ea = va.X * dx + va.Y * dz;
        float eb = vb.X * dx + vb.Y * dz;
        float ca = va.Y * dx - va.X * dz;
        float cb = vb.Y * dx - vb.X * dz;
        float distA2 = LineDistanceSquared(va, dx, dz);
        float distB2 = LineDistanceSquared(vb, dx, dz);
        float target2 = targetRadius * targetRadius;

        if (ea < 0f && eb < 0f)
            return false;
        if (ca * cb < 0f)
            return true;
        if (ea >= 0f && distA2 < target2)
            return true;
        if (eb < 0f)
            return false;
        return distB2 < target2;
    }

    static bool PassesHeightBand(ref Vector3 sourcePos, ref Vector3 targetPos, EHeightType heightType, float heightLower, float heightUpper)
    {
        switch (heightType)
        {
            case EHeightType.eHT_Self:
                return !(targetPos.Y < sourcePos.Y - heightLower || targetPos.Y > sourcePos.Y + heightUpper);
            case EHeightType.eHT_Target:
                return !(sourcePos.Y < targetPos.Y - heightLower || sourcePos.Y > targetPos.Y + heightUpper);
            case EHeightType.eHT_Slope:
                targetPos -= sourcePos;
                sourcePos = Vector3.Zero;
                return true;
            default:
                return true;
        }
    }

    static Vector3 Heading(float degrees) => UMathFunc.AngleToVector3(degrees * kDegToRad);

    static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Zero when p lies on the line through p1 and p2; the sign tells the side.</summary>
    static float Multiply(Vector3 p, Vector3 p1, Vector3 p2)
        => (p.Z - p1.Z) * (p.X - p2.X) - (p.X - p1.X) * (p.Z - p2.Z);

    /// <summary>The (x, z) of <paramref name="v"/> turned about the vertical; positive turns +z towards +x.</summary>
    static Vector2 Turn(Vector3 v, float degrees)
    {
        float r = degrees * kDegToRad;
        float sin = MathF.Sin(r), cos = MathF.Cos(r);
        return new Vector2(v.X * cos + v.Z * sin, v.Z * cos - v.X * sin);
    }

    /// <summary>Squared ground distance from the offset (dx, dz) to the line through the origin along v.</summary>
    static float LineDistanceSquared(Vector2 v, float dx, float dz)
    {
        if (MathF.Abs(v.X) < 0.001f)
            return dx * dx;
        float k = v.Y / v.X;
        float n = k * dx - dz;
        return n * n / (k * k + 1f);
    }
}
