using System.Numerics;
using Vantor.Engine.Bundles;

namespace Vantor.Engine.Tests.Navigation;

/// <summary>Navigation data made of axis-aligned rectangles, two triangles each (area 0 unless given).</summary>
internal sealed class NavFixtures
{
    readonly List<Vector3> mVerts = [];
    readonly List<int> mTris = [];
    readonly List<int> mAreas = [];

    public NavFixtures Rect(float x0, float z0, float x1, float z1, float y = 0, int area = 0, float y1 = float.NaN)
    {
        // y1: height at z1, for a ramp rising along z
        float yFar = float.IsNaN(y1) ? y : y1;
        int b = mVerts.Count;
        mVerts.AddRange([new(x0, y, z0), new(x1, y, z0), new(x1, yFar, z1), new(x0, yFar, z1)]);
        mTris.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        mAreas.AddRange([area, area]);
        return this;
    }

    public NavMeshData Data(string name = "fixture") => new() { Name = name, Vertices = [.. mVerts], Triangles = [.. mTris], Areas = [.. mAreas] };
}
