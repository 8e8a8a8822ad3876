using System.Numerics;
using Vantor.Engine.Scene;

namespace Vantor.UI;

/// <summary>
/// Text in the world that faces the way the game camera looks and scales with its distance: scale 1 between the
/// near and far distances, proportional to the distance outside them, each side with its own factor. The four
/// values come with the template objects of the content.
/// </summary>
public class TextLookAt : Behaviour
{
    /// <summary>Scale per unit of distance nearer than <see cref="MinDistance"/>.</summary>
    public float MinSclaeCoefficient;

    /// <summary>Scale per unit of distance farther than <see cref="MaxDistance"/>.</summary>
    public float MaxSclaeCoefficient;

    public float MaxDistance;
    public float MinDistance;

    protected override void OnLateFrame() => Face();

    /// <summary>One step: nothing while there is no game camera.</summary>
    public void Face()
    {
        if (UCamera.Instance is not { IsDestroyed: false } camera)
            return;
        var eye = camera.Transform;
        Transform.LocalScale = Vector3.One;
        float d = Vector3.Distance(eye.Position, Transform.Position);
        if (d < MinDistance)
            Transform.LocalScale = new Vector3(d * MinSclaeCoefficient);
        // the far test comes second, so it wins when both hold
        if (d > MaxDistance)
            Transform.LocalScale = new Vector3(d * MaxSclaeCoefficient);
        Transform.Rotation = eye.Rotation;
    }

    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (TextLookAt)source;
        MinSclaeCoefficient = s.MinSclaeCoefficient;
        MaxSclaeCoefficient = s.MaxSclaeCoefficient;
        MaxDistance = s.MaxDistance;
        MinDistance = s.MinDistance;
    }
}
