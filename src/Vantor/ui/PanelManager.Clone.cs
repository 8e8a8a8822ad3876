using Vantor.Engine.Effects;
using System.Collections.Concurrent;
using System.Reflection;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Color = Vantor.Engine.Core.Color;

namespace Vantor.UI.UILuaBehaviour;

// Clones of cached templates, the root's own widget and the tip colours.
public partial class PanelManager
{
    /// <summary>More tip colours than this are refused: a script's index must not size the list.</summary>
    public const int kMaxTipColors = 4096;

    static readonly ConcurrentDictionary<(Type, string), MemberInfo?> sMembers = new();

    /// <summary>
    /// A clone keeps the template's description with every object reference led into the clone: sub-canvases,
    /// particles, the animation path, panel mode and bottom value, the widget lists, the object list, the identifier
    /// records, the recorded asset assignments and the tip colours. Facades, references, tweens and callbacks start
    /// empty.
    /// </summary>
    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (PanelManager)source;
        SubCanvaes = s.SubCanvaes.Select(c => map.Map(c)!).ToList();
        Particles = s.Particles.Select(p => map.Map(p)!).ToList();
        AnimationPath = s.AnimationPath;
        panelMode = s.panelMode;
        bottomValue = s.bottomValue;
        BehGuid_List = new List<string>(s.BehGuid_List);
        Beh_List = s.Beh_List.Select(b => map.Map(b)!).ToList();
        GameObjectList = s.GameObjectList.Select(o => map.Map(o)!).ToList();
        GuidData = s.GuidData.Select(g => new UIGuidData { UIGuid = g.UIGuid, GameObjectIndex = g.GameObjectIndex, UIType = g.UIType }).ToList();
        CloneResources = s.CloneResources.Select(r => new ResourcesTask { ResPath = r.ResPath, memberName = r.memberName, obj = map.Map(r.obj) }).ToList();
        tipscolor = new List<Color>(s.tipscolor);
    }

    /// <summary>Prepares a clone of a cached template: a facade for every widget of <see cref="GuidData"/>, then the recorded assets.</summary>
    public void PanelManagerInit()
    {
        bool editor = Host.IsEditor;
        // the widgets by identifier, the first of each, for the records below (a search each would cost the square)
        var listed = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < BehGuid_List.Count; i++)
            listed.TryAdd(BehGuid_List[i], i);
        foreach (var record in GuidData)
        {
            if (record == null)
                continue;
            if (record.GameObjectIndex < 0 || record.GameObjectIndex >= GameObjectList.Count)
            {
                EngineLog.Warning(Name + ": widget " + record.UIGuid + " names no object of the panel");
                continue;
            }
            var obj = GameObjectList[record.GameObjectIndex];
            if (editor)
            {
                luaguidlist.Add(record.UIGuid);
                ObjList.Add(obj);
            }
            Bind(record, listed);
        }
        LoadResources();
    }

    /// <summary>
    /// The facade of one widget of a clone: the widget listed under the record's identifier, a facade of the
    /// record's kind. Nothing when the lists disagree, the identifier is not listed, already has a facade, or the
    /// kind is unknown. <paramref name="obj"/> is not used.
    /// </summary>
    [Vantor.Scripting.UBlackList]
    public void LuaBeahavirInit(UIGuidData guid, SceneObject? obj) => Bind(guid, null);

    void Bind(UIGuidData guid, Dictionary<string, int>? listed)
    {
        if (guid == null || Beh_List.Count != BehGuid_List.Count)
            return;
        int at = listed == null ? BehGuid_List.IndexOf(guid.UIGuid) : listed.GetValueOrDefault(guid.UIGuid, -1);
        if (at < 0 || BehPort_Dic.ContainsKey(guid.UIGuid) || UIWidgetClasses.Port(guid.UIType) is not { } port)
            return;
        port.behbase = Beh_List[at];
        BehPort_List.Add(port);
        BehPort_Dic[guid.UIGuid] = port;
    }

    /// <summary>
    /// Replays the asset assignments recorded on the template: a png or jpg on an image of a graphic widget goes
    /// through the widget's <see cref="ULuaUIBase.SetImage"/>, anything else is loaded for its member.
    /// </summary>
    public void LoadResources()
    {
        bool asyn = USystemConfig.Instance.UILoadResIsAsyn;
        foreach (var task in CloneResources.ToArray())
        {
            if (task?.obj is not { } target || !target.IsAlive())
                continue;
            string path = task.ResPath ?? "";
            var member = Member(target.GetType(), task.memberName);
            if (target is Image img && img.SceneObject.GetComponent<ULuaUIBase>() is { } widget
                && (path.EndsWith("png", StringComparison.Ordinal) || path.EndsWith("jpg", StringComparison.Ordinal))
                && task.memberName != "spriteState")
            {
                widget.SetImage(path, asyn);
                continue;
            }
            if (member == null)
            {
                ULogger.Warn("{0}: {1} has no member {2} for {3}; it is skipped", Name, target.GetType().Name, task.memberName, path);
                continue;
            }
            var memberType = UILayoutMembers.TypeOf(member);
            GetAssetFromPath(path, memberType, value => Assign(target, member, memberType, value));
        }
    }

    void Assign(EngineObject target, MemberInfo member, Type memberType, object? value)
    {
        if (IsClose || IsDestroyed)
            return;
        if (value is Sprite sprite && target is Image img && img.IsAlive() && img.Type != ImageType.Filled)
        {
            img.Type = sprite.HasBorder ? ImageType.Sliced : ImageType.Simple;
            // sliced with its centre filled
            if (sprite.HasBorder)
                img.FillCenter = true;
        }
        if (!target.IsAlive() || value == null)
            return;
        if (memberType == typeof(Mesh) && target is ParticleSystemRenderer && value is SceneObject model)
            value = model.GetComponent<MeshRenderer>()?.Mesh;
        if (value != null)
            UILayoutMembers.SetChecked(member, target, value, "PanelManager " + Name);
    }

    // the public property of that name, else the public field
    static MemberInfo? Member(Type type, string name) => sMembers.GetOrAdd((type, name ?? ""), static key =>
    {
        var (t, n) = key;
        if (n.Length == 0)
            return null;
        if (t.GetProperty(n, BindingFlags.Public | BindingFlags.Instance) is { } p && p.GetIndexParameters().Length == 0)
            return p;
        return t.GetField(n, BindingFlags.Public | BindingFlags.Instance) is { IsInitOnly: false, IsLiteral: false } f ? f : null;
    });

    /// <summary>
    /// The facade of the root's own widget, made on first use: the root's existing widget component, or one of
    /// the kind its components suggest, added now.
    /// </summary>
    public ULuaBehaviourBasePort GetSelfBeh()
    {
        if (myselfport != null)
            return myselfport;
        if (SceneObject.GetComponent<ULuaBehaviourBase>() is { } own)
        {
            myself = own;
            myselfport = UIWidgetClasses.PortFor(own);
        }
        else
        {
            int kind = (int)GetUIType();
            if (kind < 1 || kind > 16)
                kind = 0;
            var (widget, port) = UIWidgetClasses.Make(SceneObject, kind)!.Value;
            widget.panelmanager = this;
            myself = widget;
            myselfport = port;
        }
        myselfport.behbase = myself;
        return myselfport;
    }

    /// <summary>The widget kind the root's components suggest, in their order on the object.</summary>
    public UIType GetUIType()
    {
        var kind = UIType.BaseTransform;
        foreach (var c in SceneObject.Components)
        {
            if (c.IsDestroyed)
                continue;
            var t = c.GetType();
            if (typeof(Image).IsAssignableFrom(t) || Is(t, "Vantor.UIExpand.RayCastMask"))
                kind = UIType.Image;
            else if (t == typeof(Text))
                kind = UIType.Text;
            else if (t == typeof(CText))
            {
                if (((CText)c).RichText)
                    return UIType.InlineText;
                kind = UIType.Text;
            }
            else if (typeof(Button).IsAssignableFrom(t))
                kind = UIType.Button;
            else if (Decisive(t) is { } decided)
                return decided;
        }
        return kind;
    }

    static readonly (string Name, Type? Type, UIType Kind)[] sDecisive =
    [
        ("", typeof(Toggle), UIType.Toggle),
        ("", typeof(Dropdown), UIType.Dropdown),
        ("Vantor.UIExpand.TDropdown", null, UIType.Dropdown),
        ("", typeof(ScrollRect), UIType.ScrollRect),
        ("", typeof(CInputField), UIType.InputField),
        ("", typeof(Slider), UIType.Slider),
        ("", typeof(Scrollbar), UIType.Scrollbar),
        ("Vantor.UI.UILuaBehaviour.UJoystick", null, UIType.JoyStick),
        ("", typeof(ULuaRawImage), UIType.RawImage),
        ("Vantor.UIExpand.MiniMap", null, UIType.MiniMap),
        ("UScrollList", null, UIType.ScrollList),
        ("", typeof(ULuaRadar), UIType.Radar),
    ];

    static UIType? Decisive(Type t)
    {
        foreach (var (name, known, kind) in sDecisive)
            if ((known ?? UILayoutTypes.Find(name)) is { } k && k.IsAssignableFrom(t))
                return kind;
        return null;
    }

    static bool Is(Type t, string name) => UILayoutTypes.Find(name) is { } k && k.IsAssignableFrom(t);

    /// <summary>
    /// Prepares the panel on <paramref name="item"/> as a clone under <paramref name="parentPanel"/>: a facade for
    /// every listed widget (the first of an identifier wins), the parent set, the resource list emptied (its
    /// references are the template's). Null, with an error, when <paramref name="item"/> carries no panel.
    /// </summary>
    public static PanelManager? ManagerInit(SceneObject? item, PanelManager? parentPanel)
    {
        if (item?.GetComponent<PanelManager>() is not { } panel)
        {
            ULogger.Error("PanelManager.ManagerInit: {0} carries no panel", item?.Name ?? "no object");
            return null;
        }
        int n = Math.Min(panel.BehGuid_List.Count, panel.Beh_List.Count);
        for (int i = 0; i < n; i++)
        {
            var widget = panel.Beh_List[i];
            if (widget == null)
                continue;
            var port = UIWidgetClasses.PortFor(widget);
            port.behbase = widget;
            panel.BehPort_List.Add(port);
            panel.BehPort_Dic.TryAdd(panel.BehGuid_List[i], port);
        }
        panel.ParentPanel = parentPanel;
        panel.IsClone = true;
        panel.mResList.Clear();
        return panel;
    }

    /// <summary>Entry <paramref name="index"/> of the tip colours, padded with white up to it.</summary>
    public Color TipColor(int index)
    {
        if (index < 0 || index >= kMaxTipColors)
        {
            ULogger.Warn("PanelManager.TipColor: index {0} is outside 0 .. {1}; white is answered", index, kMaxTipColors - 1);
            return Color.White;
        }
        while (tipscolor.Count < index + 1)
            tipscolor.Add(Color.White);
        return tipscolor[index];
    }
}
