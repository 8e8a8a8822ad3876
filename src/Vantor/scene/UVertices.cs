using System.Numerics;

namespace Vantor;

/// <summary>A polygon outline handed from scripts to native code, vertices in outline order.</summary>
public class UVertices
{
    readonly List<Vector3> mVertices = new();

    public void Add(Vector3 v) => mVertices.Add(v);

    public void Clear() => mVertices.Clear();

    /// <summary>A copy: later changes of the list do not reach it.</summary>
    public Vector3[] ToArray() => mVertices.ToArray();
}
