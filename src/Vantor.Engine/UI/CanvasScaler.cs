using System.Numerics;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize = 0,

    /// <summary>The canvas keeps about the reference resolution and is scaled to the screen.</summary>
    ScaleWithScreenSize = 1,
}

public enum ScreenMatchMode
{
    /// <summary>Blend between matching the width (0) and the height (1) by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight = 0,

    /// <summary>The canvas grows past the reference in one direction so that all of it stays on screen.</summary>
    Expand = 1,

    /// <summary>The canvas shrinks below the reference in one direction so that it fills the screen.</summary>
    Shrink = 2,
}

/// <summary>Sets the scale factor of the canvas on the same object from the screen size.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.Expand;

    /// <summary>0 matches the width, 1 the height (with <see cref="ScreenMatchMode.MatchWidthOrHeight"/>).</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The factor of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Kept for sprites and the later world-space interface; the layout does not use it.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public float ScaleFactorFor(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0
            || screen.X <= 0 || screen.Y <= 0)
            return ScaleFactor > 0 ? ScaleFactor : 1f;
        float w = screen.X / ReferenceResolution.X;
        float h = screen.Y / ReferenceResolution.Y;
        return MatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(w, h),
            ScreenMatchMode.Shrink => MathF.Max(w, h),
            // blending in log space keeps a 2x-wide and a 2x-tall screen symmetric
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(w), MathF.Log2(h), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
        };
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (CanvasScaler)source;
        ScaleMode = s.ScaleMode;
        ReferenceResolution = s.ReferenceResolution;
        MatchMode = s.MatchMode;
        MatchWidthOrHeight = s.MatchWidthOrHeight;
        ScaleFactor = s.ScaleFactor;
        ReferencePixelsPerUnit = s.ReferencePixelsPerUnit;
    }
}

/// <summary>Lets the pointer hit the graphics of the canvas on the same object; a canvas without one gets no pointer events.</summary>
public sealed class GraphicRaycaster : Behaviour
{
}
