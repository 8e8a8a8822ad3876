using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Logic.Skill;

/// <summary>The skill components effect templates may carry.</summary>
public static class USkillTemplates
{
    static int sRegistered;

    public static void EnsureRegistered()
    {
        if (Interlocked.Exchange(ref sRegistered, 1) == 1)
            return;
        TemplateInstantiator.RegisterComponent("LightShape", static (o, p, _) =>
        {
            o.AddComponent<LightShape>();
            foreach (var f in p.Fields)
                Unread(o, "LightShape", f.Key);
        });
    }

    static void Unread(SceneObject o, string type, string key) =>
        EngineLog.Warning("template object " + o.Name + ": " + type + " " + key + " is unknown or of the wrong shape");
}
