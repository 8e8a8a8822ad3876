using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>
/// The component every widget of a panel carries, and the base of every widget behaviour: its position in the
/// interface's coordinate frames, rotation and size, visibility with a hide notification below it, child panels
/// loaded into it, one close and one hide callback, following an actor on screen, a delayed alpha fade and its
/// animator. Scripts reach it through its facade <see cref="ULuaBehaviourBasePort"/>. Main thread only.
/// </summary>
public partial class ULuaBehaviourBase : Behaviour
{
    /// <summary>The panel that loaded the widget; set by the loader or the panel.</summary>
    public PanelManager? panelmanager;

    /// <summary>The actor the widget follows.</summary>
    public IActor? target;

    /// <summary>Fixed world point of the follow (a bone's position when the follow was set); zero means none.</summary>
    public Vector3 PianyiDian;

    RectTransform? _recttransform;
    Canvas? _canvas;
    StateAnimator? _animator;

    /// <summary>World offset added to the actor's position while following.</summary>
    public Vector3 UIOffset;

    /// <summary>Following is on.</summary>
    public bool IsGetTarget;

    /// <summary>The one close callback.</summary>
    public Action? onClose;

    /// <summary>The one hide callback.</summary>
    public Action? onHide;

    Vector3[]? parentCorners;

    /// <summary>The cached parent corners must be read again.</summary>
    public bool IsChanged = true;

    /// <summary>The graphics found by the last alpha fade.</summary>
    public Graphic[] graphics = [];

    /// <summary>The widget's own rectangle.</summary>
    public RectTransform recttransform => IsAlive(_recttransform) ? _recttransform! : _recttransform = RectTransform.Of(SceneObject);

    /// <summary>The nearest canvas at or above the widget, or null.</summary>
    public Canvas? canvas
    {
        get
        {
            if (IsAlive(_canvas))
                return _canvas;
            for (var o = SceneObject; o != null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { } c && !c.IsDestroyed)
                    return _canvas = c;
            return null;
        }
    }

    /// <summary>The animator on the widget's object, or null.</summary>
    public StateAnimator? animator => IsAlive(_animator) ? _animator : _animator = SceneObject.GetComponent<StateAnimator>();

    /// <summary>World corners of the parent rectangle (bottom-left, top-left, top-right, bottom-right), as last read.</summary>
    public Vector3[] ParentCorners => parentCorners ??= new Vector3[4];

    static float Rate => UIManager.UIRootRate;

    // a measure of 0 (the interface not measured yet) gives 0, not an infinity, to scripts
    static float Div(float a, float b) => b != 0 && float.IsFinite(b) ? a / b : 0f;

    static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    /// <summary>The parent's bottom-left world corner, read again when <see cref="IsChanged"/> says it may have moved.</summary>
    Vector3 ParentCorner()
    {
        if (IsChanged)
        {
            var corners = ParentCorners;
            var parent = SceneObject.Parent;
            if (parent?.GetComponent<RectTransform>() is { } rect)
                rect.GetWorldCorners(corners);
            else
                Array.Fill(corners, parent?.Transform.Position ?? Vector3.Zero);
            IsChanged = false;
        }
        return ParentCorners[0];
    }

    /// <summary>Every widget here and below (active ones) reads its parent's corners again.</summary>
    // a script moves a widget every frame (the minimap's marker): a walk of its own, with no list or stack made
    void MarkCornersChanged()
    {
        if (SceneObject.ActiveInHierarchy)
            MarkChanged(SceneObject);
    }

    /// <summary>The widgets of the object and of its active descendants, as the search for them in children finds them.</summary>
    static void MarkChanged(SceneObject o)
    {
        for (int i = 0; i < o.Components.Count; i++)
            if (o.Components[i] is ULuaBehaviourBase { IsDestroyed: false } w)
                w.IsChanged = true;
        for (int i = 0; i < o.ChildCount; i++)
            if (o.GetChild(i) is { ActiveSelf: true } child)
                MarkChanged(child);
    }

    /// <summary>x and y of the world position, after the parent's layout has placed the widget.</summary>
    public Vector2 GetWorldPosition()
    {
        if (SceneObject.Parent?.GetComponent<RectTransform>() is { } parent)
            LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
        return XY(Transform.Position);
    }

    public void SetWorldPosition(Vector2 pos) => Transform.Position = new Vector3(pos, Transform.Position.Z);

    public Vector2 GetPosition() => XY(Transform.LocalPosition);

    public void SetPosition(Vector2 pos)
    {
        Transform.LocalPosition = new Vector3(pos, 0);
        MarkCornersChanged();
    }

