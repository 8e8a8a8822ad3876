using System.Numerics;
using Vantor.Engine.Audio;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>A window of the curve player's time line: frames of 30 per second, both ends included.</summary>
public class ObjectTimeData
{
    public float StartTime;
    public float ContinueTime;

    public float StartSeconds => StartTime / 30f;

    public float EndSeconds => (StartTime + ContinueTime) / 30f;

    public bool Covers(float seconds) => StartSeconds <= seconds && seconds <= EndSeconds;
}

/// <summary>One path segment of an actor or of the camera.</summary>
public class ObjectMoveData : ObjectTimeData
{
    public Vector3 StartPos;
    public Vector3 EndPos;
    public Quaternion StartRot;
    public Quaternion EndRot;
    public int MoveMode;
    public int RoateMode;
    public int TargetIndex = -1;
    public Vector3 TragetPos;
    public Vector3[]? nodes;
    public Quaternion[]? rotes;

    internal Vantor.Data.SControlPoints mControls;
}

public class ObjectAnimationData : ObjectTimeData
{
    public string? AnimationClipName;
}

/// <summary>A window in which the curve player's actor is inactive.</summary>
public class ObjectActive : ObjectTimeData
{
}

public class AudioData : ObjectTimeData
{
    public string? AudioClipPath;

    /// <summary>The loaded sound; <see cref="loadFailed"/> once it did not load, so it is not asked for again.</summary>
    public AudioClip? clip;
    public bool loadFailed;
}

/// <summary>One appearance of a special-effect object under a bone of its actor.</summary>
public class SpeciallyData : ObjectTimeData
{
    public SceneObject? SpeciallyObject;
    public string? BoneName;
    public Vector3 BondPos;
    public Quaternion BondRot;

    /// <summary>The copy made for this window, while it is shown; <see cref="shown"/> once it was made.</summary>
    public SceneObject? instance;
    public bool shown;
}

/// <summary>One special-effect track of an actor.</summary>
public class Specially
{
    public SpeciallyData[] speciallyData = [];
}
