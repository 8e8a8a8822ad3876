using System.Numerics;

namespace Vantor.Engine.Navigation;

/// <summary>
/// The triangles of one navigation data gathered into convex pieces of the ground plane, for the path search.
/// A view from a root splits at every portal end it passes, and the pieces never join again: over a fine mesh
/// (the bake's strips of cells, a terrain's small faces) one root then sends hundreds of views into each far
/// triangle. Inside a convex piece nothing stops a view, so only the ends of the pieces' portals split it.
/// Two pieces join when they have one area, their portals cover all they share, and together they are convex:
/// the hull of both has their summed area (so it holds nothing else and they do not overlap).
/// </summary>
internal sealed class NavRegions
{
    // hull area beyond the two pieces' own (or short of it) still taken as none: rounding of the bake's grid
    const double kAreaSlack = 1e-4;

    // length of a shared side the portals may leave uncovered (their ends move by the link tolerance)
    const double kCoverSlack = 2 * NavSurface.kEdgeTolerance;

    // ground-plane distance within which two portal ends of one side are one point
    const float kTouch = 1e-3f;

    // Joining is only a speed-up, so its own work is bounded whatever the data: a piece's outline has at most
    // so many corners (a try then costs the same at any size), and the sweeps over the links stop after so many.
    internal const int kMaxOutline = 32;
    internal const int kMaxPasses = 16;

    readonly NavSurface.Link[] mLinks;
    readonly int[] mStart;

    /// <summary>Per triangle, its piece.</summary>
    public int[] Of { get; }

    /// <summary>Per piece, the area of its triangles.</summary>
    public int[] Area { get; }

    public int Count => Area.Length;

    /// <summary>
    /// A piece's portals, each to a piece (<see cref="NavSurface.Link.To"/>) on one side of its outline
    /// (<see cref="NavSurface.Link.Edge"/>, and <see cref="NavSurface.Link.BackEdge"/> the other's); portals to one piece along one side
    /// that touch where no corner is are one.
    /// </summary>
    public ReadOnlySpan<NavSurface.Link> Links(int piece) => mLinks.AsSpan(mStart[piece], mStart[piece + 1] - mStart[piece]);

    NavRegions(int[] of, int[] area, NavSurface.Link[] links, int[] start)
    {
        Of = of;
        Area = area;
        mLinks = links;
        mStart = start;
    }

