namespace Vantor.Engine.Input;

/// <summary>Names of the axes <see cref="InputState.GetAxis"/> answers.</summary>
public static class InputAxes
{
    /// <summary>Pointer movement to the right this frame, pixels x 0.1.</summary>
    public const string PointerX = "Pointer X";

    /// <summary>Pointer movement upwards this frame (y up), pixels x 0.1.</summary>
    public const string PointerY = "Pointer Y";

    /// <summary>Wheel notches this frame (away from the user positive) x 0.1.</summary>
    public const string PointerWheel = "Pointer Wheel";

    internal const float kScale = 0.1f;
}
