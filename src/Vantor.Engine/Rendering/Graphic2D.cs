using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Rendering;

/// <summary>
/// Something drawn in the 2D pass after every camera, in screen pixels: the object's world x and y are the top
/// left corner. Lower <see cref="SortOrder"/> draws first; equal orders keep the order they were added in.
/// </summary>
public abstract class Graphic2D : Behaviour
{
    public int SortOrder { get; set; }

    public Vector2 Size { get; set; } = new(100, 100);

    public Color Color { get; set; } = Color.White;

    public RectF Rect
    {
        get
        {
            var p = Transform.Position;
            return new RectF(p.X, p.Y, Size.X, Size.Y);
        }
    }

    protected abstract void Draw(IRenderBackend backend);

    internal void CallDraw(IRenderBackend backend) => Draw(backend);

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Graphic2D)source;
        SortOrder = s.SortOrder;
        Size = s.Size;
        Color = s.Color;
    }
}

public sealed class RectGraphic : Graphic2D
{
    protected override void Draw(IRenderBackend backend) => backend.DrawRect(Rect, Color);
}

public sealed class ImageGraphic : Graphic2D, ITextureView
{
    public Texture? Texture { get; set; }

    protected override void Draw(IRenderBackend backend)
    {
        if (Texture is { IsDestroyed: false } t)
            backend.DrawTexture(t, Rect, Color);
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        Texture = ((ImageGraphic)source).Texture;
    }
}

public sealed class TextGraphic : Graphic2D
{
    public string Text { get; set; } = "";

    /// <summary>Null draws with the shipped font.</summary>
    public Font? Font { get; set; }

    public float FontSize { get; set; } = 24f;

    protected override void Draw(IRenderBackend backend)
    {
        if (Text.Length > 0)
            backend.DrawText(Font is { IsDestroyed: false } f ? f : null, Text, Rect.Position, FontSize, Color);
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (TextGraphic)source;
        Text = s.Text;
        Font = s.Font;
        FontSize = s.FontSize;
    }
}
