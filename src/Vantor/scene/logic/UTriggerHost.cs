using Vantor.Engine.Bundles;
using Vantor.Engine.Physics;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// Puts a <see cref="UPhysicsTrigger"/> on a trigger zone placed in content: the trigger stands for this object,
/// gets its set-up and start hooks when the component starts, and hears the zone collider's enter and leave
/// notifications. Templates name it "UTriggerHost" (docs/formats/bundle.md); receivers are set by code on
/// <see cref="Trigger"/>, the parameter text at index i being receiver i's.
/// </summary>
public class UTriggerHost : Behaviour
{
    public const string kTemplateName = "UTriggerHost";

    public UPhysicsTrigger Trigger { get; } = new();

    protected override void OnWake() => Trigger.Attach(SceneObject);

    protected override void OnBegin()
    {
        Trigger.Awake();
        Trigger.Start();
    }

    protected override void OnTriggerEnter(Collider other) => Trigger.OnColliderEnter(other);

    protected override void OnTriggerExit(Collider other) => Trigger.OnColliderLeave(other);

    /// <summary>Makes the component known to templates.</summary>
    internal static void Register() => TemplateInstantiator.RegisterComponent(kTemplateName, Build);

    static void Build(SceneObject obj, DataNode p, Func<string, AssetObject?> resolve)
    {
        var t = obj.AddComponent<UTriggerHost>().Trigger;
        foreach (var (key, value) in p.Fields)
        {
            switch (key)
            {
                case "enterParams":
                    t.mEnterSParams = Texts(obj, key, value);
                    break;
                case "leaveParams":
                    t.mLeaveSParams = Texts(obj, key, value);
                    break;
                case "triggerOnce":
                    t.mTriggerOnce = Flag(obj, key, value, t.mTriggerOnce);
                    break;
                case "enableActorType":
                    t.mEnableActorType = Flag(obj, key, value, t.mEnableActorType);
                    break;
                case "enableGroupType":
                    t.mEnableGroupType = Flag(obj, key, value, t.mEnableGroupType);
                    break;
                default:
                    Warn(obj, "has no property " + key);
                    break;
            }
        }
    }

    static string?[]? Texts(SceneObject obj, string key, DataNode n)
    {
        if (n.Kind != DataKind.List || n.Items.Exists(i => i.Kind != DataKind.String))
        {
            Warn(obj, key + " is no list of texts");
            return null;
        }
        return [.. n.Items.Select(i => i.Text)];
    }

    static bool Flag(SceneObject obj, string key, DataNode n, bool current)
    {
        if (n.Kind == DataKind.Bool)
            return n.Bool;
        Warn(obj, key + " is no true or false");
        return current;
    }

    static void Warn(SceneObject obj, string what) => ULogger.Warn("template object {0}: {1} {2}", obj.Name, kTemplateName, what);
}
