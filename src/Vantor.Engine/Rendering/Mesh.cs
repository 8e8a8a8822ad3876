using Vantor.Engine.Core;

namespace Vantor.Engine.Rendering;

/// <summary>Kinds of mesh the backends know how to draw.</summary>
public enum MeshShape
{
    /// <summary>Unit cube centred on the origin.</summary>
    Cube,

    /// <summary>Unit square in the x-z plane, facing +y, centred on the origin.</summary>
    Plane,
}

/// <summary>Geometry drawn by a mesh renderer. Only the built-in shapes for now; vertex data comes later.</summary>
public sealed class Mesh : EngineObject
{
    public static readonly Mesh Cube = new("Cube", MeshShape.Cube);
    public static readonly Mesh Plane = new("Plane", MeshShape.Plane);

    public Mesh(string name, MeshShape shape) : base(name) => Shape = shape;

    public MeshShape Shape { get; }
}
