namespace Vantor.Logic.Skill;

/// <summary>Makes the skill components that effect templates carry nameable there, as the effect components are.</summary>
public static class USkillTemplates
{
    static int sRegistered;

    public static void EnsureRegistered()
    {
        if (Interlocked.Exchange(ref sRegistered, 1) == 1)
            return;
        UEffectTemplates.Register(typeof(LightShape));
    }
}
