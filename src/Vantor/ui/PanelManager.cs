using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Color = Vantor.Engine.Core.Color;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>
/// The component on the root object of every opened panel: its registry of widget facades by script identifier,
/// the assets it loaded, its child panels and close callbacks, its sort position in its layer, and its close in
/// a fixed order. Scripts normally reach it through its facade <see cref="PanelManagerPort"/>. Main thread only.
/// </summary>
public partial class PanelManager : Behaviour
{
    /// <summary>Opened by the interface manager on a layer, with a canvas of its own.</summary>
    public bool IsMainPanel;

    public int LayerID = -1;

    /// <summary>The panel's position among the canvases of its layer; its sorting-layer name in decimal.</summary>
    public int SortLayerID = -1;

    /// <summary>The canvas of a main panel.</summary>
    public Canvas? mCanvas;

    /// <summary>Canvases inside the panel.</summary>
    public List<Canvas> SubCanvaes = new();

    /// <summary>Particle renderers inside the panel.</summary>
    public List<Renderer> Particles = new();

    RectTransform? _rectTransform;

    /// <summary>Path of the panel's keyframe animation file, set by the loader.</summary>
    public string AnimationPath = "";

    CanvasGroup? _canvasGroup;

    /// <summary>The panel whose widget holds this panel as a child, or none.</summary>
    public PanelManager? ParentPanel;

    /// <summary>Prepared by <see cref="ManagerInit"/> as a clone.</summary>
    public bool IsClone;

    /// <summary>Background mode from the layout file.</summary>
    public PanelExpandMode panelMode;

    /// <summary>A value from the layout file that only scripts interpret.</summary>
    public float bottomValue;

    /// <summary>Every object of the panel in the loader's pre-order; keyframe animations address objects by their index here.</summary>
    public List<SceneObject> GameObjectList = new();

    /// <summary>One record per widget, from the identifier file.</summary>
    public List<UIGuidData> GuidData = new();

    /// <summary>The asset assignments recorded while the template was read, made again on each clone.</summary>
    public List<ResourcesTask> CloneResources = new();

    /// <summary>Objects by layout identifier; filled by the text layout builder.</summary>
    public Dictionary<string, SceneObject> EditorGuidObj_Dic = new(StringComparer.Ordinal);

    /// <summary>Script identifier → object identifier, from a text layout's identifier file; sorted by the culture-aware comparison, as the editing table.</summary>
    public SortedDictionary<string, string> GuidLua_Dic = new(CultureKeyOrder.Instance);

    /// <summary>Created empty; the panel neither fills nor reads it.</summary>
    public List<string> guidlist = new();

    /// <summary>Script identifiers of the editing table, parallel to <see cref="ObjList"/>.</summary>
    public List<string> luaguidlist = new();

    /// <summary>Objects of the editing table, parallel to <see cref="luaguidlist"/>.</summary>
    public List<SceneObject> ObjList = new();

    /// <summary>Colours handed out by <see cref="TipColor"/>; scripts fill it.</summary>
    public List<Color> tipscolor = new();

    /// <summary>Resources this panel obtained through <see cref="SynGetRes"/>, each released once at close.</summary>
    public List<ResQuote> mResList = new();

    /// <summary>Sprites this panel obtained through <see cref="SynGetSprite"/>, each released once at close.</summary>
    public List<SpriteQuote> mSpriteList = new();

    /// <summary>Created empty; the panel neither fills nor reads it.</summary>
    public Dictionary<string, Sprite> SpriteDic = new(StringComparer.Ordinal);

    /// <summary>Root objects of panels that scripts keep here by name; each one still alive closes with this panel.</summary>
    public Dictionary<string, SceneObject> ObjectPool = new(StringComparer.Ordinal);

    /// <summary>Close callbacks by key, run in key order.</summary>
    public SortedDictionary<int, Action?> CloseFuncDic = new();

    /// <summary>Child panels, in the order they were added.</summary>
    public List<PanelManager> ChildPanel_List = new();

    /// <summary>Switch of the periodic child sort.</summary>
    public bool IsSort;

    internal int SortInterval;

    internal List<Transform> SortTransList = new();

    internal int currtTime;

    /// <summary>Next key of <see cref="CloseFuncDic"/>; keys are never reused.</summary>
    internal int EventIndex;

    /// <summary>The root's rectangle transform.</summary>
    public RectTransform rectTransform => _rectTransform.IsAlive() ? _rectTransform! : _rectTransform = RectTransform.Of(SceneObject);

    /// <summary>The root's canvas group; one is added when there is none.</summary>
    public CanvasGroup canvasGroup =>
        _canvasGroup.IsAlive() ? _canvasGroup! : _canvasGroup = SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    /// <summary>Does nothing.</summary>
    public void Init()
    {
    }

    /// <summary>Does nothing.</summary>
    public void ForceUpdatePanel()
    {
    }

    /// <summary><see cref="SortInterval"/> = <paramref name="interval"/>.</summary>
    public void SetSortfrequency(int interval) => SortInterval = interval;

    /// <summary>
    /// One step of the periodic child sort: nothing unless <see cref="IsSort"/>; a sort when the counter has reached
    /// the interval, else the counter counts on. Nothing fills <see cref="SortTransList"/> yet, so nothing drives it.
    /// </summary>
    internal void SortStep()
    {
        if (!IsSort)
            return;
        if (currtTime == SortInterval)
        {
            ChildPanelSort();
            currtTime = 0;
        }
        else
            currtTime++;
    }

    /// <summary>Orders <see cref="SortTransList"/> deepest first (a unit of depth apart or more) and gives each its place as sibling index.</summary>
    public void ChildPanelSort()
    {
        SortTransList.RemoveAll(t => !t.IsAlive());
        SortTransList.Sort(DepthOrder);
        for (int i = 0; i < SortTransList.Count; i++)
            SortTransList[i].SceneObject.SetSiblingIndex(i);
    }

    // 1000 × trunc(b.z − a.z): only its sign counts, so a large depth cannot overflow it
    static int DepthOrder(Transform a, Transform b)
    {
        float d = MathF.Truncate(b.Position.Z - a.Position.Z);
        return float.IsNaN(d) ? 0 : Math.Sign(d);
    }

    /// <summary>
    /// Gives the panel and, in order, every child panel below it the sort position <paramref name="layerID"/>:
    /// nested canvases sort on their own under that sorting-layer name and particle renderers take the name.
    /// The main panel's own canvas is left to the interface manager.
    /// </summary>
    public void SetSubCanvas_ParticleSortLayerID(int layerID)
    {
        var seen = new HashSet<PanelManager>(ReferenceEqualityComparer.Instance);
        Apply(this, layerID, layerID.ToString(System.Globalization.CultureInfo.InvariantCulture), seen);
    }

    static void Apply(PanelManager panel, int layerID, string name, HashSet<PanelManager> seen)
    {
        // a panel listed under its own descendants would otherwise recurse for ever
        if (!seen.Add(panel))
            return;
        panel.SortLayerID = layerID;
        foreach (var c in panel.SubCanvaes)
        {
            if (!c.IsAlive())
                continue;
            c.OverrideSorting = true;
            c.SortingLayerName = name;
        }
        foreach (var r in panel.Particles)
            if (r.IsAlive())
                r.SortingLayerName = name;
        foreach (var child in panel.ChildPanel_List)
            if (child.IsAlive())
                Apply(child, layerID, name, seen);
    }
}
