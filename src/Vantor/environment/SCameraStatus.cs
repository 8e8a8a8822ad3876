namespace Vantor;

/// <summary>The follow camera's orbit: distance from the look point, yaw and pitch in degrees (positive pitch puts the camera above the point).</summary>
public struct SCameraStatus
{
    public float mDistance;
    public float mRotationX;
    public float mRotationY;

    public SCameraStatus(float distance, float rotationX, float rotationY)
    {
        mDistance = distance;
        mRotationX = rotationX;
        mRotationY = rotationY;
    }

    public override readonly string ToString() => $"({mDistance}, {mRotationX}, {mRotationY})";
}

/// <summary>What places the follow camera.</summary>
public enum ECameraState
{
    /// <summary>Nothing: the camera stays where it is.</summary>
    eCS_NONE = 0,

    /// <summary>A camera move or an animation clip.</summary>
    eCS_CG = 1,

    /// <summary>A fixed offset from the look point.</summary>
    eCS_LOCK_SIGHT1 = 2,

    /// <summary>Turned to the look point, not moved.</summary>
    eCS_LOCK_SIGHT2 = 3,

    /// <summary>The orbit turned by dragging and zoomed by the pointer's scale.</summary>
    eCS_LOCK_SIGHT3 = 4,
}

/// <summary>How an angle is brought into a range.</summary>
public enum EAngleWrapMode
{
    eAWM_Clamp = 0,
    eAWM_Repeat = 1,
}
