/*
 * Checks that UVertices.ToArray hands out a separate array, empty without points, which keeps
 * repeated points and outlives a later Clear.
 */
using System.Numerics;

namespace Vantor.Tests.scene;

public class UVerticesTests
{
    [Fact]
    public void ToArray_is_a_copy_that_keeps_duplicates()
    {
        var v = new UVertices();
        Assert.Empty(v.ToArray());
        v.Add(Vector3.One);
        v.Add(Vector3.One);
        var copy = v.ToArray();
        v.Clear();
        Assert.Equal([Vector3.One, Vector3.One], copy);
        Assert.Empty(v.ToArray());
    }
}
