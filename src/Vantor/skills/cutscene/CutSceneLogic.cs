/*
 * Runs one cutscene from set-up to close. Init checks the data, opens the talk box, makes the
 * camera if there is a director, and puts a CActor on the actors' models, with templates loaded at
 * once or in callbacks. ResIndex counts the non-player actors still to come, and at zero IsBegin
 * lets this clock and the CObject components run. The components then play their own tracks and
 * call TakeScreen to hand over the picture. When the time line is over, OnFrame asks
 * CutsceneManager to close the run; CloseCutscene destroys what was built.
 */
using Vantor.Data;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Cutscene;

/// <summary>A set-up that cannot go on: the file names something the run cannot build.</summary>
public sealed class CutsceneSetupException(string message) : Exception(message);

/// <summary>
/// One cutscene run on its host object: the talk box, the cutscene camera, the actors built from their templates
/// (at once or as they load), the time line once every template is in, and the close that undoes all of it.
/// </summary>
public sealed class CutSceneLogic : Behaviour
{
    public const string kHostName = "CutsceneManager";
    public const string kCameraName = "CutSceneCamera";
    public const string kTalkBox = "daojv/UITalkBox";
    public const string kNameWidget = "npcname";
    public const string kLineWidget = "dialogue";
    const string kResourcesPrefix = "Assets/Resources/";

    public static CutSceneLogic? _instance;
    public static bool IsCreateMainCamera;
    /// <summary>
    /// Non-player actors whose template is not in yet. Player actors are not counted, as their
    /// models already exist.
    /// </summary>
    public static int ResIndex;

    public static CutSceneLogic? Instance => _instance;

    public float currtTime;
    public SceneObject? MainCamera;
    public SceneObject? CutCamera;
    public Camera? CutsceneCamera;
    public CutSceneData? cutscenedata;
    public Dictionary<string, CActor> ObjectDic = new(StringComparer.Ordinal);
    public List<UActor> CutsceneObjs = [];
    /// <summary>
    /// Models instantiated from built-in templates in develop mode. They have no UActor of their
    /// own, so they are destroyed directly, apart from CutsceneObjs.
    /// </summary>
    public List<SceneObject> CutsceneGameObjs = [];
    public List<IResource> resList = [];
    public PanelManagerPort? ChatManager;
    public ULuaUIBasePort? ChatName;
    public ULuaUIBasePort? ChatValue;
    public bool IsBegin;

    /// <summary>
    /// Actors whose asynchronous load has not called back; they are in no other list yet, so a
    /// close finds them only here.
    /// </summary>
    readonly List<UActor> mLoading = [];
    bool mClosed;

    /// <summary>Whether the run was closed; late template loads then give their actor up.</summary>
    public bool IsClosed => mClosed;

    protected override void OnWake() => _instance = this;

    public void Init(CutSceneData data, bool IsAsyn)
    {
        Check(data);
        OpenTalkBox();
        cutscenedata = data;
        IsBegin = false;
        ResIndex = 0;
        IsCreateMainCamera = false;
        // All non-player actors are counted before the first one is built. With three synchronous
        // actors ResIndex goes 3, 2, 1, 0 and the run begins after the last; counted while
        // building, it would reach zero at the first.
        foreach (var o in data.CutsceneObjects)
        {
            if (o is DirectorData)
                IsCreateMainCamera = true;
            else if (o is ActorData { IsMainPlayer: false })
                ResIndex++;
        }
        // Comes before the second loop, which puts the CDirector on CutCamera wherever the
        // director stands in the file.
        if (IsCreateMainCamera)
            MakeCamera();
        int player = 0;
        foreach (var o in data.CutsceneObjects)
        {
            if (o is DirectorData director)
                CutCamera!.AddComponent<CDirector>().Init(director);
            else
                SetUpActor((ActorData)o, ref player, IsAsyn);
        }
    }

    // refused before anything is built, so a bad file leaves no half-made actors behind
    static void Check(CutSceneData data)
    {
        // Guids key ObjectDic, where a repeat would overwrite the earlier component and keep it
        // out of the clean-up pass on close.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        int players = 0;
        for (int i = 0; i < data.CutsceneObjects.Count; i++)
        {
            var o = data.CutsceneObjects[i];
            if (o is DirectorData)
                continue;
            if (o is not ActorData actor)
                throw new CutsceneSetupException("object " + i + " is a " + o.GetType().Name + ", neither a director nor an actor");
            if (string.IsNullOrEmpty(actor.Guid))
                throw new CutsceneSetupException("actor " + i + " has no Guid");
            if (!keys.Add(actor.Guid))
                throw new CutsceneSetupException("actor " + i + " repeats the Guid " + actor.Guid);
            if (actor.IsMainPlayer)
                players++;
        }
        int given = CutsceneManager.ActorList?.Count ?? 0;
        if (players > given)
            throw new CutsceneSetupException("the file has " + players + " player actors and " + given + " were added");
        for (int k = 0; k < players; k++)
            if (CutsceneManager.ActorList![k] is not { Entity.GameEntity: { } obj } || !obj.IsAlive())
                throw new CutsceneSetupException("player actor " + k + " is " + (CutsceneManager.ActorList[k] == null ? "nil" : "without a model"));
    }

