using System.Numerics;
using Vantor.Engine.Hosting;
using Vantor.Engine.Input;
using Vantor.Engine.Platform;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;

namespace Vantor.Tests.Scene.Input;

/// <summary>
/// A headless host on a platform of choice with scripted input and captured log lines; each <see cref="Frame"/>
/// applies one input change, runs the frame and updates the pointer device, as the main component does.
/// </summary>
public sealed class InputScope : IDisposable
{
    readonly LogCapture mLog = new();

    public InputScope(PlatformCode platform = PlatformCode.DesktopPlayer, bool touch = false, int width = 1280, int height = 720)
    {
        Input = new ScriptedInput { TouchSupported = touch };
        var info = new PlatformInfo { Platform = platform };
        Host = new GameHost(new HostOptions { Clock = new ManualClock(), Platform = info, Input = Input, Renderer = new RecordingBackend(width, height) });
        USystemConfig.Platform = info;
        UMouse.Drop();
        Host.RunFrame();
    }

    public GameHost Host { get; }

    public ScriptedInput Input { get; }

    public List<(ELogType Type, string Msg)> Lines => mLog.Lines;

    public void Frame(Action<InputState>? change = null)
    {
        if (change != null)
            Input.Enqueue(change);
        Host.RunFrame();
        UMouse.Update();
    }

    /// <summary>A 200x100 interface element in the screen's centre (x 540..740, y 310..410 at 1280x720).</summary>
    public SceneObject Element(string name = "element")
    {
        var canvasObj = new SceneObject(Host.World, "Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<GraphicRaycaster>();
        var obj = new SceneObject(Host.World, name);
        obj.SetParent(canvasObj, keepWorld: false);
        var rt = RectTransform.Of(obj);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(200, 100);
        obj.AddComponent<Image>();
        return obj;
    }

    public void Dispose()
    {
        UMouse.Drop();
        USystemConfig.Platform = null;
        Host.Dispose();
        mLog.Dispose();
    }
}
