using Vantor.Data;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Scene;

namespace Vantor.Cutscene;

/// <summary>
/// What scripts call to play cutscenes: hand in the player actors, register the begin and end callbacks (one each,
/// cleared once called), then start a cutscene by name; the run closes itself at the end of its time line.
/// </summary>
public static class CutsceneManager
{
    public static CutSceneLogic? logic;
    public static Action? cutsceneBeginCallBack;
    public static Action? cutsceneEndCallBack;
    public static List<UActor>? ActorList;
    public static int WaitUpdate;
    public static int UITalkLayer = 10;
    public static string[] LayerList = ["Game_Player", "Game_Monster", "Game_Effect1", "Game_Effect2", "Game_Effect3", "Game_Other"];

    internal static float Now() => (float)(GameHost.Current?.Time.RealTimeSinceStartup ?? 0);

    /// <summary>Reads "Data/Cutscene/" + name + ".txt" and starts it; false (logged) when it cannot be read or set up.</summary>
    public static bool LoadCutScene(string CutSceneName, bool IsAsyn)
    {
        ULogger.Info("{0}过场动画开始加载{1}", CutSceneName, Now());
        string? file = CutsceneJson.FileOf(CutSceneName);
        if (file == null)
        {
            ULogger.Error("cutscene name {0} is refused: it must be a plain file name", CutSceneName);
            return false;
        }
        string? text = UFileAccessor.ReadStringFile(file);
        if (string.IsNullOrEmpty(text))
        {
            ULogger.Error("cutscene {0}: no file {1}", CutSceneName, file);
            return false;
        }
        CutSceneData? data;
        try
        {
            data = CutsceneJson.Read(text);
        }
        catch (JsonRecordException e)
        {
            ULogger.Error("cutscene {0}: {1}", CutSceneName, e.Message);
            return false;
        }
        if (data == null)
        {
            ULogger.Error("cutscene {0}: {1} holds no cutscene", CutSceneName, file);
            return false;
        }
        ULogger.Info("{0}过场动画序列化完成{1}", CutSceneName, Now());
        var world = GameHost.Current?.World;
        if (world == null)
        {
            ULogger.Error("cutscene {0}: no running game to play in", CutSceneName);
            return false;
        }
        // one run at a time: the one still playing is closed, keeping what scripts handed in for this one
        if (logic.IsAlive())
            CloseRun(true);
        var host = new SceneObject(world, CutSceneLogic.kHostName);
        logic = host.AddComponent<CutSceneLogic>();
        try
        {
            logic.Init(data, IsAsyn);
        }
        catch (Exception e)
        {
            // a set-up that stops half-way takes down what it built: no run, host object or talk box stays
            ULogger.Error("cutscene {0}: {1}", CutSceneName, e is CutsceneSetupException ? e.Message : e.ToString());
            CloseCutScene();
            return false;
        }
        return true;
    }

    public static void PreLoadCutScene(string CutSceneName)
    {
    }

    /// <summary>Ends the run, if any; then the player actors are forgotten, the end callback runs once and the main camera is back.</summary>
    public static void CloseCutScene()
    {
        try
        {
            CloseRun(false);
        }
        catch (Exception e)
        {
            ULogger.Error("cutscene close: {0}", e.ToString());
        }
        ActorList?.Clear();
        var end = cutsceneEndCallBack;
        cutsceneEndCallBack = null;
        Call(end, "end");
        if (UCamera.Instance.IsAlive())
            UCamera.Instance!.SceneObject.SetActive(true);
    }

    static void CloseRun(bool cameraBack)
    {
        var run = logic;
        logic = null;
        if (!run.IsAlive())
            return;
        try
        {
            run!.CloseCutscene();
        }
        finally
        {
            run!.SceneObject.DestroyNow();
            if (cameraBack && UCamera.Instance.IsAlive())
                UCamera.Instance!.SceneObject.SetActive(true);
        }
    }

    /// <summary>Appends a player actor; nil is refused with a warning, so it cannot stand in for a player later.</summary>
    public static void AddActor(UActor? actor)
    {
        if (actor == null)
        {
            ULogger.Warn("{0}", "CutsceneManager.AddActor: nil is not an actor; ignored");
            return;
        }
        (ActorList ??= []).Add(actor);
    }

    public static void AddCutsceneBeginCallBack(Action function) => cutsceneBeginCallBack = function;

    public static void AddCutsceneEndCallBack(Action function) => cutsceneEndCallBack = function;

    internal static void FireBegin()
    {
        var begin = cutsceneBeginCallBack;
        cutsceneBeginCallBack = null;
        Call(begin, "begin");
    }

    static void Call(Action? callback, string which)
    {
        try
        {
            callback?.Invoke();
        }
        catch (Exception e)
        {
            ULogger.Error("cutscene {0} callback: {1}", which, e.ToString());
        }
    }

    /// <summary>Puts every static back, for tests.</summary>
    internal static void ResetForTests()
    {
        logic = null;
        cutsceneBeginCallBack = cutsceneEndCallBack = null;
        ActorList = null;
        WaitUpdate = 0;
        UITalkLayer = 10;
        CutSceneLogic._instance = null;
        CutSceneLogic.IsCreateMainCamera = false;
        CutSceneLogic.ResIndex = 0;
    }
}
