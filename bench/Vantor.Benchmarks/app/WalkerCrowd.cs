using System.Numerics;
using Vantor.Engine.Navigation;
using Vantor.Engine.Scene;

namespace Vantor.Benchmarks.App;

/// <summary>
/// A crowd of the sample humanoid walking the level as the sample's avatar walks a tapped path: each actor has
/// its motion (height agent on the navigation mesh), plays "run", steps along its path at 3.5 units a second
/// through the motion's ground placement every frame and, at the end of its path, takes a new random
/// destination. Destinations come from a seeded stream, so every run walks the same paths.
/// </summary>
public sealed class WalkerCrowd : Behaviour
{
    const string kModel = "models/humanoid.glb";
    const float kSpeed = 3.5f;
    const float kHalfExtent = 24f;
    // the group the crowd is filed under (the avatar's is 1, the dummy's 2)
    const long kGroup = 1L << 5;

    readonly List<UMovableActor> mActors = [];
    readonly List<Vector3> mTargets = [];
    Random mRandom = new(52);

    /// <summary>New destinations picked so far (each at the end of a walked path).</summary>
    public int Arrivals { get; private set; }

    public int Count => mActors.Count;

    /// <summary>Spawns <paramref name="count"/> walkers on the level's mesh, each already on its way.</summary>
    public static WalkerCrowd Spawn(World world, int count, int seed = 52)
    {
        var level = ULevel.Instance ?? throw new InvalidOperationException("no level");
        var crowd = new SceneObject(world, "WalkerCrowd").AddComponent<WalkerCrowd>();
        crowd.mRandom = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            var actor = level.CreateActor(new SActorGUID(5, i + 1), kGroup, EActorType.eAT_Movable) as UMovableActor
                ?? throw new InvalidOperationException("no movable actor");
            if (!actor.SyncLoadRes(kModel))
                throw new InvalidOperationException("the walker's model " + kModel + " did not load");
            actor.EnableMotion(true);
            var motion = actor.Motion!;
            motion.OnInit(null);
            actor.LocalTrans = motion.SetLocalTrans(crowd.RandomPoint());
            actor.MoveSpeed = kSpeed;
            crowd.mActors.Add(actor);
            crowd.mTargets.Add(actor.LocalTrans);
            crowd.NewTarget(i);
        }
        return crowd;
    }

    Vector3 RandomPoint()
    {
        for (int tries = 0; tries < 1000; tries++)
        {
            var p = new Vector3((float)(mRandom.NextDouble() * 2 - 1) * kHalfExtent, 0, (float)(mRandom.NextDouble() * 2 - 1) * kHalfExtent);
            float h = ULevel.Instance!.GetHeight(p.X, p.Z, 1);
            if (h < -1e30f)
                continue;
            p.Y = h;
            if (NavMesh.SamplePosition(p, out var hit, 0.5f, NavMesh.AllAreas))
                return hit.position;
        }
        throw new InvalidOperationException("no point of the navigation mesh found near the level's middle");
    }

    void NewTarget(int i)
    {
        var actor = mActors[i];
        var motion = actor.Motion!;
        for (int tries = 0; tries < 20; tries++)
        {
            var target = RandomPoint();
            if (motion.CalculatePath(target, null) && motion.mPath.Count > 0)
            {
                mTargets[i] = motion.mPath[^1];
                actor.StartMove();
                actor.PlayAni("run", 0.1f, true, null, 0, true, -1, 0);
                Arrivals++;
                return;
            }
        }
        actor.StopMove();
    }

    protected override void OnFrame()
    {
        float dt = Host.Time.DeltaTime;
        var mgr = ULevel.Instance?.ActorMgr;
        for (int i = 0; i < mActors.Count; i++)
        {
            var actor = mActors[i];
            var motion = actor.Motion;
            if (motion == null || actor.IsDestroy)
                continue;
            var from = actor.LocalTrans;
            var to = motion.SetLocalTrans(motion.NavMeshResultPos(kSpeed, dt));
            actor.LocalTrans = to;
            var step = to - from;
            if (step.X != 0 || step.Z != 0)
                actor.Move(new Vector3(step.X, 0, step.Z) / Math.Max(dt, 1e-4f), false);
            mgr?.ManualCheckTrigger(actor, from, step);
            if (to.Distance2D(mTargets[i]) < 0.05f)
                NewTarget(i);
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var a in mActors)
            a.Destroy();
        mActors.Clear();
    }
}
