using System.Reflection;
using Vantor.Data;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Hosting;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.UI;

/// <summary>
/// The panel loader. This part builds a panel from its text layout (the JSON of one <see cref="UIPanelConfig"/>):
/// the objects, parented by their child lists, their components filled by member name, references resolved by
/// identifier, assets requested through the panel manager, and the widgets of the identifier file marked with
/// <see cref="UiWidgetGuid"/>. Unlike the binary reader it translates nothing, applies no panel settings, keeps
/// image types when sprites arrive and uses no placeholders. Main thread only; the working state is static.
/// </summary>
public static partial class UILoader
{
    /// <summary>One reference waiting until every object exists.</summary>
    public class GuidType
    {
        public MemberInfo? memberinfo;

        /// <summary>The referenced object's identifier.</summary>
        public string guid = "";

        public Type? type;

        public object? obj;
    }

    public static PanelManager? manager;

    public static List<GuidType> WaitList = new();

    /// <summary>Objects of the panel being built, by identifier.</summary>
    public static Dictionary<string, SceneObject> m_ObjDic = new(StringComparer.Ordinal);

    static string sPath = "";

    /// <summary>Clears the working state; every load starts with it.</summary>
    public static void ResetState()
    {
        manager = null;
        WaitList.Clear();
        m_ObjDic.Clear();
    }

    /// <summary>
    /// Builds a panel from the text layout <paramref name="bytes"/> (UTF-8) under <paramref name="Parent"/>. A text
    /// that is no layout, or whose root names no object, is one error line and a port without panel; objects that
    /// the child lists do not reach from the root are destroyed with a warning.
    /// </summary>
    public static PanelManagerPort LoadTextUIData(string path, byte[] bytes, bool active, Transform? Parent)
    {
        ResetState();
        sPath = path ?? "";
        var port = new PanelManagerPort();
        var world = Parent?.SceneObject.World ?? GameHost.Current?.World;
        var panel = UILayoutJson.ReadPanel(bytes ?? [], out string? error);
        if (panel == null || world == null)
        {
            ULogger.Error("UILoader {0}: {1}; the panel is not built", sPath, world == null ? "no world to build in" : "the text layout cannot be read: " + error);
            return port;
        }
        int ui = Layers.NameToLayer(UIManager.kUILayerName);
        foreach (var (id, record) in panel.GameObjectDic)
        {
            var obj = new SceneObject(world, record.objname);
            obj.SetActive(record.IsActive);
            if (ui >= 0)
                obj.Layer = ui;
            m_ObjDic[id] = obj;
            obj.AddComponent<EditCreateGUID>().m_GUID = id;
        }
        if (!m_ObjDic.TryGetValue(panel.UIroot, out var root))
        {
            ULogger.Error("UILoader {0}: the root {1} names no object of the layout; the panel is not built", sPath, panel.UIroot);
            foreach (var o in m_ObjDic.Values)
                o.DestroyNow();
            ResetState();
            return port;
        }
        manager = root.AddComponent<PanelManager>();
        manager.AnimationPath = WithoutTxt(sPath) + "_Animation.ani";
        port.panelmanager = manager;
        foreach (var (id, record) in panel.GameObjectDic)
        {
            var obj = m_ObjDic[id];
            manager.EditorGuidObj_Dic[id] = obj;
            foreach (string child in record.Child_List)
            {
                if (child == panel.UIroot)
                    ULogger.Warn("UILoader {0}: {1} lists the root as its child; the link is skipped", sPath, id);
                else if (m_ObjDic.TryGetValue(child, out var c))
                {
                    if (!c.SetParent(obj, false))
                        ULogger.Warn("UILoader {0}: {1} cannot be a child of {2}, which lies below it", sPath, child, id);
                }
                else
                    ULogger.Warn("UILoader {0}: child {1} of {2} names no object; the link is skipped", sPath, child, id);
            }
        }
        var reached = Reach(root, out int depth);
        if (depth > UIDeserializer.kMaxTreeDepth)
        {
            ULogger.Error("UILoader {0}: objects lie deeper than {1} levels; the panel is not built", sPath, UIDeserializer.kMaxTreeDepth);
            foreach (var o in m_ObjDic.Values)
                if (o.IsAlive())
                    o.DestroyNow();
            ResetState();
            port.panelmanager = null;
            return port;
        }
        foreach (var (id, obj) in m_ObjDic)
        {
            if (!obj.IsAlive() || reached.Contains(obj))
                continue;
            ULogger.Warn("UILoader {0}: object {1} is not reached from the root; it is dropped", sPath, id);
            obj.DestroyNow();
        }
        AddGameObject(root, manager);
        foreach (var (id, record) in panel.GameObjectDic)
            if (m_ObjDic[id].IsAlive())
                AddComponents(m_ObjDic[id], record);
        foreach (var w in WaitList)
        {
            if (w.memberinfo == null || w.obj == null || w.type == null)
                continue;
            var target = GetGuidObj(w.guid);
            object? value = w.type == UILayoutTypes.SceneObjectType ? target : target?.GetComponent(w.type);
            UILayoutMembers.SetChecked(w.memberinfo, w.obj, value, "UILoader " + sPath);
        }
        WaitList.Clear();
        root.SetActive(active);
        root.SetParent(Parent?.SceneObject, false);
        ReadWidgets(WithoutTxt(sPath) + "_Guid.guid");
        EditorChanges.RaiseTree(root);
        return port;
    }

