/*
 * Appends an image's quads and triangles to a mesh, either as a nine-cell sliced sprite or as a
 * sprite cut down to a fill amount. The sliced path takes its cut positions from Borders and its
 * texture cuts from InnerUV. The filled path trims one quad for straight fills and hands the
 * remaining methods to a radial fan, whose points come from EdgePoint and Vertex. These methods
 * only read the image's fill settings and add to the mesh without clearing it, so the caller
 * supplies the rectangle, the UV range and the colour.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;

namespace Vantor.Engine.UI;

public partial class Image
{
    /// <summary>Border sizes in local units (left/bottom, right/top), shrunk evenly when the rectangle is smaller than them.</summary>
    (Vector2 Min, Vector2 Max) Borders(Sprite s, Vector2 size)
    {
        float k = PixelsPerUnitMultiplier;
        var bMin = new Vector2(s.Border.X, s.Border.Y) * k;
        var bMax = new Vector2(s.Border.Z, s.Border.W) * k;
        for (int axis = 0; axis < 2; axis++)
        {
            float total = axis == 0 ? bMin.X + bMax.X : bMin.Y + bMax.Y;
            float room = axis == 0 ? size.X : size.Y;
            // Each axis shrinks on its own: borders of 30 and 10 in a width of 20 give f = 0.5, so
            // 15 and 5, which meet without crossing.
            if (total > room && total > 0)
            {
                float f = room / total;
                if (axis == 0)
                {
                    bMin.X *= f;
                    bMax.X *= f;
                }
                else
                {
                    bMin.Y *= f;
                    bMax.Y *= f;
                }
            }
        }
        return (bMin, bMax);
    }

    /// <summary>
    /// Uses the unscaled border in texels, so a border shrunk on screen still shows its whole strip
    /// of texture. The floor of 1 keeps the division defined for an empty texture.
    /// </summary>
    static (Vector2 Min, Vector2 Max) InnerUV(Sprite s, Vector2 uvMin, Vector2 uvMax)
    {
        var tex = new Vector2(Math.Max(1, s.Texture.Width), Math.Max(1, s.Texture.Height));
        return (uvMin + new Vector2(s.Border.X, s.Border.Y) / tex, uvMax - new Vector2(s.Border.Z, s.Border.W) / tex);
    }

    void AddSliced(UIMesh mesh, Sprite s, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        var (bMin, bMax) = Borders(s, max - min);
        var (uvIn0, uvIn1) = InnerUV(s, uvMin, uvMax);
        // Four cuts per axis bound three cells: a width of 100 from 0 with borders 10 and 20 gives
        // 0, 10, 80, 100.
        Span<float> xs = [min.X, min.X + bMin.X, max.X - bMax.X, max.X];
        Span<float> ys = [min.Y, min.Y + bMin.Y, max.Y - bMax.Y, max.Y];
        Span<float> us = [uvMin.X, uvIn0.X, uvIn1.X, uvMax.X];
        Span<float> vs = [uvMin.Y, uvIn0.Y, uvIn1.Y, uvMax.Y];
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                if (x == 1 && y == 1 && !mFillCenter)
                    continue;
                // A missing border, or borders that use up the whole side, leave cells with no
                // area.
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0)
                    continue;
                mesh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), color,
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
    }

    void AddFilled(UIMesh mesh, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        float a = mFillAmount;
        if (a <= 0)
            return;
        switch (mFillMethod)
        {
            case FillMethod.Horizontal:
            {
                bool fromRight = (mFillOrigin & 1) == 1;
                float x = fromRight ? max.X - (max.X - min.X) * a : min.X + (max.X - min.X) * a;
                // The UV is cut by the same fraction as the position, so the picture is uncovered,
                // not squeezed. From the right with a = 0.25, a span of 0 to 200 starts at x = 150
                // and UVs of 0 to 1 start at 0.75.
                float u = fromRight ? uvMax.X - (uvMax.X - uvMin.X) * a : uvMin.X + (uvMax.X - uvMin.X) * a;
                if (fromRight)
                    mesh.AddQuad(new Vector2(x, min.Y), max, color, new Vector2(u, uvMin.Y), uvMax);
                else
                    mesh.AddQuad(min, new Vector2(x, max.Y), color, uvMin, new Vector2(u, uvMax.Y));
                break;
            }
            case FillMethod.Vertical:
            {
                bool fromTop = (mFillOrigin & 1) == 1;
                float y = fromTop ? max.Y - (max.Y - min.Y) * a : min.Y + (max.Y - min.Y) * a;
                float v = fromTop ? uvMax.Y - (uvMax.Y - uvMin.Y) * a : uvMin.Y + (uvMax.Y - uvMin.Y) * a;
                if (fromTop)
                    mesh.AddQuad(new Vector2(min.X, y), max, color, new Vector2(uvMin.X, v), uvMax);
                else
                    mesh.AddQuad(min, new Vector2(max.X, y), color, uvMin, new Vector2(uvMax.X, v));
                break;
            }
            default:
                AddRadial(mesh, min, max, uvMin, uvMax, color, a);
                break;
        }
    }

    /// <summary>A fan from the centre over the part of the rectangle's edge the sweep has passed.</summary>
    void AddRadial(UIMesh mesh, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color, float amount)
    {
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        // The double remainder brings negative origins into 0 to 3; -1 becomes 3, the left.
        float start = (((mFillOrigin % 4) + 4) % 4) switch
        {
            0 => -MathF.PI / 2, // bottom
            1 => 0f, // right
            2 => MathF.PI / 2, // top
            _ => MathF.PI, // left
        };
        float sweep = amount * MathF.Tau * (mFillClockwise ? -1f : 1f);
        // Taken from the real half size, since only a square has its corners on the diagonals.
        Span<float> cornerAngles = [MathF.Atan2(half.Y, half.X), MathF.Atan2(half.Y, -half.X), MathF.Atan2(-half.Y, -half.X), MathF.Atan2(-half.Y, half.X)];
        var angles = new List<float>(6) { start };
        // corners passed strictly inside the sweep, in sweep order
        var inside = new List<float>(4);
        foreach (float c in cornerAngles)
        {
            float d = c - start;
            if (mFillClockwise)
                d = -d;
            // Distance travelled from the start in the sweep's direction, from 0 up to a full
            // turn. Clockwise from the top of a square, the upper right corner is at π/4; a
            // quarter fill sweeps π/2, so only that corner is kept and the fan has two triangles.
            d = ((d % MathF.Tau) + MathF.Tau) % MathF.Tau;
            if (d > 1e-6f && d < MathF.Abs(sweep) - 1e-6f)
                inside.Add(d);
        }
        // Corners were tested in counterclockwise order from the upper right, so without sorting
        // the fan would fold over itself.
        inside.Sort();
        foreach (float d in inside)
            angles.Add(start + (mFillClockwise ? -d : d));
        angles.Add(start + sweep);

        var centreVertex = Vertex(centre, min, max, uvMin, uvMax, color);
        for (int i = 0; i + 1 < angles.Count; i++)
        {
            var p0 = EdgePoint(centre, half, angles[i]);
            var p1 = EdgePoint(centre, half, angles[i + 1]);
            int start0 = mesh.VertexCount;
            // A refused vertex ends the fan before its triangle is added, so no index points at a
            // missing vertex.
            if (!mesh.AddVertex(centreVertex) || !mesh.AddVertex(Vertex(p0, min, max, uvMin, uvMax, color))
                || !mesh.AddVertex(Vertex(p1, min, max, uvMin, uvMax, color)))
                return;
            mesh.AddTriangle(start0, start0 + 1, start0 + 2);
        }
    }

    static Vector2 EdgePoint(Vector2 centre, Vector2 half, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        float tx = MathF.Abs(c) > 1e-7f ? half.X / MathF.Abs(c) : float.MaxValue;
        float ty = MathF.Abs(s) > 1e-7f ? half.Y / MathF.Abs(s) : float.MaxValue;
        // The nearer side stops the ray: with half size 50 by 20 at angle 0, tx is 50 and ty is
        // the maximum, giving the right edge.
        float t = MathF.Min(tx, ty);
        return centre + new Vector2(c, s) * t;
    }

    static UIVertex Vertex(Vector2 p, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        // A side without length maps to uvMin instead of dividing by zero.
        var k = new Vector2(max.X > min.X ? (p.X - min.X) / (max.X - min.X) : 0, max.Y > min.Y ? (p.Y - min.Y) / (max.Y - min.Y) : 0);
        return new UIVertex(new Vector3(p, 0), color, uvMin + (uvMax - uvMin) * k);
    }
}
