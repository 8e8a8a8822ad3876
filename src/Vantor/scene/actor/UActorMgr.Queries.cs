using System.Numerics;

namespace Vantor;

// The target queries: by group and distance, nearest, inside a strike shape, inside a view angle, by name.
public partial class UActorMgr
{
    const float kDegToRad = 0.017453292f;
    const float kNearestStart = 99999f;

    /// <summary>Candidates around an actor by scope; null for a null actor.</summary>
    public List<UActor?>? GetTargetActor(UActor? actor, long groupType, long ignoreGroup, EFindActorType fat, bool active, float maxDistance)
    {
        if (actor == null)
            return null;
        return GetTargetActor(actor.LocalTrans, actor.Radius, actor, groupType, ignoreGroup, fat, active, maxDistance);
    }

    /// <summary>Candidates around a point by scope: the actor itself, every match, or every match but the actor.</summary>
    public List<UActor?> GetTargetActor(Vector3 pos, float radius, UActor? actor, long groupType, long ignoreGroup, EFindActorType fat,
        bool active, float maxDistance)
    {
        var result = new List<UActor?>();
        switch (fat)
        {
            case EFindActorType.eFAT_SELF:
                result.Add(actor);
                break;
            case EFindActorType.eFAT_ALL:
                GetGroupActor(pos, radius, groupType, ignoreGroup, result, active, maxDistance);
                break;
            case EFindActorType.eFAT_ALL_EXCLOUD_SELF:
                GetGroupActor(pos, radius, groupType, ignoreGroup, result, active, maxDistance);
                if (actor != null)
                    result.Remove(actor);
                break;
        }
        return result;
    }

    bool GetGroupActor(UActor? actor, long groupType, long ignoreGroup, List<UActor?> actors, bool active, float maxDistance)
    {
        if (actor == null)
            return false;
        return GetGroupActor(actor.LocalTrans, actor.Radius, groupType, ignoreGroup, actors, active, maxDistance);
    }

    /// <summary>
    /// Appends the actors of every mask that shares a bit with <paramref name="groupType"/> and none with
    /// <paramref name="ignoreGroup"/>; with <paramref name="active"/> only live active ones whose rim is within
    /// <paramref name="maxDistance"/> of the point's circle (no limit for 0 or less).
    /// </summary>
    bool GetGroupActor(Vector3 pos, float radius, long groupType, long ignoreGroup, List<UActor?> actors, bool active, float maxDistance)
    {
        foreach (long mask in mActorGroups)
        {
            if ((mask & ignoreGroup) != 0 || (mask & groupType) == 0 || !mActors.TryGetValue(mask, out var list))
                continue;
            foreach (var a in list)
            {
                if (!active)
                {
                    actors.Add(a);
                    continue;
                }
                if (!a.IsActive || !a.IsAlive)
                    continue;
                if (maxDistance > 0 && Vector3.Distance(pos, a.LocalTrans) - (a.Radius + radius) > maxDistance)
                    continue;
                actors.Add(a);
            }
        }
        return true;
    }

    public UActor? FindNearestActor(UActor? actor, long groupType, long ignoreGroup, EFindActorType fat, bool active, float maxDistance) =>
        Nearest(actor, GetTargetActor(actor, groupType, ignoreGroup, fat, active, maxDistance));

    /// <summary>The nearest candidate around a point, measured from the asking actor; null for a null actor.</summary>
    public UActor? FindNearestActor(Vector3 pos, float radius, UActor? actor, long groupType, long ignoreGroup, EFindActorType fat,
        bool active, float maxDistance) =>
        actor == null ? null : Nearest(actor, GetTargetActor(pos, radius, actor, groupType, ignoreGroup, fat, active, maxDistance));

    static UActor? Nearest(UActor? actor, List<UActor?>? candidates)
    {
        if (actor == null || candidates == null || candidates.Count == 0)
            return null;
        float best = kNearestStart;
        UActor? answer = null;
        foreach (var c in candidates)
        {
            if (c == null || !c.IsAlive || c.IsStatic)
                continue;
            float d = Vector3.Distance(c.LocalTrans, actor.LocalTrans);
            if (d < best)
            {
                best = d;
                answer = c;
            }
        }
        return answer;
    }

