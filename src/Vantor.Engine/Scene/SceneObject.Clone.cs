using System.Reflection;
using Vantor.Engine.Core;

namespace Vantor.Engine.Scene;

public sealed partial class SceneObject
{
    static readonly Dictionary<Type, bool> sHasContract = [];

    /// <summary>
    /// Deep-copies this object and everything below it, components included, under <paramref name="parent"/>
    /// (null: the scene root). With <paramref name="keepLocalPlacement"/> the copy takes the original's local
    /// position, rotation and scale under its new parent; otherwise its world placement. Every component is
    /// copied through its kind's <see cref="Component.CopyFrom"/> contract (references into the tree lead into
    /// the copy, others stay), then each copy runs its own wake step, in hierarchy order, and last the copy
    /// is activated as the original was, which enables its behaviours. Null for a destroyed original.
    /// </summary>
    public SceneObject? Clone(SceneObject? parent = null, bool keepLocalPlacement = true)
    {
        if (IsDestroyed || parent is { IsDestroyed: true })
        {
            EngineLog.Error("cannot clone " + Name + ": " + (IsDestroyed ? "it was destroyed" : "its new parent was destroyed"));
            return null;
        }
        if (parent != null && parent.World != World)
        {
            EngineLog.Error("cannot clone " + Name + " under an object of another world");
            return null;
        }
        var map = new CloneMap();
        var pairs = new List<(SceneObject Original, SceneObject Copy)>();
        var root = CopyObjects(this, null, map, pairs);
        // components first, then the contracts, so every reference has its copy to point at
        var components = new List<(Component Original, Component Copy)>();
        foreach (var (original, copy) in pairs)
            foreach (var c in original.mComponents)
            {
                if (c is Transform || c.IsDestroyed)
                    continue;
                Component made;
                try
                {
                    made = (Component)Activator.CreateInstance(c.GetType())!;
                }
                catch (Exception e)
                {
                    EngineLog.Exception("cloning component " + c.GetType().FullName + " of " + original.Name, e);
                    continue;
                }
                made.Attach(copy);
                copy.mComponents.Add(made);
                World.Register(made);
                map.Add(c, made);
                components.Add((c, made));
            }
        foreach (var (original, copy) in components)
        {
            WarnWithoutContract(original.GetType());
            try
            {
                copy.CopyFrom(original, map);
            }
            catch (Exception e)
            {
                EngineLog.Exception("copy contract of " + original.GetType().Name + " on " + original.Name, e);
            }
        }
        root.mParent = null;
        if (parent != null)
        {
            World.RootList.Remove(root);
            root.mParent = parent;
            parent.mChildren.Add(root);
            root.SetSceneName(parent.SceneName);
        }
        var t = root.Transform;
        t.SetOwnLocal(Transform);
        foreach (var (_, copy) in components)
            World.Wake(copy);
        // placed after the wake steps so that a rectangle takes the world placement into its anchored position
        if (!keepLocalPlacement)
        {
            t.Position = Transform.Position;
            t.Rotation = Transform.Rotation;
            var ps = parent?.Transform.LossyScale ?? System.Numerics.Vector3.One;
            var ls = Transform.LossyScale;
            t.LocalScale = new(Div(ls.X, ps.X), Div(ls.Y, ps.Y), Div(ls.Z, ps.Z));
        }
        root.SetActive(mActiveSelf);
        return root;
    }

    /// <summary>Copies the objects (name, tag, layer, placement, child order); all but the root keep their active flag now.</summary>
    static SceneObject CopyObjects(SceneObject original, SceneObject? parent, CloneMap map, List<(SceneObject, SceneObject)> pairs)
    {
        var copy = new SceneObject(original.World, original.Name) { Tag = original.Tag };
        copy.mLayer = original.mLayer;
        // the root stays inactive until every copy is awake, so no hook sees a half-made tree
        copy.mActiveSelf = parent != null && original.mActiveSelf;
        if (parent != null)
        {
            original.World.RootList.Remove(copy);
            copy.mParent = parent;
            parent.mChildren.Add(copy);
            copy.Transform.SetOwnLocal(original.Transform);
        }
        map.Add(original, copy);
        map.Add(original.Transform, copy.Transform);
        pairs.Add((original, copy));
        foreach (var child in original.mChildren)
            if (!child.IsDestroyed)
                CopyObjects(child, copy, map, pairs);
        return copy;
    }

    /// <summary>A kind that keeps fields of its own but has no copy contract starts its copies from defaults: said once per kind.</summary>
    static void WarnWithoutContract(Type type)
    {
        bool has;
        lock (sHasContract)
        {
            if (sHasContract.ContainsKey(type))
                return;
            var m = type.GetMethod(nameof(Component.CopyFrom), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                [typeof(Component), typeof(CloneMap)]);
            var declaring = m?.DeclaringType;
            bool ownFields = false;
            for (var k = type; k != null && k != declaring && k != typeof(Behaviour) && k != typeof(Component); k = k.BaseType)
                ownFields |= k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Length > 0;
            has = !ownFields;
            sHasContract[type] = has;
        }
        if (!has)
            EngineLog.Warning("component " + type.FullName + " has no copy contract for its own fields: its copies start from their defaults");
    }
}
