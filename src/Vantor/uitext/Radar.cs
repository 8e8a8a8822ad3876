using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.UI;

/// <summary>
/// A radar (spider) chart: one triangle per spoke from the rectangle's pivot, spoke 0 straight up and the others
/// evenly spaced counter-clockwise, each corner at its weight (0 to 1) times half the smaller side. Pointer hits
/// count only inside the drawn polygon. With fewer than three weights it draws a plain quad that lets every
/// click through.
/// </summary>
public class Radar : Graphic, IRaycastFilter
{
    const float kDegToRad = 0.017453292f;

    /// <summary>Optional texture; none draws with the material's or plain white.</summary>
    public Texture? m_Texture;

    /// <summary>One weight per spoke, set in the template.</summary>
    public List<float>? m_Weights;

    public Texture? texture
    {
        get => m_Texture;
        set
        {
            if (m_Texture == value)
                return;
            m_Texture = value;
            SetVerticesDirty();
            SetMaterialDirty();
        }
    }

    public List<float>? Weights => m_Weights;

    public int EdgeCount => m_Weights?.Count ?? 0;

    public override Texture? MainTexture => m_Texture ?? (Material is { IsDestroyed: false } m ? m.MainTexture : null);

    /// <summary>Sets weight <paramref name="index"/> when the index exists and 0 ≤ value ≤ 1; anything else changes nothing.</summary>
    public void SetRadarWeight(int index, float value)
    {
        if (index < 0 || index >= EdgeCount || !(value >= 0 && value <= 1))
            return;
        m_Weights![index] = value;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        int n = EdgeCount;
        if (n < 3)
        {
            base.OnPopulateMesh(mesh);
            return;
        }
        mesh.Clear();
        float delta = 360f / n;
        for (int i = 0; i < n; i++)
            GetTriangle(mesh, i, delta);
    }

    float Radius
    {
        get
        {
            var r = RectTransform.Rect;
            return MathF.Min(r.Width, r.Height) / 2;
        }
    }

    Vector2 Corner(int i, float deltaAngle, float radius)
    {
        int n = EdgeCount;
        i %= n;
        float w = m_Weights![i];
        float a = (i * deltaAngle + 90) * kDegToRad;
        return new Vector2(radius * w * MathF.Cos(a), radius * w * MathF.Sin(a));
    }

    /// <summary>Adds triangle <paramref name="index"/>: the centre, corner index + 1 and corner index, with their own vertices.</summary>
    public void GetTriangle(UIMesh vh, int index, float deltaAngle)
    {
        float radius = Radius;
        var color = Color.ToColor32();
        int start = vh.VertexCount;
        vh.AddVertex(Vector3.Zero, color, new Vector2(0, 0));
        vh.AddVertex(new Vector3(Corner(index + 1, deltaAngle, radius), 0), color, new Vector2(0, 1));
        vh.AddVertex(new Vector3(Corner(index, deltaAngle, radius), 0), color, new Vector2(1, 0));
        vh.AddTriangle(start, start + 1, start + 2);
    }

    /// <summary>Whether a local point lies in triangle <paramref name="index"/>.</summary>
    public bool IsInPolygon(int index, float deltaAngle, Vector2 point)
    {
        float radius = Radius;
        return IsInTriangle(Vector2.Zero, Corner(index + 1, deltaAngle, radius), Corner(index, deltaAngle, radius), point);
    }

    /// <summary>Barycentric test; edges count as inside, a triangle without area holds nothing.</summary>
    public static bool IsInTriangle(Vector2 vertex1, Vector2 vertex2, Vector2 vertex3, Vector2 point)
    {
        var e0 = vertex3 - vertex1;
        var e1 = vertex2 - vertex1;
        var e2 = point - vertex1;
        float d00 = Vector2.Dot(e0, e0), d01 = Vector2.Dot(e0, e1), d02 = Vector2.Dot(e0, e2);
        float d11 = Vector2.Dot(e1, e1), d12 = Vector2.Dot(e1, e2);
        float denominator = d00 * d11 - d01 * d01;
        if (denominator == 0 || !float.IsFinite(denominator))
            return false;
        float k = 1 / denominator;
        float u = (d11 * d02 - d01 * d12) * k;
        if (u < 0 || u > 1)
            return false;
        float v = (d00 * d12 - d01 * d02) * k;
        if (v < 0 || v > 1)
            return false;
        return u + v <= 1;
    }

    /// <summary>Hits only inside the polygon.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!RaycastTarget || !RectTransform.ScreenPointToLocal(screenPoint, eventCamera, out var local))
            return false;
        int n = EdgeCount;
        float delta = n > 0 ? 360f / n : 0;
        for (int i = 0; i < n; i++)
            if (IsInPolygon(i, delta, local))
                return true;
        return false;
    }

    /// <summary>Texture and weights (a list of the copy's own).</summary>
    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Radar)source;
        m_Texture = s.m_Texture;
        m_Weights = s.m_Weights == null ? null : new List<float>(s.m_Weights);
    }
}
