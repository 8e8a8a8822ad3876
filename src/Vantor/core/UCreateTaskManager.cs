using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>A scene component kept for content that names it; it has no state or behaviour.</summary>
public sealed class UCreateTaskManager : Behaviour
{
}
