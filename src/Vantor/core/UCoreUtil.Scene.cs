using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>Decides, for one object of a walk, whether to descend into its children.</summary>
public delegate bool ChildCheck(SceneObject go);

// Scene-object helpers: an absent object gives an absent result instead of a failure. Each component
// operation has a form on the object and one on its transform (its node in the hierarchy).
public static partial class UCoreUtil
{
    /// <summary>Destroys every component of the kind at once, then adds a new one.</summary>
    public static Component? AddComponent(SceneObject? go, Type componentType)
    {
        if (!go.IsAlive())
            return null;
        RmvComponent(go, componentType);
        return go!.AddComponent(componentType);
    }

    public static Component? AddComponent(Transform? node, Type componentType) => AddComponent(NodeObject(node), componentType);

    /// <summary>Destroys every <typeparamref name="T"/> at the end of the frame (they exist until then), then adds a new one.</summary>
    public static T? AddComponent<T>(SceneObject? go) where T : Component, new()
    {
        if (!go.IsAlive())
            return null;
        foreach (var c in go!.GetComponents<T>())
            c.Destroy();
        return go.AddComponent<T>();
    }

    public static T? AddComponent<T>(Transform? node) where T : Component, new() => AddComponent<T>(NodeObject(node));

    public static Component? GetComponent(SceneObject? go, Type componentType) => go.IsAlive() ? go!.GetComponent(componentType) : null;

    public static Component? GetComponent(Transform? node, Type componentType) => GetComponent(NodeObject(node), componentType);

    public static T? GetComponent<T>(SceneObject? go) where T : class => go.IsAlive() ? go!.GetComponent<T>() : null;

    public static T? GetComponent<T>(Transform? node) where T : class => GetComponent<T>(NodeObject(node));

    public static Component[]? GetComponents(SceneObject? go, Type componentType) => go.IsAlive() ? go!.GetComponents(componentType).ToArray() : null;

    public static Component[]? GetComponents(Transform? node, Type componentType) => GetComponents(NodeObject(node), componentType);

    public static T[]? GetComponents<T>(SceneObject? go) where T : class => go.IsAlive() ? go!.GetComponents<T>().ToArray() : null;

    public static T[]? GetComponents<T>(Transform? node) where T : class => GetComponents<T>(NodeObject(node));

    /// <summary>The first component of the kind on the object or below, depth-first.</summary>
    public static Component? GetComponentInChildren(SceneObject? go, Type componentType, bool includeInactive)
        => go.IsAlive() ? go!.GetComponentInChildren(componentType, includeInactive) : null;

    public static Component? GetComponentInChildren(Transform? node, Type componentType, bool includeInactive)
        => GetComponentInChildren(NodeObject(node), componentType, includeInactive);

    public static T? GetComponentInChildren<T>(SceneObject? go, bool includeInactive) where T : class
        => go.IsAlive() ? go!.GetComponentInChildren<T>(includeInactive) : null;

    public static T? GetComponentInChildren<T>(Transform? node, bool includeInactive) where T : class
        => GetComponentInChildren<T>(NodeObject(node), includeInactive);

    public static Component[]? GetComponentsInChildren(SceneObject? go, Type componentType, bool includeInactive)
        => go.IsAlive() ? go!.GetComponentsInChildren(componentType, includeInactive).ToArray() : null;

    public static Component[]? GetComponentsInChildren(Transform? node, Type componentType, bool includeInactive)
        => GetComponentsInChildren(NodeObject(node), componentType, includeInactive);

    public static T[]? GetComponentsInChildren<T>(SceneObject? go, bool includeInactive) where T : class
        => go.IsAlive() ? go!.GetComponentsInChildren<T>(includeInactive).ToArray() : null;

    public static T[]? GetComponentsInChildren<T>(Transform? node, bool includeInactive) where T : class
        => GetComponentsInChildren<T>(NodeObject(node), includeInactive);

    /// <summary>Destroys every component of the kind on the object at once.</summary>
    public static void RmvComponent(SceneObject? go, Type componentType)
    {
        if (!go.IsAlive())
            return;
        foreach (var c in go!.GetComponents(componentType))
            c.DestroyNow();
    }

    public static void RmvComponent(Transform? node, Type componentType) => RmvComponent(NodeObject(node), componentType);

    public static void RmvComponent<T>(SceneObject? go) where T : Component => RmvComponent(go, typeof(T));

