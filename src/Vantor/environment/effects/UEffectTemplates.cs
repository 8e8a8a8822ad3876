/*
 * Lets template data create and fill effect components. RegisterAll gives the template
 * instantiator one callback per kind; when it runs, it adds the component, matches each property
 * key to a public field through FieldOf and lets Set convert the value by the field's type. Plain
 * values are written at once, while references to other template objects are written by a second
 * callback after the tree is built. A key that fails costs only itself: it is warned about and the
 * loop goes on.
 */
using System.Numerics;
using System.Reflection;
using Vantor.Engine;
using Vantor.Engine.Animation;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using static Vantor.Engine.Scene.TemplateValues;

namespace Vantor;

/// <summary>
/// The effect components as template files name them. A property names a public field: its own name, or the
/// name without the "m"/"m_" prefix and with a small first letter ("graphTimeMultiplier" for
/// mGraphTimeMultiplier). Values: numbers, booleans, [x, y(, z(, w))], colours, enum names, curves, gradients,
/// lists of numbers, texts or enum names, @material, and paths of objects of the same template ("Blade/Tip").
/// An unknown key or a value of the wrong shape is warned about and skipped.
/// </summary>
internal static class UEffectTemplates
{
    /// <summary>
    /// The class name is the name templates use, so renaming a class here, or one of its public
    /// fields, breaks the templates that mention it.
    /// </summary>
    static readonly Type[] kKinds =
    [
        typeof(UEff_AudioCurves), typeof(UEff_LightCurves), typeof(UEff_ScaleCurves), typeof(UEff_TranslateCurves),
        typeof(UEff_WindCurves), typeof(UEff_ShaderFloatCurve), typeof(UEff_ShaderColorGradient), typeof(UEff_CameraShake), typeof(UEff_StartDelay),
        typeof(UEff_ReplaceMaterial), typeof(UEff_MaterialQueue), typeof(UEff_RotateAround), typeof(UEff_ParticleLight),
        typeof(UCollisionEffect), typeof(UEff_UVAnimation), typeof(UEff_UVScroll), typeof(UUVAnimation), typeof(UUVScroller),
        typeof(UEquipUVAnim), typeof(UWeaponTrail), typeof(ULightingChain),
        typeof(UEff_TrailRenderer), typeof(UEff_ParticleTrail), typeof(UEff_Turbulence), typeof(UEff_TornadoParticles),
        typeof(UEff_TransformMotion), typeof(UEff_PhysicsForceCurves), typeof(UParticleDecal), typeof(UParticleCollisionDecal),
    ];

    public static void RegisterAll()
    {
        foreach (var kind in kKinds)
            Register(kind);
    }

    /// <summary>Makes a component kind nameable in templates by its class name.</summary>
    public static void Register(Type kind) =>
        TemplateInstantiator.RegisterComponent(kind.Name, (o, p, resolve) =>
        {
            if (o.AddComponent(kind) is not { } c)
                return;
            foreach (var (key, value) in p.Fields)
            {
                if (FieldOf(kind, key) is not { } f)
                    Warn(o, kind, key + " is no property");
                else if (!Set(o, c, f, value, resolve))
                    Warn(o, kind, key + " = " + value + " cannot be read");
            }
        });

    static FieldInfo? FieldOf(Type kind, string key)
    {
        const BindingFlags kPublic = BindingFlags.Public | BindingFlags.Instance;
        // An empty key has no first letter, so the indexing below would throw.
        if (key.Length == 0)
            return null;
        string cap = char.ToUpperInvariant(key[0]) + key[1..];
        // The exact name wins, then the "m" and "m_" forms, all case-sensitive. For UEquipUVAnim,
        // "Speed" finds the field Speed, but "speed" tries speed, mSpeed and m_Speed and finds
        // none.
        return kind.GetField(key, kPublic) ?? kind.GetField("m" + cap, kPublic) ?? kind.GetField("m_" + cap, kPublic);
    }

