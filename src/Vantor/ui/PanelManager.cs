using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>The component on the root object of every opened panel: its sort position in its layer and what sorts with it.</summary>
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

    /// <summary>Path of the panel's keyframe animation file, set by the loader.</summary>
    public string AnimationPath = "";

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

    /// <summary>Script identifier → object identifier, from a text layout's identifier file; sorted by ordinal comparison.</summary>
    public SortedDictionary<string, string> GuidLua_Dic = new(StringComparer.Ordinal);

    /// <summary>Created empty; the panel neither fills nor reads it.</summary>
    public List<string> guidlist = new();

    /// <summary>Script identifiers of the editing table, parallel to <see cref="ObjList"/>.</summary>
    public List<string> luaguidlist = new();

    /// <summary>Objects of the editing table, parallel to <see cref="luaguidlist"/>.</summary>
    public List<SceneObject> ObjList = new();

    /// <summary>Resources this panel obtained through <see cref="SynGetRes"/>, each released once at close.</summary>
    public List<ResQuote> mResList = new();

    /// <summary>Sprites this panel obtained through <see cref="SynGetSprite"/>, each released once at close.</summary>
    public List<SpriteQuote> mSpriteList = new();

    /// <summary>Child panels, in the order they were added.</summary>
    public List<PanelManager> ChildPanel_List = new();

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
