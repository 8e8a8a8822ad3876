using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>Where text sits in its rectangle; the numbering is the one layout files use.</summary>
public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

/// <summary>
/// Plain text in the object's rectangle: lines split at "\n", each aligned by <see cref="Alignment"/>; it is
/// not wrapped and may overflow the rectangle. The font size is in canvas units, so it follows the scale.
/// </summary>
public class Text : Graphic
{
    /// <summary>Null draws with the shipped font.</summary>
    public Font? Font { get; set; }

    public string Value { get; set; } = "";

    public float FontSize { get; set; } = 24f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>No mesh yet: the lines are drawn by the backend's text call.</summary>
    protected override void OnPopulateMesh(UIMesh mesh)
    {
    }

    internal override void DrawItem(InterfaceDrawer drawer, in UIItem item)
    {
        // drawn through the backend's text call, which knows only the screen
        if (item.Frame.IsWorld || string.IsNullOrEmpty(Value))
            return;
        float alpha = item.Alpha * FadeAlpha;
        if (!(alpha > 0))
            return;
        var screenRect = item.ScreenRect;
        if (!drawer.Clip(item, screenRect))
            return;
        Draw(drawer.Backend, screenRect, item.Frame.Scale, Color with { A = Color.A * alpha });
    }

    void Draw(IRenderBackend backend, RectF screenRect, Vector2 pixelScale, Color color)
    {
        float size = FontSize * MathF.Abs(pixelScale.Y);
        if (!(size > 0) || !float.IsFinite(size))
            return;
        var font = Font is { IsDestroyed: false } f ? f : null;
        var lines = Value.Replace("\r\n", "\n").Split('\n');
        float lineHeight = size;
        float total = lineHeight * lines.Length;
        int column = (int)Alignment % 3;
        int row = (int)Alignment / 3;
        float y = screenRect.Y + row switch
        {
            0 => 0,
            1 => (screenRect.Height - total) / 2,
            _ => screenRect.Height - total,
        };
        foreach (var line in lines)
        {
            if (line.Length > 0)
            {
                float w = backend.MeasureText(font, line, size).X;
                float x = screenRect.X + column switch
                {
                    0 => 0,
                    1 => (screenRect.Width - w) / 2,
                    _ => screenRect.Width - w,
                };
                backend.DrawText(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
            }
            y += lineHeight;
        }
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Text)source;
        Font = s.Font;
        Value = s.Value;
        FontSize = s.FontSize;
        Alignment = s.Alignment;
    }
}
