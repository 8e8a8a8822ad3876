using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Logic.Skill;

/// <summary>
/// The jagged lightning of a link effect: three lines (set in the template) from a start point to an end point
/// whose inner points are jittered along world x, rebuilt every third frame (counted from its start) from the
/// last <see cref="SetLength"/>.
/// </summary>
public class LightShape : Behaviour
{
    public LineRenderer? LineRender1;
    public LineRenderer? LineRender2;
    public LineRenderer? LineRender3;
    public List<LineRenderer> m_LineRenderList = [];
    public int m_RefreshCount;
    public int m_LinePartCount = 3;
    public Vector3 m_DesPos;
    public Vector3 m_SrcPos;

    // the points the lines were last given
    Vector3[] mPoints = [];
    bool mStarted;
    // a length was given since the shape was last enabled
    bool mHasLength;

    public IReadOnlyList<Vector3> Points => mPoints;

    protected override void OnBegin()
    {
        mStarted = true;
        StartLines();
    }

    // A pooled link is enabled again for every skill: without a fresh start it would show the last cast's
    // lightning, at the last cast's place, until its next rebuild.
    protected override void OnEnable()
    {
        if (!mStarted)
            return;
        m_SrcPos = m_DesPos = Vector3.Zero;
        mHasLength = false;
        StartLines();
    }

    // The lines start empty: inner points left at zero would draw the lightning through the world origin until
    // the first rebuild, which comes on the third frame.
    void StartLines()
    {
        if (m_LineRenderList.Count == 0)
        {
            foreach (var line in new[] { LineRender1, LineRender2, LineRender3 })
                if (line != null)
                    m_LineRenderList.Add(line);
        }
        mPoints = [];
        Apply();
    }

    /// <summary>Sets the end and start points and draws a new number of points: one per 1 to 3.5 units, at least 3.</summary>
    public void SetLength(Vector3 target, float length, Vector3 pos)
    {
        m_DesPos = target;
        m_SrcPos = pos;
        mHasLength = true;
        int k = UGlobalFunction.GetMTRandomValue(10, 35);
        float parts = length / (k * 0.1f);
        // a far or broken distance cannot make a line of unbounded size
        m_LinePartCount = float.IsFinite(parts) && parts > 0 ? (int)Math.Min(parts, LineRenderer.kMaxPositions - 3) + 3 : 3;
    }

    protected override void OnFrame()
    {
        if (m_RefreshCount < 2)
        {
            m_RefreshCount++;
            return;
        }
        m_RefreshCount = 0;
        Rebuild();
    }

    /// <summary>Inner points spaced d / n apart from the start (so the last segment is twice as long), each moved −0.4 to +0.4 along x.</summary>
    void Rebuild()
    {
        // without a length the jitter would draw a zigzag around the world origin
        if (!mHasLength)
            return;
        int n = Math.Max(2, m_LinePartCount);
        if (mPoints.Length != n)
            mPoints = new Vector3[n];
        float d = Vector3.Distance(m_SrcPos, m_DesPos);
        var u = d > 0 ? (m_DesPos - m_SrcPos) / d : Vector3.Zero;
        mPoints[0] = m_SrcPos;
        mPoints[n - 1] = m_DesPos;
        for (int j = 1; j <= n - 2; j++)
        {
            var p = m_SrcPos + u * (d / n * j);
            int r = UGlobalFunction.GetMTRandomValue(0, 8);
            p.X += r * 0.1f - 0.4f;
            mPoints[j] = p;
        }
        Apply();
    }

    // the three lines share the points
    void Apply()
    {
        foreach (var line in m_LineRenderList)
        {
            if (!line.IsAlive())
                continue;
            line.PositionCount = mPoints.Length;
            line.SetPositions(mPoints);
        }
    }
}
