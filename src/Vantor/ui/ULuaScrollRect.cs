using System.Numerics;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>
/// The widget on a scroll view: item panels added to and removed from its content, drag movement for scripts,
/// and item number n (from 1) brought into view at once or by a short eased glide run in its own frame update,
/// which also refreshes a recycling list on the content at every step. Only a view that scrolls along exactly
/// one axis is positioned.
/// </summary>
public class ULuaScrollRect : ULuaUIBase
{
    const string kOutOfRange = "设置的滑块位置越界";

    /// <summary>Layout groups give the visibility test this fixed extent, whatever the item's own size.</summary>
    const float kLinearExtent = 100f;

    ScrollRect? _scrollrect;
    ULuaBehaviourBase? _content;
    UScrollList? m_ScrollList;

    /// <summary>The glide's target: (x, offset) for a vertical view, (offset, y) for a horizontal one.</summary>
    public Vector2 targetVec2;

    /// <summary>The content position when the glide started.</summary>
    public Vector2 currentVec2;

    /// <summary>Smooth time of the glide, seconds.</summary>
    public float time;

    /// <summary>The smoothing velocity, carried from glide to glide.</summary>
    public float velocity;

    public ScrollRect? scrollrect => IsAlive(_scrollrect) ? _scrollrect : _scrollrect = SceneObject.GetComponent<ScrollRect>();

    /// <summary>The viewport of the scroll rect, or the widget's own rectangle without one.</summary>
    public RectTransform ViewRect => scrollrect is { } s ? s.ViewRect : recttransform;

    /// <summary>The scroll rect when it is exactly the drag-extended kind.</summary>
    public UScrollRect? uscrollrect => scrollrect is { } s && s.GetType() == typeof(UScrollRect) ? (UScrollRect)s : null;

    /// <summary>The widget of the content object, added (a toggle group's or a plain one) when it has none.</summary>
    public ULuaBehaviourBase? content
    {
        get
        {
            if (IsAlive(_content))
                return _content;
            if (scrollrect?.Content is not { IsDestroyed: false } rect)
                return null;
            var obj = rect.SceneObject;
            _content = obj.GetComponent<ULuaBehaviourBase>();
            if (!IsAlive(_content))
            {
                _content = obj.GetComponent<ToggleGroup>() != null ? obj.AddComponent<ULuaToggleGroup>() : obj.AddComponent<ULuaBehaviourBase>();
                _content.panelmanager = panelmanager;
            }
            return _content;
        }
    }

    /// <summary>The recycling list on the content object, if any.</summary>
    public UScrollList? ScrollList => IsAlive(m_ScrollList) ? m_ScrollList
        : m_ScrollList = scrollrect?.Content is { IsDestroyed: false } c ? c.SceneObject.GetComponent<UScrollList>() : null;

    public override PanelManagerPort AddItem(string path, bool isCache, bool active) =>
        content is { } c ? c.AddItem(path, isCache, active) : NoContent();

    public override PanelManagerPort[] AddItem(string path, int num, bool isCache, bool active)
    {
        if (content is { } c)
            return c.AddItem(path, num, isCache, active);
        NoContent();
        return [];
    }

    PanelManagerPort NoContent()
    {
        ULogger.Warn("{0}: the scroll view has no content to add items to", SceneObject.Name);
        return new PanelManagerPort();
    }

    public override void RemoveAllChild() => content?.RemoveAllChild();

    /// <summary>Accepted; the drag callback stays until a new one replaces it.</summary>
    public override void RemoveDragEvent(int index)
    {
    }

    /// <summary>Accepted; the drag callback stays until a new one replaces it.</summary>
    public override void RemoveAllDragEvent()
    {
    }

    /// <summary>The script's drag callback on a drag-extended view; nothing on another kind.</summary>
    public void AddDragEvent(Action<float>? luafunc)
    {
        if (uscrollrect is { } u)
            u.onDrag = luafunc;
    }

    // true for a view that scrolls along exactly one axis; vertical tells which
    bool OneAxis(out bool vertical)
    {
        vertical = false;
        if (scrollrect is not { } s || s.Horizontal == s.Vertical)
            return false;
        vertical = s.Vertical;
        return true;
    }

    void Stop()
    {
        scrollrect?.StopMovement();
        if (uscrollrect is { } u)
            u.isPlay = false;
    }

    /// <summary>The scroll offset along the axis: 0 shows the start of the content.</summary>
    float Offset(RectTransform c, bool vertical) => vertical ? c.AnchoredPosition.Y : -c.AnchoredPosition.X;

    float Extent(bool vertical)
    {
        var r = ViewRect.Rect;
        return vertical ? r.Height : r.Width;
    }

