using System.Numerics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Logic.Skill;
using Vantor.Tests.Scene.Actor;
using Vantor.TestSupport;

namespace Vantor.Tests.Skills;

/// <summary>
/// A caster model (the animated hero with a mount point "HS_fire" one unit up and half a unit ahead, and a body
/// renderer) over pools that answer from a counting loader: effect templates registered with <see cref="Effect"/>
/// are warmed, so requests for them answer at once; others wait for <see cref="CountingResLoader.Deliver"/>.
/// Not in development mode, so instances come from the pools.
/// </summary>
sealed class SkillWorld : IDisposable
{
    public const string kBone = "HS_fire";

    public AnimatedModel M { get; } = new();
    public CountingResLoader Loader { get; } = new();
    public SceneObject Caster { get; }
    public Transform Bone { get; }
    public MeshRenderer Body { get; }

    public SkillWorld(string map = "attack=attack,cast=cast,loop=loop")
    {
        // the resource folder is fixed while development mode still names it, then the pools take over
        _ = USystemConfig.ResourceFolder;
        UResourceManager.UseReadyLoader(Loader);
        UEnvironmentTemplates.EnsureRegistered();
        USkillTemplates.EnsureRegistered();
        UPoolManager.ResetForTests();
        UPoolManager.Create();
        TrailController.ResetSharedStateForTests();
        UTimer.Reset();
        UGameSettings.ResetToDefaults();
        UGlobalFunction.Reset();
        UCore.MainCamera = null;
        M.Map(map);
        M.Make();
        Caster = M.Root;
        var bone = new SceneObject(M.W.Host.World, kBone);
        bone.SetParent(Caster, false);
        bone.Transform.LocalPosition = new Vector3(0, 1, 0.5f);
        Bone = bone.Transform;
        Body = Caster.FindChild("Body")!.AddComponent<MeshRenderer>();
        USystemConfig.Instance.IsDevelopMode = false;
    }

    public LogCapture Log => M.W.Log;

    public Vantor.Tests.resources.BundleWorld W => M.W;

    /// <summary>An effect template at <paramref name="path"/> (by default a root with one child "Glow"); warmed unless <paramref name="ready"/> is false.</summary>
    public string Effect(string path, bool ready = true, string? body = null)
    {
        Loader.Assets[UCoreUtil.PathNormalize(TrailController.PoolPath(path))] = new SceneObjectTemplate
        {
            Name = path,
            Root = TemplateText.Parse(body ?? "object Fx\n  object Glow\n", path)[0],
        };
        if (ready)
            UPoolManager.PreloadGameObjectInstance(TrailController.PoolPath(path), false, true);
        return path;
    }

    /// <summary>A sound of <paramref name="seconds"/> at <paramref name="path"/>.</summary>
    public string Sound(string path, float seconds)
    {
        Loader.Assets[UCoreUtil.PathNormalize(path)] = new AudioClipData { Frequency = 8000, Frames = (int)(8000 * seconds) };
        return path;
    }

    /// <summary>A target actor's model at <paramref name="pos"/>, with an aim bone 1.5 units up unless told otherwise.</summary>
    public UObject Target(Vector3 pos, bool aimBone = true)
    {
        var go = M.W.Host.Make("Target");
        go.Transform.Position = pos;
        if (aimBone)
        {
            var aim = new SceneObject(M.W.Host.World, LineTrailController.kAimBone);
            aim.SetParent(go, false);
            aim.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        }
        return new UObject(go, true);
    }

    /// <summary>Cast data: point targets, or object targets when <paramref name="objects"/> are given.</summary>
    public static FlySkillData Cast(string guid, Vector3[]? points = null, UObjectBase?[]? objects = null, Action<string, int, UObjectBase>? hit = null)
    {
        var data = new FlySkillData();
        data.SetConfig(guid, objects != null ? 1 : 0, 2, 1, 1, hit);
        foreach (var p in points ?? [])
            data.AddPos(p.X, p.Y, p.Z);
        foreach (var o in objects ?? [])
            data.AddObj(o);
        return data;
    }

    public static EffectInfoConfig Fx(string? path, int duration, int mount = -1, string? bone = null, params int[] ops)
    {
        var e = new EffectInfoConfig { Duration = duration, Mount_point = mount };
        if (path != null)
            e.Path = path;
        if (bone != null)
            e.Mount_point_str = bone;
        if (ops.Length > 0)
            e.ModelOpration = [.. ops];
        return e;
    }

    public static FlySkillConfig Entry(int id, int trail, EffectInfoConfig start, EffectInfoConfig? fly = null, EffectInfoConfig? hit = null,
        EffectInfoConfig? damage = null, int delay = 0, int time = 0)
    {
        var c = new FlySkillConfig { Id = id, Time = time, Delay = delay, Trail = new TrailInfoConfig { Type = trail } };
        c.Effect_start_list = [start];
        c.Effect_fly_list = [fly ?? Fx(null, 0)];
        c.Effect_hit_list = [hit ?? Fx(null, 0)];
        c.Effect_damage_list = [damage ?? Fx(null, 0)];
        return c;
    }

    /// <summary>A controller of the entry's kind started on the caster.</summary>
    public T Start<T>(FlySkillConfig cfg, FlySkillData data, float speed = 10, float acc = 0, int layer = -1, bool special = true, Vector3 targetPos = default)
        where T : TrailController, new()
    {
        var c = new T();
        Assert.True(c.Init(M.Aes, Caster, null, cfg, data, speed, acc, targetPos, false, 0, special, layer));
        return c;
    }

    /// <summary>Updates the controller in frames of <paramref name="dt"/> until it finishes or <paramref name="seconds"/> pass; answers the time it ran.</summary>
    public static float Run(TrailController c, float seconds, float dt = 0.05f)
    {
        float t = 0;
        while (!c.mFinish && t < seconds - 1e-4f)
        {
            t += dt;
            c.Update(dt);
        }
        return t;
    }

    /// <summary>The live instances of one effect path, held by the pools as handed out.</summary>
    public static int Out(string path) =>
        UPoolManager.UsedPools.GetValueOrDefault(UCoreUtil.PathNormalize(TrailController.PoolPath(path)))?.UsedCount ?? 0;

    public void Dispose()
    {
        TrailController.ResetSharedStateForTests();
        UTimer.Reset();
        UGameSettings.ResetToDefaults();
        UGlobalFunction.Reset();
        UCore.MainCamera = null;
        M.Dispose();
    }
}
