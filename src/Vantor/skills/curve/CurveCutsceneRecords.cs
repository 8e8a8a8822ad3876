using System.Numerics;

namespace Vantor.Data;

/// <summary>A curve cutscene file: named channels of timed clips, built in the file's order.</summary>
public class Cutscene_Data
{
    public int CutsceneID;
    public string? CutsceneName;
    public string? BaseScenePath;
    public OrderedDictionary<string, CurvesData> curvesDic = new(StringComparer.Ordinal);
}

/// <summary>One channel; the kind is the text of its key before the first ".".</summary>
public class CurvesData
{
    public string? ObjectPath;
    public int Childs;
    public List<ClipData> clipList = [];
}

/// <summary>One clip of a channel; which members matter depends on the channel's kind.</summary>
public class ClipData
{
    public float startTime;
    public float continueTime;
    public Vector3 startTranPos;
    public Vector3 endTranPos;
    public Quaternion startTranRot;
    public Quaternion endTranRot;
    public Nodes? nodes;
    public int mCurState;
    public int TargetIndex = -1;
    public int MoveMode;
    public int RoteMode;
    public Vector3 TargetPos;
    public string? AnimationClipsName;
    public string? AudioClipPath;
    public string? speciallyObjectPath;
    public string? BoneName;
    public Vector3 bondPos;
    public Quaternion bondRot;
}

/// <summary>A move clip's path points in world space and one rotation per point.</summary>
public class Nodes
{
    public Vector3[]? nodes;
    public Quaternion[]? rotes;
}
