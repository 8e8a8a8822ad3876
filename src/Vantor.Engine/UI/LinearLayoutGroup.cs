using System.Numerics;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>
/// Children in one row (<see cref="HorizontalLayoutGroup"/>) or column (<see cref="VerticalLayoutGroup"/>), each
/// at its own size (its size delta), <see cref="Spacing"/> apart; across the line each child is put by the
/// child alignment. A negative spacing overlaps the children.
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    float mSpacing;

    /// <summary>Canvas units between neighbours; what is not a number is taken as 0.</summary>
    public float Spacing
    {
        get => mSpacing;
        set => Set(ref mSpacing, float.IsFinite(value) ? value : 0);
    }

    protected abstract bool IsVertical { get; }

    protected internal override void PlaceChildren()
    {
        GatherChildren();
        var children = RectChildren;
        if (children.Count == 0)
            return;
        var rect = RectTransform.Rect;
        var along = IsVertical ? RectAxis.Vertical : RectAxis.Horizontal;
        var across = IsVertical ? RectAxis.Horizontal : RectAxis.Vertical;
        float innerAcross = IsVertical ? rect.Width - Padding.Horizontal : rect.Height - Padding.Vertical;
        float pos = StartOffset(along, LineLength());
        float alignAcross = Alignment(across);
        float startAcross = IsVertical ? Padding.Left : Padding.Top;
        foreach (var child in children)
        {
            var size = SizeOf(child);
            float lengthAcross = IsVertical ? size.X : size.Y;
            float a = startAcross + (innerAcross - lengthAcross) * alignAcross;
            if (IsVertical)
                SetChild(child, a, pos, size);
            else
                SetChild(child, pos, a, size);
            pos += (IsVertical ? size.Y : size.X) + Spacing;
        }
    }

    /// <summary>Length of the children and the spacing between them along the line.</summary>
    float LineLength()
    {
        float sum = 0;
        var children = RectChildren;
        foreach (var child in children)
        {
            var size = SizeOf(child);
            sum += IsVertical ? size.Y : size.X;
        }
        return sum + Spacing * Math.Max(0, children.Count - 1);
    }

    protected override Vector2 ComputePreferredSize()
    {
        float across = 0;
        foreach (var child in RectChildren)
        {
            var size = SizeOf(child);
            across = MathF.Max(across, IsVertical ? size.X : size.Y);
        }
        float along = LineLength();
        return IsVertical
            ? new Vector2(Padding.Horizontal + across, Padding.Vertical + along)
            : new Vector2(Padding.Horizontal + along, Padding.Vertical + across);
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        mSpacing = ((LinearLayoutGroup)source).mSpacing;
    }
}

/// <summary>Children in one column from the top, <see cref="LinearLayoutGroup.Spacing"/> apart.</summary>
public class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>Children in one row from the left, <see cref="LinearLayoutGroup.Spacing"/> apart.</summary>
public class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => false;
}
