using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>Host of an actor's deferred callbacks on its model, so they stop when the model's object goes away.</summary>
public class UActorBehaviour : Behaviour
{
    // a model put aside, given back to its pool or replaced takes its waiting callbacks with it
    protected override void OnDisable() => StopAllRoutines();
}