    static string WithoutTxt(string path) => path.EndsWith(".txt", StringComparison.Ordinal) ? path[..^4] : path;

    static HashSet<SceneObject> Reach(SceneObject root, out int depth)
    {
        var reached = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<(SceneObject, int)>();
        stack.Push((root, 0));
        depth = 0;
        while (stack.Count > 0)
        {
            var (o, d) = stack.Pop();
            reached.Add(o);
            depth = Math.Max(depth, d);
            foreach (var c in o.Children)
                stack.Push((c, d + 1));
        }
        return reached;
    }

    static void ReadWidgets(string guidPath)
    {
        string? text = UFileAccessor.ReadStringFile(guidPath);
        if (string.IsNullOrEmpty(text))
            return;
        var table = UILayoutJson.ReadGuidTable(text, out string? error);
        if (table == null)
        {
            ULogger.Error("UILoader {0}: the identifier file {1} cannot be read: {2}", sPath, guidPath, error);
            return;
        }
        // the panel is fresh: it takes the table as read, so a long file is sorted once
        manager!.GuidLua_Dic = table;
        var counts = new WidgetCounts("UILoader " + sPath);
        foreach (var (luaGuid, objGuid) in table)
        {
            if (string.IsNullOrEmpty(luaGuid))
                continue;
            if (GetGuidObj(objGuid) is not { } obj)
            {
                ULogger.Warn("UILoader {0}: widget {1} names no object ({2}); it is skipped", sPath, luaGuid, objGuid);
                continue;
            }
            if (!counts.Take(obj))
                continue;
            manager.luaguidlist.Add(luaGuid);
            manager.guidlist.Add(objGuid);
            manager.ObjList.Add(obj);
            var widget = obj.GetComponent<UiWidgetGuid>() ?? obj.AddComponent<UiWidgetGuid>();
            widget.UIGuid = luaGuid;
            widget.uitype = widget.GetUIType();
            LuaBeahavirInit(widget, obj);
        }
    }

    /// <summary>Gives one widget its behaviour and script port; the widget behaviours supply it.</summary>
    static partial void LuaBeahavirInit(UiWidgetGuid widget, SceneObject obj);

    /// <summary>Appends <paramref name="obj"/> and, depth first in child order, every object below it to the manager's object list.</summary>
    public static void AddGameObject(SceneObject obj, PanelManager manager)
    {
        manager.GameObjectList.Add(obj);
        foreach (var child in obj.Children)
            AddGameObject(child, manager);
    }

    /// <summary>The panel's object of this identifier, or null.</summary>
    public static SceneObject? GetGuidObj(string guid) =>
        !string.IsNullOrEmpty(guid) && m_ObjDic.TryGetValue(guid, out var o) && o.IsAlive() ? o : null;

