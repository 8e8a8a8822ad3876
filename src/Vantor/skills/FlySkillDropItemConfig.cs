namespace Vantor.Logic.Skill;

/// <summary>Settings of a loot pick-up effect: the effect asset, seconds it plays in place, how many, and the pull's speed.</summary>
public sealed class FlySkillDropItemConfig(string path, float duration, int count, float speed)
{
    /// <summary>Asset path of the drop-item effect.</summary>
    public string Path = path;

    /// <summary>Seconds the effects play in place before they are pulled.</summary>
    public float Duration = duration;

    /// <summary>Effect instances to spawn.</summary>
    public int Count = count;

    /// <summary>Units per second of the pull.</summary>
    public float Speed = speed;
}
