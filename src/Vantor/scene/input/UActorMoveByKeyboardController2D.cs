namespace Vantor;

/// <summary>The keyboard move controller over x only: the left and right keys.</summary>
public class UActorMoveByKeyboardController2D : UActorMoveByKeyboardControllerBase
{
    public override void Update() => Step(2);
}