    /// <summary>The first generic argument of a generic list type, or null.</summary>
    public static Type? GetListType(Type type) => UILayoutMembers.GetListType(type);

    /// <summary>Adds and fills the object's components, in their order in the record.</summary>
    public static void AddComponents(SceneObject obj, UIGameObject record)
    {
        foreach (var (typeName, config) in record.CompoentsDic)
        {
            var type = UTypeCache.GetType(typeName);
            if (type == null || !typeof(Component).IsAssignableFrom(type))
            {
                ULogger.Warn("UILoader {0}: component type {1} on {2} is unknown; it is skipped", sPath, typeName, obj.Name);
                continue;
            }
            Component? c = type == UILayoutTypes.ParticleSystemRendererType
                ? obj.GetComponent<ParticleSystemRenderer>() ?? obj.AddComponent<ParticleSystemRenderer>()
                : type == UILayoutTypes.RectTransformType ? RectTransform.Of(obj) : obj.AddComponent(type);
            if (c == null)
                continue;
            var particles = c.GetType() == UILayoutTypes.ParticleSystemType ? (ParticleSystem)c : null;
            particles?.Stop();
            SetComValue(c, config, type);
            particles?.Play();
            if (c is CText ctext)
                ctext.Init();
        }
    }

    /// <summary>Applies the record's members to <paramref name="target"/> as an instance of <paramref name="type"/>.</summary>
    public static void SetComValue(object target, UIClassConfig record, Type type) => SetComValue(target, record, type, 0);

    static void SetComValue(object target, UIClassConfig record, Type type, int depth)
    {
        if (depth > UIDeserializer.kMaxDepth)
        {
            ULogger.Warn("UILoader {0}: records nest deeper than {1}; the rest is skipped", sPath, UIDeserializer.kMaxDepth);
            return;
        }
        bool particles = type == UILayoutTypes.ParticleSystemType;
        foreach (var (name, value) in record.MemberDic)
        {
            var member = UILayoutMembers.Find(type, name);
            if (member == null)
            {
                if (!(particles && name == UILayoutTypes.kBursts))
                    ULogger.Warn("UILoader {0}: {1} has no member {2}; it is ignored", sPath, type.FullName, name);
                continue;
            }
            var memberType = UILayoutMembers.TypeOf(member);
            if (value is UIClassConfig nested)
                SetRecord(target, member, memberType, nested, depth);
            else if (value is object?[] items)
            {
                // an empty array leaves its own member alone, not the rest of the record
                if (items.Length > 0 && Collection(memberType, items, name, depth) is { } collection)
                    UILayoutMembers.SetChecked(member, target, collection, "UILoader " + sPath);
            }
            else
                ChangeValue(target, memberType, value, member);
        }
        if (particles && record.MemberDic.TryGetValue(UILayoutTypes.kBursts, out var b) && b is object?[] { Length: > 0 } bursts)
        {
            var made = new ParticleBurst[bursts.Length];
            for (int i = 0; i < bursts.Length; i++)
            {
                object burst = new ParticleBurst();
                if (bursts[i] is UIClassConfig r)
                    SetComValue(burst, r, UILayoutTypes.BurstType, depth + 1);
                made[i] = (ParticleBurst)burst;
            }
            ((ParticleSystem)target).Emission.SetBursts(made);
        }
    }

    static void SetRecord(object target, MemberInfo member, Type memberType, UIClassConfig nested, int depth)
    {
        object? current = member is PropertyInfo ? UILayoutMembers.Get(member, target) : null;
        bool inPlace = member is PropertyInfo p && current != null && !(p.CanWrite && p.SetMethod is { IsPublic: true });
        if (inPlace)
        {
            // a read-only module of the particle system is filled where it is
            SetComValue(current!, nested, current!.GetType(), depth + 1);
            return;
        }
        var made = UILayoutMembers.NewDefault(memberType);
        if (made == null)
        {
            ULogger.Warn("UILoader {0}: member {1} of type {2} cannot take a record; it is skipped", sPath, member.Name, memberType.FullName);
            return;
        }
        SetComValue(made, nested, made.GetType(), depth + 1);
        UILayoutMembers.SetChecked(member, target, made, "UILoader " + sPath);
    }

