using Vantor.Engine.Tweening;

namespace Vantor.UI.UILuaBehaviour;

// What the panel keeps of its animations.
public partial class PanelManager
{
    /// <summary>Every tween the tween factory built for this panel, composites' children included.</summary>
    public List<Tween> tweenList = new();
}
