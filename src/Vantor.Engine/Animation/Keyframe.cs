namespace Vantor.Engine.Animation;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time with its in and out slopes.</summary>
public record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f)
{
    /// <summary>How an editor treats the tangents; stored and carried, not interpreted here.</summary>
    public int TangentMode { get; set; }
}
