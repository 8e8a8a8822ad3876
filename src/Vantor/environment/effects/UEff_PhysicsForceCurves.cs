/*
 * Finds the colliders round its object in each physics step and pushes the bodies on them while
 * mCanUpdate is set. OnEnable restarts the clock and sets that flag; OnFixedStep measures the
 * elapsed time, calls Push, then lets UEffShared.Step update the start time and the flag for the
 * next step. Push can also rescale, destroy or slow down what it finds, each behind its own
 * setting.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Animation;
using Vantor.Engine.Physics;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// Pushes the physics bodies whose colliders reach into a sphere round its object away from the centre (or
/// straight up), in each physics step, with a force that follows a curve over one run: 1 − distance ÷ radius of
/// it for a body at that distance, negative (a pull) for one whose collider reaches in from beyond the radius.
/// </summary>
public class UEff_PhysicsForceCurves : Behaviour
{
    public float mForceRadius = 5f;
    public float mForceMultiplier = 1f;
    public AnimationCurve mForceCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public ForceMode mForceMode = ForceMode.Force;
    public float mGraphTimeMultiplier = 1f;
    public float mGraphIntensityMultiplier = 1f;
    public bool mIsLoop;
    public float mDestoryDistance = -1f;
    public bool mUseDistanceScale;
    public AnimationCurve mDistanceScaleCurve = new(new Keyframe(1, 1), new Keyframe(1, 1));
    public bool mUseUPVector;
    public AnimationCurve mDragCurve = new(new Keyframe(0, 0), new Keyframe(0, 1));
    public float mDragGraphTimeMultiplier = -1f;
    public float mDragGraphIntensityMultiplier = -1f;
    public string? mAffectedName = "";
    /// <summary>
    /// OnEnable puts this back to 1, so a value set earlier does not outlast the next enable.
    /// </summary>
    public float mForceAdditionalMultiplier = 1f;
    public bool mCanUpdate;
    public float mStartTime;
    public Transform? mTrans;

    protected override void OnWake() => mTrans = Transform;

    protected override void OnEnable()
    {
        mStartTime = UEffShared.GameTime(this);
        mCanUpdate = true;
        mForceAdditionalMultiplier = 1f;
    }

    protected override void OnFixedStep()
    {
        float now = UEffShared.GameTime(this);
        float elapsed = now - mStartTime;
        if (mCanUpdate && mTrans.IsAlive())
            Push(elapsed);
        // Takes the start time and the flag by ref, so it comes after Push, which needs both as
        // they stood when the step began.
        UEffShared.Step(now, ref mStartTime, ref mCanUpdate, mGraphTimeMultiplier, mIsLoop, out _);
    }

    void Push(float elapsed)
    {
        float f = mForceCurve.Evaluate(elapsed / mGraphTimeMultiplier) * mGraphIntensityMultiplier;
        var centre = mTrans!.Position;
        string name = mAffectedName ?? "";
        foreach (var c in PhysicsCasts.OverlapSphere(centre, mForceRadius))
        {
            if (c.SceneObject.GetComponent<Rigidbody>() is not { } body)
                continue;
            // The match is case-sensitive and may lie anywhere in the name; an empty or null
            // filter lets each body through.
            if (name.Length > 0 && !c.SceneObject.Name.Contains(name, StringComparison.Ordinal))
                continue;
            var at = c.Transform.Position;
            float distance = Vector3.Distance(at, centre);
            Vector3 direction;
            float k;
            if (mUseUPVector)
            {
                direction = Vector3.UnitY;
                // The lift fades out over one unit of height: 0.5 above the centre at distance 2
                // in a radius of 5 gives k = 0.5 × 0.6 = 0.3. A body below the centre has h = 0.
                float h = Math.Clamp(at.Y - centre.Y, 0f, 1f);
                k = (1 - h) * (1 - distance / mForceRadius);
            }
            else
            {
                direction = at - centre;
                k = 1 - distance / mForceRadius;
            }
            // Multiplies the current scale, so the effect compounds from one physics step to the
            // next.
            if (mUseDistanceScale)
                c.Transform.LocalScale *= mDistanceScaleCurve.Evaluate(k);
            if (mDestoryDistance > 0 && distance < mDestoryDistance)
                c.SceneObject.Destroy();
            float length = direction.Length();
            // A body right at the centre has no direction; the zero vector avoids a division by
            // zero and gives it no force.
            var unit = length > 1e-9f ? direction / length : Vector3.Zero;
            body.AddForce(unit * k * mForceMultiplier * f * mForceAdditionalMultiplier, mForceMode);
            if (mDragGraphTimeMultiplier > 0)
            {
                body.drag = mDragCurve.Evaluate(elapsed / mDragGraphTimeMultiplier) * mDragGraphIntensityMultiplier;
                body.angularDrag = body.drag / 10;
            }
        }
    }
}
