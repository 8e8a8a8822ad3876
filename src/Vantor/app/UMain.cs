using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// The one scene component that drives the client: wake, the per-frame loop, the boot sequence and the game start.
/// Each concern lives in its own partial file.
/// </summary>
public partial class UMain : Behaviour
{
}
