using System.Numerics;
using System.Text.Json.Serialization;
using Vantor.Engine.Audio;

namespace Vantor.Data;

/// <summary>One cutscene file: its objects along one time line counted in frames of 30 per second.</summary>
public partial class CutSceneData
{
    public string? CutsceneName;
    public float TotalTime;
    public List<CutsceneObjectData> CutsceneObjects = [];
}

/// <summary>One object of the scene with its tracks.</summary>
public partial class CutsceneObjectData
{
    public string? ObjectPath;
    public List<CutscenePropertyData> CutsceneProperties = [];
}

/// <summary>The camera director: its move tracks fly the cutscene camera.</summary>
public partial class DirectorData : CutsceneObjectData
{
}

/// <summary>An actor loaded from its template, or one of the player actors handed in before the start.</summary>
public partial class ActorData : CutsceneObjectData
{
    public string? Guid;
    public bool IsMainPlayer;

    public ActorData(bool isMainPlayer) => IsMainPlayer = isMainPlayer;
}

/// <summary>One track of an object; its clips may overlap and need not be sorted.</summary>
public partial class CutscenePropertyData
{
    public List<CutsceneClipData> clips = [];
}

public partial class MovePropertyData : CutscenePropertyData
{
}

public partial class AnimationPropertyData : CutscenePropertyData
{
    /// <summary>The clip index started last.</summary>
    [JsonIgnore]
    public int tempSele = -2;
}

public partial class AudioPropertyData : CutscenePropertyData
{
    /// <summary>The clip index started last.</summary>
    [JsonIgnore]
    public int tempsele = -1;
}

public partial class HidePropertyData : CutscenePropertyData
{
}

/// <summary>Carried in files; nothing plays it.</summary>
public partial class SpeciallyPropertyData : CutscenePropertyData
{
}

public partial class ChatPropertyData : CutscenePropertyData
{
}

/// <summary>One timed clip covering [StartTime, StartTime + ContinueTime] frames, both ends included.</summary>
public partial class CutsceneClipData
{
    public float StartTime;
    public float ContinueTime;
}

/// <summary>A path through points keyed by frames from the clip's start; the rotation stays the identity.</summary>
public partial class MoveClipData : CutsceneClipData
{
    public Vector3[]? path;
    public int[]? frames;
    public int MoveMode;
    public int RotMode;
}

/// <summary>A path with one rotation per key, as Euler angles in degrees.</summary>
public partial class WithOutTarget : MoveClipData
{
    public Vector3[]? rotes;
}

/// <summary>A path that looks at another actor of the run, plus an offset.</summary>
public partial class WithTarget : MoveClipData
{
    public string? TargetGuid;
    public Vector3 pianYi;
    public Vector3[]? PianYi;
    public bool[]? IsUse;
}

public partial class AnimatorClipData : CutsceneClipData
{
    public int mCurrState;
    public string? ClipName;
    public float ClipLength;
    public bool IsBlend;
    public bool IsDone;
    public bool IsTarget;
    public int AttackType;
    public string? target;
    public Vector3 position;
    public bool StopAll;
    public int stage;
}

public partial class HideClipData : CutsceneClipData
{
}

public partial class AudioSourceClipData : CutsceneClipData
{
    public string? AudioClipPath;

    /// <summary>The loaded sound, cached for the run.</summary>
    [JsonIgnore]
    public AudioClip? audioClip;
}

public partial class SpeciallyClipData : CutsceneClipData
{
    public string? SpeciallyObjectPath;
}

/// <summary>One line of the talk box, revealed letter by letter.</summary>
public partial class ChatClipData : CutsceneClipData
{
    public string? ChatName;
    public string? ChatValue;
    public float offsetF;
    public float offsetB;
}

/// <summary>A move clip's pose.</summary>
public struct PosRot
{
    public Vector3 position;
    public Quaternion rotation;
}
