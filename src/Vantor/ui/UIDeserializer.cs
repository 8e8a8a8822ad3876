using System.Buffers.Binary;
using System.Numerics;
using System.Reflection;
using System.Text;
using Vantor.Data;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Hosting;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI.UILuaBehaviour;
using Color = Vantor.Engine.Core.Color;

namespace Vantor.UI;

/// <summary>
/// Reads a binary panel layout (docs/formats/panel-layout.md) into scene objects: one pass that creates the
/// objects in file order, adds their components and sets their members, then the references between objects
/// once all exist. Assets are requested through the panel manager; a template (<see cref="IsCache"/>) records
/// its asset assignments for its clones instead. A file that ends early, holds a negative count, nests too
/// deep or names a parent not read yet fails the load: one error line, the objects made so far destroyed, and
/// a port without panel. Values the reader cannot use are skipped by their tags with one warning each.
/// Main thread only; the working state is static and shared by every read.
/// </summary>
public static class UIDeserializer
{
    /// <summary>One reference waiting until every object exists.</summary>
    public class GuidType
    {
        public MemberInfo? memberinfo;

        /// <summary>The referenced object's index.</summary>
        public int index;

        /// <summary>The member's declared type.</summary>
        public Type? type;

        /// <summary>The component or record whose member is set.</summary>
        public object? obj;
    }

    /// <summary>Nested records and arrays deeper than this fail the load: the stack must not be the file's to fill.</summary>
    public const int kMaxDepth = 64;

    /// <summary>Objects nested deeper than this below the root fail the load (the engine walks trees recursively).</summary>
    public const int kMaxTreeDepth = 512;

    /// <summary>Whether the panel being read becomes a template: the setting IsCaChe, taken at the start of each read.</summary>
    public static bool IsCache;

    public static PanelManager? manager;

    public static List<GuidType> WaitList = new();

    /// <summary>Images that get the transparent placeholder sprite after the read.</summary>
    public static List<Image> WaitImageList = new();

    /// <summary>1 × 1, single channel, its texel 0.</summary>
    public static Texture? alphaTex;

    public static Sprite? alphaSpr;

    /// <summary>A material that draws nothing (the shader "UI/Particles/Hidden").</summary>
    public static Material? alphaMat;

    sealed class LayoutFormatException(string message) : Exception(message);

    // A value that gives no value; and one skipped on purpose, which leaves its member as it was.
    static readonly object sNoValue = new();
    static readonly object sSkipped = new();

    static string sPath = "";

