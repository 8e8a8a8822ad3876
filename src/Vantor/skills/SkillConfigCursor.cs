namespace Vantor.Logic.Skill;

/// <summary>The read position over a clip's time-sorted entries; it refers to the list and never changes it.</summary>
public sealed class SkillConfigCursor
{
    int pos;
    List<FlySkillConfig>? list;

    public SkillConfigCursor()
    {
    }

    public SkillConfigCursor(List<FlySkillConfig>? list) => this.list = list;

    public SkillConfigCursor(List<FlySkillConfig>? list, int pos)
    {
        this.list = list;
        this.pos = pos;
    }

    public int Pos => pos;

    public List<FlySkillConfig>? Data => list;

    public void Set(List<FlySkillConfig>? list, int pos)
    {
        this.list = list;
        this.pos = pos;
    }

    public void Clear()
    {
        pos = 0;
        list = null;
    }

    public void Reset() => pos = 0;

    public bool IsEmpty() => list == null || pos >= list.Count;

    /// <summary>The entry at the position; callers test <see cref="IsEmpty"/> first.</summary>
    public FlySkillConfig Peek() => list![pos];

    public FlySkillConfig Pop() => list![pos++];
}
