namespace Vantor;

/// <summary>The keyboard move controller over x and z: left, right, forward and back keys.</summary>
public class UActorMoveByKeyboardController : UActorMoveByKeyboardControllerBase
{
    public override void Update() => Step(4);
}
