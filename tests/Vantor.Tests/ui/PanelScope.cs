using Vantor.Engine.Scene;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;
using static Vantor.Tests.UI.Layouts;
using Vantor.TestSupport;

namespace Vantor.Tests.UI;

/// <summary>
/// A layout scope with the interface scene, layout files written under "Data/bytes/", the file reads counted, the
/// template cache on (as the game has it) and the loader's clock put back on dispose.
/// </summary>
public sealed class PanelScope : IDisposable
{
    readonly Func<long> mClock = UILoader.sNow;

    public PanelScope(bool develop = true, bool editor = false, Vantor.Engine.Audio.IAudioDevice? audio = null)
    {
        Layout = new LayoutScope(scene: true, develop: develop, editor: editor, audio: audio);
        Setting.IsCaChe = true;
        Res = USystemConfig.ResourceFolder.TrimEnd('/');
        if (Res != Ui.Res)
        {
            // a release build reads its content elsewhere: the sample configuration goes there too
            string from = Path.Combine(AppContext.BaseDirectory, "SampleResources");
            FileTree.Copy(from, Res);
            UIManager.ReadUIConfig();
        }
        UFileReaderProxy.HandlerReadBinaryFile = p =>
        {
            lock (Reads)
                Reads.Add(p);
            // a release build asks for lower-cased paths
            return ULooseFilePath.FindFile(p) is { } f ? File.ReadAllBytes(f) : null;
        };
    }

    public LayoutScope Layout { get; }

    /// <summary>The resource folder files are read from.</summary>
    public string Res { get; }

    public UIScope Ui => Layout.Ui;

    public ULocalSetting Setting => Layout.Setting;

    public World World => Ui.Host.World;

    /// <summary>Full paths of every binary file read since the scope began.</summary>
    public List<string> Reads { get; } = new();

    public int ReadsOf(string name) => Reads.Count(r => r.EndsWith("/" + name, StringComparison.OrdinalIgnoreCase));

    public bool Has(string fragment) => Ui.Has(fragment);

    /// <summary>Lines logged at warning level or above.</summary>
    public List<string> Complaints => Ui.Lines.Where(l => l.Type >= ELogType.eLT_Warn).Select(l => l.Msg).ToList();

    public Transform Layer0 => UIManager.LayerList[0].Transform;

    /// <summary>Writes a file under the resource folder.</summary>
    public void Put(string relative, byte[] bytes)
    {
        string path = Path.Combine(Res, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>"Data/bytes/NAME.byte" with its identifier file when <paramref name="widgets"/> is given.</summary>
    public string PutLayout(string name, byte[] bytes, IEnumerable<UIGuidData>? widgets = null)
    {
        Put("Data/bytes/" + name + ".byte", bytes);
        if (widgets != null)
            Put("Data/bytes/" + name + "_Guid.guid", UILayoutJson.WriteGuidData(widgets));
        return "Data/bytes/" + name + ".byte";
    }

    /// <summary>The sample Demo panel and its identifier file.</summary>
    public string PutDemo(string name = "Demo")
    {
        Put("Data/bytes/" + name + ".byte", DemoPanel.Bytes);
        Put("Data/bytes/" + name + "_Guid.guid", DemoPanel.Guid);
        return "Data/bytes/" + name + ".byte";
    }

    public PanelManagerPort Open(string path, bool active = true, Transform? parent = null) =>
        UILoader.LoadUIData(path, active, parent ?? Layer0, true);

    /// <summary>A one-object layout whose root is named <paramref name="root"/>.</summary>
    public static byte[] RootOnly(string root = "Root") => UISerializer.Serializer(Panel("r", ("r", Obj(root))))!;

    public static UIGuidData Widget(string id, int index, UIType kind) => new() { UIGuid = id, GameObjectIndex = index, UIType = (int)kind };

    public void Dispose()
    {
        UFileReaderProxy.HandlerReadBinaryFile = null;
        UILoader.sNow = mClock;
        Layout.Dispose();
    }
}
