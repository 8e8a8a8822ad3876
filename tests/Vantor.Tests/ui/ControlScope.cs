using System.Numerics;
using Vantor.Engine.Input;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Tests.UI;

/// <summary>
/// A panel scope with one panel under layer 0 (1280 x 720) in which control widgets are made as the loader
/// makes them: the engine control first, then the widget behaviour (which subscribes to the control when it is
/// made), its facade and the panel's registry entry.
/// </summary>
public sealed class ControlScope : IDisposable
{
    int mLogFrom;

    public ControlScope()
    {
        Panels = new PanelScope();
        var root = new SceneObject(World, "Panel");
        root.SetParent(UIManager.LayerList[0], false);
        RectTransform.Of(root).SizeDelta = new Vector2(1280, 720);
        Panel = root.AddComponent<PanelManager>();
    }

    public PanelScope Panels { get; }

    public PanelManager Panel { get; }

    public World World => Panels.World;

    /// <summary>Warnings and errors since the last <see cref="ClearLog"/>.</summary>
    public List<string> Log => Panels.Ui.Lines.Skip(mLogFrom).Where(l => l.Type >= ELogType.eLT_Warn).Select(l => l.Msg).ToList();

    public void ClearLog() => mLogFrom = Panels.Ui.Lines.Count;

    /// <summary>A plain interface object under <paramref name="parent"/> (the panel's root by default).</summary>
    public SceneObject Obj(string name, SceneObject? parent = null, Vector2? size = null)
    {
        var obj = new SceneObject(World, name);
        obj.SetParent(parent ?? Panel.SceneObject, false);
        RectTransform.Of(obj).SizeDelta = size ?? new Vector2(100, 100);
        return obj;
    }

    /// <summary>An object with <paramref name="setup"/>'s components, then the widget <typeparamref name="W"/> and its facade.</summary>
    public (W Widget, P Port) Make<W, P>(string name, Action<SceneObject>? setup = null, SceneObject? parent = null)
        where W : ULuaBehaviourBase, new() where P : ULuaBehaviourBasePort
    {
        var obj = Obj(name, parent);
        setup?.Invoke(obj);
        var w = obj.AddComponent<W>();
        w.panelmanager = Panel;
        var port = (P)UIWidgetClasses.PortFor(w);
        port.behbase = w;
        Panel.BehGuid_List.Add(name);
        Panel.Beh_List.Add(w);
        Panel.BehPort_List.Add(port);
        Panel.BehPort_Dic[name] = port;
        return (w, port);
    }

    public void Frames(int n = 1) => Panels.Ui.Host.RunFrames(n);

    /// <summary>One frame with the mouse at <paramref name="at"/> (screen pixels, y down), the left button held or not.</summary>
    public void Pointer(Vector2 at, bool held)
    {
        ((ScriptedInput)Panels.Ui.Host.Input).Enqueue(st =>
        {
            st.MousePosition = at;
            st.SetButton(MouseButton.Left, held);
        });
        Panels.Ui.Host.RunFrame();
    }

    /// <summary>The screen centre of an interface object (pixels, y down).</summary>
    public static Vector2 Centre(SceneObject obj)
    {
        var r = RectTransform.Of(obj).ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>A sprite over a whole new texture of <paramref name="w"/> x <paramref name="h"/> pixels.</summary>
    public Sprite Sprite(string name, int w = 4, int h = 4)
    {
        var tex = Panels.Ui.Host.Renderer.CreateTexture(w, h, TexelFormat.RGBA32, name)!;
        return new Sprite(name, tex, new Vantor.Engine.Core.RectF(0, 0, w, h));
    }

    /// <summary>The development loader over the resource folder, which holds the shipped atlas.</summary>
    public static void ShippedContent()
    {
        UResourceManager.Destroy();
        Assert.True(UResourceManager.Create(true, null));
    }

    public void Dispose() => Panels.Dispose();
}
