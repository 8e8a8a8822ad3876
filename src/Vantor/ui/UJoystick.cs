using System.Numerics;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>
/// The on-screen joystick's knob: drags move its own object within <see cref="mMoveMaxDistance"/> of its rest
/// position and report a direction on the ground plane (screen right is +x, screen up is +z, length 1) while the
/// knob is farther than <see cref="mActiveMoveDistance"/> from rest; a release puts it back. The pointer delta is
/// taken as local units, unscaled. Main thread only.
/// </summary>
public class UJoystick : Behaviour, IDragHandler, IEndDragHandler
{
    /// <summary>Rest position in the parent's local space, taken on the first frame.</summary>
    internal Vector3 mOrigin;

    /// <summary>Pointer movement accumulated since the current drag began (z stays 0).</summary>
    internal Vector3 mDragDist;

    /// <summary>Radius, in local units, within which the knob moves; at or below 0 the knob stays at rest.</summary>
    public float mMoveMaxDistance = 80;

    /// <summary>Dead zone: a direction is reported only while the knob is farther than this from rest.</summary>
    public float mActiveMoveDistance = 1;

    public bool mIsDragging;

    /// <summary>The last reported direction (x, 0, z) or zero.</summary>
    public Vector3 mMovePosiNorm;

    public Action? onStart;

    public Action? onStop;

    public Action<Vector3>? onMove;

    protected override void OnBegin() => mOrigin = Transform.LocalPosition;

    /// <summary>One drag step of <paramref name="delta"/> local units; the object is not used.</summary>
    public void OnDrag(SceneObject? obj, Vector2 delta)
    {
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y))
        {
            ULogger.Warn("UJoystick {0}: drag step {1} is not a number; ignored", Name, delta);
            return;
        }
        if (!mIsDragging)
        {
            mIsDragging = true;
            mDragDist = Vector3.Zero;
            UResCallback.Call(onStart, "joystick start");
        }
        mDragDist += new Vector3(delta.X, delta.Y, 0);
        float radius = mMoveMaxDistance;
        // a radius a script set to 0 or less (or NaN) leaves no circle to move in: the knob stays at rest
        if (!(radius > 0))
        {
            Transform.LocalPosition = mOrigin;
            mMovePosiNorm = Vector3.Zero;
            return;
        }
        float dragged = mDragDist.Length();
        var step = dragged >= radius ? mDragDist * (radius / dragged) : new Vector3(delta.X, delta.Y, 0);
        var candidate = Transform.LocalPosition + step;
        float away = Vector3.Distance(candidate, mOrigin);
        if (away >= radius)
            candidate = mOrigin + (candidate - mOrigin) * (radius / away);
        Transform.LocalPosition = candidate;

        var offset = Transform.LocalPosition - mOrigin;
        float distance = new Vector2(offset.X, offset.Y).Length();
        // a dead zone below 0 would otherwise normalise a zero offset
        if (distance > mActiveMoveDistance && distance > 0)
        {
            mMovePosiNorm = new Vector3(offset.X / distance, 0, offset.Y / distance);
            UResCallback.Call(onMove, mMovePosiNorm, "joystick move");
        }
        else
            mMovePosiNorm = Vector3.Zero;
    }

    /// <summary>The toolkit's drag: its deltas run down the screen, the knob's local y runs up.</summary>
    public void OnDrag(PointerEventData? eventData)
    {
        if (eventData != null)
            OnDrag(null, new Vector2(eventData.Delta.X, -eventData.Delta.Y));
    }

    public void OnEndDrag(PointerEventData eventData) => OnDragOut();

    /// <summary>Releases the knob: back to rest, no direction, <see cref="onStop"/> (also when no drag was under way).</summary>
    public void OnDragOut()
    {
        mIsDragging = false;
        Transform.LocalPosition = mOrigin;
        mMovePosiNorm = Vector3.Zero;
        UResCallback.Call(onStop, "joystick stop");
    }

    /// <summary>Radius and dead zone; the rest position is the copy's own first-frame place, callbacks are the scripts'.</summary>
    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (UJoystick)source;
        mMoveMaxDistance = s.mMoveMaxDistance;
        mActiveMoveDistance = s.mActiveMoveDistance;
    }
}
