using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;
using Vantor.UIAnimation;

namespace Vantor.Tests.UI;

/// <summary>
/// A panel scope (release measures unless told: one interface unit is 1/100 world unit) with one panel under
/// layer 0, widgets made under it as the loader makes them (behaviour, facade, registry entry), the interface
/// animation manager on a camera tagged "MainCamera", timers on a manual clock and the follow list emptied on
/// dispose.
/// </summary>
public sealed class WidgetScope : IDisposable
{
    long mPendingMs;

    public WidgetScope(bool develop = false, Vantor.Engine.Audio.IAudioDevice? audio = null)
    {
        Panels = new PanelScope(develop, audio: audio);
        UTimer.SetClock(() => mPendingMs, () => mPendingMs = 0);
        UTimer.Reset();
        UIAnimationManage.UIBaseList.Clear();
        var root = new SceneObject(World, "Panel");
        root.SetParent(UIManager.LayerList[0], false);
        RectTransform.Of(root).SizeDelta = new Vector2(1280, 720);
        Panel = root.AddComponent<PanelManager>();
        var cam = new SceneObject(World, "MainCamera") { Tag = Camera.kMainCameraTag };
        Camera = cam.AddComponent<Camera>();
        Camera.Orthographic = true;
        Camera.OrthographicSize = 5;
        cam.AddComponent<UIAnimationManage>();
    }

    public PanelScope Panels { get; }

    public PanelManager Panel { get; }

    /// <summary>The main scene camera: orthographic, 5 units half height, at the origin looking along +Z.</summary>
    public Camera Camera { get; }

    public World World => Panels.World;

    public List<string> Complaints => Panels.Complaints;

    public LayoutScope Layout => Panels.Layout;

    int mLogFrom;

    /// <summary>Warnings and errors since the last <see cref="ClearLog"/>, with their level prefix.</summary>
    public List<string> Log => Panels.Ui.Lines.Skip(mLogFrom).Where(l => l.Type >= ELogType.eLT_Warn).Select(l => l.Msg).ToList();

    public void ClearLog() => mLogFrom = Panels.Ui.Lines.Count;

    /// <summary>
    /// An object under <paramref name="parent"/> (the panel's root by default) with a rectangle of
    /// <paramref name="size"/> at <paramref name="at"/> (anchors and pivot in the middle) and a widget of
    /// <typeparamref name="T"/>, registered with the panel under its name.
    /// </summary>
    public T Widget<T>(string name, SceneObject? parent = null, Vector2? size = null, Vector2? at = null) where T : ULuaBehaviourBase, new() =>
        Widget<T>(name, null, parent, size, at);

    /// <summary>
    /// As the other overload, with <paramref name="setup"/>'s components (the engine control) on the object
    /// before the widget: control widgets subscribe to their control when they are made.
    /// </summary>
    public T Widget<T>(string name, Action<SceneObject>? setup, SceneObject? parent = null, Vector2? size = null, Vector2? at = null) where T : ULuaBehaviourBase, new()
    {
        var obj = Obj(name, parent, size, at);
        setup?.Invoke(obj);
        var w = obj.AddComponent<T>();
        w.panelmanager = Panel;
        var port = UIWidgetClasses.PortFor(w);
        port.behbase = w;
        Panel.BehGuid_List.Add(name);
        Panel.Beh_List.Add(w);
        Panel.BehPort_List.Add(port);
        Panel.BehPort_Dic[name] = port;
        return w;
    }

    /// <summary>A plain interface object.</summary>
    public SceneObject Obj(string name, SceneObject? parent = null, Vector2? size = null, Vector2? at = null)
    {
        var obj = new SceneObject(World, name);
        obj.SetParent(parent ?? Panel.SceneObject, false);
        var rect = RectTransform.Of(obj);
        rect.SizeDelta = size ?? new Vector2(100, 100);
        rect.AnchoredPosition = at ?? Vector2.Zero;
        return obj;
    }