    /// <summary>
    /// Actors inside a strike shape centred <paramref name="dist"/> ahead of the actor: a circle (radius
    /// <paramref name="arg1"/>), a sector (radius, opening angle), a rectangle (length, width) or an ellipse
    /// (major, minor axis); the walk stops once the hits reach <paramref name="maxActor"/> (at most one for 0 or less).
    /// </summary>
    public UActor[] FindActor(UActor? actor, long groupType, long ignoreGroup, EFindActorType fat, EStrikeType strikeType, float dist,
        float arg1, float arg2, float arg3, float arg4, float maxActor, float maxDistance, bool sorted, bool random)
    {
        if (actor == null)
            return [];
        var euler = actor.GetLocalEuler();
        var forward = UMathFunc.AngleToVector3(euler.Y * kDegToRad);
        var centre = actor.LocalTrans + forward * dist;
        var candidates = GetTargetActor(centre, actor.Radius, actor, groupType, ignoreGroup, fat, true, maxDistance);
        if (candidates.Count == 0)
            return [];
        if (sorted)
            candidates = SortActor(actor.LocalTrans, candidates);
        var hits = new List<UActor>();
        foreach (var c in candidates)
        {
            if (c == null || !Hits(strikeType, centre, actor.Radius, euler, arg1, arg2, c))
                continue;
            hits.Add(c);
            if (hits.Count >= maxActor)
                break;
        }
        return hits.ToArray();
    }

    static bool Hits(EStrikeType type, Vector3 c, float radius, Vector3 dir, float arg1, float arg2, UActor t) => type switch
    {
        EStrikeType.eST_Cricle => UEngine.CheckCricleHit(c, radius, dir, arg1, t.LocalTrans, t.Radius, EHeightType.eHT_None, 0, 0),
        EStrikeType.eST_Sector => UEngine.CheckSectorHit(c, radius, dir, arg1, arg2, t.LocalTrans, t.Radius, EHeightType.eHT_None, 0, 0),
        EStrikeType.eST_Rect => UEngine.CheckRectangleHit(c, radius, dir, arg1, arg2, t.LocalTrans, t.Radius, EHeightType.eHT_None, 0, 0),
        EStrikeType.eST_Ellipse => UEngine.CheckEllipseHit(c, radius, dir, arg1, arg2, t.LocalTrans, t.Radius, EHeightType.eHT_None, 0, 0),
        _ => false,
    };

    /// <summary>The candidate within <paramref name="dis"/> most nearly along <paramref name="dir"/>, at most <paramref name="angle"/> degrees off.</summary>
    public UActor? FindNearestAngle(UActor? actor, long groupType, long ignoreGroup, EFindActorType fat, Vector3 dir, float dis, float angle,
        float maxDistance)
    {
        if (actor == null)
            return null;
        float best = MathF.Cos(angle / 180f * 3.1415927f);
        var candidates = GetTargetActor(actor, groupType, ignoreGroup, fat, true, maxDistance);
        if (candidates == null)
            return null;
        var flatDir = Flat(dir);
        UActor? answer = null;
        foreach (var c in candidates)
        {
            if (c == null)
                continue;
            var v = c.LocalTrans - actor.LocalTrans;
            if (v.Length() > dis)
                continue;
            // straight above or below flattens to nothing: 90 degrees off
            float k = Vector3.Dot(Flat(v), flatDir);
            if (k > best)
            {
                best = k;
                answer = c;
            }
        }
        return answer;
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    /// <summary>The first live active actor whose model has exactly that name.</summary>
    public UActor? FindActorbyName(string name)
    {
        foreach (var list in mLists)
            foreach (var a in list)
                if (a.IsActive && a.IsAlive && a.Entity != null && a.Entity.Name == name)
                    return a;
        return null;
    }

    /// <summary>A copy sorted by distance from <paramref name="srcPoint"/>, static actors last in their order.</summary>
    public UActor[] SortActor(Vector3 srcPoint, UActor[]? listActor)
    {
        if (listActor == null)
            return [];
        var sorted = SortActor(srcPoint, new List<UActor?>(listActor));
        return sorted.Where(a => a != null).Select(a => a!).ToArray();
    }

    /// <summary>
    /// Moves the actors of <paramref name="listActor"/> into a new list and empties the input: the non-static ones
    /// by ascending distance from <paramref name="srcPoint"/> (equal distances in input order), then the static
    /// ones in input order. The order is that of picking the nearest remaining one again and again, reached by
    /// one stable sort instead of a scan per actor (a strike query over a thousand candidates sorts them).
    /// </summary>
    protected List<UActor?> SortActor(Vector3 srcPoint, List<UActor?>? listActor)
    {
        var result = new List<UActor?>(listActor?.Count ?? 0);
        if (listActor == null)
            return result;
        var moving = new (float distance, int index)[listActor.Count];
        int n = 0;
        for (int i = 0; i < listActor.Count; i++)
            if (listActor[i] is { IsStatic: false } a)
                moving[n++] = (Vector3.Distance(a.LocalTrans, srcPoint), i);
        // distance first, then input position: the tuple's own order
        Array.Sort(moving, 0, n);
        for (int i = 0; i < n; i++)
            result.Add(listActor[moving[i].index]);
        foreach (var a in listActor)
            if (a is not { IsStatic: false })
                result.Add(a);
        listActor.Clear();
        return result;
    }
}