    public static NavRegions Build(NavSurface.Poly[] polys)
    {
        int n = polys.Length;
        var parent = new int[n];
        var hull = new Vector2d[n][];
        var size = new double[n];
        // each piece's triangles as a chain: its first, its last, and each one's next
        var head = new int[n];
        var tail = new int[n];
        var nextOf = new int[n];
        var count = new int[n];
        for (int t = 0; t < n; t++)
        {
            parent[t] = head[t] = tail[t] = t;
            nextOf[t] = -1;
            count[t] = 1;
            var p = polys[t];
            Vector2d a = new(p.V0.X, p.V0.Z), b = new(p.V1.X, p.V1.Z), c = new(p.V2.X, p.V2.Z);
            double twice = Cross(b - a, c - a);
            hull[t] = twice >= 0 ? [a, b, c] : [a, c, b];
            size[t] = Math.Abs(twice) / 2;
        }
        int Find(int x)
        {
            while (parent[x] != x)
                x = parent[x] = parent[parent[x]];
            return x;
        }
        var points = new List<Vector2d>();
        var scratch = new Vector2d[64];
        var spans = new List<(double Lo, double Hi)>();
        bool TryJoin(int r, int s, in NavSurface.Link through)
        {
            // convex together only when what they share is a whole side of each: where one side goes on past the
            // other's end, the other's next side turns back in; so the two sides the link lies on are as long
            double sideR = SideLength(hull[r], through.A, through.B), sideS = SideLength(hull[s], through.A, through.B);
            if (Math.Abs(sideR - sideS) > 2 * kCoverSlack)
                return false;
            points.Clear();
            points.AddRange(hull[r]);
            points.AddRange(hull[s]);
            if (scratch.Length < 2 * points.Count)
                scratch = new Vector2d[4 * points.Count];
            var joined = scratch.AsSpan(0, Hull(points, scratch));
            if (joined.Length > kMaxOutline)
                return false;
            double sum = size[r] + size[s];
            if (Math.Abs(HullArea(joined) - sum) > kAreaSlack + 1e-7 * sum)
                return false;
            // the side they share, from the outlines' lengths; the portals between them must cover it (walked
            // last: a large piece has many triangles)
            double shared = (Perimeter(hull[r]) + Perimeter(hull[s]) - Perimeter(joined)) / 2;
            if (shared <= kCoverSlack)
                return false;
            // the portals between them, along the line of the first
            var small = count[r] <= count[s] ? r : s;
            int other = small == r ? s : r;
            spans.Clear();
            Vector2d dir = default, origin = default;
            for (int t = head[small]; t >= 0; t = nextOf[t])
                foreach (var l in polys[t].Links)
                {
                    if (Find(l.To) != other)
                        continue;
                    Vector2d a = new(l.A.X, l.A.Z), b = new(l.B.X, l.B.Z);
                    if (spans.Count == 0)
                    {
                        double len = (b - a).Length;
                        if (len < 1e-9)
                            continue;
                        origin = a;
                        dir = (b - a) / len;
                    }
                    double u = Dot(a - origin, dir), v = Dot(b - origin, dir);
                    spans.Add((Math.Min(u, v), Math.Max(u, v)));
                }
            if (spans.Count == 0)
                return false;
            double covered = Covered(spans);
            if (covered < Math.Max(shared, Math.Max(sideR, sideS)) - kCoverSlack)
                return false;
            parent[s] = r;
            hull[r] = joined.ToArray();
            hull[s] = null!;
            size[r] = sum;
            nextOf[tail[r]] = head[s];
            tail[r] = tail[s];
            count[r] += count[s];
            return true;
        }
        // every link a try, until a sweep joins nothing; after the first sweep only where a piece grew since the
        // last (what failed between two unchanged pieces fails again)
        var grew = new int[n];
        for (int pass = 0, joins = 1; joins > 0 && pass < kMaxPasses; pass++)
        {
            joins = 0;
            for (int t = 0; t < n; t++)
                foreach (var l in polys[t].Links)
                {
                    int r = Find(t), s = Find(l.To);
                    if (r == s || polys[t].Area != polys[l.To].Area || (pass > 0 && grew[r] < pass - 1 && grew[s] < pass - 1))
                        continue;
                    if (TryJoin(r, s, l))
                    {
                        grew[r] = pass;
                        joins++;
                    }
                }
        }
        // the pieces numbered in the order of their first triangle
        var of = new int[n];
        var number = new int[n];
        Array.Fill(number, -1);
        var rootOf = new List<int>();
        for (int t = 0; t < n; t++)
        {
            int r = Find(t);
            if (number[r] < 0)
            {
                number[r] = rootOf.Count;
                rootOf.Add(r);
            }
            of[t] = number[r];
        }
        int pieces = rootOf.Count;
        var start = new int[pieces + 1];
        var links = new List<NavSurface.Link>();
        var side = new List<(NavSurface.Link Link, double U, double V)>();
        var merged = new List<(NavSurface.Link Link, double U, double V)>();
        for (int piece = 0; piece < pieces; piece++)
        {
            int r = rootOf[piece];
            start[piece] = links.Count;
            var outline = hull[r];
            side.Clear();
            for (int t = head[r]; t >= 0; t = nextOf[t])
                foreach (var l in polys[t].Links)
                {
                    int to = of[l.To];
                    if (to == piece)
                        continue;
                    var e = new NavSurface.Link
                    {
                        To = to,
                        A = l.A,
                        B = l.B,
                        CornerA = l.CornerA,
                        CornerB = l.CornerB,
                        Edge = Side(outline, l.A, l.B),
                        BackEdge = Side(hull[rootOf[to]], l.A, l.B),
                    };
                    var d = outline[(e.Edge + 1) % outline.Length] - outline[e.Edge];
                    d /= Math.Max(1e-12, d.Length);
                    double u = Dot(new Vector2d(l.A.X, l.A.Z), d), v = Dot(new Vector2d(l.B.X, l.B.Z), d);
                    if (u > v)
                    {
                        (e.A, e.B, e.CornerA, e.CornerB) = (e.B, e.A, e.CornerB, e.CornerA);
                        (u, v) = (v, u);
                    }
                    side.Add((e, u, v));
                }
            // along each side, to each piece, in order: portals that overlap are one, and so are portals that
            // touch where no corner is
            side.Sort((x, y) => x.Link.Edge != y.Link.Edge ? x.Link.Edge.CompareTo(y.Link.Edge)
                : x.Link.To != y.Link.To ? x.Link.To.CompareTo(y.Link.To) : x.U.CompareTo(y.U));
            merged.Clear();
            for (int i = 0; i < side.Count;)
            {
                var cur = side[i].Link;
                double hi = side[i].V;
                int j = i + 1;
                for (; j < side.Count && side[j].Link.Edge == cur.Edge && side[j].Link.To == cur.To; j++)
                {
                    var next = side[j];
                    if (next.U > hi + kTouch || (next.U >= hi - kTouch && (cur.CornerB >= 0 || next.Link.CornerA >= 0)))
                        break;
                    if (next.V > hi)
                    {
                        hi = next.V;
                        cur.B = next.Link.B;
                        cur.CornerB = next.Link.CornerB;
                    }
                }
                merged.Add((cur, side[i].U, hi));
                i = j;
            }
            Separate(merged);
            foreach (var m in merged)
                links.Add(m.Link);
        }
        start[pieces] = links.Count;
        // a piece has the area of each of its triangles
        var area = new int[pieces];
        for (int piece = 0; piece < pieces; piece++)
            area[piece] = polys[rootOf[piece]].Area;
        return new NavRegions(of, area, [.. links], start);
    }

