using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.Engine.UI.Immediate;

public sealed partial class ImmediateUI
{
    /// <summary>A run of controls placed one below the other, or side by side.</summary>
    sealed class Group
    {
        public Vector2 Origin;
        public bool Horizontal;
        public float Cursor;
        public Vector2 Extent;
        public int Placed;

        /// <summary>The width controls that stretch take (0: none known, they fit their content).</summary>
        public float AvailableWidth;
    }

    sealed class ScrollState
    {
        public (int Handler, int Index) Key;
        public RectF Inner;
        public Group Content = null!;
    }

    readonly List<Group> mGroups = new();
    // every group a handler opens lives until its end: they are taken from here in turn and reused by the next
    readonly List<Group> mGroupPool = new();
    int mGroupsTaken;
    readonly List<RectF?> mClips = new();
    readonly List<ScrollState> mScrolls = new();
    readonly Dictionary<(int Handler, int Index), Vector2> mScrollContent = new();

    // the control holding the pointer since it went down: (handler, control id), or a scroll thumb (id < 0)
    (int Handler, int Id) mHot;
    int mControl;
    int mScrollIndex;

    void BeginHandler(int handler)
    {
        mHandler = handler;
        mControl = 0;
        mScrollIndex = 0;
        mGroups.Clear();
        mGroupsTaken = 0;
        mGroups.Add(TakeGroup(Vector2.Zero, false, 0));
        mClips.Clear();
        mScrolls.Clear();
    }

    void EndHandler()
    {
        // a handler that left a scroll view open (or threw inside one) closes it here
        if (mClips.Count > 0)
            AddClip(null);
        mGroups.Clear();
        mClips.Clear();
        mScrolls.Clear();
    }

    Group Current => mGroups[^1];

    Group TakeGroup(Vector2 origin, bool horizontal, float availableWidth)
    {
        if (mGroupsTaken == mGroupPool.Count)
            mGroupPool.Add(new Group());
        var g = mGroupPool[mGroupsTaken++];
        g.Origin = origin;
        g.Horizontal = horizontal;
        g.Cursor = 0;
        g.Extent = Vector2.Zero;
        g.Placed = 0;
        g.AvailableWidth = availableWidth;
        return g;
    }

    RectF? Clip => mClips.Count > 0 ? mClips[^1] : null;

    RectF Place(Vector2 size)
    {
        var g = Current;
        float gap = g.Placed > 0 ? Skin.Spacing : 0;
        RectF rect;
        if (g.Horizontal)
        {
            rect = new RectF(g.Origin.X + g.Cursor + gap, g.Origin.Y, size.X, size.Y);
            g.Cursor += gap + size.X;
            g.Extent = new Vector2(g.Cursor, MathF.Max(g.Extent.Y, size.Y));
        }
        else
        {
            rect = new RectF(g.Origin.X, g.Origin.Y + g.Cursor + gap, size.X, size.Y);
            g.Cursor += gap + size.Y;
            g.Extent = new Vector2(MathF.Max(g.Extent.X, size.X), g.Cursor);
        }
        g.Placed++;
        return rect;
    }

    /// <summary>Where the next control of the current group goes.</summary>
    Vector2 NextPosition()
    {
        var g = Current;
        float gap = g.Placed > 0 ? Skin.Spacing : 0;
        return g.Horizontal ? g.Origin + new Vector2(g.Cursor + gap, 0) : g.Origin + new Vector2(0, g.Cursor + gap);
    }

    bool Visible(RectF r) => Clip is not { } c || (r.X < c.X + c.Width && r.X + r.Width > c.X && r.Y < c.Y + c.Height && r.Y + r.Height > c.Y);

    bool PointerIn(RectF r) => r.Contains(mEvent.PointerPosition) && (Clip is not { } c || c.Contains(mEvent.PointerPosition));

    // ---- labels ----

    /// <summary>A label in the shared label style, placed by the layout.</summary>
    public void Label(string text) => DrawLabel(Place(MeasureText(text ?? "", Skin.Label)), text ?? "", Skin.Label);

