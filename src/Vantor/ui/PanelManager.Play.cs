using Vantor.Engine.Tweening;

namespace Vantor.UI.UILuaBehaviour;

// Playing animations on the panel.
public partial class PanelManager
{
    const int kTweenPruneFirst = 64;

    int mTweenPruneAt = kTweenPruneFirst;

    /// <summary>
    /// Lists a tween built for this panel in <see cref="tweenList"/>. Finished ones need nothing more from the
    /// panel, so they are let go of whenever the list has doubled; otherwise a long-lived panel's list would only grow.
    /// </summary>
    internal void KeepTween(Tween tween)
    {
        if (tweenList.Count >= mTweenPruneAt)
        {
            tweenList.RemoveAll(static t => t.IsComplete || t.IsKilled);
            mTweenPruneAt = Math.Max(kTweenPruneFirst, tweenList.Count * 2);
        }
        tweenList.Add(tween);
    }
}