    float ScaleFactor => canvas?.ScaleFactor ?? 1f;

    /// <summary>The local position scaled by the canvas.</summary>
    public Vector2 GetScenePosition() => GetPosition() * ScaleFactor;

    public void SetScenePosition(Vector2 pos) => Transform.LocalPosition = new Vector3(Div(pos.X, ScaleFactor), Div(pos.Y, ScaleFactor), 0);

    public Vector2 GetAnchoredPosition() => recttransform.AnchoredPosition;

    public void SetAnchoredPosition(Vector2 pos)
    {
        recttransform.AnchoredPosition = pos;
        MarkCornersChanged();
    }

    /// <summary>Interface units from the parent rectangle's bottom-left corner.</summary>
    public Vector2 GetLocalPosition()
    {
        var c = ParentCorner();
        var w = Transform.Position;
        return new Vector2(Div(w.X - c.X, Rate), Div(w.Y - c.Y, Rate));
    }

    public void SetLocalPosition(Vector2 position)
    {
        var c = ParentCorner();
        Transform.Position = new Vector3(c.X + position.X * Rate, c.Y + position.Y * Rate, Transform.Position.Z);
        MarkCornersChanged();
    }

    /// <summary>A point of the parent-corner frame in the root-corner frame.</summary>
    public Vector2 TransformLocalToWold(Vector2 LocalPosition)
    {
        var c = ParentCorner();
        var p = new Vector2(c.X + LocalPosition.X * Rate, c.Y + LocalPosition.Y * Rate);
        return FromRootCorner(p);
    }

    /// <summary>A point of the root-corner frame in the parent-corner frame.</summary>
    public Vector2 TransformWorldToLocal(Vector2 WorldPosition)
    {
        var c = ParentCorner();
        var p = FromRootUnits(WorldPosition);
        return new Vector2(Div(p.X - c.X, Rate), Div(p.Y - c.Y, Rate));
    }

    /// <summary>An anchored position of this widget in the root-corner frame.</summary>
    public Vector2 TransformAnchorsToWorld(Vector2 AnchorPosition)
    {
        var n = recttransform.AnchoredPosition;
        var q = Transform.Position;
        return FromRootCorner(new Vector2(q.X + (AnchorPosition.X - n.X) * Rate, q.Y + (AnchorPosition.Y - n.Y) * Rate));
    }

    /// <summary>A point of the root-corner frame as an offset from the parent's pivot.</summary>
    public Vector2 TransformWorldToAnchors(Vector2 WorldPosition)
    {
        var p = FromRootUnits(WorldPosition);
        var r = SceneObject.Parent?.Transform.Position ?? Vector3.Zero;
        return new Vector2(Div(p.X - r.X, Rate), Div(p.Y - r.Y, Rate));
    }

    static Vector2 FromRootCorner(Vector2 world) =>
        new(Div(world.X - UIManager.CenterPoint.X, Rate), Div(world.Y - UIManager.CenterPoint.Y, Rate));

    // root-corner interface units to world, through the root's size delta and world size
    static Vector2 FromRootUnits(Vector2 units)
    {
        var s = IsAlive(UIManager.UIRootRectTransform) ? UIManager.UIRootRectTransform!.SizeDelta : Vector2.Zero;
        var cp = UIManager.CenterPoint;
        return new Vector2(cp.X + Div(units.X, s.X) * UIManager.UIRootWidth, cp.Y + Div(units.Y, s.Y) * UIManager.UIRootHeight);
    }

    public void SetRotation(Vector3 angles) => Transform.Rotation = Rotations.FromEuler(angles);

    public Vector3 GetRotation() => Rotations.ToEuler(Transform.Rotation);

    public void SetLocalRotation(Vector3 angles) => Transform.LocalRotation = Rotations.FromEuler(angles);

    public Vector3 GetLocalRotation() => Rotations.ToEuler(Transform.LocalRotation);

    /// <summary>Width and height of the rectangle.</summary>
    public Vector2 GetSize()
    {
        var r = recttransform.Rect;
        return new Vector2(r.Width, r.Height);
    }

    public void SetSize(float width, float height) => recttransform.SizeDelta = new Vector2(width, height);

    /// <summary>Whether the widget's object is active itself.</summary>
    public bool GetVisible() => SceneObject.ActiveSelf;

    /// <summary>Whether the widget's object is active in the hierarchy.</summary>
    public bool GetActiveScene() => SceneObject.ActiveInHierarchy;

    /// <summary>A copy belongs to the copied panel; callbacks and following are the scripts' and start empty.</summary>
    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        panelmanager = map.Map(((ULuaBehaviourBase)source).panelmanager);
    }
}