    /// <summary>A label at a rectangle of the screen, outside the layout.</summary>
    public void Label(RectF rect, string text, ImmediateStyle style) => DrawLabel(rect, text ?? "", style ?? Skin.Label);

    void DrawLabel(RectF rect, string text, ImmediateStyle style)
    {
        if (!Painting || !Visible(rect))
            return;
        if (style.Background is { } bg)
            AddRect(rect, bg);
        DrawTextIn(rect, text, style);
    }

    /// <summary>The visible lines of a text, from the rectangle's top left after the padding, or centred.</summary>
    void DrawTextIn(RectF rect, string text, ImmediateStyle style)
    {
        var block = Measure(text, style.FontSize);
        float h = block.Lines.Length * block.LineHeight;
        float y = style.Centered ? rect.Y + (rect.Height - h) / 2 : rect.Y + style.Padding.Y;
        float x = style.Centered ? rect.X + (rect.Width - block.Width) / 2 : rect.X + style.Padding.X;
        var clip = Clip;
        for (int i = 0; i < block.Lines.Length; i++, y += block.LineHeight)
        {
            if (clip is { } c && (y + block.LineHeight < c.Y || y > c.Y + c.Height))
                continue;
            AddText(block.Lines[i], new Vector2(MathF.Round(x), MathF.Round(y)), style.FontSize, style.TextColor, style.Bold);
        }
    }

    // ---- buttons ----

    /// <summary>A button placed by the layout, <paramref name="width"/> pixels wide (0: as wide as its text); true when clicked.</summary>
    public bool Button(string text, float width = 0)
    {
        text ??= "";
        var size = MeasureText(text, Skin.Button);
        if (width > 0)
            size.X = width;
        return ButtonAt(Place(size), text, false);
    }

    /// <summary>A button at a rectangle of the screen; true when clicked (pressed and released over it).</summary>
    public bool Button(RectF rect, string text) => ButtonAt(rect, text ?? "", false);

    bool ButtonAt(RectF rect, string text, bool selected)
    {
        var id = (mHandler, ++mControl);
        bool clicked = false;
        switch (mEvent.Kind)
        {
            case ImmediateEventKind.PointerDown when !mEvent.Used && PointerIn(rect):
                mHot = id;
                mEvent.Use();
                break;
            case ImmediateEventKind.PointerUp when mHot == id:
                mHot = default;
                clicked = PointerIn(rect);
                mEvent.Use();
                break;
            case ImmediateEventKind.Repaint when Visible(rect):
                bool over = PointerIn(rect);
                var bg = mHot == id && over ? Skin.ButtonPressed : selected ? Skin.Selected : over ? Skin.ButtonHover : Skin.Button.Background ?? Color.Clear;
                AddRect(rect, bg);
                DrawTextIn(rect, text, Skin.Button);
                break;
        }
        return clicked;
    }

    /// <summary>
    /// A grid of buttons, <paramref name="perRow"/> to a row, across the width the layout offers; the clicked one
    /// becomes the selection. Answers the selection.
    /// </summary>
    public int SelectionGrid(int selected, IReadOnlyList<string> texts, int perRow)
    {
        if (texts == null || texts.Count == 0)
            return selected;
        perRow = Math.Clamp(perRow, 1, texts.Count);
        int rows = (texts.Count + perRow - 1) / perRow;
        float cellH = 0, widest = 0;
        foreach (var t in texts)
        {
            var s = MeasureText(t ?? "", Skin.Button);
            cellH = MathF.Max(cellH, s.Y);
            widest = MathF.Max(widest, s.X);
        }
        float gap = Skin.Spacing;
        float width = Current.AvailableWidth > 0 ? Current.AvailableWidth : widest * perRow + gap * (perRow - 1);
        float cellW = (width - gap * (perRow - 1)) / perRow;
        var area = Place(new Vector2(width, rows * cellH + (rows - 1) * gap));
        for (int i = 0; i < texts.Count; i++)
        {
            var cell = new RectF(area.X + (i % perRow) * (cellW + gap), area.Y + (i / perRow) * (cellH + gap), cellW, cellH);
            if (ButtonAt(cell, texts[i] ?? "", i == selected))
                selected = i;
        }
        return selected;
    }

