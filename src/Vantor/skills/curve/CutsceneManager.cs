/*
 * Builds a curve cutscene from its data file and keeps its actors shown or hidden while it runs.
 * LoadCutScene leaves the name in a static and adds the component, whose OnWake reads the file and
 * then walks the channels in file order. That order matters: an actor-move channel creates an
 * actor, and the animation, active, sound and effect channels after it belong to that actor.
 * Motion runs in the CameraMove and CutsceneObject components created here, which keep their own
 * fixed-step clocks; this class only switches objects on and off by frame time.
 */
using System.Text;
using Vantor.Data;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// The older curve cutscene player: reads a curve file when created, makes one actor per actor-move channel with
/// its clips, puts the camera channel on the main camera and switches actors off in their inactive windows. It
/// never ends or releases anything; the scene's unloading does.
/// </summary>
public class CutsceneManager : Behaviour
{
    public const string kHostName = "CutsceneManager";
    const string kFolder = "/Resources/Data/Cutscene/";
    const string kExtension = ".bytes";
    const string kResourcesPrefix = "Assets/Resources/";

    /// <summary>
    /// Set on wake and cleared on destruction; CameraMove and CutsceneObject look up their target
    /// actors through it, and find none while it is null.
    /// </summary>
    public static CutsceneManager? _instance;
    public static string? CutsceneName;

    // the name the next manager loads when it is created
    static string sLoading = "";

    public static CutsceneManager? _Instance => _instance;

    public Cutscene_Data data = new();
    public SceneObject? MainCamera;
    /// <summary>
    /// Runs parallel to cutsecenObjects: AddActor appends to both, so one index names an actor's
    /// object and its player. A clip's TargetIndex is an index into this list, counted in the order
    /// of the ActorMove channels.
    /// </summary>
    public List<SceneObject> CutsceneActor = [];
    public List<CutsceneObject> cutsecenObjects = [];
    public float currTime;
    /// <summary>
    /// Index of the actor made last, which takes the channels that follow; -1 until there is one.
    /// </summary>
    public int cutsecenIndex = -1;

    /// <summary>Creates the manager, which loads and builds <paramref name="CutSceneName"/> at once.</summary>
    public static void LoadCutScene(object[]? Mainplayer, string CutSceneName)
    {
        var world = GameHost.Current?.World;
        if (world == null)
        {
            EngineLog.Error("curve cutscene " + CutSceneName + ": no running game");
            return;
        }
        // Must be set before AddComponent, because OnWake takes no arguments and Load gets the
        // name from here.
        sLoading = CutSceneName ?? "";
        new SceneObject(world, kHostName).AddComponent<CutsceneManager>();
        CutsceneName = CutSceneName;
    }

    /// <summary>The whole file as UTF-8 text; null with the error in the engine's error log when it cannot be read.</summary>
    public string? Read_FileStream(string path)
    {
        try
        {
            return File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error(e.Message);
            return null;
        }
    }

    protected override void OnWake()
    {
        _instance = this;
        Load(sLoading);
        AllocationData();
    }

    void Load(string name)
    {
        // Checked before the name becomes part of a path; a refused name leaves data empty, so
        // AllocationData then builds nothing.
        if (CutsceneJson.FileOf(name) == null)
        {
            EngineLog.Error("curve cutscene name " + name + " is refused: it must be a plain file name");
            return;
        }
        string path = (Host.Platform.DataFolder ?? "") + kFolder + name + kExtension;
        string? text = Read_FileStream(path);
        if (string.IsNullOrEmpty(text))
            return;
        try
        {
            data = CurveCutsceneJson.Read(text) ?? new Cutscene_Data();
        }
        catch (JsonRecordException e)
        {
            EngineLog.Error("curve cutscene " + name + ": " + e.Message);
            data = new Cutscene_Data();
        }
    }

    public void StopCutscene()
    {
    }

    /// <summary>A template's resource name: the stored asset path without its resources prefix, cut at its first ".".</summary>
    public static string ResourceName(string? objectPath)
    {
        string p = objectPath ?? "";
        if (p.StartsWith(kResourcesPrefix, StringComparison.Ordinal))
            p = p[kResourcesPrefix.Length..];
        // With "Assets/Resources/npc/guard.v2.prefab" the prefix goes first and the cut at the
        // first dot leaves "npc/guard".
        int dot = p.IndexOf('.');
        return dot >= 0 ? p[..dot] : p;
    }

