using Vantor;
using Vantor.Native;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.UI.UILuaBehaviour;

/// <summary>
/// The start-up component of the first scene: keeps its object alive across scene loads and adds the main
/// component, then the SDK component.
/// </summary>
public class Startup : Behaviour
{
    public const string kObjectName = "Startup";

    protected override void OnWake() => SceneObject.KeepAliveAcrossLoads();

    protected override void OnBegin()
    {
        SceneObject.AddComponent<Game>();
        SceneObject.AddComponent<SDK>();
    }

    /// <summary>
    /// The first scene: the main camera (orthographic in a 2D game), the interface (its root with layer 0 and the layer camera) and the
    /// start-up object with the log router and <see cref="Startup"/>. Answers the start-up object.
    /// </summary>
    public static SceneObject CreateFirstScene(World world, bool routeLogs = true)
    {
        // before anything resolves a layer by name (the settings' black-screen mask among them)
        UGameLayers.Define();
        UEnvironmentTemplates.EnsureRegistered();
        var camera = new SceneObject(world, USystemConfig.kMainCamera) { Tag = Camera.kMainCameraTag };
        var cam = camera.AddComponent<Camera>();
        // 2D games draw their sprites flat, without perspective
        if (USystemConfig.GAMETYPE == GameTypeE.Game2D)
            cam.Orthographic = true;
        UIManager.CreateInterfaceScene(world);
        var start = new SceneObject(world, kObjectName);
        if (routeLogs)
            start.AddComponent<UDebugManager>();
        start.AddComponent<Startup>();
        return start;
    }
}

/// <summary>The game's main component: registers the script bindings at wake and hides the overlay before each start.</summary>
public class Game : UMain
{
    protected override void InitGame()
    {
        base.InitGame();
        Vantor.Scripting.ULuaGen_AutoRegister.Register();
    }

    protected override void StartGame()
    {
        LoadingUI.Init();
        base.StartGame();
    }

    protected override void UpdateGame() => base.UpdateGame();
}

/// <summary>
/// Receives the platform SDK's raw messages addressed to its scene object and hands them to the SDK facade,
/// on the main thread: each frame it passes on what was sent before that frame.
/// </summary>
public class SDK : Behaviour, ISDKCallBackManager
{
    Func<long>? mClock;

    protected override void OnWake()
    {
        mClock = () => Host.Time.FrameCount;
        PlatformMessenger.FrameClock = mClock;
        Vantor.SDK.Instance.Init(SceneObject.Name, this);
    }

    protected override void OnFrame()
    {
        var taken = PlatformMessenger.Take(SceneObject.Name, Host.Time.FrameCount);
        for (int i = 0; i < taken.Count; i++)
        {
            string msg = taken[i];
            try
            {
                CallBack(msg);
            }
            catch (Exception e)
            {
                ULogger.Error("SDK: a platform message failed: {0}", e.Message);
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (PlatformMessenger.FrameClock == mClock)
            PlatformMessenger.FrameClock = null;
    }

    public void CallBack(string msg) => Vantor.SDK.Instance.CallBack(msg);

    public void OnCallBack(string moduleName, string funcName, string result) => Vantor.SDK.Instance.OnCallBack(moduleName, funcName, result);

    public void OnException(int code, string msg) => Vantor.SDK.Instance.OnException(code, msg);
}
