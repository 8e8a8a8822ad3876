using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using static Vantor.Engine.Scene.TemplateValues;

namespace Vantor;

/// <summary>
/// The actor feedback components that template files may name: "UDamageText" (root = how many levels above it
/// the part turned toward the camera is) and "UHitEffectType" (hitEffect = an <see cref="EHitEffectType"/> name
/// or number) (docs/formats/bundle.md). Registered once by the resource manager before a loader makes content.
/// </summary>
public static class UActorTemplates
{
    static int sRegistered;

    public static void EnsureRegistered()
    {
        if (Interlocked.Exchange(ref sRegistered, 1) == 1)
            return;
        TemplateInstantiator.RegisterComponent("UDamageText", static (o, p, _) =>
        {
            var d = o.AddComponent<UDamageText>();
            foreach (var f in p.Fields)
            {
                if (f.Key == "root" && Int(f.Value) is >= 0 and <= 64 and int levels)
                    d.RootLevels = levels;
                else
                    Unread(o, "UDamageText", f.Key);
            }
        });
        TemplateInstantiator.RegisterComponent("UHitEffectType", static (o, p, _) =>
        {
            var h = o.AddComponent<UHitEffectType>();
            foreach (var f in p.Fields)
            {
                if (f.Key == "hitEffect" && Enum<EHitEffectType>(f.Value) is { } kind)
                    h.HitEffect = kind;
                else
                    Unread(o, "UHitEffectType", f.Key);
            }
        });
    }

    static void Unread(SceneObject o, string type, string key) =>
        EngineLog.Warning("template object " + o.Name + ": " + type + " " + key + " is unknown or of the wrong shape");
}
