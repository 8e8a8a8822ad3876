namespace Vantor.Engine.Scene;

public sealed partial class SceneObject
{
    public SceneObject? Parent => mParent;

    public IReadOnlyList<SceneObject> Children => mChildren;

    public int ChildCount => mChildren.Count;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.mParent != null)
                o = o.mParent;
            return o;
        }
    }

    /// <summary>Child at <paramref name="index"/>, or null when out of range.</summary>
    public SceneObject? GetChild(int index) => index >= 0 && index < mChildren.Count ? mChildren[index] : null;

    public int SiblingIndex => mParent != null ? mParent.mChildren.IndexOf(this) : World.RootList.IndexOf(this);

    /// <summary>Moves the object to <paramref name="index"/> among its siblings (clamped; drawing order follows).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = mParent != null ? mParent.mChildren : World.RootList;
        int at = list.IndexOf(this);
        if (at < 0)
            return;
        list.RemoveAt(at);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// The descendant at a path of names separated by "/" (direct children at each step, first match,
    /// inactive ones included), or null. An empty path is this object.
    /// </summary>
    public SceneObject? FindChild(string path)
    {
        if (path == null)
            return null;
        var o = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var c in o.mChildren)
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            if (next == null)
                return null;
            o = next;
        }
        return o;
    }

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null: scene root), appended as the last child.
    /// With <paramref name="keepWorld"/> the world position, rotation and scale stay as they were.
    /// Refuses a parent inside the object's own subtree.
    /// </summary>
    public bool SetParent(SceneObject? parent, bool keepWorld = true)
    {
        if (IsDestroyed || parent is { IsDestroyed: true })
            return false;
        if (parent == mParent)
            return true;
        for (var p = parent; p != null; p = p.mParent)
            if (p == this)
                return false;
        if (parent != null && parent.World != World)
            return false;

        var pos = Transform.Position;
        var rot = Transform.Rotation;
        var scale = Transform.LossyScale;

        if (mParent != null)
            mParent.mChildren.Remove(this);
        else
            World.RootList.Remove(this);
        mParent = parent;
        Transform.Touch();
        if (parent != null)
        {
            parent.mChildren.Add(this);
            SetSceneName(parent.SceneName);
        }
        else
            World.RootList.Add(this);

        if (keepWorld)
        {
            Transform.Position = pos;
            Transform.Rotation = rot;
            var ps = parent?.Transform.LossyScale ?? System.Numerics.Vector3.One;
            Transform.LocalScale = new(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        World.RefreshEnabledTree(this);
        return true;
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Depth-first walk of this object and its descendants.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        var stack = new Stack<SceneObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (int i = o.mChildren.Count - 1; i >= 0; i--)
                stack.Push(o.mChildren[i]);
        }
    }
}
