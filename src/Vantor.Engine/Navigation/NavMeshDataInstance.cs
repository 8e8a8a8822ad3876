namespace Vantor.Engine.Navigation;

/// <summary>The handle of navigation data added to the mesh; the default handle names nothing.</summary>
public readonly record struct NavMeshDataInstance(int Id)
{
    /// <summary>Whether the data behind the handle is still part of the mesh.</summary>
    public bool valid => Id != 0 && NavMesh.Contains(this);

    public void Remove() => NavMesh.RemoveNavMeshData(this);
}
