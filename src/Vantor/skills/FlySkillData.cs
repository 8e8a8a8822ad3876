using System.Numerics;

namespace Vantor.Logic.Skill;

/// <summary>The cast data of one attack request, kept by the clip's skill manager and overwritten by the next.</summary>
public sealed class FlySkillData
{
    /// <summary>0 the targets are points, 1 scene objects.</summary>
    public int TargetType;
    public string? CurGuid;
    public float EffectScale = 1f;
    public float BeginSpeedScale = 1f;
    public float AccSpeedScale = 1f;
    public readonly List<Vector3> TargetPosList = [];
    public readonly List<UObjectBase?> TargetObjectList = [];
    public Action<string, int, UObjectBase>? HitCallBack;

    public void SetConfig(string? guid, int targetType, float effScale, float speedScale, float accSpeedscale, Action<string, int, UObjectBase>? callBack)
    {
        CurGuid = guid;
        TargetType = targetType;
        EffectScale = effScale;
        BeginSpeedScale = speedScale;
        AccSpeedScale = accSpeedscale;
        HitCallBack = callBack;
        ResetTarget();
    }

    public void ResetTarget()
    {
        TargetPosList.Clear();
        TargetObjectList.Clear();
    }

    public void AddPos(float x, float y, float z) => TargetPosList.Add(new Vector3(x, y, z));

    public void AddObj(UObjectBase? uObject) => TargetObjectList.Add(uObject);
}