    void AllocationData()
    {
        foreach (var (key, channel) in data.curvesDic)
        {
            // A key such as "ActorMove.3" gives the kind "ActorMove"; a key without a dot is its
            // own kind.
            int dot = key.IndexOf('.');
            string kind = dot >= 0 ? key[..dot] : key;
            if (kind is not ("Camera" or "ActorMove" or "Animation" or "Active" or "Souce" or "Specially"))
                continue;
            var clips = channel.clipList ?? [];
            // An ActorMove channel passes even without clips, since it must still create the actor
            // that later channels and TargetIndex values count on.
            if (kind != "ActorMove" && clips.Count == 0)
                continue;
            switch (kind)
            {
                case "Camera":
                    AddCameraTrack(clips);
                    continue;
                case "ActorMove":
                    AddActor(channel);
                    continue;
            }
            if (cutsecenIndex < 0)
            {
                EngineLog.Warning("curve cutscene channel " + key + " comes before any actor and is skipped");
                continue;
            }
            // A second Animation, Active or Souce channel for the same actor replaces the first
            // one's clips, while each Specially channel adds another track.
            var actor = cutsecenObjects[cutsecenIndex];
            switch (kind)
            {
                case "Animation":
                    actor.objectAnimationData = [.. clips.Select(c => new ObjectAnimationData { StartTime = c.startTime, ContinueTime = c.continueTime, AnimationClipName = c.AnimationClipsName })];
                    break;
                case "Active":
                    actor.objectActive = [.. clips.Select(c => new ObjectActive { StartTime = c.startTime, ContinueTime = c.continueTime })];
                    break;
                case "Souce":
                    actor.audioData = [.. clips.Select(c => new AudioData { StartTime = c.startTime, ContinueTime = c.continueTime, AudioClipPath = c.AudioClipPath })];
                    actor.TakeAudioSource();
                    break;
                case "Specially":
                    actor.Speciallies.Add(new Specially { speciallyData = [.. clips.Select(Effect)] });
                    break;
            }
        }
    }

    void AddCameraTrack(List<ClipData> clips)
    {
        var cam = World.FindWithTag("MainCamera");
        if (cam == null)
            return;
        MainCamera = cam;
        cam.AddComponent<CameraMove>().cameraData = [.. clips.Select(Move)];
    }

    void AddActor(CurvesData channel)
    {
        string name = ResourceName(channel.ObjectPath);
        var go = Host.Builtin.Instantiate(name);
        if (go == null)
        {
            // the channel's clips still belong to an actor, so later channels do not land on the one before
            EngineLog.Warning("curve cutscene template " + name + " not found; its actor stands empty");
            go = new SceneObject(World, name.Length > 0 ? name : "CutsceneActor");
        }
        CutsceneActor.Add(go);
        var player = go.AddComponent<CutsceneObject>();
        cutsecenObjects.Add(player);
        cutsecenIndex++;
        var clips = channel.clipList ?? [];
        if (clips.Count == 0)
            return;
        player.objectMoveData = [.. clips.Select(Move)];
        // placed before its first frame
        go.Transform.Position = player.objectMoveData[0].StartPos;
        go.Transform.Rotation = player.objectMoveData[0].StartRot;
    }

    /// <summary>
    /// Copies a clip into the form CameraMove.Place takes. Times stay in frames here; StartSeconds
    /// and EndSeconds divide by 30 on reading. A clip without path nodes gives null arrays, which
    /// Place treats as empty.
    /// </summary>
    static ObjectMoveData Move(ClipData c) => new()
    {
        StartTime = c.startTime,
        ContinueTime = c.continueTime,
        StartPos = c.startTranPos,
        EndPos = c.endTranPos,
        StartRot = c.startTranRot,
        EndRot = c.endTranRot,
        MoveMode = c.MoveMode,
        RoateMode = c.RoteMode,
        TargetIndex = c.TargetIndex,
        TragetPos = c.TargetPos,
        nodes = c.nodes?.nodes,
        rotes = c.nodes?.rotes,
    };

    SpeciallyData Effect(ClipData c)
    {
        SceneObject? template = null;
        string name = ResourceName(c.speciallyObjectPath);
        if (name.Length > 0)
        {
            template = Host.Builtin.Instantiate(name);
            // The template stays inactive and serves only as the source that CutsceneObject.Show
            // clones when the clip's window opens.
            template?.SetActive(false);
            if (template == null)
                EngineLog.Warning("curve cutscene effect " + name + " not found");
        }
        return new SpeciallyData
        {
            StartTime = c.startTime,
            ContinueTime = c.continueTime,
            SpeciallyObject = template,
            BoneName = c.BoneName,
            BondPos = c.bondPos,
            BondRot = c.bondRot,
        };
    }

    protected override void OnFrame()
    {
        currTime += Host.Time.DeltaTime;
        for (int i = 0; i < CutsceneActor.Count && i < cutsecenObjects.Count; i++)
        {
            var windows = cutsecenObjects[i].objectActive;
            if (windows == null || !CutsceneActor[i].IsAlive())
                continue;
            // Active windows say when the actor is off, and one covering window is enough. A clip
            // with start 30 and length 60 hides it from second 1 to second 3, both included.
            bool inside = false;
            foreach (var w in windows)
                inside |= w.Covers(currTime);
            // Equal values mean the object is in the wrong state, so SetActive is called only on a
            // change.
            if (CutsceneActor[i].ActiveSelf == inside)
                CutsceneActor[i].SetActive(!inside);
        }
    }

    protected override void OnDestroyed()
    {
        // A newer manager may already have taken the static, and its entry must survive this one's
        // destruction.
        if (_instance == this)
            _instance = null;
    }
}