    void OpenTalkBox()
    {
        var ui = UIManager.instance;
        if (ui == null)
        {
            ULogger.Warn("cutscene: no interface manager for the talk box");
            return;
        }
        ChatManager = ui.OpenUI(kTalkBox, CutsceneManager.UITalkLayer, false, true);
        ChatName = Widget(kNameWidget);
        ChatValue = Widget(kLineWidget);
    }

    ULuaUIBasePort? Widget(string id)
    {
        if (ChatManager?.panelmanager == null)
            return null;
        return ChatManager.GetBehbyGuid(id) switch
        {
            null => null,
            ULuaUIBasePort port => port,
            var other => throw new CutsceneSetupException("the talk box's widget " + id + " is a " + other.GetType().Name + ", not a graphic widget"),
        };
    }

    void MakeCamera()
    {
        CutCamera = new SceneObject(World, kCameraName) { Tag = "MainCamera" };
        var cam = CutCamera.AddComponent<Camera>();
        // Starts with all 32 layers drawn and clears one bit per listed layer: layer 5 clears the
        // bit of value 32.
        int mask = -1;
        foreach (var name in CutsceneManager.LayerList)
        {
            // a layer this game does not define hides nothing
            int layer = Layers.NameToLayer(name);
            if (layer >= 0)
                mask &= ~(1 << (layer & 31));
        }
        cam.CullingMask = mask;
        cam.Depth = 0;
        // Stays off until TakeScreen, so the main camera keeps the picture while templates load.
        cam.Enabled = false;
        CutsceneCamera = cam;
        ApplyDepthRule(cam);
    }

    /// <summary>The camera's depth texture as the water's blend mode and the camera-depth option ask.</summary>
    public static void ApplyDepthRule(Camera cam)
    {
        var go = cam.SceneObject;
        // Three cases: with a blend mode other than 1 the camera makes no depth texture and loses
        // its UDepthRenderer; with mode 1 it uses the built-in depth texture if the option is on,
        // and otherwise gets a UDepthRenderer. The null test keeps a repeated call from adding a
        // second.
        if (UGameSettings.WaterBlendMode != 1)
        {
            cam.DepthTextureMode = DepthTextureMode.None;
            if (go.GetComponent<UDepthRenderer>() is { } depth)
                depth.DestroyNow();
        }
        else if (UGameSettings.EnableCameraDepth)
            cam.DepthTextureMode = DepthTextureMode.Depth;
        else if (go.GetComponent<UDepthRenderer>() == null)
            go.AddComponent<UDepthRenderer>();
    }

    static string TemplatePath(ActorData a) => (a.ObjectPath ?? "").Replace(kResourcesPrefix, "", StringComparison.Ordinal);

    void SetUpActor(ActorData record, ref int player, bool async)
    {
        string path = TemplatePath(record);
        UActor? playerActor = null;
        SceneObject? go = null;
        if (record.IsMainPlayer)
        {
            // The counter is shared by ref across the calls from Init, so players are matched to
            // ActorList in file order; it is already one ahead when the message below names the
            // entry.
            playerActor = CutsceneManager.ActorList![player++];
            if (playerActor.Entity is not { } entity || entity.GameEntity is not { } obj || !obj.IsAlive())
                throw new CutsceneSetupException("player actor " + (player - 1) + " for " + record.Guid + " has no model");
            entity.Layer = 0;
            go = obj;
        }
        // In develop mode a built-in template of that name takes the place of the load, and for a
        // player record also of the player's own model.
        if (USystemConfig.Instance.IsDevelopMode && DevelopCopy(path) is { } copy)
        {
            CutsceneGameObjs.Add(copy);
            Register(copy.AddComponent<CActor>(), record, playerActor);
            // A player actor only starts the run when nothing else is outstanding; otherwise the
            // last CountDown does.
            if (!record.IsMainPlayer)
                CountDown();
            else if (ResIndex == 0)
                IsBegin = true;
            return;
        }
        if (record.IsMainPlayer)
        {
            var c = go!.AddComponent<CActor>();
            c.IsMainPlayer = true;
            Register(c, record, playerActor);
            if (ResIndex == 0)
                IsBegin = true;
            return;
        }
        var actor = new UActor(null, default, -1);
        if (!async)
        {
            actor.SyncLoadRes(path);
            Complete(actor, record, path);
            CountDown();
            return;
        }
        mLoading.Add(actor);
        actor.LoadRes(path, ok =>
        {
            mLoading.Remove(actor);
            // The run may have been closed while loading; the actor is then given up without
            // touching the static count, which may belong to a newer run by now.
            if (mClosed || !this.IsAlive())
            {
                actor.Destroy();
                return;
            }
            // a failed load leaves the actor out, logged, and still counts down
            var built = Complete(actor, record, path);
            // The template's own camera must not draw yet; CActor.OnFrame hands it the screen
            // later through TakeScreen.
            if (ok && built != null && CObject.HasOwnCamera(path) && built.GetComponentInChildren<Camera>(true) is { } own)
                own.Enabled = false;
            CountDown();
        });
    }

