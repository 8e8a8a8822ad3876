using System.Numerics;

namespace Vantor.Engine.Physics;

/// <summary>The walking body of a character: an upright capsule collider.</summary>
public sealed class CharacterController : CapsuleCollider
{
    /// <summary>Highest step the character walks up.</summary>
    public float stepOffset { get; set; } = 0.3f;

    /// <summary>Steepest slope the character walks up, in degrees.</summary>
    public float slopeLimit { get; set; } = 45f;

    public CharacterController() => direction = 1;
}
