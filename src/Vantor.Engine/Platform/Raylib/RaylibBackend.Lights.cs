using System.Numerics;
using Vantor.Engine.Rendering;
using Raylib_cs;

namespace Vantor.Engine.Platform.Raylib;

public sealed unsafe partial class RaylibBackend
{
    // where the object being drawn stands: with more point lights than a draw takes, the nearest to it win
    Vector3 mDrawOrigin;
    float[] mLightDistances = new float[64];
    int[] mLightOrder = new int[64];

    /// <summary>
    /// "_PointLightCount" and the arrays "_PointLightPos" (xyz, range in w) and "_PointLightColor": every point
    /// light of the frame, or the <see cref="SceneLighting.kMaxPointLights"/> nearest to the drawn object, nearest first.
    /// </summary>
    void SetPointLights(GpuProgram program)
    {
        int countLoc = program.Location("_PointLightCount");
        if (countLoc < 0)
            return;
        var lights = mLighting.PointLights;
        int n = Math.Min(lights.Length, SceneLighting.kMaxPointLights);
        float count = n;
        Rlgl.SetUniform(countLoc, &count, (int)ShaderUniformDataType.Float, 1);
        if (n == 0)
            return;
        bool pick = lights.Length > n;
        if (pick)
            OrderByDistance(lights);
        Span<float> pos = stackalloc float[SceneLighting.kMaxPointLights * 4];
        Span<float> col = stackalloc float[SceneLighting.kMaxPointLights * 4];
        for (int i = 0; i < n; i++)
        {
            var l = lights[pick ? mLightOrder[i] : i];
            pos[i * 4] = l.Position.X;
            pos[i * 4 + 1] = l.Position.Y;
            pos[i * 4 + 2] = l.Position.Z;
            pos[i * 4 + 3] = l.Range;
            col[i * 4] = l.Color.R;
            col[i * 4 + 1] = l.Color.G;
            col[i * 4 + 2] = l.Color.B;
            col[i * 4 + 3] = 1;
        }
        int posLoc = program.Location("_PointLightPos[0]"), colLoc = program.Location("_PointLightColor[0]");
        fixed (float* p = pos)
            if (posLoc >= 0)
                Rlgl.SetUniform(posLoc, p, (int)ShaderUniformDataType.Vec4, n);
        fixed (float* c = col)
            if (colLoc >= 0)
                Rlgl.SetUniform(colLoc, c, (int)ShaderUniformDataType.Vec4, n);
    }

    /// <summary>Fills <see cref="mLightOrder"/> with the lights' indices, nearest to <see cref="mDrawOrigin"/> first (reused buffers).</summary>
    void OrderByDistance(PointLighting[] lights)
    {
        if (mLightDistances.Length < lights.Length)
        {
            mLightDistances = new float[lights.Length];
            mLightOrder = new int[lights.Length];
        }
        for (int i = 0; i < lights.Length; i++)
        {
            mLightDistances[i] = Vector3.DistanceSquared(lights[i].Position, mDrawOrigin);
            mLightOrder[i] = i;
        }
        Array.Sort(mLightDistances, mLightOrder, 0, lights.Length);
    }
}
