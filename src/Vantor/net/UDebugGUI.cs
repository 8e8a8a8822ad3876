using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>The in-game developer window that the debug manager attaches (<see cref="UDebugManager.ShowDebugUI"/>).</summary>
public class UDebugGUI : Behaviour
{
}
