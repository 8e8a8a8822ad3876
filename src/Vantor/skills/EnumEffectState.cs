namespace Vantor.Logic.Skill;

/// <summary>The state of one effect slot of a trail (fly, hit or damage of one target).</summary>
public enum EnumEffectState
{
    Prepare = 0,
    Active = 1,
    Finish = 2,
    ForceTerminate = 3,
}
