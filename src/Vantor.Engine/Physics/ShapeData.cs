/*
 * Answers the geometric queries of the physics code for one world-space collider shape: its
 * bounds, nearest point, ray hit, sphere sweep and overlap with another shape. A shape is an
 * immutable value built by one of three factories, and its kind decides which fields matter and
 * which branch each query takes. Spheres and capsules share the idea of a core (a point or a
 * segment) rounded by a radius, while boxes are handled in their own unrotated space. The
 * nearest-point query is the base for distance, box sweeps and the overlap tests that involve a
 * sphere or capsule; two boxes use separating axes instead.
 */
using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.Engine.Physics;

/// <summary>
/// The switches in ShapeData treat whatever is not Box or Sphere as a capsule, whereas Overlap ends
/// by treating what is left as boxes, so a new kind needs its own case in both places.
/// </summary>
internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>A collider's shape in world space: an oriented box, a sphere or a capsule (a segment with a radius).</summary>
internal readonly struct ShapeData
{
    public readonly ShapeKind Kind;
    public readonly Vector3 A;        // box and sphere centre; capsule segment start
    public readonly Vector3 B;        // capsule segment end
    public readonly Quaternion Rot;   // box orientation
    public readonly Vector3 Half;     // box half extents
    /// <summary>
    /// Stays 0 for a box, whose size is in Half alone.
    /// </summary>
    public readonly float Radius;

    /// <summary>
    /// Private, so that the factories decide what the fields a kind does not use hold: B repeats
    /// the centre, Rot is the identity and Half is zero.
    /// </summary>
    ShapeData(ShapeKind kind, Vector3 a, Vector3 b, Quaternion rot, Vector3 half, float radius)
    {
        Kind = kind;
        A = a;
        B = b;
        Rot = rot;
        Half = half;
        Radius = radius;
    }

    public static ShapeData Box(Vector3 c, Quaternion rot, Vector3 half) => new(ShapeKind.Box, c, c, rot, half, 0);

    public static ShapeData Sphere(Vector3 c, float r) => new(ShapeKind.Sphere, c, c, Quaternion.Identity, Vector3.Zero, r);

    public static ShapeData Capsule(Vector3 a, Vector3 b, float r) => new(ShapeKind.Capsule, a, b, Quaternion.Identity, Vector3.Zero, r);

    public Bounds Bounds()
    {
        switch (Kind)
        {
            case ShapeKind.Box:
                {
                    var m = Matrix4x4.CreateFromQuaternion(Rot);
                    // Each world extent adds up how far the three rotated half edges reach along
                    // that axis; the absolute values pick the farthest corner. Half (2, 1, 1)
                    // turned 90 degrees about Z gives (1, 2, 1).
                    var ext = new Vector3(
                        MathF.Abs(m.M11) * Half.X + MathF.Abs(m.M21) * Half.Y + MathF.Abs(m.M31) * Half.Z,
                        MathF.Abs(m.M12) * Half.X + MathF.Abs(m.M22) * Half.Y + MathF.Abs(m.M32) * Half.Z,
                        MathF.Abs(m.M13) * Half.X + MathF.Abs(m.M23) * Half.Y + MathF.Abs(m.M33) * Half.Z);
                    // Bounds takes a centre and a full size, hence the doubling of the half
                    // extents.
                    return new Bounds(A, ext * 2);
                }
            case ShapeKind.Sphere:
                return new Bounds(A, new Vector3(Radius * 2));
            default:
                {
                    // The box around both ends, grown by the radius: ends (0, 0, 0) and (0, 2, 0)
                    // with radius 0.5 give centre (0, 1, 0) and size (1, 3, 1).
                    var min = Vector3.Min(A, B) - new Vector3(Radius);
                    var max = Vector3.Max(A, B) + new Vector3(Radius);
                    return new Bounds((min + max) * 0.5f, max - min);
                }
        }
    }

    /// <summary>The point of the shape nearest to p (p itself inside).</summary>
    public Vector3 Closest(Vector3 p)
    {
        switch (Kind)
        {
            case ShapeKind.Box:
                {
                    // For a unit quaternion the conjugate is the inverse, so this turns world
                    // offsets into the box's own axes, where the nearest point is a plain clamp
                    // per component. Rot must therefore be normalized and Half not negative.
                    var inv = Quaternion.Conjugate(Rot);
                    var local = Vector3.Transform(p - A, inv);
                    local = Vector3.Clamp(local, -Half, Half);
                    return A + Vector3.Transform(local, Rot);
                }
            case ShapeKind.Sphere:
                return RoundClosest(A, p);
            default:
                return RoundClosest(ClosestOnSegment(A, B, p), p);
        }
    }

    /// <summary>
    /// Nearest point of a ball around core. A p within the radius comes back unchanged, which also
    /// keeps len = 0 out of the division; core at the origin, radius 1 and p = (4, 0, 0) give (1,
    /// 0, 0).
    /// </summary>
    Vector3 RoundClosest(Vector3 core, Vector3 p)
    {
        var d = p - core;
        float len = d.Length();
        return len <= Radius ? p : core + d * (Radius / len);
    }

    /// <summary>
    /// Zero when p is inside or on the surface, since Closest then gives p back; it is not a
    /// penetration depth.
    /// </summary>
    public float Distance(Vector3 p) => Vector3.Distance(Closest(p), p);

    internal static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Ends that coincide would make the division below 0 / 0; the segment counts as the point
        // a, so such a capsule acts as a sphere.
        if (len2 < 1e-12f)
            return a;
        // The projection is a fraction of the segment, clamped so that points beyond an end map to
        // that end.
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
    }

    /// <summary>First hit of the ray (unit direction) from its origin up to maxDistance; a ray starting inside hits at 0.</summary>
    public bool Raycast(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0;
        normal = -d;
        switch (Kind)
        {
            case ShapeKind.Box:
                return RayBox(o, d, maxDistance, out t, out normal);
            case ShapeKind.Sphere:
                return RaySphere(A, Radius, o, d, maxDistance, out t, out normal);
            default:
                return RayCapsule(o, d, maxDistance, out t, out normal);
        }
    }

    /// <summary>
    /// Slab test in the box's space: the ray is inside the box where its intervals between the
    /// three pairs of faces overlap. Rotation keeps lengths, so t is still a world distance. With
    /// half extent 1, a ray from x = -5 along +X enters at 4 and leaves at 6.
    /// </summary>
    bool RayBox(Vector3 o, Vector3 d, float max, out float t, out Vector3 normal)
    {
        var inv = Quaternion.Conjugate(Rot);
        var lo = Vector3.Transform(o - A, inv);
        var ld = Vector3.Transform(d, inv);
        // Starting at 0 and max limits the overlap to the allowed ray, so boxes behind the origin
        // or beyond max fail the tmin > tmax test.
        float tmin = 0, tmax = max;
        int axis = -1;
        float sign = 0;
        t = 0;
        normal = -d;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(lo, i), di = Get(ld, i), hi = Get(Half, i);
            // A ray parallel to these faces never crosses them: it misses if it starts outside the
            // slab, otherwise this axis sets no limit.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi)
                    return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            // Entry is through the negative face, whose normal is -1, unless the ray runs the
            // other way and the two distances are swapped.
            float s = -1;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1;
            }
            if (t1 > tmin)
            {
                tmin = t1;
                axis = i;
                sign = s;
            }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax)
                return false;
        }
        t = tmin;
        // No axis was recorded when the ray starts inside or on the box; t is then 0 and the
        // normal stays -d.
        if (axis >= 0)
        {
            var n = Vector3.Zero;
            Set(ref n, axis, sign);
            normal = Vector3.Transform(n, Rot);
        }
        return true;
    }

    static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    static void Set(ref Vector3 v, int i, float value)
    {
        if (i == 0) v.X = value;
        else if (i == 1) v.Y = value;
        else v.Z = value;
    }

    /// <summary>
    /// Solves t² + 2bt + cc = 0, whose leading factor is 1 only because d has unit length. Centre
    /// 0, radius 1, origin x = -5 and d = +X give b = -5, cc = 24, disc = 1 and t = 4.
    /// </summary>
    static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, float max, out float t, out Vector3 normal)
    {
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        t = 0;
        normal = -d;
        if (cc <= 0)
            return true;
        // The origin is outside here, so a ray heading away from the centre cannot hit.
        if (b > 0)
            return false;
        float disc = b * b - cc;
        if (disc < 0)
            return false;
        t = -b - MathF.Sqrt(disc);
        if (t > max)
            return false;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    bool RayCapsule(Vector3 o, Vector3 d, float max, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = -d;
        // Settled first, because from inside the body the cap and side tests below could report a
        // surface within or beyond it.
        if (Vector3.DistanceSquared(ClosestOnSegment(A, B, o), o) <= Radius * Radius)
        {
            t = 0;
            return true;
        }
        bool any = false;
        // the caps
        foreach (var c in (ReadOnlySpan<Vector3>)[A, B])
        {
            // Whole spheres are tested, though half of each lies within the body; a ray from
            // outside meets the true surface first, so the smallest t wins.
            if (RaySphere(c, Radius, o, d, max, out float ts, out var ns) && ts < t)
            {
                t = ts;
                normal = ns;
                any = true;
            }
        }
        // the side: points at distance r from the axis line, between the ends
        var axis = B - A;
        float len = axis.Length();
        if (len > 1e-9f)
        {
            var u = axis / len;
            var m = o - A;
            // Removing the part along the axis leaves a ray against a circle in the plane across
            // it. If nearly nothing remains of d, the ray runs along the axis and only the caps
            // can be hit.
            var dp = d - u * Vector3.Dot(d, u);
            var mp = m - u * Vector3.Dot(m, u);
            float a = dp.LengthSquared();
            if (a > 1e-12f)
            {
                float b = Vector3.Dot(dp, mp);
                float c = mp.LengthSquared() - Radius * Radius;
                float disc = b * b - a * c;
                if (disc >= 0)
                {
                    float ts = (-b - MathF.Sqrt(disc)) / a;
                    if (ts >= 0 && ts <= max && ts < t)
                    {
                        var hit = o + d * ts;
                        float along = Vector3.Dot(hit - A, u);
                        // The quadratic describes an endless cylinder, so hits past either end are
                        // dropped and left to the caps.
                        if (along >= 0 && along <= len)
                        {
                            t = ts;
                            normal = Vector3.Normalize(hit - (A + u * along));
                            any = true;
                        }
                    }
                }
            }
        }
        return any;
    }

    /// <summary>A sphere of radius r moved along the ray: the first distance at which it touches the shape.</summary>
    public bool SphereCast(Vector3 o, Vector3 d, float r, float max, out float t, out Vector3 point, out Vector3 normal)
    {
        // grown by r, spheres and capsules stay what they are: cast a ray
        if (Kind != ShapeKind.Box)
        {
            var grown = Kind == ShapeKind.Sphere ? Sphere(A, Radius + r) : Capsule(A, B, Radius + r);
            if (grown.Raycast(o, d, max, out t, out normal))
            {
                var centre = o + d * t;
                // The normal points out from the core, so stepping back by r lands on the ungrown
                // surface. At t = 0 the normal is just -d, so the contact comes from Closest.
                point = t == 0 ? Closest(centre) : centre - normal * r;
                return true;
            }
            point = Vector3.Zero;
            return false;
        }
        // a box: advance by the clearance until the sphere touches (converges on convex shapes)
        t = 0;
        // No point of the box is nearer than the gap, so a step of that length cannot jump over a
        // contact. Half extent 1, r = 0.5 and a start at x = -5 along +X give a gap of 3.5, then
        // contact at t = 3.5. Passing max or using up the steps counts as a miss.
        for (int i = 0; i < 64 && t <= max; i++)
        {
            var centre = o + d * t;
            var c = Closest(centre);
            float gap = Vector3.Distance(c, centre) - r;
            if (gap <= 1e-4f)
            {
                point = c;
                var n = centre - c;
                // A centre inside the box is its own nearest point and gives no direction, so the
                // normal falls back to -d.
                normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -d;
                return true;
            }
            t += gap;
        }
        point = normal = Vector3.Zero;
        return false;
    }

    /// <summary>Whether two shapes touch or overlap.</summary>
    public static bool Overlap(in ShapeData a, in ShapeData b)
    {
        // A sphere reduces to its centre's distance from the other shape, whatever that is;
        // equality counts as touching.
        if (a.Kind == ShapeKind.Sphere)
            return b.Distance(a.A) <= a.Radius;
        if (b.Kind == ShapeKind.Sphere)
            return a.Distance(b.A) <= b.Radius;
        // The other shape is a box or a capsule here, and its own radius is already part of
        // Closest, so only this radius is compared.
        if (a.Kind == ShapeKind.Capsule)
            return SegmentDistance(a.A, a.B, b) <= a.Radius;
        if (b.Kind == ShapeKind.Capsule)
            return SegmentDistance(b.A, b.B, a) <= b.Radius;
        return BoxesOverlap(a, b);
    }

    // Alternating closest points between a segment and a convex shape: converges to their distance.
    static float SegmentDistance(Vector3 s0, Vector3 s1, in ShapeData other)
    {
        var p = (s0 + s1) * 0.5f;
        float best = float.PositiveInfinity;
        for (int i = 0; i < 24; i++)
        {
            var q = other.Closest(p);
            p = ClosestOnSegment(s0, s1, q);
            float d = Vector3.Distance(p, other.Closest(p));
            // The distance does not grow from round to round, so a gain under 1e-6 means it has
            // settled. Segment (0, 0, 0) to (4, 0, 0) and a box at (6, 0, 0) with half extents 1
            // give 1, then 1 again, and stop.
            if (d >= best - 1e-6f)
            {
                best = MathF.Min(best, d);
                break;
            }
            best = d;
            if (d <= 0)
                break;
        }
        return best;
    }

    // Separating axes of two oriented boxes: their 3 + 3 face axes and the 9 edge cross products.
    static bool BoxesOverlap(in ShapeData a, in ShapeData b)
    {
        Span<Vector3> ax = [Vector3.Transform(Vector3.UnitX, a.Rot), Vector3.Transform(Vector3.UnitY, a.Rot), Vector3.Transform(Vector3.UnitZ, a.Rot)];
        Span<Vector3> bx = [Vector3.Transform(Vector3.UnitX, b.Rot), Vector3.Transform(Vector3.UnitY, b.Rot), Vector3.Transform(Vector3.UnitZ, b.Rot)];
        var t = b.A - a.A;
        for (int i = 0; i < 3; i++)
        {
            if (Separates(ax[i], t, a, ax, b, bx) || Separates(bx[i], t, a, ax, b, bx))
                return false;
        }
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ax[i], bx[j]);
                // Nearly parallel edges give no usable direction to normalize, and the face axes
                // already cover that case.
                if (axis.LengthSquared() < 1e-10f)
                    continue;
                if (Separates(Vector3.Normalize(axis), t, a, ax, b, bx))
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The boxes are apart on this axis when their centres lie farther apart than both projected
    /// half widths together. Aligned boxes with half extents 1 and centres 2 apart give 2 &gt; 2,
    /// false, so touching counts as overlap.
    /// </summary>
    static bool Separates(Vector3 axis, Vector3 t, in ShapeData a, Span<Vector3> ax, in ShapeData b, Span<Vector3> bx)
    {
        float ra = a.Half.X * MathF.Abs(Vector3.Dot(ax[0], axis)) + a.Half.Y * MathF.Abs(Vector3.Dot(ax[1], axis)) + a.Half.Z * MathF.Abs(Vector3.Dot(ax[2], axis));
        float rb = b.Half.X * MathF.Abs(Vector3.Dot(bx[0], axis)) + b.Half.Y * MathF.Abs(Vector3.Dot(bx[1], axis)) + b.Half.Z * MathF.Abs(Vector3.Dot(bx[2], axis));
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }
}