    /// <summary>The facade the panel holds for a widget.</summary>
    public P Port<P>(ULuaBehaviourBase w) where P : ULuaBehaviourBasePort => (P)Panel.BehPort_Dic[w.SceneObject.Name];

    public void Frames(int n) => Panels.Ui.Host.RunFrames(n);

    /// <summary>Frames, with short real pauses for workers and servers, until <paramref name="done"/> holds; fails after 5 s.</summary>
    public void Until(Func<bool> done, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(5))
                Assert.Fail(what + " did not happen within 5 s");
            Frames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>A control widget made as the loader makes it (see <see cref="Widget{T}(string, Action{SceneObject}?, SceneObject?, Vector2?, Vector2?)"/>) with its facade.</summary>
    public (W Widget, P Port) Control<W, P>(string name, Action<SceneObject>? setup = null, SceneObject? parent = null)
        where W : ULuaBehaviourBase, new() where P : ULuaBehaviourBasePort
    {
        var w = Widget<W>(name, setup, parent);
        return (w, Port<P>(w));
    }

    /// <summary>A sprite over the whole of a new texture of <paramref name="w"/> x <paramref name="h"/> pixels.</summary>
    public Sprite Sprite(string name, int w = 4, int h = 4)
    {
        var tex = Panels.Ui.Host.Renderer.CreateTexture(w, h, TexelFormat.RGBA32, name)!;
        return new Sprite(name, tex, new Vantor.Engine.Core.RectF(0, 0, w, h));
    }

    /// <summary>The development loader over the resource folder, which holds the shipped atlas and materials.</summary>
    public static void ShippedContent()
    {
        UResourceManager.Destroy();
        Assert.True(UResourceManager.Create(true, null));
    }

    /// <summary>One frame with the mouse at <paramref name="at"/> (screen pixels, y down), the left button held or not.</summary>
    public void Pointer(Vector2 at, bool held)
    {
        ((Vantor.Engine.Input.ScriptedInput)Panels.Ui.Host.Input).Enqueue(st =>
        {
            st.MousePosition = at;
            st.SetButton(Vantor.Engine.Input.MouseButton.Left, held);
        });
        Panels.Ui.Host.RunFrame();
    }

    /// <summary>The screen centre of an interface object (pixels, y down).</summary>
    public static Vector2 Centre(SceneObject obj)
    {
        var r = RectTransform.Of(obj).ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>Lets <paramref name="ms"/> timer milliseconds pass and ticks the timers.</summary>
    public void Timers(long ms)
    {
        mPendingMs += ms;
        UTimer.Tick();
    }

    public void Dispose()
    {
        UIAnimationManage.UIBaseList.Clear();
        UTimer.Reset();
        UTimer.UseStopwatch();
        Panels.Dispose();
    }
}

/// <summary>
/// An actor the interface follows: its position and bone positions are set by the test; with <see cref="Obj"/>
/// it has a model object, which <see cref="SetPos"/> places.
/// </summary>
public sealed class FakeActor : IActor
{
    public Vector3 Pos;

    public SceneObject? Obj;

    /// <summary>The layer names set, in order.</summary>
    public readonly List<string> Layers = new();

    public readonly Dictionary<string, Vector3> Bones = new(StringComparer.Ordinal);

    public Vector3 GetPos(string name) => string.IsNullOrEmpty(name) ? Pos : Bones.GetValueOrDefault(name);

    public void SetPos(Vector3 pos)
    {
        Pos = pos;
        if (Obj is { IsDestroyed: false })
            Obj.Transform.LocalPosition = pos;
    }

    public void SetLayer(string layer) => Layers.Add(layer);

    public SceneObject? GetGameObj() => Obj is { IsDestroyed: false } ? Obj : null;

    public Mesh? GetMesh() => null;

    public void UIDestroy()
    {
    }

    public Action? GetAddChlidEvent { get; set; }
}
