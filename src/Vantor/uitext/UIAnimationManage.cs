using Vantor.Engine.Scene;

namespace Vantor.UI;

/// <summary>The interface animation manager, on the main camera; the animations it drives come with their own subsystem.</summary>
public class UIAnimationManage : Behaviour
{
}
