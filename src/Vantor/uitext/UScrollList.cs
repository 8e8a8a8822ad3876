using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.UI;

/// <summary>
/// A long vertical list or grid of identical cells that makes only as many cells as the viewport shows plus two
/// rows: each refresh (after a move of 5 units, or forced) rotates the pool onto the items of the visible window
/// and has the script fill each cell through <see cref="UpdateItem"/> (item index from 0, the cell's panel
/// facade). It sits on the content of a drag-extended scroll rect, whose content position is the scroll offset;
/// cells hang from their top-left corner, y negative downwards.
/// </summary>
public class UScrollList : Behaviour
{
    /// <summary>Moves shorter than this since the last refresh change no cell.</summary>
    const float kRefreshStep = 5f;

    /// <summary>A script may ask for this many cells at most: the pool must not grow with a script's number.</summary>
    public const int kMaxCells = 4096;

    /// <summary>Item positions are kept for this many items at most.</summary>
    public const int kMaxItems = 1 << 20;

    /// <summary>The script's binder: item index from 0 and the cell's panel facade.</summary>
    public Action<int, object>? UpdateItem;

    public RectPadding Padding;

    public Vector2 CellSize;

    /// <summary>Horizontal and vertical gap between cells.</summary>
    public Vector2 CellOffset;

    public int itemCount;

    public int itemCache;

    /// <summary>Columns; configured.</summary>
    public int countX = 1;

    /// <summary>Whole rows that fit the viewport.</summary>
    public int viewY;

    RectTransform? rectTransform;

    /// <summary>The template cell.</summary>
    public RectTransform? mCell;

    UScrollRect? parentScrollRect;

    /// <summary>Top-left position of every item.</summary>
    public readonly List<Vector2> itemPosList = new();

    /// <summary>Every cell, in the order they were last placed (head: longest ago).</summary>
    public readonly Queue<PanelManagerPort> ItemQueue = new();

    /// <summary>Clamped content position of the last refresh.</summary>
    public float tempPos;

    int Columns => Math.Max(1, countX);

    public int ItemCount
    {
        get => itemCount;
        set
        {
            if (value == itemCount)
                return;
            if (value < 0 || value > kMaxItems)
            {
                ULogger.Error("UScrollList: item count {0} refused (0 to {1})", value, kMaxItems);
                return;
            }
            if (value > itemCount)
                for (int i = itemPosList.Count; i < value; i++)
                    AddPosToList(i);
            else
                itemPosList.RemoveRange(value, itemPosList.Count - value);
            SetHeight(value);
            itemCount = value;
        }
    }

    public int ItemCache
    {
        get => itemCache;
        set
        {
            float pitch = CellSize.Y + CellOffset.Y;
            // a row pitch of 0 or less would make the window endless
            if (CellSize.X <= 0 || CellSize.Y <= 0 || !(pitch > 0))
                return;
            float rows = MathF.Truncate(ViewportHeight / pitch);
            viewY = float.IsFinite(rows) ? (int)Math.Clamp(rows, 0, kMaxCells) : 0;
            int cache = Math.Max(Columns * (viewY + 2), value);
            if (cache > kMaxCells)
            {
                ULogger.Warn("UScrollList: a pool of {0} cells asked for; {1} are made", cache, kMaxCells);
                cache = kMaxCells;
            }
            itemCache = cache;
        }
    }

    public RectTransform mRect => rectTransform.IsAlive() ? rectTransform! : rectTransform = RectTransform.Of(SceneObject);

    /// <summary>The nearest drag-extended scroll rect here or above.</summary>
    public UScrollRect? ParentScrollRect
    {
        get
        {
            if (parentScrollRect.IsAlive())
                return parentScrollRect;
            for (var o = SceneObject; o != null; o = o.Parent)
                if (o.GetComponent<UScrollRect>() is { IsDestroyed: false } s)
                    return parentScrollRect = s;
            return null;
        }
    }

    public float ContentHeight
    {
        get => mRect.SizeDelta.Y;
        set => mRect.SizeDelta = mRect.SizeDelta with { Y = value };
    }

    public float ViewportHeight => ParentScrollRect is { } s ? s.ViewRect.Rect.Height : 0;