    /// <summary>Brings item number <paramref name="index"/> (from 1) of the content's layout into view.</summary>
    public void SetContentPos(int index, bool isElastic)
    {
        Stop();
        if (!OneAxis(out bool vertical) || scrollrect!.Content is not { IsDestroyed: false } c)
            return;
        var obj = c.SceneObject;
        int n = 0;
        for (int i = 0; i < obj.ChildCount; i++)
            if (obj.GetChild(i) is { ActiveSelf: true })
                n++;
        if (n < index)
        {
            ULogger.Error("{0}", kOutOfRange);
            return;
        }
        float total, t, e;
        if (obj.GetComponent<GridLayoutGroup>() is { } grid)
        {
            int k = grid.Constraint == (vertical ? GridConstraint.FixedColumnCount : GridConstraint.FixedRowCount) ? grid.ConstraintCount : 1;
            int lines = (n + k - 1) / k;
            float p = vertical ? grid.Padding.Top : grid.Padding.Left;
            float g = vertical ? grid.Spacing.Y : grid.Spacing.X;
            float cell = vertical ? grid.CellSize.Y : grid.CellSize.X;
            total = p + (lines - 1) * g + lines * cell;
            t = p + (index - 1) * (g + cell);
            e = cell;
        }
        else if (obj.GetComponent<LinearLayoutGroup>() is { } linear)
        {
            float p = vertical ? linear.Padding.Top : linear.Padding.Left;
            float g = linear.Spacing;
            total = p + Math.Max(0, n - 1) * g;
            t = p;
            int at = 0;
            for (int i = 0; i < obj.ChildCount; i++)
            {
                if (obj.GetChild(i) is not { ActiveSelf: true } child)
                    continue;
                var size = RectTransform.Of(child).SizeDelta;
                float h = vertical ? size.Y : size.X;
                total += h;
                if (++at < index)
                    t += h + g;
            }
            e = kLinearExtent;
        }
        else
            return;
        MoveInto(c, vertical, total, t, e, isElastic);
    }

    /// <summary>Moves the content to scroll offset <paramref name="pos"/>, unchecked.</summary>
    public void SetContentPos(float pos, bool isElastic)
    {
        Stop();
        if (!OneAxis(out bool vertical) || scrollrect!.Content is not { IsDestroyed: false } c)
            return;
        Go(c, vertical, pos, isElastic);
    }

    /// <summary>Brings item number <paramref name="index"/> (from 1) of the recycling list on a vertical view's content into view.</summary>
    public void SetLoopContentPos(int index, bool isElastic)
    {
        Stop();
        if (!OneAxis(out bool vertical) || !vertical || scrollrect!.Content is not { IsDestroyed: false } c || ScrollList is not { } list)
            return;
        if (list.ItemCount < index)
        {
            ULogger.Error("{0}", kOutOfRange);
            return;
        }
        float p = list.Padding.Top, g = list.CellOffset.Y, cell = list.CellSize.Y;
        int n = list.ItemCount;
        float total = p + (n - 1) * g + n * cell;
        float t = p + (index - 1) * (g + cell);
        if (MoveInto(c, true, total, t, cell, isElastic) && !(isElastic && uscrollrect != null))
            Notify(c.AnchoredPosition.Y);
    }

    // the common end of the item forms: false when the item needs no move
    bool MoveInto(RectTransform c, bool vertical, float total, float t, float e, bool isElastic)
    {
        float v = Extent(vertical), s = Offset(c, vertical);
        if (total <= v || t > s && t + e < s + v)
            return false;
        Go(c, vertical, t <= total - v ? t : total - v, isElastic);
        return true;
    }

    void Go(RectTransform c, bool vertical, float d, bool isElastic)
    {
        if (!float.IsFinite(d))
            return;
        if (isElastic && uscrollrect is { } u)
        {
            var p = c.AnchoredPosition;
            targetVec2 = vertical ? new Vector2(p.X, d) : new Vector2(d, p.Y);
            currentVec2 = p;
            u.isPlay = true;
            CalcuTime(MathF.Abs(d - Offset(c, vertical)));
            return;
        }
        var at = c.AnchoredPosition;
        c.AnchoredPosition = vertical ? at with { Y = d } : at with { X = -d };
    }

    void Notify(float y) => uscrollrect?.Report(y);

    /// <summary>The glide's smooth time for a distance: faster speeds for longer glides, in steps.</summary>
    public void CalcuTime(float distance)
    {
        float speed = distance > 1000 ? 10000 : distance > 500 ? 6000 : distance > 300 ? 1500 : distance > 100 ? 1000 : 700;
        time = distance / speed;
    }

    protected override void OnFrame() => Glide(Host.Time.DeltaTime);

    /// <summary>One step of the glide: a critically damped approach of the goal, ended within 0.01 of it.</summary>
    internal void Glide(float dt)
    {
        if (!OneAxis(out bool vertical) || uscrollrect is not { isPlay: true } u || scrollrect!.Content is not { IsDestroyed: false } c)
            return;
        var p = c.AnchoredPosition;
        float current = vertical ? p.Y : p.X;
        float goal = vertical ? targetVec2.Y : -targetVec2.X;
        if (MathF.Abs(current - goal) <= 0.01f)
        {
            u.isPlay = false;
            return;
        }
        float next = UCamera.SmoothDamp(current, goal, ref velocity, time, dt);
        if (!float.IsFinite(next) || !float.IsFinite(velocity))
        {
            // a broken step must not leave the content at no position
            velocity = 0;
            next = goal;
        }
        else if (next == current)
        {
            // far from the origin the last steps are below the float's resolution: the glide would never arrive
            next = goal;
        }
        c.AnchoredPosition = vertical ? p with { Y = next } : p with { X = next };
        if (vertical)
            Notify(next);
    }
}