    // ---- groups ----

    public void BeginHorizontal()
    {
        var parent = Current;
        mGroups.Add(TakeGroup(NextPosition(), true, parent.AvailableWidth));
    }

    public void EndHorizontal()
    {
        if (mGroups.Count < 2 || !Current.Horizontal)
        {
            EngineLog.Warning("immediate interface: EndHorizontal without BeginHorizontal");
            return;
        }
        var g = Current;
        mGroups.RemoveAt(mGroups.Count - 1);
        Place(g.Extent);
    }

    // ---- windows ----

    /// <summary>
    /// A window with a title bar at <paramref name="rect"/>, its content laid out top to bottom by
    /// <paramref name="content"/> (called with the id). Answers the rectangle it took: <paramref name="rect"/>,
    /// grown to fit the content. Moving it is the caller's: draw it at a new rectangle.
    /// </summary>
    public RectF Window(int id, RectF rect, Action<int> content, string title)
    {
        var style = Skin.Window;
        var pad = style.Padding;
        int bg = Painting ? Reserve() : -1;
        int bar = Painting ? Reserve() : -1;
        int titleAt = mOps.Count;
        var g = TakeGroup(new Vector2(rect.X + pad.X, rect.Y + Skin.TitleHeight + pad.Y), false, MathF.Max(0, rect.Width - 2 * pad.X));
        int depth = mGroups.Count;
        mGroups.Add(g);
        try
        {
            content?.Invoke(id);
        }
        finally
        {
            // whatever the content left open
            while (mGroups.Count > depth)
                mGroups.RemoveAt(mGroups.Count - 1);
        }
        var result = new RectF(rect.X, rect.Y,
            MathF.Max(rect.Width, g.Extent.X + 2 * pad.X),
            MathF.Max(rect.Height, Skin.TitleHeight + g.Extent.Y + 2 * pad.Y));
        if (bg >= 0)
        {
            mOps[bg] = new DrawOp { Kind = OpKind.Rect, Rect = result, Color = style.Background ?? Color.Clear };
            mOps[bar] = new DrawOp { Kind = OpKind.Rect, Rect = result with { Height = Skin.TitleHeight }, Color = Skin.TitleBar };
            int before = mOps.Count;
            DrawTextIn(result with { Height = Skin.TitleHeight }, title ?? "", style);
            // the title goes under the content too
            var titleOps = mOps.GetRange(before, mOps.Count - before);
            mOps.RemoveRange(before, mOps.Count - before);
            mOps.InsertRange(titleAt, titleOps);
        }
        return result;
    }

    // ---- scroll views ----