    /// <summary>
    /// Builds one panel from the whole file <paramref name="bytes"/> (marker included) and returns its port; after a
    /// failure the port has no panel. The root is put under <paramref name="Parent"/>, keeping its local placement.
    /// </summary>
    public static PanelManagerPort Deserializer(string path, byte[] bytes, bool active, Transform? Parent, int edition)
    {
        WaitList.Clear();
        WaitImageList.Clear();
        IsCache = USystemConfig.Instance.IsCaChe;
        sPath = path ?? "";
        var port = new PanelManagerPort();
        var world = Parent?.SceneObject.World ?? GameHost.Current?.World;
        if (bytes == null || bytes.Length < 4 || world == null)
        {
            ULogger.Error("UIDeserializer {0}: {1}", sPath, world == null ? "no world to build in" : "the file is shorter than its marker");
            return port;
        }
        int pos = 4;
        var root = new SceneObject(world, "UIRoot");
        var list = new List<SceneObject> { root };
        try
        {
            manager = root.AddComponent<PanelManager>();
            manager.GameObjectList = list;
            if (edition == 1)
            {
                manager.panelMode = (PanelExpandMode)DeserializerInt(bytes, ref pos, 2);
                manager.bottomValue = DeserializerFloat(bytes, ref pos, 4);
            }
            port.panelmanager = manager;
            manager.AnimationPath = WithoutByte(sPath) + "_Animation.ani";
            int count = ReadCount(bytes, ref pos, 5, "objects");
            if (count < 1)
                throw new LayoutFormatException("the file holds no root object");
            DeserializerGameObject(bytes, ref pos, root);
            var depths = new int[count];
            for (int i = 1; i < count; i++)
            {
                var obj = new SceneObject(world, "GameObject");
                list.Add(obj);
                int parent = DeserializerInt(bytes, ref pos, 2);
                if (parent < 0 || parent >= i)
                    throw new LayoutFormatException("object " + i + " names parent " + parent + ", which is not read yet");
                if ((depths[i] = depths[parent] + 1) > kMaxTreeDepth)
                    throw new LayoutFormatException("object " + i + " lies deeper than " + kMaxTreeDepth + " levels");
                obj.SetParent(list[parent], false);
                DeserializerGameObject(bytes, ref pos, obj);
            }
        }
        catch (LayoutFormatException e)
        {
            ULogger.Error("UIDeserializer {0}: {1}; the panel is not built", sPath, e.Message);
            foreach (var o in list)
                if (o.IsAlive())
                    o.DestroyNow();
            WaitList.Clear();
            WaitImageList.Clear();
            manager = null;
            port.panelmanager = null;
            return port;
        }
        if (USystemConfig.Instance.UILoadResIsAsyn)
        {
            foreach (var img in WaitImageList)
                if (img.IsAlive() && img.SceneObject.GetComponent<RectMask>() == null && Placeholders())
                    img.Sprite = alphaSpr;
        }
        WaitImageList.Clear();
        ResolveReferences(list);
        var setting = USystemConfig.Instance;
        if (IsCache)
        {
            // without a cache pool (development mode) the template waits inactive at the scene root
            root.SetParent(UIManager.UICachePool.IsAlive() ? UIManager.UICachePool : null, false);
            root.SetActive(false);
            bool small = bytes.Length < setting.CutPoint;
            AddObj(small ? UIManager.UIMinObj : UIManager.UIMaxObj, small ? setting.LittleLimitCount : setting.LargeLimitCount, root, sPath);
        }
        else
        {
            root.SetParent(Parent?.SceneObject, false);
            root.SetActive(active);
        }
        ReadWidgets(WithoutByte(sPath) + "_Guid.guid", list);
        // the template is cached now: this opening, like every later one, gets a clone of it
        if (IsCache)
            return UILoader.LoadUIData(sPath, active, Parent, true);
        EditorChanges.RaiseTree(root);
        return port;
    }

    /// <summary>
    /// Puts a freshly read template into a template cache: when it holds more than <paramref name="limit"/>, the one
    /// cloned longest ago (the first met among equal times) is destroyed at once and dropped first.
    /// </summary>
    public static void AddObj(Dictionary<string, Cache> dictionary, int limit, SceneObject root, string path)
    {
        if (dictionary.Count > limit && dictionary.Count > 0)
        {
            string? oldest = null;
            long time = long.MaxValue;
            foreach (var (key, cache) in dictionary)
                if (oldest == null || cache.time < time)
                    (oldest, time) = (key, cache.time);
            if (dictionary[oldest!].go.IsAlive())
                dictionary[oldest!].go!.DestroyNow();
            dictionary.Remove(oldest!);
        }
        if (dictionary.TryGetValue(path, out var old) && old.go.IsAlive() && old.go != root)
            old.go!.DestroyNow();
        dictionary[path] = new Cache { go = root, time = 0 };
    }

