using Vantor.Engine.Hosting;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Timing;
using Vantor.Tests.Support;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Tests.UI;

/// <summary>
/// A headless host (recording backend, 1280x720, manual clock) over a temporary gateway whose resource folder is
/// <see cref="Res"/>, with the interface scene made unless asked not to, captured log lines, and the manager's
/// statics and the resource manager put back on dispose.
/// </summary>
public sealed class UIScope : IDisposable
{
    readonly LogCapture mLog = new();

    public UIScope(bool develop = true, bool scene = true, bool editor = false, Vantor.Engine.Audio.IAudioDevice? audio = null, bool editMode = false)
    {
        UIManager.Reset();
        UResourceManager.Destroy();
        Gateway = new GatewayScope(develop);
        Res = Gateway.Folder + "/app/Data/Resources";
        Directory.CreateDirectory(Res);
        Backend = new RecordingBackend();
        Host = new GameHost(new HostOptions { Clock = new ManualClock(1.0 / 60.0), Platform = Gateway.Platform, Renderer = Backend, Editor = editor, EditMode = editMode, Audio = audio });
        if (scene)
            Root = UIManager.CreateInterfaceScene(Host.World);
    }

    public GatewayScope Gateway { get; }

    public string Res { get; }

    public GameHost Host { get; }

    public RecordingBackend Backend { get; }

    public SceneObject? Root { get; }

    public UIManager Manager => UIManager.instance!;

    public List<(ELogType Type, string Msg)> Lines => mLog.Lines;

    public bool Has(string fragment) => mLog.Has(fragment);

    /// <summary>Writes a file under the resource folder.</summary>
    public void Write(string relative, string text) => Gateway.Write("app/Data/Resources/" + relative, text);

    /// <summary>Stands in for the panel loader's layer opening: a panel object loaded into layer <paramref name="index"/> and made a main panel.</summary>
    public PanelManager OpenPanel(int index, string name = "Panel")
    {
        Manager.SetActiveLayer(index, true);
        var obj = new SceneObject(Host.World, name);
        obj.SetParent(UIManager.LayerList[index], false);
        Vantor.Engine.UI.RectTransform.Of(obj);
        var panel = obj.AddComponent<PanelManager>();
        Manager.AttachMainPanel(panel, index);
        return panel;
    }

    /// <summary>Stands in for the panel's close: out of the order, the layer hidden when it was the last, then destroyed.</summary>
    public void ClosePanel(PanelManager panel)
    {
        Manager.RemoveCanvasSortLayerID(panel.LayerID, panel.SortLayerID);
        Manager.SetActiveLayer(panel.LayerID, false);
        panel.SceneObject.DestroyNow();
    }

    public void Dispose()
    {
        Host.Dispose();
        UIManager.Reset();
        UResourceManager.Destroy();
        Gateway.Dispose();
        mLog.Dispose();
    }
}