    /// <summary>Builds the pool of clones of <paramref name="Cell"/> for <paramref name="Count"/> items and installs the refresh.</summary>
    public void CreateItem(ULuaScrollList luaScrollList, RectTransform Cell, int Count, int Cache)
    {
        if (!Cell.IsAlive())
            return;
        mCell = Cell;
        Cell.AnchorMin = Cell.AnchorMax = Cell.Pivot = new Vector2(0, 1);
        Cell.SizeDelta = CellSize;
        ItemCount = Count;
        ItemCache = Cache;
        if (ParentScrollRect is { } scroll)
            scroll.UpdateContent = UpdateContent;
        var owner = luaScrollList.IsAlive() ? luaScrollList.panelmanager : null;
        for (int index = 0; index < itemCache; index++)
        {
            var clone = Cell.SceneObject.Clone(SceneObject, true);
            if (clone?.GetComponent<PanelManager>() is not { } panel)
            {
                ULogger.Error("UScrollList: the cell {0} cannot be cloned as a panel", Cell.Name);
                clone?.DestroyNow();
                return;
            }
            clone.SetActive(true);
            var port = new PanelManagerPort { panelmanager = panel };
            if (owner.IsAlive())
            {
                panel.ParentPanel = owner;
                owner!.ChildPanel_List.Add(panel);
            }
            panel.PanelManagerInit();
            UpdatePostion(index, port);
            if (index < itemCount)
                Bind(index, port);
        }
    }

    /// <summary>Recomputes the content height for the item count.</summary>
    public void CaluContentHeight() => SetHeight(itemCount);

    void SetHeight(int n)
    {
        int rows = (n + Columns - 1) / Columns;
        // every row but the last is followed by a gap: an empty list is its padding minus one gap
        ContentHeight = rows * (CellSize.Y + CellOffset.Y) - CellOffset.Y + Padding.Top + Padding.Bottom;
    }

    /// <summary>Appends the top-left position of item <paramref name="index"/>.</summary>
    public void AddPosToList(int index)
    {
        float column = (float)index % Columns;
        float row = MathF.Truncate((float)index / Columns);
        itemPosList.Add(new Vector2(Padding.Left + column * (CellSize.X + CellOffset.X), -(Padding.Top + row * (CellSize.Y + CellOffset.Y))));
    }

    /// <summary>
    /// Puts a cell on item <paramref name="index"/> and at the tail of the queue. A place that does not exist
    /// (a list shorter than its window) hides the cell until it is given an item again.
    /// </summary>
    public void UpdatePostion(int index, PanelManagerPort port)
    {
        if (port.panelmanager is { IsDestroyed: false } panel)
        {
            bool exists = index >= 0 && index < itemPosList.Count;
            if (exists)
                panel.rectTransform.AnchoredPosition = itemPosList[index];
            if (panel.SceneObject.ActiveSelf != exists)
                panel.SceneObject.SetActive(exists);
        }
        ItemQueue.Enqueue(port);
    }

    /// <summary>Rebinds the visible window for content position <paramref name="contentPos"/>; <paramref name="IsManul"/> forces it.</summary>
    public void UpdateContent(float contentPos, bool IsManul)
    {
        if (ItemQueue.Count == 0 || !float.IsFinite(contentPos))
            return;
        float pos = contentPos < 0 ? 0 : contentPos;
        float end = ContentHeight - ViewportHeight;
        if (pos > end)
            pos = end;
        if (MathF.Abs(pos - tempPos) < kRefreshStep && !IsManul)
            return;
        float pitch = CellSize.Y + CellOffset.Y;
        int row = pitch > 0 ? (int)Math.Min(MathF.Truncate(MathF.Max(0, pos - Padding.Top) / pitch), kMaxItems) : 0;
        int columns = Columns;
        long first = (long)columns * row;
        long limit = (long)columns * (row + viewY + 2);
        long last = Math.Min(itemCount, limit);
        // each cell is placed once per refresh, however the viewport has grown since the pool was made
        int cells = ItemQueue.Count;
        for (long i = first; i < last && cells > 0; i++, cells--)
        {
            var cell = ItemQueue.Dequeue();
            UpdatePostion((int)i, cell);
            Bind((int)i, cell);
        }
        if (limit > itemCount)
        {
            long d = limit - itemCount;
            for (long j = 1; j <= d && cells > 0; j++, cells--)
                UpdatePostion((int)(first - j), ItemQueue.Dequeue());
        }
        tempPos = pos;
    }

    void Bind(int index, PanelManagerPort cell)
    {
        var bind = UpdateItem;
        if (bind == null)
            return;
        try
        {
            bind(index, cell);
        }
        catch (Exception e)
        {
            ULogger.Error("UScrollList: binding item {0} failed: {1}", index, e);
        }
    }

    /// <summary>The configured geometry; items, cells and the binder are the copy's own.</summary>
    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (UScrollList)source;
        Padding = s.Padding;
        CellSize = s.CellSize;
        CellOffset = s.CellOffset;
        countX = s.countX;
    }
}