    /// <summary>
    /// Reads the panel's identifier file and gives every listed widget its behaviour and facade. No file: a panel
    /// without widgets. A malformed file is one error and no widgets; an entry naming no object of the panel, an
    /// unknown kind or an identifier met before is skipped with a warning.
    /// </summary>
    static void ReadWidgets(string guidPath, List<SceneObject> objects)
    {
        string? text = UFileAccessor.ReadStringFile(guidPath);
        if (string.IsNullOrEmpty(text))
            return;
        var entries = UILayoutJson.ReadGuidData(text, out string? error);
        if (entries == null)
        {
            ULogger.Error("UIDeserializer {0}: the identifier file {1} cannot be read: {2}; the panel gets no widgets", sPath, guidPath, error);
            return;
        }
        manager!.GuidData = entries;
        bool editor = manager.Host.IsEditor;
        // the identifiers of the widgets taken so far: an entry for an object that has all it may take never
        // gets here, so the set stays as small as what the panel takes
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var counts = new UILoader.WidgetCounts("UIDeserializer " + sPath);
        foreach (var entry in entries)
        {
            if (entry.GameObjectIndex < 0 || entry.GameObjectIndex >= objects.Count)
            {
                ULogger.Warn("UIDeserializer {0}: widget {1} names object {2}, which the panel does not have; it is skipped", sPath, entry.UIGuid, entry.GameObjectIndex);
                continue;
            }
            if (!UIWidgetClasses.IsKind(entry.UIType))
            {
                ULogger.Warn("UIDeserializer {0}: widget {1} has the unknown kind {2}; it is skipped", sPath, entry.UIGuid, entry.UIType);
                continue;
            }
            var obj = objects[entry.GameObjectIndex];
            if (counts.IsFull(obj))
            {
                counts.Take(obj);
                continue;
            }
            if (!seen.Add(entry.UIGuid))
            {
                ULogger.Warn("UIDeserializer {0}: widget {1} is listed twice; the first is kept", sPath, entry.UIGuid);
                continue;
            }
            counts.Take(obj);
            if (editor)
            {
                manager.luaguidlist.Add(entry.UIGuid);
                manager.ObjList.Add(obj);
                var id = obj.AddComponent<UiWidgetGuid>();
                id.UIGuid = entry.UIGuid;
                id.uitype = (UIType)entry.UIType;
            }
            LuaBeahavirInit(entry, obj);
        }
    }

    /// <summary>Gives one widget of the panel being read its behaviour and facade, by the entry's kind and identifier.</summary>
    public static void LuaBeahavirInit(UIGuidData entry, SceneObject obj) =>
        UILoader.Attach(manager, entry.UIType, entry.UIGuid, obj, "UIDeserializer " + sPath);

    static string WithoutByte(string path) => path.EndsWith(".byte", StringComparison.Ordinal) ? path[..^5] : path;

    static void ResolveReferences(List<SceneObject> list)
    {
        foreach (var w in WaitList)
        {
            if (w.memberinfo == null || w.obj == null || w.type == null)
                continue;
            var target = w.index >= 0 && w.index < list.Count ? list[w.index] : null;
            object? value = w.type == UILayoutTypes.SceneObjectType ? target : target?.GetComponent(w.type);
            SetMember(w.memberinfo, w.obj, value);
        }
        WaitList.Clear();
    }

    // ---- items ----

