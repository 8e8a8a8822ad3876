/*
 * OnEnable switches the target off and schedules ActivateGO by name after mDelay seconds.
 */
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>Keeps another object inactive for a while after each enable, then activates it.</summary>
public class UEff_StartDelay : Behaviour
{
    const string kActivate = nameof(ActivateGO);

    public SceneObject? mActivatedObject;
    public float mDelay = 1f;

    protected override void OnEnable()
    {
        if (!mActivatedObject.IsAlive())
            return;
        mActivatedObject!.SetActive(false);
        Invoke(kActivate, mDelay);
    }

    public void ActivateGO()
    {
        if (mActivatedObject.IsAlive())
            mActivatedObject!.SetActive(true);
    }

    /// <summary>
    /// A call left pending would still activate the target after this component was disabled during
    /// the wait.
    /// </summary>
    protected override void OnDisable() => CancelInvoke(kActivate);
}
