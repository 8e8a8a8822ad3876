using System.Numerics;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>What fixes the shape of a grid; the numbers are the ones layout files store.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible = 0,

    /// <summary><see cref="GridLayoutGroup.ConstraintCount"/> columns.</summary>
    FixedColumnCount = 1,

    /// <summary><see cref="GridLayoutGroup.ConstraintCount"/> rows.</summary>
    FixedRowCount = 2,
}

/// <summary>
/// Children in cells of <see cref="CellSize"/> (each child is given that size), row by row from the upper left,
/// <see cref="Spacing"/> apart; the block of cells is put by the child alignment. A flexible grid whose cell plus
/// spacing is not above 0 wide cannot fit cells to its width: it puts them all in one row, with a warning.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    Vector2 mCellSize = new(100, 100);
    Vector2 mSpacing;
    GridConstraint mConstraint;
    int mConstraintCount = 2;

    /// <summary>Canvas units; negative or non-number parts are taken as 0.</summary>
    public Vector2 CellSize
    {
        get => mCellSize;
        set => Set(ref mCellSize, new Vector2(Clean(value.X), Clean(value.Y)));
    }

    /// <summary>Canvas units between cells; non-number parts are taken as 0, negative ones overlap the cells.</summary>
    public Vector2 Spacing
    {
        get => mSpacing;
        set => Set(ref mSpacing, new Vector2(float.IsFinite(value.X) ? value.X : 0, float.IsFinite(value.Y) ? value.Y : 0));
    }

    public GridConstraint Constraint
    {
        get => mConstraint;
        set => Set(ref mConstraint, Enum.IsDefined(value) ? value : GridConstraint.Flexible);
    }

    /// <summary>Columns or rows for a fixed constraint; at least 1.</summary>
    public int ConstraintCount
    {
        get => mConstraintCount;
        set => Set(ref mConstraintCount, Math.Max(1, value));
    }

    static float Clean(float v) => float.IsFinite(v) ? MathF.Max(0, v) : 0;

    protected internal override void SetChildSizes()
    {
        GatherChildren();
        foreach (var child in RectChildren)
            child.SizeDelta = mCellSize;
    }

    protected internal override void PlaceChildren()
    {
        GatherChildren();
        int n = RectChildren.Count;
        if (n == 0)
            return;
        var (cols, rows) = Shape(n, RectTransform.Rect.Width);
        var required = new Vector2(cols * mCellSize.X + (cols - 1) * mSpacing.X, rows * mCellSize.Y + (rows - 1) * mSpacing.Y);
        float x0 = StartOffset(RectAxis.Horizontal, required.X);
        float y0 = StartOffset(RectAxis.Vertical, required.Y);
        for (int i = 0; i < n; i++)
        {
            int col = i % cols, row = i / cols;
            SetChild(RectChildren[i], x0 + col * (mCellSize.X + mSpacing.X), y0 + row * (mCellSize.Y + mSpacing.Y), mCellSize);
        }
    }

    /// <summary>Columns and rows for <paramref name="n"/> children (both at least 1 for n above 0).</summary>
    (int cols, int rows) Shape(int n, float width)
    {
        int cols;
        switch (mConstraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Min(mConstraintCount, n);
                break;
            case GridConstraint.FixedRowCount:
                int r = Math.Min(mConstraintCount, n);
                cols = (n + r - 1) / r;
                break;
            default:
                float step = mCellSize.X + mSpacing.X;
                if (!(step > 0))
                {
                    WarnOnce("cell width plus spacing " + step + " is not above 0; all cells go in one row");
                    cols = n;
                }
                else
                {
                    float room = width - Padding.Horizontal + mSpacing.X;
                    double fit = Math.Floor((room + 0.001f) / step);
                    cols = (int)Math.Clamp(double.IsFinite(fit) ? fit : 1, 1, n);
                }
                break;
        }
        cols = Math.Max(1, cols);
        return (cols, (n + cols - 1) / cols);
    }

    protected override Vector2 ComputePreferredSize()
    {
        int n = RectChildren.Count;
        if (n == 0)
            return new Vector2(Padding.Horizontal, Padding.Vertical);
        int cols;
        if (mConstraint == GridConstraint.Flexible)
            cols = Shape(n, RectTransform.Rect.Width).cols;
        else
            cols = Shape(n, 0).cols;
        int rows = (n + cols - 1) / cols;
        return new Vector2(Padding.Horizontal + cols * mCellSize.X + (cols - 1) * mSpacing.X,
            Padding.Vertical + rows * mCellSize.Y + (rows - 1) * mSpacing.Y);
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (GridLayoutGroup)source;
        mCellSize = s.mCellSize;
        mSpacing = s.mSpacing;
        mConstraint = s.mConstraint;
        mConstraintCount = s.mConstraintCount;
    }
}