    SceneObject? DevelopCopy(string path)
    {
        int dot = path.IndexOf('.');
        string name = dot >= 0 ? path[..dot] : path;
        var builtin = GameHost.Current?.Builtin;
        return builtin != null && builtin.Exists(name) ? builtin.Instantiate(name) : null;
    }

    void CountDown()
    {
        if (--ResIndex <= 0)
        {
            ResIndex = 0;
            IsBegin = true;
        }
    }

    SceneObject? Complete(UActor actor, ActorData record, string path)
    {
        // Failure is logged and gives null, not an exception, so the callers still count down and
        // the run begins without this actor.
        if (actor.Entity?.GameEntity is not { } go || !go.IsAlive())
        {
            ULogger.Error("cutscene actor {0}: template {1} did not load", record.Guid, path);
            actor.Destroy();
            return null;
        }
        actor.Entity.Layer = 0;
        CutsceneObjs.Add(actor);
        var c = go.AddComponent<CActor>();
        Register(c, record, actor);
        foreach (var track in record.CutsceneProperties)
        {
            if (track is not AnimationPropertyData anim)
                continue;
            foreach (var clip in anim.clips)
                if (clip is AnimatorClipData { ClipName: { Length: > 0 } name } && name != "none")
                    actor.PreloadAniData(name, true, false, false);
        }
        return go;
    }

    void Register(CActor c, ActorData record, UActor? actor)
    {
        c.Actor = actor;
        c.Init(record);
        ObjectDic[record.Guid!] = c;
    }

    /// <summary>Hands the screen to <paramref name="cam"/>: the main camera goes inactive and the begin callback runs once.</summary>
    public void TakeScreen(Camera cam, bool ownCamera)
    {
        if (UCamera.Instance.IsAlive())
            UCamera.Instance!.SceneObject.SetActive(false);
        // The made camera already had the rule applied in MakeCamera, a template's own camera not
        // yet.
        if (ownCamera)
            ApplyDepthRule(cam);
        cam.Enabled = true;
        CutsceneManager.FireBegin();
        ULogger.Info("过场动画加载结束{0}", CutsceneManager.Now());
    }

    protected override void OnFrame()
    {
        if (!IsBegin || cutscenedata == null)
            return;
        currtTime += Host.Time.DeltaTime;
        // TotalTime is in frames and the clock in seconds, hence the factor; a total of zero
        // closes the run on its first running frame.
        if (cutscenedata.TotalTime <= currtTime * CutscenePropertyData.kFramesPerSecond)
        {
            ULogger.Info("播放结束{0}", currtTime * CutscenePropertyData.kFramesPerSecond);
            currtTime = 0;
            CutsceneManager.CloseCutScene();
        }
    }

    /// <summary>Destroys what the run made and gives its sounds back; player actors keep their models, shown again.</summary>
    public void CloseCutscene()
    {
        // Set first, so a load callback raised by the destruction below gives its actor up and
        // does not build it.
        mClosed = true;
        IsBegin = false;
        if (CutCamera.IsAlive())
            CutCamera!.DestroyNow();
        foreach (var go in CutsceneGameObjs)
            if (go.IsAlive())
                go.DestroyNow();
        CutsceneGameObjs.Clear();
        foreach (var actor in CutsceneObjs)
        {
            actor.ClearAllAttackEffects();
            actor.Destroy();
        }
        CutsceneObjs.Clear();
        // a load still pending hears nothing once its actor is gone, and its model goes back to the pool
        foreach (var actor in mLoading.ToArray())
            actor.Destroy();
        mLoading.Clear();
        foreach (var c in ObjectDic.Values)
        {
            if (!c.IsAlive())
                continue;
            // Must precede the destruction of the component, which holds the list of renderers it
            // hid. Components that went with their models are skipped above, so this mainly serves
            // the player actors.
            c.SetRendererActive(true);
            c.DestroyNow();
        }
        ObjectDic.Clear();
        if (ChatManager?.panelmanager != null)
            ChatManager.ClosePanel();
        foreach (var res in resList)
            UResourceManager.UnloadResource(res);
        resList.Clear();
    }

    protected override void OnDestroyed()
    {
        // Leaves the static alone if a newer run has already taken it.
        if (_instance == this)
            _instance = null;
    }
}