    /// <summary>
    /// A view of <paramref name="width"/> × <paramref name="height"/> pixels placed by the layout, showing the
    /// controls up to <see cref="EndScrollView"/> scrolled by <paramref name="scroll"/>. The horizontal bar shows
    /// when the content is wider (or always), the vertical one when it is taller (or always). Dragging a bar's
    /// thumb, clicking its track or turning the wheel over the view scrolls. Answers the new scroll position.
    /// </summary>
    public Vector2 BeginScrollView(Vector2 scroll, float width, float height, bool alwaysShowHorizontal = false, bool alwaysShowVertical = false)
    {
        var view = Place(new Vector2(MathF.Max(0, width), MathF.Max(0, height)));
        var key = (mHandler, ++mScrollIndex);
        var content = mScrollContent.GetValueOrDefault(key);
        float bw = Skin.ScrollBarWidth;
        bool vbar = alwaysShowVertical || content.Y > view.Height;
        bool hbar = alwaysShowHorizontal || content.X > view.Width - (vbar ? bw : 0);
        if (hbar && !vbar && content.Y > view.Height - bw)
            vbar = true;
        var inner = new RectF(view.X, view.Y, MathF.Max(0, view.Width - (vbar ? bw : 0)), MathF.Max(0, view.Height - (hbar ? bw : 0)));
        var max = new Vector2(MathF.Max(0, content.X - inner.Width), MathF.Max(0, content.Y - inner.Height));
        scroll = Vector2.Clamp(Finite(scroll), Vector2.Zero, max);

        if (mEvent.Kind == ImmediateEventKind.Scroll && !mEvent.Used && PointerIn(view) && max.Y > 0)
        {
            scroll.Y = Math.Clamp(scroll.Y - mEvent.Delta.Y * 3 * LineHeightOf(Skin.Label.FontSize), 0, max.Y);
            mEvent.Use();
        }
        if (vbar)
            scroll.Y = Bar(new RectF(inner.X + inner.Width, view.Y, bw, inner.Height), scroll.Y, max.Y, inner.Height, content.Y, vertical: true, -2 * key.Item2);
        if (hbar)
            scroll.X = Bar(new RectF(view.X, inner.Y + inner.Height, inner.Width, bw), scroll.X, max.X, inner.Width, content.X, vertical: false, -2 * key.Item2 - 1);

        var clip = Clip is { } parent ? Intersect(parent, inner) : inner;
        mClips.Add(clip);
        AddClip(clip);
        var g = TakeGroup(new Vector2(inner.X - scroll.X, inner.Y - scroll.Y), false, inner.Width);
        mGroups.Add(g);
        mScrolls.Add(new ScrollState { Key = key, Inner = inner, Content = g });
        return scroll;
    }

    public void EndScrollView()
    {
        if (mScrolls.Count == 0)
        {
            EngineLog.Warning("immediate interface: EndScrollView without BeginScrollView");
            return;
        }
        var s = mScrolls[^1];
        mScrolls.RemoveAt(mScrolls.Count - 1);
        int at = mGroups.IndexOf(s.Content);
        if (at >= 0)
            mGroups.RemoveRange(at, mGroups.Count - at);
        mScrollContent[s.Key] = s.Content.Extent;
        mClips.RemoveAt(mClips.Count - 1);
        AddClip(Clip);
    }

    /// <summary>One scroll bar: its track and thumb, dragged or clicked; answers the new position.</summary>
    float Bar(RectF track, float pos, float max, float viewLength, float contentLength, bool vertical, int id)
    {
        float length = vertical ? track.Height : track.Width;
        float thumbLength = contentLength > viewLength ? MathF.Max(20, length * viewLength / contentLength) : length;
        thumbLength = MathF.Min(thumbLength, length);
        float travel = length - thumbLength;
        float thumbAt = (vertical ? track.Y : track.X) + (max > 0 ? travel * pos / max : 0);
        var thumb = vertical ? track with { Y = thumbAt, Height = thumbLength } : track with { X = thumbAt, Width = thumbLength };
        var hot = (mHandler, id);
        switch (mEvent.Kind)
        {
            case ImmediateEventKind.PointerDown when !mEvent.Used && PointerIn(track):
                if (!thumb.Contains(mEvent.PointerPosition))
                {
                    float p = vertical ? mEvent.PointerPosition.Y : mEvent.PointerPosition.X;
                    pos = Math.Clamp(pos + (p < thumbAt ? -viewLength : viewLength), 0, max);
                }
                mHot = hot;
                mEvent.Use();
                break;
            case ImmediateEventKind.PointerDrag when mHot == hot && travel > 0:
                pos = Math.Clamp(pos + (vertical ? mEvent.Delta.Y : mEvent.Delta.X) * max / travel, 0, max);
                mEvent.Use();
                break;
            case ImmediateEventKind.PointerUp when mHot == hot:
                mHot = default;
                mEvent.Use();
                break;
            case ImmediateEventKind.Repaint:
                AddRect(track, Skin.ScrollTrack);
                AddRect(thumb, Skin.ScrollThumb);
                break;
        }
        return pos;
    }

    static Vector2 Finite(Vector2 v) => new(float.IsFinite(v.X) ? v.X : 0, float.IsFinite(v.Y) ? v.Y : 0);

    static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
