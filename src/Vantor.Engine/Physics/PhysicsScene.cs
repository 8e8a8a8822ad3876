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
    readonly List<(Collider, Collider)> mBegan = [];
    readonly List<(Collider, Collider)> mEnded = [];

    // The broad phase: each collider's world box in a tree, refreshed before a query from what the placement
    // stamps say moved. Colliders whose box the stamps cannot follow (a mesh collider's mesh, a transform under
    // an interface rectangle) are looked at on every query; those with a box that is not finite stay out of the
    // tree and are tried by every query.
    const float kMargin = 0.2f;
    readonly MovingBoxTree mTree = new();
    readonly List<Collider?> mSlots = [];
    readonly Stack<int> mFreeSlots = new();
    readonly List<Collider> mVolatile = [];
    readonly List<Collider> mLoose = [];
    readonly List<Collider> mFound = [];
    World? mWorld;
    int mSeenStamp = int.MinValue;
    int mNextSeq;

    public int ColliderCount => mColliders.Count;

    /// <summary>The colliders in the order they were added.</summary>
    internal IReadOnlyList<Collider> Colliders => mColliders;

    /// <summary>The trigger contacts found by the last step, as (trigger, other) in the order found.</summary>
    internal IReadOnlyCollection<(Collider, Collider)> Contacts => mContacts;

    internal void Add(Collider c)
    {
        mWorld ??= c.World;
        mColliders.Add(c);
        c.mSeq = mNextSeq++;
        c.mSlot = mFreeSlots.Count > 0 ? mFreeSlots.Pop() : mSlots.Count;
        if (c.mSlot == mSlots.Count)
            mSlots.Add(c);
        else
            mSlots[c.mSlot] = c;
        c.mProxy = -1;
        c.mCheckedAt = int.MinValue;
        // seen at the next query
        mSeenStamp = int.MinValue;
    }

    internal void Remove(Collider c)
    {
        if (!mColliders.Remove(c))
            return;
        if (c.mProxy >= 0)
            mTree.Remove(c.mProxy);
        c.mProxy = -1;
        mSlots[c.mSlot] = null;
        mFreeSlots.Push(c.mSlot);
        c.mSlot = -1;
        mVolatile.Remove(c);
        mLoose.Remove(c);
    }

    internal void AddBody(Rigidbody b) => mBodies.Add(b);

    internal void RemoveBody(Rigidbody b) => mBodies.Remove(b);

    public int BodyCount => mBodies.Count;

    /// <summary>Brings every collider's cached shape and tree box up to date with what moved since the last query.</summary>
    void Refresh()
    {
        if (mWorld == null)
            return;
        int now = mWorld.mPlacementStamp;
        if (now != mSeenStamp)
        {
            mVolatile.Clear();
            foreach (var c in mColliders)
            {
                int stamp = c.mStamp;
                bool followed = c is not MeshCollider;
                for (var t = c.Transform; t != null; t = t.Parent)
                {
                    stamp = Math.Max(stamp, t.mStamp);
                    followed &= t.mRect == null;
                }
                if (!followed)
                    mVolatile.Add(c);
                else if (stamp > c.mCheckedAt)
                    Update(c);
                c.mCheckedAt = now;
            }
            mSeenStamp = now;
        }
        foreach (var c in mVolatile)
            Update(c);
    }

    void Update(Collider c)
    {
        var s = c.Shape();
        var b = s.Bounds();
        c.mShape = s;
        c.mBounds = b;
        Vector3 min = b.Min, max = b.Max;
        bool finite = float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(min.Z) && float.IsFinite(max.X) && float.IsFinite(max.Y) && float.IsFinite(max.Z);
        if (finite)
        {
            if (c.mProxy >= 0)
                mTree.Move(c.mProxy, min, max, kMargin);
            else
            {
                c.mProxy = mTree.Add(c.mSlot, min, max, kMargin);
                mLoose.Remove(c);
            }
        }
        else if (c.mProxy >= 0 || !mLoose.Contains(c))
        {
            if (c.mProxy >= 0)
                mTree.Remove(c.mProxy);
            c.mProxy = -1;
            mLoose.Add(c);
        }
    }

    // Gathers the colliders a query may meet into mFound, in the order they were added.
    struct Gather : IBoxVisitor, IRayVisitor
    {
        public List<Collider?> Slots;
        public List<Collider> Found;

        public readonly void Visit(int item) => Found.Add(Slots[item]!);

        public readonly void Visit(int item, ref float maxT) => Found.Add(Slots[item]!);
    }

    List<Collider> Candidates(Vector3 min, Vector3 max)
    {
        mFound.Clear();
        var g = new Gather { Slots = mSlots, Found = mFound };
        mTree.Overlap(min, max, ref g);
        return Sorted();
    }

    List<Collider> Candidates(Vector3 o, Vector3 d, float maxDistance, float grow)
    {
        mFound.Clear();
        var g = new Gather { Slots = mSlots, Found = mFound };
        mTree.Ray(o, d, maxDistance, grow, ref g);
        return Sorted();
    }

    List<Collider> Sorted()
    {
        mFound.AddRange(mLoose);
        mFound.Sort(static (a, b) => a.mSeq.CompareTo(b.mSeq));
        return mFound;
    }

    // a hair past a shape's box for the tests that stop at a tolerance (a box's sphere cast converges to 1e-4)
    const float kPad = 1e-3f;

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
        Refresh();
        foreach (var c in Candidates(centre, dir, maxDistance, radius + kPad))
        {
            if (!c.IsLive || c.isTrigger || c.RaysOnly || ReferenceEquals(c.SceneObject, self))
                continue;
            var s = c.mShape;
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

    // the ray against the collider as it was placed at this query (a mesh collider reads its own triangles)
    static bool RayHit(Collider c, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 n) =>
        c.RaysOnly ? c.RayHit(o, d, maxDistance, out t, out n) : c.mShape.Raycast(o, d, maxDistance, out t, out n);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int mask, bool triggers)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0))
            return false;
        Refresh();
        float best = maxDistance;
        bool any = false;
        foreach (var c in Candidates(ray.Origin, ray.Direction, maxDistance, 0))
        {
            if (!Takes(c, mask, triggers))
                continue;
            if (!RayHit(c, ray.Origin, ray.Direction, best, out float t, out var n) || t > best)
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
        Refresh();
        List<RaycastHit>? hits = null;
        foreach (var c in Candidates(ray.Origin, ray.Direction, maxDistance, 0))
        {
            if (!Takes(c, mask, triggers))
                continue;
            if (RayHit(c, ray.Origin, ray.Direction, maxDistance, out float t, out var n) && t <= maxDistance)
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
        Refresh();
        float best = maxDistance;
        bool any = false;
        foreach (var c in Candidates(ray.Origin, ray.Direction, maxDistance, radius + kPad))
        {
            if (!Takes(c, mask, triggers) || c.RaysOnly)
                continue;
            if (!c.mShape.SphereCast(ray.Origin, ray.Direction, radius, best, out float t, out var point, out var n) || t > best)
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
        Refresh();
        var probe = ShapeData.Sphere(centre, radius);
        var reach = new Vector3(radius + kPad);
        List<Collider>? found = null;
        foreach (var c in Candidates(centre - reach, centre + reach))
            if (Takes(c, mask, triggers) && !c.RaysOnly && ShapeData.Overlap(probe, c.mShape))
                (found ??= []).Add(c);
        return found == null ? [] : [.. found];
    }

    /// <summary>Moves the bodies by one fixed step, then finds the trigger contacts that began and ended since the last step and reports them.</summary>
    public void Step()
    {
        for (int i = 0; i < mBodies.Count; i++)
            mBodies[i].Step(this, kFixedStep);
        mNext.Clear();
        Refresh();
        for (int i = 0; i < mColliders.Count; i++)
        {
            var trigger = mColliders[i];
            if (!trigger.isTrigger || !trigger.IsLive || trigger.RaysOnly)
                continue;
            var b = trigger.mBounds;
            var pad = new Vector3(kPad);
            foreach (var other in Candidates(b.Min - pad, b.Max + pad))
            {
                if (other == trigger || !other.IsLive || other.RaysOnly || ReferenceEquals(trigger.SceneObject, other.SceneObject))
                    continue;
                // two triggers make one contact, kept under the one added first
                if (other.isTrigger && other.mSeq < trigger.mSeq)
                    continue;
                if (!BoundsTouch(b, other.mBounds) || !ShapeData.Overlap(trigger.mShape, other.mShape))
                    continue;
                mNext.Add((trigger, other));
            }
        }
        mBegan.Clear();
        mEnded.Clear();
        foreach (var pair in mNext)
            if (!mContacts.Contains(pair))
                mBegan.Add(pair);
        foreach (var pair in mContacts)
            if (!mNext.Contains(pair))
                mEnded.Add(pair);
        (mContacts, mNext) = (mNext, mContacts);
        foreach (var (t, o) in mEnded)
        {
            Tell(t, o, enter: false);
            Tell(o, t, enter: false);
        }
        foreach (var (t, o) in mBegan)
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
