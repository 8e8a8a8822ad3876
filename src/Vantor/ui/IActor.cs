using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.UI;

/// <summary>What the interface drives of an actor it follows or shows in a model preview.</summary>
public interface IActor
{
    void SetPos(Vector3 pos);

    /// <summary>A bone's world position for a bone name; the actor's own position for an empty name or no model.</summary>
    Vector3 GetPos(string name);

    /// <summary>Records the engine layer name; a new name is applied to the actor's model.</summary>
    void SetLayer(string layer);

    /// <summary>The model's scene object, none while no model is loaded.</summary>
    SceneObject? GetGameObj();

    Mesh? GetMesh();

    void UIDestroy();

    /// <summary>Called after a child or linker is attached and after an avatar rebuilds its parts.</summary>
    Action? GetAddChlidEvent { get; set; }
}