    /// <summary>An int16 at <paramref name="pos"/>; the position advances by <paramref name="size"/>.</summary>
    public static int DeserializerInt(byte[] bytes, ref int pos, int size)
    {
        Need(bytes, pos, 2);
        int v = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(pos, 2));
        pos += size;
        return v;
    }

    public static float DeserializerFloat(byte[] bytes, ref int pos, int size)
    {
        Need(bytes, pos, 4);
        float v = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(pos, 4));
        pos += size;
        return v;
    }

    public static bool DeserializerBool(byte[] bytes, ref int pos, int size)
    {
        Need(bytes, pos, 1);
        bool v = bytes[pos] != 0;
        pos += size;
        return v;
    }

    public static byte DeserializerByte(byte[] bytes, ref int pos, int size)
    {
        Need(bytes, pos, 1);
        byte v = bytes[pos];
        pos += size;
        return v;
    }

    /// <summary>
    /// A String. Length 0 reads as the empty text; a length past the end of the file reads as the empty text with
    /// only its two length bytes consumed, and the file then counts as truncated (the load fails). A negative
    /// length fails the load too.
    /// </summary>
    public static string DeserializerString(byte[] bytes, ref int pos) => DeserializerString(bytes, ref pos, out _);

    static string DeserializerString(byte[] bytes, ref int pos, out bool overLong)
    {
        int n = DeserializerInt(bytes, ref pos, 2);
        overLong = false;
        if (n == 0)
            return "";
        if (n < 0)
            throw new LayoutFormatException("a text has the negative length " + n);
        if (n > bytes.Length - pos)
        {
            overLong = true;
            return "";
        }
        // malformed sequences decode as replacement characters, so decoding cannot fail
        string s = Encoding.UTF8.GetString(bytes, pos, n);
        pos += n;
        return s;
    }

    static string ReadString(byte[] bytes, ref int pos)
    {
        string s = DeserializerString(bytes, ref pos, out bool overLong);
        if (overLong)
            throw new LayoutFormatException("a text runs past the end of the file at byte " + (pos - 2));
        return s;
    }

    static void Need(byte[] bytes, int pos, int n)
    {
        if (pos > bytes.Length - n)
            throw new LayoutFormatException("the file ends at byte " + bytes.Length + " where " + n + " more were expected at byte " + pos);
    }

    /// <summary>A count that must be 0 or more and that the bytes left can hold at <paramref name="minItemSize"/> bytes an item.</summary>
    static int ReadCount(byte[] bytes, ref int pos, int minItemSize, string what)
    {
        int at = pos;
        int n = DeserializerInt(bytes, ref pos, 2);
        if (n < 0)
            throw new LayoutFormatException("a negative count of " + what + " (" + n + ") at byte " + at);
        if ((long)n * minItemSize > bytes.Length - pos)
            throw new LayoutFormatException(n + " " + what + " at byte " + at + " cannot fit in the " + (bytes.Length - pos) + " bytes left");
        return n;
    }

    // ---- records ----

    /// <summary>Reads one object record into an existing object: name, active state, layer "UI", components.</summary>
    public static void DeserializerGameObject(byte[] bytes, ref int pos, SceneObject obj)
    {
        obj.Name = ReadString(bytes, ref pos);
        obj.SetActive(DeserializerBool(bytes, ref pos, 1));
        int layer = Layers.NameToLayer(UIManager.kUILayerName);
        if (layer >= 0)
            obj.Layer = layer;
        int count = ReadCount(bytes, ref pos, 4, "components");
        for (int i = 0; i < count; i++)
        {
            string typeName = ReadString(bytes, ref pos);
            var type = UTypeCache.GetType(typeName);
            if (type == null || !typeof(Component).IsAssignableFrom(type))
            {
                ULogger.Warn("UIDeserializer {0}: component type {1} on {2} is unknown; its members are skipped", sPath, typeName, obj.Name);
                SkipMemberList(bytes, ref pos, 0);
                continue;
            }
            var component = AddComponent(obj, type);
            if (component == null)
            {
                ULogger.Warn("UIDeserializer {0}: component {1} cannot be added to {2}; its members are skipped", sPath, typeName, obj.Name);
                SkipMemberList(bytes, ref pos, 0);
                continue;
            }
            var particles = component.GetType() == UILayoutTypes.ParticleSystemType ? (ParticleSystem)component : null;
            particles?.Stop();
            DeserializerClass(bytes, ref pos, component, type);
            particles?.Play();
            if (component is CText ctext)
                ctext.Init();
            if (component is Text text)
                text.Value = ULanguage.Get(text.Value) ?? "";
            TranslateOptions(component);
        }
    }

    /// <summary>A drop-down's option texts replaced by their translations.</summary>
    static void TranslateOptions(Component component)
    {
        if (component is not Dropdown dropdown)
            return;
        foreach (var option in dropdown.Options)
            option.Text = ULanguage.Get(option.Text);
    }

    static Component? AddComponent(SceneObject obj, Type type)
    {
        if (type == UILayoutTypes.ParticleSystemRendererType)
        {
            // the renderer comes with the particle system
            var renderer = obj.GetComponent<ParticleSystemRenderer>() ?? obj.AddComponent<ParticleSystemRenderer>();
            manager!.Particles.Add(renderer);
            return renderer;
        }
        if (type == UILayoutTypes.RectTransformType)
            return RectTransform.Of(obj);
        var c = obj.AddComponent(type);
        if (c is Canvas canvas)
            manager!.SubCanvaes.Add(canvas);
        return c;
    }

    /// <summary>Reads one member list and applies it to <paramref name="target"/> as an instance of <paramref name="type"/>.</summary>
    public static void DeserializerClass(byte[] bytes, ref int pos, object target, Type type) => DeserializerClass(bytes, ref pos, target, type, 0);

    static void DeserializerClass(byte[] bytes, ref int pos, object target, Type type, int depth)
    {
        int count = ReadCount(bytes, ref pos, 4, "members");
        for (int i = 0; i < count; i++)
        {
            string name = ReadString(bytes, ref pos);
            var member = UILayoutMembers.Find(type, name);
            if (member != null)
            {
                var memberType = UILayoutMembers.TypeOf(member);
                bool module = member is PropertyInfo && type == UILayoutTypes.ParticleSystemType;
                object? value = DeserializerObject(bytes, ref pos, memberType, module ? target : null, module ? (PropertyInfo)member : null, depth, name);
                ChangeValue(target, memberType, value, member);
            }
            else if (type == UILayoutTypes.ParticleSystemType && name == UILayoutTypes.kBursts)
                ReadBursts(bytes, ref pos, (ParticleSystem)target, depth);
            else
            {
                ULogger.Warn("UIDeserializer {0}: {1} has no member {2}; its value is skipped", sPath, type.FullName, name);
                SkipValue(bytes, ref pos, depth);
            }
        }
    }

    static void ReadBursts(byte[] bytes, ref int pos, ParticleSystem system, int depth)
    {
        // the array's own tag is not tested
        DeserializerInt(bytes, ref pos, 2);
        int n = ReadCount(bytes, ref pos, 2, "bursts");
        var bursts = new ParticleBurst[n];
        for (int i = 0; i < n; i++)
            if (DeserializerObject(bytes, ref pos, UILayoutTypes.BurstType, null, null, depth + 1, UILayoutTypes.kBursts) is ParticleBurst b)
                bursts[i] = b;
        system.Emission.SetBursts(bursts);
    }

    /// <summary>Reads one value for a member of declared type <paramref name="type"/>; <paramref name="particle"/> and <paramref name="property"/> only for a property of the particle system.</summary>
    public static object? DeserializerObject(byte[] bytes, ref int pos, Type type, object? particle, PropertyInfo? property)
    {
        var v = DeserializerObject(bytes, ref pos, type, particle, property, 0, property?.Name ?? type.Name);
        return v == sNoValue || v == sSkipped ? null : v;
    }

    static object? DeserializerObject(byte[] bytes, ref int pos, Type type, object? particle, PropertyInfo? property, int depth, string member)
    {
        int tag = DeserializerInt(bytes, ref pos, 2);
        switch (tag)
        {
            case 0:
                return DeserializerInt(bytes, ref pos, 2);
            case 1:
                return DeserializerFloat(bytes, ref pos, 4);
            case 2:
                return ReadString(bytes, ref pos);
            case 3:
                return DeserializerByte(bytes, ref pos, 1);
            case 6:
                return DeserializerBool(bytes, ref pos, 1);
            case 4:
            {
                Deeper(depth);
                object? record = particle != null && property != null ? property.GetValue(particle) : UILayoutMembers.NewDefault(type);
                if (record == null)
                {
                    ULogger.Warn("UIDeserializer {0}: member {1} of type {2} cannot take a record; it is skipped", sPath, member, type.FullName);
                    SkipMemberList(bytes, ref pos, depth + 1);
                    return sSkipped;
                }
                DeserializerClass(bytes, ref pos, record, record.GetType(), depth + 1);
                return record;
            }
            case 5:
            {
                Deeper(depth);
                int n = ReadCount(bytes, ref pos, 2, "elements");
                var element = type.IsArray ? type.GetElementType()! : UILayoutMembers.GetListType(type);
                if (element == null)
                {
                    ULogger.Warn("UIDeserializer {0}: member {1} of type {2} cannot take an array; it is skipped", sPath, member, type.FullName);
                    for (int i = 0; i < n; i++)
                        SkipValue(bytes, ref pos, depth + 1);
                    return sSkipped;
                }
                var items = type.IsArray ? Array.CreateInstance(element, n) : (System.Collections.IList)Activator.CreateInstance(type)!;
                for (int i = 0; i < n; i++)
                {
                    object? v = DeserializerObject(bytes, ref pos, element, null, null, depth + 1, member);
                    object? item = null;
                    if (v != sNoValue && v != sSkipped && !UILayoutMembers.TryConvert(v!, element, out item))
                        ULogger.Warn("UIDeserializer {0}: element {1} of {2} does not fit {3}; it is left empty", sPath, i, member, element.FullName);
                    item ??= UILayoutMembers.Empty(element);
                    if (type.IsArray)
                        ((Array)items).SetValue(item, i);
                    else
                        items.Add(item);
                }
                return items;
            }
            default:
                return sNoValue;
        }
    }

    static void Deeper(int depth)
    {
        if (depth >= kMaxDepth)
            throw new LayoutFormatException("records nest deeper than " + kMaxDepth);
    }

    static void SkipValue(byte[] bytes, ref int pos, int depth)
    {
        int tag = DeserializerInt(bytes, ref pos, 2);
        switch (tag)
        {
            case 0:
                Need(bytes, pos, 2);
                pos += 2;
                break;
            case 1:
                Need(bytes, pos, 4);
                pos += 4;
                break;
            case 2:
                ReadString(bytes, ref pos);
                break;
            case 3:
            case 6:
                Need(bytes, pos, 1);
                pos += 1;
                break;
            case 4:
                Deeper(depth);
                SkipMemberList(bytes, ref pos, depth + 1);
                break;
            case 5:
                Deeper(depth);
                int n = ReadCount(bytes, ref pos, 2, "elements");
                for (int i = 0; i < n; i++)
                    SkipValue(bytes, ref pos, depth + 1);
                break;
        }
    }

    static void SkipMemberList(byte[] bytes, ref int pos, int depth)
    {
        int n = ReadCount(bytes, ref pos, 4, "members");
        for (int i = 0; i < n; i++)
        {
            ReadString(bytes, ref pos);
            SkipValue(bytes, ref pos, depth);
        }
    }

    // ---- values ----

    /// <summary>Applies one read value to a member: a reference waits for the objects, an asset is requested (or recorded for a template's clones), a plain value is set.</summary>
    public static void ChangeValue(object target, Type memberType, object? value, MemberInfo member)
    {
        if (value == sSkipped)
            return;
        if (UILayoutTypes.IsReferenceType(memberType))
        {
            // anything but an object index (a text naming no object of the panel) records nothing
            if (value is int index)
                WaitList.Add(new GuidType { memberinfo = member, index = index, type = memberType, obj = target });
            return;
        }
        if (UILayoutTypes.IsAssetType(memberType))
        {
            if (value == sNoValue)
                return;
            ChangeAsset(target, memberType, value, member);
            return;
        }
        object? v;
        if (value == sNoValue || value == null)
        {
            if (UILayoutMembers.IsConverted(memberType))
                return;
            v = UILayoutMembers.Empty(memberType);
        }
        else if (!UILayoutMembers.TryConvert(value, memberType, out v))
        {
            ULogger.Warn("UIDeserializer {0}: the value {1} does not fit member {2} of type {3}; it is left as it was", sPath, value, member.Name, memberType.FullName);
            return;
        }
        SetMember(member, target, v);
        if (v is Color c && c == Color.White && target is Image img && USystemConfig.Instance.UILoadResIsAsyn)
            WaitImageList.Add(img);
    }

    static void ChangeAsset(object target, Type memberType, object? value, MemberInfo member)
    {
        string? path = value as string;
        if (IsCache && target is EngineObject owner)
        {
            manager?.CloneResources.Add(new ResourcesTask { ResPath = path, memberName = member.Name, obj = owner });
            if (USystemConfig.Instance.UILoadResIsAsyn && !string.IsNullOrEmpty(path) && Placeholders())
            {
                if (target is Image img)
                {
                    if (memberType == UILayoutTypes.SpriteType)
                        img.Sprite = alphaSpr;
                    else if (memberType == UILayoutTypes.MaterialType)
                        img.Material = alphaMat;
                }
                else if (target.GetType() == UILayoutTypes.ParticleSystemRendererType)
                    ((ParticleSystemRenderer)target).SharedMaterial = alphaMat;
                else if (target is UIParticleGraphic graphic)
                {
                    graphic.particleTexture = alphaTex;
                    graphic.Material = alphaMat;
                }
            }
            return;
        }
        if (path == null)
        {
            ULogger.Warn("UIDeserializer {0}: asset member {1} holds {2}, not a path; it is left as it was", sPath, member.Name, value);
            return;
        }
        GetAssetFromPath(path, memberType, asset => AssignAsset(target, member, memberType, asset), target.GetType() == UILayoutTypes.SpriteStateType);
    }

    /// <summary>Requests an asset for a member through the panel manager; "" and "none" request nothing. A sprite state's sprites load synchronously.</summary>
    public static void GetAssetFromPath(string path, Type type, Action<object?> callback, bool isSpriteState)
    {
        if (string.IsNullOrEmpty(path) || path == "none" || manager == null)
            return;
        bool asyn = USystemConfig.Instance.UILoadResIsAsyn;
        if (type == UILayoutTypes.SpriteType)
            manager.SynGetSprite(path, s => callback(s), !isSpriteState && asyn);
        else
            manager.SynGetRes(path, r =>
            {
                if (r != null)
                    callback(PanelManager.AssetAs(r, type));
            }, asyn);
    }

    static void AssignAsset(object target, MemberInfo member, Type memberType, object? asset)
    {
        if (asset != null && asset.GetType() == UILayoutTypes.SpriteType && target is Image img && img.IsAlive() && img.Type != ImageType.Filled)
            img.Type = ((Sprite)asset).HasBorder ? ImageType.Sliced : ImageType.Simple;
        if (asset == null || target is EngineObject { IsDestroyed: true })
            return;
        SetMember(member, target, asset);
    }

    static void SetMember(MemberInfo member, object target, object? value) =>
        UILayoutMembers.SetChecked(member, target, value, "UIDeserializer " + sPath);

    /// <summary>The first generic argument of a generic list type, or null.</summary>
    public static Type? GetListType(Type type) => UILayoutMembers.GetListType(type);

    /// <summary>Makes the three placeholders when they are missing; false when there is no renderer to make them with.</summary>
    static bool Placeholders()
    {
        if (alphaTex.IsAlive() && alphaSpr.IsAlive() && alphaMat.IsAlive())
            return true;
        if (!alphaTex.IsAlive())
        {
            alphaTex = GameHost.Current?.Renderer.CreateTexture(1, 1, TexelFormat.Alpha8, "alphaTex");
            alphaTex?.UploadPixels(new byte[1], 0, 0, 1, 1);
        }
        if (alphaTex == null)
            return false;
        if (!alphaSpr.IsAlive())
            alphaSpr = new Sprite("alphaSpr", alphaTex, new RectF(0, 0, 1, 1)) { Pivot = new Vector2(0.5f, 0.5f) };
        if (!alphaMat.IsAlive())
            alphaMat = UShaderManager.FindShader(UIManager.kHideShaderName) is { } shader
                ? new Material(Shader.FromAsset(shader), "alphaMat")
                : new Material(UIManager.kHideShaderName, "alphaMat");
        return true;
    }
}
