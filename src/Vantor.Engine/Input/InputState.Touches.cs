using System.Numerics;

namespace Vantor.Engine.Input;

public sealed partial class InputState
{
    /// <summary>Fingers beyond this many at once are not taken.</summary>
    public const int kMaxFingers = 10;

    readonly List<Finger> mFingers = new();
    readonly List<Touch> mTouches = new();

    sealed class Finger(int id, Vector2 position)
    {
        public readonly int Id = id;
        public Vector2 Position = position;
        public Vector2 Reported = position;
        public bool Fresh = true;
        public bool Lifted;
        public bool Cancelled;
        public bool EndReported;
    }

    /// <summary>The source stands for a touch screen (a phone, or the window simulating one).</summary>
    public bool TouchSupported { get; set; }

    /// <summary>Off: while one finger touches, further fingers are not taken.</summary>
    public bool MultiTouchEnabled { get; set; }

    /// <summary>Fingers touching this frame, those that just began, ended or were cancelled included, in the order they touched.</summary>
    public IReadOnlyList<Touch> Touches => mTouches;

    public int TouchCount => mTouches.Count;

    public Touch GetTouch(int index) => mTouches[index];

    /// <summary>The touch of a finger this frame, or null.</summary>
    public Touch? FindTouch(int fingerId)
    {
        foreach (var t in mTouches)
            if (t.FingerId == fingerId)
                return t;
        return null;
    }

    /// <summary>A finger touches at <paramref name="position"/>: a new id begins, a known one moves or holds still.</summary>
    public void SetFinger(int fingerId, Vector2 position)
    {
        var f = FindFinger(fingerId);
        if (f == null)
        {
            if (mFingers.Count >= kMaxFingers || !MultiTouchEnabled && mFingers.Exists(static x => !x.Lifted && !x.Cancelled))
                return;
            mFingers.Add(new Finger(fingerId, position));
            return;
        }
        // put down again before its end was reported: the contact goes on
        f.Lifted = false;
        f.Cancelled = false;
        f.Position = position;
    }

    /// <summary>The finger is lifted; its touch ends this frame. An id that never began is ignored.</summary>
    public void ReleaseFinger(int fingerId)
    {
        if (FindFinger(fingerId) is { } f)
            f.Lifted = true;
    }

    /// <summary>The window took the finger away (focus lost, gesture taken); an id that never began is ignored.</summary>
    public void CancelFinger(int fingerId)
    {
        if (FindFinger(fingerId) is { } f)
            f.Cancelled = true;
    }

    Finger? FindFinger(int id)
    {
        foreach (var f in mFingers)
            if (f.Id == id)
                return f;
        return null;
    }

    // A finger that began and ended between two polls still shows its beginning first and its end a frame later.
    void DeriveTouches()
    {
        mTouches.Clear();
        bool anyEnded = false;
        foreach (var f in mFingers)
        {
            var delta = f.Position - f.Reported;
            TouchPhase phase;
            if (f.Fresh)
            {
                phase = TouchPhase.Began;
                delta = Vector2.Zero;
                f.Fresh = false;
            }
            else if (f.Cancelled)
                phase = TouchPhase.Cancelled;
            else if (f.Lifted)
                phase = TouchPhase.Ended;
            else
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            f.EndReported = phase is TouchPhase.Ended or TouchPhase.Cancelled;
            anyEnded |= f.EndReported;
            mTouches.Add(new Touch(f.Id, f.Position, delta, phase));
            f.Reported = f.Position;
        }
        // a reported end is final: the same id touching again later is a new finger
        if (anyEnded)
            mFingers.RemoveAll(static f => f.EndReported);
    }
}