    static void Warn(SceneObject o, Type kind, string what) =>
        EngineLog.Warning("template object " + o.Name + ": " + kind.Name + " " + what);

    static bool Set(SceneObject o, Component c, FieldInfo f, DataNode n, Func<string, AssetObject?> resolve)
    {
        var t = f.FieldType;
        // Null means either that the node has the wrong shape or that the type has no conversion
        // here; both go on to the reference check below. Lists are all or nothing: one unreadable
        // item rejects the whole list, while an empty list is accepted.
        object? v = t switch
        {
            _ when t == typeof(float) => Number(n),
            _ when t == typeof(int) => Int(n),
            _ when t == typeof(bool) => Bool(n),
            _ when t == typeof(string) => Text(n),
            _ when t == typeof(Vector2) => Vec2(n),
            _ when t == typeof(Vector3) => Vec3(n),
            _ when t == typeof(Vector4) => Floats(n) is { Length: 4 } f4 ? new Vector4(f4[0], f4[1], f4[2], f4[3]) : null,
            _ when t == typeof(Color) => Colour(n),
            _ when t == typeof(AnimationCurve) => Curve(n),
            _ when t == typeof(Gradient) => Gradient(n),
            _ when t.IsEnum => EnumOf(t, n),
            _ when t.IsArray && t.GetElementType()!.IsEnum => EnumArray(t.GetElementType()!, n),
            _ when t == typeof(List<string>) => n.Kind == DataKind.List && n.Items.All(i => Text(i) != null) ? n.Items.Select(i => Text(i)!).ToList() : null,
            _ when t == typeof(List<int>) => n.Kind == DataKind.List && n.Items.All(i => Int(i) != null) ? n.Items.Select(i => Int(i)!.Value).ToList() : null,
            _ when t == typeof(Material) => n.Kind == DataKind.AssetRef && resolve(n.Text!) is MaterialData md ? TemplateInstantiator.ToMaterial(md, resolve) : null,
            _ => null,
        };
        if (v != null)
        {
            f.SetValue(c, v);
            return true;
        }
        // references to objects of the template are found once the whole tree is made
        if (Text(n) is not { } path || !(t == typeof(Transform) || t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t)))
            return false;
        // The path may name an object that does not exist yet, so the field keeps its initial
        // value until this callback runs. Set has returned true by then, so a target without the
        // wanted component has to be warned about in here.
        TemplateInstantiator.WhenTreeBuilt(o, root =>
        {
            if (TemplateInstantiator.FindTransform(root, path, o.Name) is not { } found)
                return;
            object? target = t == typeof(Transform) ? found : t == typeof(SceneObject) ? found.SceneObject : found.SceneObject.GetComponent(t);
            if (target == null)
                Warn(o, c.GetType(), f.Name + ": " + path + " has no " + t.Name);
            else
                f.SetValue(c, target);
        });
        return true;
    }

    static object? EnumOf(Type t, DataNode n)
    {
        // TryParse also accepts numeric text, so "99" would pass as an undeclared value; IsDefined
        // rejects it. Names must match in case.
        if (Text(n) is { } s && System.Enum.TryParse(t, s, false, out var named) && System.Enum.IsDefined(t, named!))
            return named;
        if (Int(n) is { } i && System.Enum.IsDefined(t, i))
            return System.Enum.ToObject(t, i);
        return null;
    }

    static object? EnumArray(Type element, DataNode n)
    {
        if (n.Kind != DataKind.List)
            return null;
        // The array needs the enum's own element type, because reflection refuses to store an
        // object array in such a field.
        var a = Array.CreateInstance(element, n.Items.Count);
        for (int i = 0; i < a.Length; i++)
        {
            // One unreadable item rejects the whole array, so the field keeps its old value
            // instead of a partly filled one.
            if (EnumOf(element, n.Items[i]) is not { } e)
                return null;
            a.SetValue(e, i);
        }
        return a;
    }
}
