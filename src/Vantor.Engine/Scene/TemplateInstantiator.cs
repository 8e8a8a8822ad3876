using System.Numerics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.UI;

namespace Vantor.Engine.Scene;

/// <summary>
/// Turns a template's data tree into live scene objects. "Transform" is read here; the interface components
/// are registered by <see cref="WidgetTemplates"/>; other names are served by <see cref="RegisterComponent"/>.
/// An unknown component name is skipped with a warning, and a builder that throws is logged: the rest of the
/// tree is still made.
/// </summary>
public static class TemplateInstantiator
{
    /// <summary>Fills a new component of a registered name from its properties.</summary>
    public delegate void ComponentBuilder(SceneObject obj, DataNode properties, Func<string, AssetObject?> resolve);

    static readonly Lock sLock = new();
    static readonly Dictionary<string, ComponentBuilder> sBuilders = [];

    static TemplateInstantiator() => WidgetTemplates.RegisterAll(RegisterComponent);

    /// <summary>Makes a component name known to templates; a later registration of the name replaces the earlier.</summary>
    public static void RegisterComponent(string typeName, ComponentBuilder build)
    {
        lock (sLock)
            sBuilders[typeName] = build;
    }

    /// <summary>
    /// A new object (with its children) made from <paramref name="root"/>, placed under <paramref name="parent"/>
    /// with its local values as written (at the scene root when null). Asset references go to
    /// <paramref name="resolve"/> (none resolve when it is null).
    /// </summary>
    public static SceneObject Instantiate(TemplateNode root, SceneObject? parent = null, World? world = null,
        Func<string, AssetObject?>? resolve = null)
    {
        var w = parent?.World ?? world ?? World.Current ?? throw new InvalidOperationException("no engine host is running");
        return Build(root, w, parent, resolve ?? (static _ => null));
    }

    static SceneObject Build(TemplateNode node, World world, SceneObject? parent, Func<string, AssetObject?> resolve)
    {
        var obj = new SceneObject(world, node.Name);
        if (parent != null)
            obj.SetParent(parent, keepWorld: false);
        if (node.Tag.Length > 0)
            obj.Tag = node.Tag;
        obj.Layer = node.Layer;
        // components and children are made on an inactive object so wake order does not depend on activity
        obj.SetActive(false);
        foreach (var c in node.Components)
            AddComponent(obj, c, resolve);
        foreach (var child in node.Children)
            Build(child, world, obj, resolve);
        obj.SetActive(node.Active);
        return obj;
    }

    static void AddComponent(SceneObject obj, ComponentData c, Func<string, AssetObject?> resolve)
    {
        if (c.Type == "Transform")
        {
            var p = c.Properties;
            if (TemplateValues.Vec3(p["position"]) is { } pos)
                obj.Transform.LocalPosition = pos;
            if (p["rotation"] is { Kind: DataKind.List, Items.Count: 4 } q && TemplateValues.Floats(q) is { } f)
                obj.Transform.LocalRotation = new Quaternion(f[0], f[1], f[2], f[3]);
            else if (TemplateValues.Vec3(p["rotation"]) is { } euler)
                obj.Transform.SetLocalEuler(euler);
            if (TemplateValues.Vec3(p["scale"]) is { } scale)
                obj.Transform.LocalScale = scale;
            return;
        }
        ComponentBuilder? build;
        lock (sLock)
            sBuilders.TryGetValue(c.Type, out build);
        if (build == null)
        {
            EngineLog.Warning("template object " + obj.Name + ": unknown component " + c.Type + " skipped");
            return;
        }
        try
        {
            build(obj, c.Properties, resolve);
        }
        catch (Exception e)
        {
            EngineLog.Exception("building component " + c.Type + " on " + obj.Name, e);
        }
    }
}

/// <summary>Reading typed values out of template properties; a value of the wrong shape reads as absent.</summary>
public static class TemplateValues
{
    public static float[]? Floats(DataNode? n)
    {
        if (n is not { Kind: DataKind.List })
            return null;
        var a = new float[n.Items.Count];
        for (int i = 0; i < a.Length; i++)
        {
            if (n.Items[i].Kind is not (DataKind.Int or DataKind.Float))
                return null;
            a[i] = (float)n.Items[i].AsDouble;
        }
        return a;
    }

    public static Vector2? Vec2(DataNode? n) => Floats(n) is { Length: 2 } f ? new Vector2(f[0], f[1]) : null;

    public static Vector3? Vec3(DataNode? n) => Floats(n) is { Length: 3 } f ? new Vector3(f[0], f[1], f[2]) : null;

    /// <summary>[r, g, b] or [r, g, b, a] with channels from 0 to 1.</summary>
    public static Color? Colour(DataNode? n) => Floats(n) switch
    {
        { Length: 3 } f => new Color(f[0], f[1], f[2]),
        { Length: 4 } f => new Color(f[0], f[1], f[2], f[3]),
        _ => null,
    };

    public static float? Number(DataNode? n) => n is { Kind: DataKind.Int or DataKind.Float } ? (float)n.AsDouble : null;

    public static int? Int(DataNode? n) => n is { Kind: DataKind.Int } ? (int)Math.Clamp(n.Int, int.MinValue, int.MaxValue) : null;

    public static bool? Bool(DataNode? n) => n is { Kind: DataKind.Bool } ? n.Bool : null;

    public static string? Text(DataNode? n) => n is { Kind: DataKind.String } ? n.Text : null;

    /// <summary>An enum member written as its name or its number.</summary>
    public static T? Enum<T>(DataNode? n) where T : struct, System.Enum
    {
        if (Text(n) is { } s && System.Enum.TryParse<T>(s, ignoreCase: false, out var named) && System.Enum.IsDefined(named))
            return named;
        if (Int(n) is { } i && System.Enum.IsDefined(typeof(T), i))
            return (T)(object)i;
        return null;
    }
}
