using Vantor.Engine.Tweening;
using Vantor.UIAnimation;

namespace Vantor.UI.UILuaBehaviour;

// What the panel keeps of its animations.
public partial class PanelManager
{
    /// <summary>The keyframe animations of the panel, read on first use.</summary>
    public UIAnimationData? mAnimationData;

    /// <summary>Every tween the tween factory built for this panel, composites' children included.</summary>
    public List<Tween> tweenList = new();

    /// <summary>Pending end callback of the animator.</summary>
    internal Action? AnimatorCallBack;
}