    /// <summary>An array or list of the member's type from the values; null (warned) when the member takes none.</summary>
    static object? Collection(Type memberType, object?[] items, string name, int depth)
    {
        var element = memberType.IsArray ? memberType.GetElementType()! : UILayoutMembers.GetListType(memberType);
        if (element == null)
        {
            ULogger.Warn("UILoader {0}: member {1} of type {2} cannot take an array; it is skipped", sPath, name, memberType.FullName);
            return null;
        }
        var array = memberType.IsArray ? Array.CreateInstance(element, items.Length) : null;
        var list = array == null ? (System.Collections.IList)Activator.CreateInstance(memberType)! : null;
        bool records = items[0] is UIClassConfig;
        for (int i = 0; i < items.Length; i++)
        {
            object? item;
            if (records)
            {
                item = UILayoutMembers.NewDefault(element);
                if (item != null && items[i] is UIClassConfig r)
                    SetComValue(item, r, item.GetType(), depth + 1);
            }
            else if (items[i] == null || !UILayoutMembers.TryConvert(items[i]!, element, out item))
            {
                if (items[i] != null)
                    ULogger.Warn("UILoader {0}: element {1} of {2} does not fit {3}; it is left empty", sPath, i, name, element.FullName);
                item = null;
            }
            item ??= UILayoutMembers.Empty(element);
            if (array != null)
                array.SetValue(item, i);
            else
                list!.Add(item);
        }
        return (object?)array ?? list;
    }

    /// <summary>Applies one plain, reference or asset value to a member.</summary>
    public static void ChangeValue(object target, Type memberType, object? value, MemberInfo member)
    {
        if (UILayoutTypes.IsReferenceType(memberType))
        {
            if (value is string { Length: > 0 } guid)
                WaitList.Add(new GuidType { memberinfo = member, guid = guid, type = memberType, obj = target });
            return;
        }
        if (UILayoutTypes.IsAssetType(memberType))
        {
            if (value is string path)
                GetAssetFromPath(path, memberType, target.GetType() == UILayoutTypes.SpriteStateType, asset =>
                {
                    if (asset != null && target is not EngineObject { IsDestroyed: true })
                        UILayoutMembers.SetChecked(member, target, asset, "UILoader " + sPath);
                });
            else if (value != null)
                ULogger.Warn("UILoader {0}: asset member {1} holds {2}, not a path; it is left as it was", sPath, member.Name, value);
            return;
        }
        if (value == null || !UILayoutMembers.TryConvert(value, memberType, out var v))
        {
            ULogger.Warn("UILoader {0}: the value {1} does not fit member {2} of type {3}; it is left as it was", sPath, value, member.Name, memberType.FullName);
            return;
        }
        UILayoutMembers.SetChecked(member, target, v, "UILoader " + sPath);
    }

    /// <summary>Requests an asset through the panel manager; "" and "none" request nothing.</summary>
    public static void GetAssetFromPath(string path, Type type, Action<object?> callback) => GetAssetFromPath(path, type, false, callback);

    // a sprite state is a record copied into its control when its members are set, so a sprite arriving later
    // would land on a copy: its sprites load at once, as the binary reader loads them
    static void GetAssetFromPath(string path, Type type, bool isSpriteState, Action<object?> callback)
    {
        if (string.IsNullOrEmpty(path) || path == "none" || manager == null)
            return;
        bool asyn = USystemConfig.Instance.UILoadResIsAsyn;
        if (type == UILayoutTypes.SpriteType)
            manager.SynGetSprite(path, s => callback(s), asyn && !isSpriteState);
        else
            manager.SynGetRes(path, r =>
            {
                if (r != null)
                    callback(PanelManager.AssetAs(r, type));
            }, asyn);
    }
}
