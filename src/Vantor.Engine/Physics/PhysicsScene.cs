using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Physics;

/// <summary>
/// The colliders and bodies of one host and their trigger contacts. The host runs <see cref="Step"/> once per
/// fixed step: the bodies move (<see cref="Rigidbody"/>), then each pair of a live trigger and another live collider (on another object) that starts or stops
/// overlapping is reported to the behaviours of both objects, enter before the fixed-step waits resume.
/// Main thread only.
/// </summary>
public sealed class PhysicsScene
{
    /// <summary>Length of one fixed step in seconds.</summary>
    public const float kFixedStep = 0.02f;

    /// <summary>Most fixed steps one frame runs; time beyond them is dropped so a long frame cannot snowball.</summary>
    public const int kMaxStepsPerFrame = 8;

    readonly List<Collider> mColliders = [];
    readonly List<Rigidbody> mBodies = [];
    HashSet<(Collider, Collider)> mContacts = [];
    HashSet<(Collider, Collider)> mNext = [];

    public int ColliderCount => mColliders.Count;

    internal void Add(Collider c) => mColliders.Add(c);

    internal void Remove(Collider c) => mColliders.Remove(c);

    internal void AddBody(Rigidbody b) => mBodies.Add(b);

    internal void RemoveBody(Rigidbody b) => mBodies.Remove(b);

    public int BodyCount => mBodies.Count;

    /// <summary>
    /// The first non-trigger collider, not on <paramref name="self"/>, that a sphere moved from <paramref name="centre"/>
    /// along the unit <paramref name="dir"/> meets within <paramref name="maxDistance"/>, with the surface normal
    /// there. A sphere already touching a collider is stopped by it only when moving into it; one deep inside is
    /// let out.
    /// </summary>
    internal bool SweepSphere(Vector3 centre, float radius, Vector3 dir, float maxDistance, SceneObject self, out float distance, out Vector3 normal)
    {
        distance = maxDistance;
        normal = Vector3.Zero;
        bool any = false;
        foreach (var c in mColliders)
        {
            if (!c.IsLive || c.isTrigger || c.RaysOnly || ReferenceEquals(c.SceneObject, self))
                continue;
            var s = c.Shape();
            if (!s.SphereCast(centre, dir, radius, distance, out float t, out _, out var n) || t > distance)
                continue;
            if (t <= 0)
            {
                var away = centre - s.Closest(centre);
                if (away.LengthSquared() < 1e-12f)
                    continue;
                n = Vector3.Normalize(away);
                if (Vector3.Dot(dir, n) >= 0)
                    continue;
                t = 0;
            }
            if (any && t >= distance)
                continue;
            distance = t;
            normal = n;
            any = true;
        }
        return any;
    }