    /// <summary>
    /// Portals of one side to two pieces that overlap (a long edge linked within the tolerance to a short one of
    /// the piece beyond its neighbour) are cut apart where they overlap: else a view through both reaches the far
    /// piece twice, and along a strip of such places the copies double at each.
    /// </summary>
    static void Separate(List<(NavSurface.Link Link, double U, double V)> side)
    {
        side.Sort(static (x, y) => x.Link.Edge != y.Link.Edge ? x.Link.Edge.CompareTo(y.Link.Edge) : x.U.CompareTo(y.U));
        for (int i = 0; i + 1 < side.Count; i++)
        {
            var (a, uA, vA) = side[i];
            var (b, uB, vB) = side[i + 1];
            // one after the other along the side, overlapping beyond the touch distance, neither holding the other
            if (a.Edge != b.Edge || a.To == b.To || uB >= vA - kTouch || vB <= vA)
                continue;
            double cut = (uB + vA) / 2;
            a.B = Vector3.Lerp(a.A, a.B, (float)((cut - uA) / (vA - uA)));
            a.CornerB = -1;
            b.A = Vector3.Lerp(b.A, b.B, (float)((cut - uB) / (vB - uB)));
            b.CornerA = -1;
            side[i] = (a, uA, cut);
            side[i + 1] = (b, cut, vB);
        }
    }

    static double SideLength(Vector2d[] outline, Vector3 a, Vector3 b)
    {
        int i = Side(outline, a, b);
        return (outline[(i + 1) % outline.Length] - outline[i]).Length;
    }

    /// <summary>The side of the outline the segment lies along: the one whose line passes nearest both its ends.</summary>
    static int Side(Vector2d[] outline, Vector3 a3, Vector3 b3)
    {
        Vector2d a = new(a3.X, a3.Z), b = new(b3.X, b3.Z);
        int best = 0;
        double bestD = double.PositiveInfinity;
        for (int i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var d = outline[(i + 1) % outline.Length] - p;
            double len = d.Length;
            if (len < 1e-12)
                continue;
            double da = Math.Abs(Cross(d, a - p)) / len, db = Math.Abs(Cross(d, b - p)) / len;
            // off the side's own stretch counts too
            double ua = Dot(a - p, d) / len, ub = Dot(b - p, d) / len;
            double off = Math.Max(0, Math.Max(-Math.Min(ua, ub), Math.Max(ua, ub) - len));
            double score = Math.Max(da, db) + off;
            if (score < bestD)
            {
                bestD = score;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The length of the union of the spans.</summary>
    static double Covered(List<(double Lo, double Hi)> spans)
    {
        spans.Sort();
        double total = 0, lo = spans[0].Lo, hi = spans[0].Hi;
        foreach (var (a, b) in spans)
        {
            if (a > hi)
            {
                total += hi - lo;
                lo = a;
            }
            hi = Math.Max(hi, b);
        }
        return total + hi - lo;
    }

    /// <summary>The convex hull into <paramref name="h"/> (twice the points' room), counter-clockwise, without points on its sides; its length.</summary>
    static int Hull(List<Vector2d> pts, Vector2d[] h)
    {
        pts.Sort(static (p, q) => p.X != q.X ? p.X.CompareTo(q.X) : p.Y.CompareTo(q.Y));
        int k = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            while (k >= 2 && !Turns(h[k - 2], h[k - 1], pts[i]))
                k--;
            h[k++] = pts[i];
        }
        for (int i = pts.Count - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && !Turns(h[k - 2], h[k - 1], pts[i]))
                k--;
            h[k++] = pts[i];
        }
        return Math.Max(1, k - 1);
    }

    // a strict left turn at b, rounding aside
    static bool Turns(Vector2d a, Vector2d b, Vector2d c)
    {
        Vector2d ab = b - a, bc = c - b;
        return Cross(ab, bc) > 1e-12 * ab.Length * bc.Length;
    }

    static double HullArea(ReadOnlySpan<Vector2d> h)
    {
        double s = 0;
        for (int i = 0; i < h.Length; i++)
            s += Cross(h[i], h[(i + 1) % h.Length]);
        return Math.Abs(s) / 2;
    }

    static double Perimeter(ReadOnlySpan<Vector2d> h)
    {
        double s = 0;
        for (int i = 0; i < h.Length; i++)
            s += (h[(i + 1) % h.Length] - h[i]).Length;
        return s;
    }

    static double Cross(Vector2d a, Vector2d b) => a.X * b.Y - a.Y * b.X;

    static double Dot(Vector2d a, Vector2d b) => a.X * b.X + a.Y * b.Y;

    readonly record struct Vector2d(double X, double Y)
    {
        public double Length => Math.Sqrt(X * X + Y * Y);
        public static Vector2d operator -(Vector2d a, Vector2d b) => new(a.X - b.X, a.Y - b.Y);
        public static Vector2d operator /(Vector2d a, double s) => new(a.X / s, a.Y / s);
    }
}
