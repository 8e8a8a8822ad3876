/*
 * Adds components to a scene object and searches for them, on the object itself or down its
 * subtree. Both public ways of adding end in AddComponentInstance, which links the component to
 * its owner, lists it and then tells the world. The searches read the same list in the order
 * components were added, so the transform, listed by the constructor, comes first, and they skip
 * destroyed entries. Subtree searches get their objects from WalkForSearch, which decides what
 * inactive objects hide.
 */
using Vantor.Engine.Core;

namespace Vantor.Engine.Scene;

public sealed partial class SceneObject
{
    /// <summary>Adds a new component; its wake hook (and enable hook when active) runs before this returns.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    /// <summary>Adds a component of a type known at run time; null when the type is no component or cannot be made.</summary>
    public Component? AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            EngineLog.Error("cannot add component of type " + type.FullName + " to " + Name);
            return null;
        }
        // Only creation is guarded: a type without a public parameterless constructor, or a
        // constructor that throws, is logged and gives null. The add below runs outside the try,
        // so on a destroyed object it throws instead.
        Component c;
        try
        {
            c = (Component)Activator.CreateInstance(type)!;
        }
        catch (Exception e)
        {
            EngineLog.Exception("creating component " + type.FullName, e);
            return null;
        }
        return AddComponentInstance(c);
    }

    internal Component AddComponentInstance(Component c)
    {
        if (IsDestroyed)
            throw new InvalidOperationException("cannot add a component to destroyed object " + Name);
        // AddComponent<Transform>() compiles, since Transform meets the generic constraints, and
        // is stopped here.
        if (c is Transform)
            throw new InvalidOperationException("an object has exactly one transform");
        // The world is told last, so hooks it runs already see the owner and can find the
        // component with GetComponent.
        c.Attach(this);
        mComponents.Add(c);
        World.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// A live view, not a copy: adding a component while enumerating it makes the enumeration
    /// throw.
    /// </summary>
    public IReadOnlyList<Component> Components => mComponents;

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in mComponents)
            if (c is T t && !c.IsDestroyed)
                return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in mComponents)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        return null;
    }

    /// <summary>
    /// T may be an interface. The list is new on each call, so callers may add components while
    /// looping over it.
    /// </summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in mComponents)
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        return list;
    }

    public List<Component> GetComponents(Type type)
    {
        var list = new List<Component>();
        foreach (var c in mComponents)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                list.Add(c);
        return list;
    }

    /// <summary>First component of the kind on this object or below, depth-first; inactive objects count only on request.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in WalkForSearch(includeInactive))
            if (o.GetComponent<T>() is { } t)
                return t;
        return null;
    }

    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        foreach (var o in WalkForSearch(includeInactive))
            if (o.GetComponent(type) is { } c)
                return c;
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in WalkForSearch(includeInactive))
            foreach (var c in o.mComponents)
                if (c is T t && !c.IsDestroyed)
                    list.Add(t);
        return list;
    }

    public List<Component> GetComponentsInChildren(Type type, bool includeInactive = false)
    {
        var list = new List<Component>();
        foreach (var o in WalkForSearch(includeInactive))
            foreach (var c in o.mComponents)
                if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                    list.Add(c);
        return list;
    }

    // An inactive object hides its whole subtree unless inactive ones are asked for.
    IEnumerable<SceneObject> WalkForSearch(bool includeInactive)
    {
        // Checks the ancestors once; below this object each child's own flag is enough, because a
        // child is reached only through objects that passed.
        if (!includeInactive && !ActiveInHierarchy)
            yield break;
        var stack = new Stack<SceneObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            // Pushed in reverse so the first child is popped first: children A, B give A, A's
            // subtree, then B.
            for (int i = o.mChildren.Count - 1; i >= 0; i--)
                if (includeInactive || o.mChildren[i].mActiveSelf)
                    stack.Push(o.mChildren[i]);
        }
    }
}
