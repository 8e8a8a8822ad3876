/*
 * Rebuilds a graphic's mesh as tinted, shifted copies followed by the unchanged original, so the
 * copies lie behind it. ModifyMesh saves the incoming geometry in two reused lists, clears the
 * mesh and refills it, asking the virtual CopyOffsets how many copies to make and where. Outline
 * changes only that answer, from one offset to four.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>
/// Draws a copy of the graphic's mesh in <see cref="EffectColor"/> behind it, moved by <see cref="EffectDistance"/>.
/// With <see cref="UseGraphicAlpha"/> a copy's alpha is the effect alpha times each vertex's own alpha.
/// </summary>
public class Shadow : MeshModifier
{
    readonly List<UIVertex> mVertices = [];
    readonly List<int> mIndices = [];
    Color mEffectColor = new(0, 0, 0, 0.5f);
    Vector2 mEffectDistance = new(1, -1);
    bool mUseGraphicAlpha = true;

    public Color EffectColor
    {
        get => mEffectColor;
        set
        {
            if (mEffectColor == value)
                return;
            mEffectColor = value;
            Graphic?.SetVerticesDirty();
        }
    }

    public Vector2 EffectDistance
    {
        get => mEffectDistance;
        set
        {
            if (mEffectDistance == value)
                return;
            mEffectDistance = value;
            Graphic?.SetVerticesDirty();
        }
    }

    public bool UseGraphicAlpha
    {
        get => mUseGraphicAlpha;
        set
        {
            if (mUseGraphicAlpha == value)
                return;
            mUseGraphicAlpha = value;
            Graphic?.SetVerticesDirty();
        }
    }

    /// <summary>The offsets of the copies, drawn in this order before the graphic itself.</summary>
    protected virtual int CopyOffsets(Span<Vector2> into)
    {
        into[0] = mEffectDistance;
        return 1;
    }

    public override void ModifyMesh(UIMesh mesh)
    {
        if (!IsActiveAndEnabled || mesh.VertexCount == 0)
            return;
        mVertices.Clear();
        mIndices.Clear();
        // The mesh is both input and output, so its content must be saved before Clear.
        mVertices.AddRange(mesh.Vertices);
        mIndices.AddRange(mesh.Indices);
        // Four slots: a CopyOffsets override may write and return no more.
        Span<Vector2> offsets = stackalloc Vector2[4];
        int copies = CopyOffsets(offsets);
        var tint = mEffectColor.ToColor32();
        mesh.Clear();
        // The extra pass, c == copies, restores the original.
        for (int c = 0; c <= copies; c++)
        {
            int first = mesh.VertexCount;
            foreach (var v in mVertices)
            {
                var copy = v;
                if (c < copies)
                {
                    copy.Position += new Vector3(offsets[c], 0);
                    // Integer arithmetic: tint alpha 128 on vertex alpha 128 gives 16384 / 255 =
                    // 64.
                    byte a = mUseGraphicAlpha ? (byte)(tint.A * v.Color.A / 255) : tint.A;
                    copy.Color = tint with { A = a };
                }
                // A refused vertex ends the rebuild: finished passes stay, the current one gets no
                // triangles.
                if (!mesh.AddVertex(copy))
                    return;
            }
            // Saved indices start at 0, so each pass adds its own base: with 4 vertices, index 2
            // becomes 6 in the second pass.
            for (int i = 0; i + 2 < mIndices.Count; i += 3)
                mesh.AddTriangle(first + mIndices[i], first + mIndices[i + 1], first + mIndices[i + 2]);
        }
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        // The source must be a Shadow or the cast throws; direct field writes skip the setters'
        // dirty marking.
        var s = (Shadow)source;
        mEffectColor = s.mEffectColor;
        mEffectDistance = s.mEffectDistance;
        mUseGraphicAlpha = s.mUseGraphicAlpha;
    }
}

/// <summary>A <see cref="Shadow"/> drawn four times, once towards each diagonal, so the graphic gets a rim.</summary>
public class Outline : Shadow
{
    protected override int CopyOffsets(Span<Vector2> into)
    {
        var d = EffectDistance;
        // The default (1, -1) gives (1, -1), (1, 1), (-1, -1) and (-1, 1).
        into[0] = new(d.X, d.Y);
        into[1] = new(d.X, -d.Y);
        into[2] = new(-d.X, d.Y);
        into[3] = new(-d.X, -d.Y);
        return 4;
    }

    protected internal override void CopyFrom(Component source, CloneMap map) => base.CopyFrom(source, map);
}
