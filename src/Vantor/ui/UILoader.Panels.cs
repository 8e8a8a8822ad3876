using Vantor.Engine.Core;
using System.Buffers.Binary;
using Vantor.Engine.Scene;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.UI;

// Opening a panel: from a cached template, the binary reader or the text layout builder.
public static partial class UILoader
{
    const string kResourcesPrefix = "Assets/Resources/";

    /// <summary>The local time in 100-nanosecond ticks that stamps a template's last cloning; tests may stand in for it.</summary>
    internal static Func<long> sNow = static () => DateTime.Now.Ticks;

    /// <summary>
    /// Opens one panel under <paramref name="Parent"/>, shown or hidden by <paramref name="active"/>, and returns
    /// its facade. With the setting IsCaChe a binary layout becomes a template on its first opening and every
    /// opening gets a clone of it; a text layout is built afresh each time. <paramref name="isCache"/> is not
    /// consulted. After a failure (logged) the facade has no panel.
    /// </summary>
    public static PanelManagerPort LoadUIData(string path, bool active, Transform? Parent, bool isCache)
    {
        ResetState();
        var port = new PanelManagerPort();
        if (string.IsNullOrEmpty(path))
        {
            ULogger.Error("路径为空");
            return port;
        }
        string file = path.Replace(kResourcesPrefix, string.Empty, StringComparison.Ordinal);
        if (USystemConfig.Instance.IsCaChe && Template(file) is { } cache)
            return InsPanel(cache, Parent, port, active);
        byte[]? bytes = UFileAccessor.ReadBinaryFile(file);
        if (bytes == null || bytes.Length == 0)
        {
            ULogger.Error("{0}", "加载路径" + file + "结果为空");
            return port;
        }
        if (bytes.Length < 4)
        {
            ULogger.Error("UILoader {0}: the file holds {1} bytes, too few to tell its format; the panel is not built", file, bytes.Length);
            return port;
        }
        int marker = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        return marker is 0 or 1
            ? UIDeserializer.Deserializer(file, bytes, active, Parent, marker)
            : LoadTextUIData(file, bytes, active, Parent);
    }

    /// <summary>The live template of a path (the small cache first); an entry whose root was destroyed is dropped.</summary>
    static Cache? Template(string file)
    {
        foreach (var caches in new[] { UIManager.UIMinObj, UIManager.UIMaxObj })
        {
            if (!caches.TryGetValue(file, out var cache))
                continue;
            if (cache?.go.IsAlive() == true)
                return cache;
            caches.Remove(file);
        }
        return null;
    }

    /// <summary>
    /// Makes one panel from a template: the template's tree cloned under <paramref name="parent"/> (local placement
    /// kept), the clone prepared (facades, recorded assets), set on <paramref name="port"/> and shown or hidden; the
    /// template's time stamped.
    /// </summary>
    public static PanelManagerPort InsPanel(Cache cache, Transform? parent, PanelManagerPort port, bool active)
    {
        port ??= new PanelManagerPort();
        var clone = cache?.go.IsAlive() == true ? cache.go!.Clone(parent?.SceneObject, true) : null;
        if (clone?.GetComponent<PanelManager>() is not { } panel)
        {
            ULogger.Error("UILoader: {0}", clone == null ? "the template cannot be cloned" : "the template's clone carries no panel");
            clone?.DestroyNow();
            return port;
        }
        panel.PanelManagerInit();
        port.panelmanager = panel;
        clone.SetActive(active);
        cache!.time = sNow();
        EditorChanges.RaiseTree(clone);
        return port;
    }

    /// <summary>
    /// Most widgets one object of a panel carries. Each widget adds a behaviour to its object, and every later
    /// one looks among the object's components, so an identifier file naming one object thousands of times
    /// would cost the square of its length; its further entries for that object are skipped.
    /// </summary>
    public const int kMaxWidgetsPerObject = 32;

    /// <summary>Widgets given to each object during one read of an identifier file.</summary>
    internal sealed class WidgetCounts(string source)
    {
        readonly Dictionary<SceneObject, int> mCounts = new(ReferenceEqualityComparer.Instance);

        /// <summary>Whether <paramref name="obj"/> has all the widgets it may take.</summary>
        public bool IsFull(SceneObject obj) => mCounts.GetValueOrDefault(obj) >= kMaxWidgetsPerObject;

        /// <summary>Whether <paramref name="obj"/> may take one more widget; past the limit, one warning for the object.</summary>
        public bool Take(SceneObject obj)
        {
            int n = mCounts.GetValueOrDefault(obj) + 1;
            mCounts[obj] = n;
            if (n == kMaxWidgetsPerObject + 1)
                ULogger.Warn("{0}: object {1} is named by more than {2} widgets; the rest of them are skipped", source, obj.Name, kMaxWidgetsPerObject);
            return n <= kMaxWidgetsPerObject;
        }
    }

    /// <summary>Gives one widget of a text layout its behaviour and facade, by its identifier component's kind.</summary>
    static partial void LuaBeahavirInit(UiWidgetGuid widget, SceneObject obj) => Attach(manager, (int)widget.uitype, widget.UIGuid, obj, sPath);

    /// <summary>
    /// Adds the widget's behaviour of kind <paramref name="uiType"/> to <paramref name="obj"/>, makes its facade
    /// and lists both in the panel's tables under <paramref name="guid"/>. An identifier the panel holds already
    /// or an unknown kind is skipped with a warning.
    /// </summary>
    internal static void Attach(PanelManager? panel, int uiType, string guid, SceneObject obj, string source)
    {
        if (panel == null)
            return;
        guid ??= "";
        if (panel.BehPort_Dic.ContainsKey(guid))
        {
            ULogger.Warn("{0}: widget {1} is listed twice; the first is kept", source, guid);
            return;
        }
        if (UIWidgetClasses.Make(obj, uiType) is not { } made)
        {
            ULogger.Warn("{0}: widget {1} has the unknown kind {2}; it is skipped", source, guid, uiType);
            return;
        }
        var (widget, port) = made;
        widget.panelmanager = panel;
        port.behbase = widget;
        panel.BehGuid_List.Add(guid);
        panel.Beh_List.Add(widget);
        panel.BehPort_List.Add(port);
        panel.BehPort_Dic[guid] = port;
    }
}
