/*
 * Compares the physics scene's queries with Linear, a plain scan over the same colliders, on a
 * random world. The test fills the scene through Make, then before each query lets Stir change up
 * to two colliders, so anything the scene keeps between queries must follow the change. Both sides
 * are asked in the same state and must agree on hits, distances, normals and order. mAll holds the
 * colliders Stir and the sweeps pick from, and one seeded generator drives nearly every choice.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Physics;

/// <summary>
/// Tests that the physics scene's casts, overlaps and trigger contacts answer exactly what a scan of every
/// collider answers, while colliders move, turn, grow, change parents, switch off and come and go.
/// </summary>
public sealed class BroadPhaseTests : IDisposable
{
    readonly TestHost mHost = new();
    /// <summary>
    /// The fixed seed repeats the same world and the same changes on each run. An extra draw
    /// anywhere shifts all later ones, so a failure at a given query moves when the code that draws
    /// is edited.
    /// </summary>
    readonly Random mRng = new(11);
    readonly List<Collider> mAll = [];

    public void Dispose() => mHost.Dispose();

    PhysicsScene Scene => mHost.Host.Physics;

    float R(float lo, float hi) => lo + mRng.NextSingle() * (hi - lo);

    Vector3 Anywhere() => new(R(-40, 40), R(-5, 10), R(-40, 40));

    /// <summary>
    /// The index fixes the shape and whether a parent is sought, the generator the rest. With i =
    /// 17, 17 % 7 = 3 puts the object under an earlier collider's, and 17 % 9 = 8 makes it a mesh
    /// collider.
    /// </summary>
    Collider Make(int i)
    {
        var o = mHost.Make("c" + i);
        // some under a parent that moves them all
        if (i % 7 == 3 && mAll.Count > 0)
            o.SetParent(mAll[mRng.Next(mAll.Count)].SceneObject, false);
        o.Transform.Position = Anywhere();
        o.Transform.SetLocalEuler(new Vector3(R(-180, 180), R(-180, 180), R(-180, 180)));
        o.Transform.LocalScale = new Vector3(R(0.5f, 2), R(0.5f, 2), R(0.5f, 2));
        // Layers run from 0 to 3, so the mask 0b0101 used by the queries lets through layers 0 and
        // 2.
        o.Layer = mRng.Next(4);
        Collider c = (i % 9) switch
        {
            0 or 1 or 2 => o.AddComponent<BoxCollider>(),
            3 or 4 => o.AddComponent<SphereCollider>(),
            5 or 6 => o.AddComponent<CapsuleCollider>(),
            7 => o.AddComponent<CharacterController>(),
            _ => o.AddComponent<MeshCollider>(),
        };
        // The mesh gets its own generator seeded with i, so building it draws nothing from mRng.
        if (c is MeshCollider m)
            m.sharedMesh = GeneratedLevel.Field(6, new Random(i));
        c.isTrigger = mRng.Next(4) == 0;
        mAll.Add(c);
        return c;
    }

    void Stir()
    {
        var c = mAll[mRng.Next(mAll.Count)];
        switch (mRng.Next(9))
        {
            case 0: c.Transform.Position += new Vector3(R(-2, 2), R(-1, 1), R(-2, 2)); break;
            case 1: c.Transform.Position = Anywhere(); break;
            case 2: c.Transform.SetLocalEuler(new Vector3(R(-90, 90), R(-180, 180), 0)); break;
            case 3: c.Transform.LocalScale *= R(0.7f, 1.4f); break;
            case 4:
                switch (c)
                {
                    case BoxCollider b: b.size = new Vector3(R(0.5f, 3), R(0.5f, 3), R(0.5f, 3)); break;
                    case CapsuleCollider k: k.height = R(1, 4); k.radius = R(0.2f, 1); k.direction = mRng.Next(3); break;
                    case SphereCollider s: s.radius = R(0.2f, 2); break;
                    // The mesh object stays the same and only its vertex array is replaced, so the
                    // change cannot be noticed by comparing the sharedMesh reference.
                    case MeshCollider m: m.sharedMesh!.Vertices = m.sharedMesh.Vertices.Select(v => v + new Vector3(0, R(-1, 1), 0)).ToArray(); break;
                }
                c.center = new Vector3(R(-1, 1), R(-1, 1), R(-1, 1));
                break;
            case 5: c.enabled = !c.enabled; break;
            case 6: c.SceneObject.SetActive(!c.SceneObject.ActiveSelf); break;
            case 7: c.SceneObject.SetParent(mRng.Next(2) == 0 ? null : mAll[mRng.Next(mAll.Count)].SceneObject); break;
            default:
                // its children go with it
                c.SceneObject.DestroyNow();
                // Destroying a parent can take several entries at once, so the list is cleared by
                // IsDestroyed and not by removing c alone. The Make that follows adds one back,
                // which keeps mAll from being empty when the next random index is drawn.
                mAll.RemoveAll(x => x.IsDestroyed);
                Make(mRng.Next(1000));
                break;
        }
    }

    [Fact]
    public void Queries_answer_what_a_scan_of_every_collider_answers_while_colliders_move()
    {
        for (int i = 0; i < 300; i++)
            Make(i);
        for (int q = 0; q < 3000; q++)
        {
            // Zero, one or two changes precede a query, so queries on an unchanged scene are
            // covered as well as those right after a change.
            for (int k = mRng.Next(3); k > 0; k--)
                Stir();
            var ray = new Ray(Anywhere(), new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)));
            if (ray.Direction == Vector3.Zero)
                continue;
            // One query in three has no distance limit, and a search must then still end and find
            // the nearest hit.
            float reach = mRng.Next(3) == 0 ? float.PositiveInfinity : R(0, 60);
            int mask = mRng.Next(3) == 0 ? 0b0101 : -1;
            bool triggers = mRng.Next(2) == 0;
            float radius = R(0, 2);
            switch (q % 5)
            {
                case 0:
                    Assert.Equal(Linear.Raycast(Scene, ray, out var want, reach, mask, triggers), Scene.Raycast(ray, out var got, reach, mask, triggers));
                    Assert.Equal(Show(want), Show(got));
                    break;
                case 1:
                    // The sequences are compared element by element, so RaycastAll has to answer
                    // in the order of Scene.Colliders, not by distance.
                    Assert.Equal(Linear.RaycastAll(Scene, ray, reach, mask, triggers).Select(Show), Scene.RaycastAll(ray, reach, mask, triggers).Select(Show));
                    break;
                case 2:
                    Assert.Equal(Linear.SphereCast(Scene, ray, radius, out want, reach, mask, triggers), Scene.SphereCast(ray, radius, out got, reach, mask, triggers));
                    Assert.Equal(Show(want), Show(got));
                    break;
                case 3:
                    Assert.Equal(Linear.OverlapSphere(Scene, ray.Origin, radius * 3, mask, triggers), Scene.OverlapSphere(ray.Origin, radius * 3, mask, triggers));
                    break;
                default:
                    var self = mAll[mRng.Next(mAll.Count)].SceneObject;
                    bool swept = Scene.SweepSphere(ray.Origin, radius, ray.Direction, reach, self, out float d, out var n);
                    Assert.Equal(Linear.SweepSphere(Scene, ray.Origin, radius, ray.Direction, reach, self, out float dRef, out var nRef), swept);
                    // Compared on a miss too: the distance must then equal the reach and the
                    // normal be zero.
                    Assert.Equal((dRef, nRef), (d, n));
                    // The reference pairs are taken before Step, from the same state that Step
                    // works on; Scene.Contacts is read only after it.
                    var pairs = Linear.Contacts(Scene);
                    Scene.Step();
                    Assert.Equal(pairs, Scene.Contacts);
                    break;
            }
        }
    }

    /// <summary>
    /// A default hit has no collider and shows as "none", so two misses compare equal.
    /// </summary>
    static string Show(RaycastHit h) => h.collider == null ? "none" : $"{h.collider.SceneObject.Name} {h.point} {h.normal} {h.distance}";

    /// <summary>The queries as a scan of every collider in the order added, their shapes made afresh: the reference.</summary>
    static class Linear
    {
        /// <summary>
        /// The layer number selects a bit of the mask: for layer 2 and mask 0b0101, 1 &lt;&lt; 2 is
        /// 4 and 5 &amp; 4 is not zero, so it is taken; layer 1 gives 5 &amp; 2 = 0 and is left
        /// out.
        /// </summary>
        static bool Takes(Collider c, int mask, bool triggers) =>
            c.IsLive && (triggers || !c.isTrigger) && (mask & (1 << c.SceneObject.Layer)) != 0;

        public static bool Raycast(PhysicsScene s, Ray ray, out RaycastHit hit, float maxDistance, int mask, bool triggers)
        {
            hit = default;
            float best = maxDistance;
            bool any = false;
            foreach (var c in s.Colliders)
            {
                // The best distance shrinks with each hit. On a tie the collider listed first
                // stays, while a first hit lying exactly at maxDistance still counts, because the
                // equality test applies only once something was found.
                if (!Takes(c, mask, triggers) || !c.RayHit(ray.Origin, ray.Direction, best, out float t, out var n) || t > best || (any && t == best))
                    continue;
                best = t;
                hit = new RaycastHit(ray.GetPoint(t), n, t, c);
                any = true;
            }
            return any;
        }

        public static RaycastHit[] RaycastAll(PhysicsScene s, Ray ray, float maxDistance, int mask, bool triggers)
        {
            var hits = new List<RaycastHit>();
            foreach (var c in s.Colliders)
                if (Takes(c, mask, triggers) && c.RayHit(ray.Origin, ray.Direction, maxDistance, out float t, out var n) && t <= maxDistance)
                    hits.Add(new RaycastHit(ray.GetPoint(t), n, t, c));
            return [.. hits];
        }

        public static bool SphereCast(PhysicsScene s, Ray ray, float radius, out RaycastHit hit, float maxDistance, int mask, bool triggers)
        {
            hit = default;
            float best = maxDistance;
            bool any = false;
            foreach (var c in s.Colliders)
            {
                // RaysOnly colliders answer rays alone; the overlap, sweep and contact scans below
                // skip them too.
                if (!Takes(c, mask, triggers) || c.RaysOnly)
                    continue;
                if (!c.Shape().SphereCast(ray.Origin, ray.Direction, radius, best, out float t, out var point, out var n) || t > best || (any && t == best))
                    continue;
                best = t;
                // The point comes from the shape, since at distance t the ray holds the sphere's
                // centre, not the spot it touches.
                hit = new RaycastHit(point, n, t, c);
                any = true;
            }
            return any;
        }

        public static Collider[] OverlapSphere(PhysicsScene s, Vector3 centre, float radius, int mask, bool triggers)
        {
            var probe = ShapeData.Sphere(centre, radius);
            return [.. s.Colliders.Where(c => Takes(c, mask, triggers) && !c.RaysOnly && ShapeData.Overlap(probe, c.Shape()))];
        }

        /// <summary>
        /// Finds how far a sphere can move before something solid stops it. Triggers and the
        /// colliders on the moving object itself do not block. Without a blocker, distance stays at
        /// maxDistance and the normal at zero.
        /// </summary>
        public static bool SweepSphere(PhysicsScene s, Vector3 centre, float radius, Vector3 dir, float maxDistance, SceneObject self, out float distance, out Vector3 normal)
        {
            distance = maxDistance;
            normal = Vector3.Zero;
            bool any = false;
            foreach (var c in s.Colliders)
            {
                if (!c.IsLive || c.isTrigger || c.RaysOnly || ReferenceEquals(c.SceneObject, self))
                    continue;
                var shape = c.Shape();
                if (!shape.SphereCast(centre, dir, radius, distance, out float t, out _, out var n) || t > distance)
                    continue;
                // The sphere touches the shape already at the start, so the normal is rebuilt from
                // the closest point towards the centre. If the two coincide there is no direction
                // to use and the shape is passed over. It blocks only a move into it: with n = (0,
                // 1, 0), moving (0, -1, 0) gives a dot of -1 and stops at 0, while (1, 0, 0) gives
                // 0 and slides on.
                if (t <= 0)
                {
                    var away = centre - shape.Closest(centre);
                    if (away.LengthSquared() < 1e-12f)
                        continue;
                    n = Vector3.Normalize(away);
                    if (Vector3.Dot(dir, n) >= 0)
                        continue;
                    t = 0;
                }
                // Equal distances keep the earlier collider, so of two shapes touched at the start
                // the first listed gives the normal.
                if (any && t >= distance)
                    continue;
                distance = t;
                normal = n;
                any = true;
            }
            return any;
        }

        /// <summary>
        /// The trigger stands first in each pair, and two triggers are paired once, from the lower
        /// index. With 0 a trigger, 1 solid and 2 a trigger, all on different objects and
        /// overlapping, the result is (0,1), (0,2), (2,1).
        /// </summary>
        public static List<(Collider, Collider)> Contacts(PhysicsScene s)
        {
            var live = s.Colliders.Where(c => c.IsLive && !c.RaysOnly).Select(c => (c, sh: c.Shape())).ToList();
            var pairs = new List<(Collider, Collider)>();
            for (int i = 0; i < live.Count; i++)
            {
                if (!live[i].c.isTrigger)
                    continue;
                for (int j = 0; j < live.Count; j++)
                {
                    if (i == j || ReferenceEquals(live[i].c.SceneObject, live[j].c.SceneObject) || (live[j].c.isTrigger && j < i))
                        continue;
                    Bounds a = live[i].sh.Bounds(), b = live[j].sh.Bounds();
                    var d = a.Center - b.Center;
                    var e = a.Extents + b.Extents;
                    // Boxes that just touch count: centres 3 apart on X with extents 1 and 2 give
                    // 3 <= 3. The pair must pass this box test as well as the exact overlap.
                    if (MathF.Abs(d.X) <= e.X && MathF.Abs(d.Y) <= e.Y && MathF.Abs(d.Z) <= e.Z && ShapeData.Overlap(live[i].sh, live[j].sh))
                        pairs.Add((live[i].c, live[j].c));
                }
            }
            return pairs;
        }
    }
}
