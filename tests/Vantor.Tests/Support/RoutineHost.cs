using Vantor.Engine.Scene;

namespace Vantor.Tests.Support;

/// <summary>A bare behaviour that hosts routines as the main component does.</summary>
public sealed class RoutineHost : Behaviour
{
}