    static bool Takes(Collider c, int mask, bool triggers) =>
        c.IsLive && (triggers || !c.isTrigger) && (mask & (1 << c.SceneObject.Layer)) != 0;

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int mask, bool triggers)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0))
            return false;
        float best = maxDistance;
        bool any = false;
        foreach (var c in mColliders)
        {
            if (!Takes(c, mask, triggers))
                continue;
            if (!c.RayHit(ray.Origin, ray.Direction, best, out float t, out var n) || t > best)
                continue;
            if (any && t == best)
                continue;
            best = t;
            hit = new RaycastHit(ray.GetPoint(t), n, t, c);
            any = true;
        }
        return any;
    }

    /// <summary>
    /// Every collider the ray meets within <paramref name="maxDistance"/>, one hit each (its nearest point), in
    /// the order the colliders were added, not by distance.
    /// </summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance, int mask, bool triggers)
    {
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0))
            return [];
        List<RaycastHit>? hits = null;
        foreach (var c in mColliders)
        {
            if (!Takes(c, mask, triggers))
                continue;
            if (c.RayHit(ray.Origin, ray.Direction, maxDistance, out float t, out var n) && t <= maxDistance)
                (hits ??= []).Add(new RaycastHit(ray.GetPoint(t), n, t, c));
        }
        return hits == null ? [] : [.. hits];
    }

    /// <summary>
    /// The nearest collider on the line from <paramref name="start"/> to <paramref name="end"/>; the hit's
    /// distance is measured from <paramref name="start"/>. A line of no length meets nothing.
    /// </summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int mask, bool triggers)
    {
        hit = default;
        var d = end - start;
        float length = d.Length();
        if (!(length > 0) || !float.IsFinite(length))
            return false;
        return Raycast(new Ray(start, d / length), out hit, length, mask, triggers);
    }

    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance, int mask, bool triggers)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0) || !(radius >= 0))
            return false;
        float best = maxDistance;
        bool any = false;
        foreach (var c in mColliders)
        {
            if (!Takes(c, mask, triggers) || c.RaysOnly)
                continue;
            if (!c.Shape().SphereCast(ray.Origin, ray.Direction, radius, best, out float t, out var point, out var n) || t > best)
                continue;
            if (any && t == best)
                continue;
            best = t;
            hit = new RaycastHit(point, n, t, c);
            any = true;
        }
        return any;
    }

    public Collider[] OverlapSphere(Vector3 centre, float radius, int mask, bool triggers)
    {
        if (!(radius >= 0))
            return [];
        var probe = ShapeData.Sphere(centre, radius);
        var found = new List<Collider>();
        foreach (var c in mColliders)
            if (Takes(c, mask, triggers) && !c.RaysOnly && ShapeData.Overlap(probe, c.Shape()))
                found.Add(c);
        return [.. found];
    }

    /// <summary>Moves the bodies by one fixed step, then finds the trigger contacts that began and ended since the last step and reports them.</summary>
    public void Step()
    {
        for (int i = 0; i < mBodies.Count; i++)
            mBodies[i].Step(this, kFixedStep);
        mNext.Clear();
        var live = new List<(Collider c, ShapeData s, Bounds b)>();
        foreach (var c in mColliders)
        {
            if (!c.IsLive || c.RaysOnly)
                continue;
            var s = c.Shape();
            live.Add((c, s, s.Bounds()));
        }
        for (int i = 0; i < live.Count; i++)
        {
            if (!live[i].c.isTrigger)
                continue;
            for (int j = 0; j < live.Count; j++)
            {
                if (i == j || ReferenceEquals(live[i].c.SceneObject, live[j].c.SceneObject))
                    continue;
                // two triggers make one contact, kept under the one added first
                if (live[j].c.isTrigger && j < i)
                    continue;
                if (!BoundsTouch(live[i].b, live[j].b) || !ShapeData.Overlap(live[i].s, live[j].s))
                    continue;
                mNext.Add((live[i].c, live[j].c));
            }
        }
        var began = new List<(Collider, Collider)>();
        var ended = new List<(Collider, Collider)>();
        foreach (var pair in mNext)
            if (!mContacts.Contains(pair))
                began.Add(pair);
        foreach (var pair in mContacts)
            if (!mNext.Contains(pair))
                ended.Add(pair);
        (mContacts, mNext) = (mNext, mContacts);
        foreach (var (t, o) in ended)
        {
            Tell(t, o, enter: false);
            Tell(o, t, enter: false);
        }
        foreach (var (t, o) in began)
        {
            Tell(t, o, enter: true);
            Tell(o, t, enter: true);
        }
    }

    static bool BoundsTouch(Bounds a, Bounds b)
    {
        var d = a.Center - b.Center;
        var e = a.Extents + b.Extents;
        return MathF.Abs(d.X) <= e.X && MathF.Abs(d.Y) <= e.Y && MathF.Abs(d.Z) <= e.Z;
    }

    // The behaviours of the collider's object hear of the other collider; a gone object hears nothing.
    static void Tell(Collider self, Collider other, bool enter)
    {
        if (self.IsDestroyed || !self.SceneObject.ActiveInHierarchy)
            return;
        foreach (var comp in self.SceneObject.Components.ToArray())
        {
            if (comp is not Behaviour { IsActiveAndEnabled: true } b)
                continue;
            try
            {
                if (enter)
                    b.CallTriggerEnter(other);
                else
                    b.CallTriggerExit(other);
            }
            catch (Exception e)
            {
                EngineLog.Exception(enter ? "trigger enter hook" : "trigger leave hook", e);
            }
        }
    }
}