    public static void RmvComponent<T>(Transform? node) where T : Component => RmvComponent(NodeObject(node), typeof(T));

    /// <summary>The object at the path below <paramref name="go"/> (names joined by "/"), or null.</summary>
    public static SceneObject? FindChild(SceneObject? go, string subnode) => go.IsAlive() ? go!.FindChild(subnode) : null;

    public static SceneObject? FindChild(Transform? node, string subnode) => FindChild(NodeObject(node), subnode);

    /// <summary>
    /// The same lookup from the parent, so the object itself can be found. A root object's siblings are
    /// the other roots of its scene.
    /// </summary>
    public static SceneObject? FindSibling(SceneObject? go, string subnode)
    {
        if (!go.IsAlive() || subnode == null)
            return null;
        if (go!.Parent != null)
            return go.Parent.FindChild(subnode);
        var parts = subnode.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            return null;
        foreach (var root in go.World.RootObjects)
        {
            if (root.Name == parts[0] && root.SceneName == go.SceneName && !root.IsDestroyed)
                return parts.Length == 1 ? root : root.FindChild(parts[1]);
        }
        return null;
    }

    public static SceneObject? FindSibling(Transform? node, string subnode) => FindSibling(NodeObject(node), subnode);

    /// <summary>The <typeparamref name="T"/> of the object at the path below <paramref name="go"/>, or null.</summary>
    public static T? GetChild<T>(SceneObject? go, string subnode) where T : class => FindChild(go, subnode)?.GetComponent<T>();

    public static T? GetChild<T>(Transform? node, string subnode) where T : class => GetChild<T>(NodeObject(node), subnode);

    /// <summary>
    /// The object named <paramref name="name"/> in the subtree (<paramref name="go"/> included): the last
    /// match depth-first, never one that lies below another match.
    /// </summary>
    public static SceneObject? GetChild(this SceneObject? go, string name)
    {
        SceneObject? found = null;
        TraverseChild(go, o =>
        {
            if (o.Name != name)
                return true;
            found = o;
            return false;
        });
        return found;
    }

    /// <summary>
    /// Calls <paramref name="cb"/> on the object, then, while it answers true, on each child in index
    /// order, depth-first; false skips that object's descendants only.
    /// </summary>
    public static void TraverseChild(SceneObject? go, ChildCheck? cb)
    {
        if (cb == null || !go.IsAlive() || !cb(go!))
            return;
        // Each frame is an object and the index of its next child; the count is read afresh each step.
        var pending = new Stack<(SceneObject Obj, int Next)>();
        pending.Push((go!, 0));
        while (pending.Count > 0)
        {
            var (o, next) = pending.Pop();
            if (next >= o.ChildCount)
                continue;
            pending.Push((o, next + 1));
            var child = o.GetChild(next);
            if (child != null && cb(child))
                pending.Push((child, 0));
        }
    }

    public static void TraverseChild(Transform? node, ChildCheck cb) => TraverseChild(NodeObject(node), cb);

    /// <summary>The first root object of the scene named <paramref name="scene"/> bearing this name, or null.</summary>
    public static SceneObject? FindObject(string scene, string name)
    {
        var world = World.Current;
        if (world == null)
            return null;
        foreach (var root in world.RootObjects)
        {
            if (root.SceneName == scene && root.Name == name && !root.IsDestroyed)
                return root;
        }
        return null;
    }

    /// <summary>The last object carrying the tag over all roots of the scene, never one below another match.</summary>
    public static SceneObject? FindObjectWithTag(string scene, string tag)
    {
        var world = World.Current;
        if (world == null)
            return null;
        SceneObject? found = null;
        foreach (var root in world.RootObjects.ToArray())
        {
            if (root.SceneName != scene)
                continue;
            TraverseChild(root, o =>
            {
                if (o.Tag != tag)
                    return true;
                found = o;
                return false;
            });
        }
        return found;
    }

    /// <summary>Phones vibrate; this client does not.</summary>
    public static void Vibrate()
    {
    }

    /// <summary>0xRRGGBBAA to a colour, each byte divided by 255.</summary>
    public static Color HexToColor(uint data)
        => new(((data >> 24) & 0xFF) / 255f, ((data >> 16) & 0xFF) / 255f, ((data >> 8) & 0xFF) / 255f, (data & 0xFF) / 255f);

    static SceneObject? NodeObject(Transform? node) => node.IsAlive() ? node!.SceneObject : null;
}
