using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Sprite"/> in the world as one quad in its object's x-y plane: the sprite's rectangle divided
/// by its pixels per unit, placed by its pivot, tinted by <see cref="Color"/> times the material's "_Color". The
/// default material draws with the interface shader in the see-through queue, so sprites sort by sorting layer,
/// order in layer and distance among the see-through draws.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    static readonly int[] kQuad = [0, 1, 2, 2, 3, 0];
    readonly UIVertex[] mVertices = new UIVertex[4];

    public SpriteRenderer() => Material = SpriteDrawing.DefaultMaterial();

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>The quad's corners in the object's local units (lower left, upper right); zero without a usable sprite.</summary>
    public (Vector2 Min, Vector2 Max) LocalRect
    {
        get
        {
            if (Sprite is not { IsUsable: true } s || !(s.PixelsPerUnit > 0))
                return default;
            float w = s.Rect.Width / s.PixelsPerUnit, h = s.Rect.Height / s.PixelsPerUnit;
            var min = new Vector2(-s.Pivot.X * w, -s.Pivot.Y * h);
            return (min, min + new Vector2(w, h));
        }
    }

    protected override void Draw(IRenderBackend backend, in Matrix4x4 world, int slot, Material material, Shader? shader, int pass)
    {
        if (Sprite is not { IsUsable: true } s || !(s.PixelsPerUnit > 0))
            return;
        var (min, max) = LocalRect;
        var (uvMin, uvMax) = s.UV;
        if (FlipX)
            (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        if (FlipY)
            (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        var c = SpriteDrawing.Tint(Color, material);
        mVertices[0] = new UIVertex(Vector3.Transform(new Vector3(min.X, min.Y, 0), world), c, uvMin);
        mVertices[1] = new UIVertex(Vector3.Transform(new Vector3(max.X, min.Y, 0), world), c, new Vector2(uvMax.X, uvMin.Y));
        mVertices[2] = new UIVertex(Vector3.Transform(new Vector3(max.X, max.Y, 0), world), c, uvMax);
        mVertices[3] = new UIVertex(Vector3.Transform(new Vector3(min.X, max.Y, 0), world), c, new Vector2(uvMin.X, uvMax.Y));
        backend.DrawTriangles(mVertices, kQuad, s.Texture, material, shader ?? material.Shader, world: true);
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (SpriteRenderer)source;
        Sprite = s.Sprite;
        Color = s.Color;
        FlipX = s.FlipX;
        FlipY = s.FlipY;
    }
}

/// <summary>What the sprite and sprite-mesh renderers share.</summary>
internal static class SpriteDrawing
{
    public const string kDefaultMaterialName = "Sprites-Default";

    /// <summary>The interface shader in the see-through queue.</summary>
    public static Material DefaultMaterial() => new(UIShaders.kDefault, kDefaultMaterialName) { RenderQueue = Material.kTransparentQueue };

    public static Color32 Tint(Color tint, Material material)
    {
        var m = material.HasColor(Material.kColor) ? material.Color : Color.White;
        return new Color(tint.R * m.R, tint.G * m.G, tint.B * m.B, tint.A * m.A).ToColor32();
    }
}
