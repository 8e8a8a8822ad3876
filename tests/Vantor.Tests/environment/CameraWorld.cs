using System.Numerics;
using Vantor.Data;
using Vantor.Engine.Input;
using Vantor.Engine.Platform;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Tests.Support;

namespace Vantor.Tests.environment;

/// <summary>The pointer device's step, run in the frame's update as the main loop runs it.</summary>
public sealed class PointerStep : Behaviour
{
    protected override void OnFrame() => UMouse.Update();
}

/// <summary>An actor whose model is a given scene object (none for null), without the pools.</summary>
public sealed class TestActor : UActor
{
    public TestActor(SceneObject? model)
    {
        if (model != null)
            mEntity = new UObject(model, false);
    }

    /// <summary>An actor whose model wrapper holds no scene object.</summary>
    public static TestActor WithEmptyModel()
    {
        var a = new TestActor(null);
        a.mEntity = new UObject();
        return a;
    }
}

/// <summary>
/// A headless desktop host with the mouse device and scripted input, the follow camera on "MainCamera"
/// (started), and a hero at the origin with a "cameraPivot" 1.5 above it. Frames run as the main loop does:
/// the pointer's step in the update, the camera after it. Statics are put back at the end.
/// </summary>
public sealed class CameraWorld : IDisposable
{
    readonly ULocalSetting mSettings = USystemConfig.Instance;

    public CameraWorld(bool camera = true, ULocalSetting? settings = null)
    {
        UGameSettings.ResetToDefaults();
        USystemConfig.Instance = settings ?? new ULocalSetting();
        UCamera.mInstance = null;
        UCore.MainCamera = null;
        Host = new FrameworkHost();
        USystemConfig.Platform = new PlatformInfo { Platform = PlatformCode.DesktopPlayer };
        UMouse.Drop();
        UMouse.Init(10);
        Host.Make("main loop").AddComponent<PointerStep>();
        CameraObject = Host.Make("MainCamera");
        if (camera)
            Cam = CameraObject.AddComponent<Camera>();
        Controller = CameraObject.AddComponent<UCamera>();
        Hero = Host.Make("hero");
        Pivot = Host.Make(UCamera.kCameraPivot);
        Pivot.SetParent(Hero, false);
        Pivot.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        Actor = new TestActor(Hero);
        // the pointer rests in the middle, so the first press moves nothing
        Frame(i => i.MousePosition = new Vector2(640, 360));
    }

    public FrameworkHost Host { get; }

    public ScriptedInput Input => (ScriptedInput)Host.Host.Input;

    public SceneObject CameraObject { get; }

    public Camera? Cam { get; }

    public UCamera Controller { get; }

    public SceneObject Hero { get; }

    public SceneObject Pivot { get; }

    public TestActor Actor { get; }

    public Vector3 Position => CameraObject.Transform.Position;

    /// <summary>Runs a frame, with <paramref name="change"/> applied to the input at its start.</summary>
    public void Frame(Action<InputState>? change = null)
    {
        if (change != null)
            Input.Enqueue(change);
        Host.Host.RunFrame();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            Frame();
    }

    /// <summary>Holds the right button down (the desktop's drag) without moving the pointer.</summary>
    public void BeginDrag() => Frame(i => i.SetButton(MouseButton.Right, true));

    /// <summary>A frame whose drag step is (dx, dy): the pointer axes are pixels × 0.1, y up.</summary>
    public void Drag(float dx, float dy) =>
        Frame(i => i.MousePosition += new Vector2(dx * 10f, -dy * 10f));

    public void EndDrag() => Frame(i => i.SetButton(MouseButton.Right, false));

    /// <summary>The camera's shake table, as its game-data file would hold it.</summary>
    public static void ShakeRows(params (int Id, float Swing, int Rate, int Priority)[] rows) =>
        UCameraAnimData.DataMap = rows.ToDictionary(r => r.Id, r => new UCameraAnimData
        {
            ID = r.Id,
            SwingX = r.Swing,
            RateX = r.Rate,
            SwingY = r.Swing,
            RateY = r.Rate,
            Priority = r.Priority,
        });

    public static Vector3 Orbit(Vector3 look, float distance, float yaw, float pitch)
    {
        float p = pitch * MathF.PI / 180f, y = yaw * MathF.PI / 180f;
        return look + distance * new Vector3(-MathF.Cos(p) * MathF.Sin(y), MathF.Sin(p), -MathF.Cos(p) * MathF.Cos(y));
    }

    public void Dispose()
    {
        Host.Dispose();
        UMouse.Drop();
        USystemConfig.Platform = null;
        USystemConfig.Instance = mSettings;
        UCamera.mInstance = null;
        UCore.MainCamera = null;
        UCameraAnimData.DataMap = null!;
        UGameSettings.ResetToDefaults();
    }
}
