using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Scene;
using Vantor.Logic.Skill;

namespace Vantor;

/// <summary>
/// The loot pick-up effect on a dropping actor's model: pooled drop-item effects spawn here, play in place for
/// the settings' duration, then the first particle of each is pulled to the player's chest mount point at the
/// settings' speed; when the last system's particle is within <see cref="DestoryDistance"/> of it (or the
/// player's point is lost) the effects go back to the pool. The effects simulate in world space and emit the
/// steered particle first.
/// </summary>
public class ParticleAttractorFollowPlayBhv : Behaviour
{
    public const float DestoryDistance = 0.2f;

    /// <summary>The common coin pick-up effect.</summary>
    public const string path = "effects/coin_pickup.vobj";

    const string kChestPoint = "Bip001/Bip001 Pelvis/Bip001 Spine/HS_xiong01";

    public Transform? target;
    public Particle[] particles = new Particle[1];
    public int ParticleCount = 1;
    public FlySkillDropItemConfig? flySkillDropItemConfig;
    public List<SceneObject> mDropEffectObjList = [];
    public float duation;
    public bool isFinish;
    public List<ParticleSystem> particleSystems = [];
    public bool beginFollow;

    // the path the instances in use were taken under, and which start the pool's answers belong to
    string mTakenPath = "";
    int mStart;

    /// <summary>Starts (or restarts) the effect toward <paramref name="player"/>'s chest point; the grade sets the count.</summary>
    public void Init(Transform? player, int grad, FlySkillDropItemConfig? config)
    {
        if (!target.IsAlive())
            target = player.IsAlive() ? player!.SceneObject.FindChild(kChestPoint)?.Transform : null;
        flySkillDropItemConfig = config ?? flySkillDropItemConfig ?? new FlySkillDropItemConfig(path, 1.0f, 15, 20f);
        beginFollow = false;
        isFinish = false;
        duation = 0;
        flySkillDropItemConfig.Count = grad switch
        {
            3 => 30,
            2 => 20,
            _ => 10,
        };
        PrepareEffect();
    }

    protected void PrepareEffect()
    {
        var cfg = flySkillDropItemConfig;
        if (cfg == null || string.IsNullOrEmpty(cfg.Path) || cfg.Count <= 0)
        {
            ULogger.Error("the fly skill state is wrong");
            return;
        }
        GiveBack();
        particleSystems.Clear();
        int start = ++mStart;
        string p = cfg.Path;
        mTakenPath = p;
        for (int i = 0; i < cfg.Count; i++)
            UPoolManager.GetGameObjectInstance(p, (res, obj) => OnLoadedRes(start, p, res, obj), false);
    }

    protected void OnLoadedRes(int start, string from, IResource? res, SceneObject? obj)
    {
        if (obj == null)
            return;
        // an answer for an earlier start, for a component gone, or with no point to fly to goes straight back
        if (start != mStart || !this.IsAlive() || !target.IsAlive())
        {
            UPoolManager.DestroyInstance(from, obj);
            return;
        }
        obj.Transform.Position = Transform.Position;
        mDropEffectObjList.Add(obj);
        SetParticleSystem(obj);
    }

    protected void SetParticleSystem(SceneObject obj)
    {
        var ps = obj.GetComponentInChildren<ParticleSystem>(false);
        if (ps == null)
        {
            ULogger.Warn("drop-item effect {0} has no particle system", obj.Name);
            return;
        }
        ps.Play(true);
        particleSystems.Add(ps);
        ps.Loop = true;
    }

    protected override void OnFrame()
    {
        var cfg = flySkillDropItemConfig;
        if (cfg == null || isFinish)
            return;
        if (!target.IsAlive())
        {
            DestoryEffect();
            return;
        }
        float dt = Host.Time.DeltaTime;
        duation += dt;
        if (duation < cfg.Duration)
            return;
        if (!beginFollow)
        {
            BeginFollow();
            beginFollow = true;
        }
        var to = target!.Position;
        float step = cfg.Speed * dt;
        foreach (var ps in particleSystems)
        {
            // gone from the scene (its own IsAlive asks about particles)
            if (!EngineObject.IsAlive(ps))
            {
                isFinish = true;
                break;
            }
            ParticleCount = ps.GetParticles(particles);
            for (int i = 0; i < ParticleCount; i++)
            {
                particles[i].Velocity = Vector3.Zero;
                particles[i].Position = MoveTowards(particles[i].Position, to, step);
            }
            ps.SetParticles(particles, ParticleCount);
        }
        if (Vector3.Distance(particles[0].Position, to) <= DestoryDistance)
            DestoryEffect();
    }

    /// <summary>No new cycle starts on any system; the running ones finish.</summary>
    protected void BeginFollow()
    {
        foreach (var ps in particleSystems)
            if (EngineObject.IsAlive(ps))
                ps.Loop = false;
    }

    protected void DestoryEffect()
    {
        isFinish = true;
        GiveBack();
    }

    void GiveBack()
    {
        foreach (var obj in mDropEffectObjList)
            UPoolManager.DestroyInstance(mTakenPath, obj);
        mDropEffectObjList.Clear();
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxStep || len < 1e-6f ? to : from + d / len * maxStep;
    }

    protected override void OnDisable()
    {
        if (mDropEffectObjList != null)
            DestoryEffect();
    }

    protected override void OnDestroyed()
    {
        if (mDropEffectObjList != null)
            DestoryEffect();
    }
}
