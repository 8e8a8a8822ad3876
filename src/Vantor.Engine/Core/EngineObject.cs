namespace Vantor.Engine.Core;

/// <summary>
/// Base of everything the engine owns and can destroy: scene objects, components, textures, clips, resources.
/// A reference stays set after destruction, so callers test <see cref="IsAlive"/> ("set and not destroyed").
/// </summary>
public abstract class EngineObject
{
    static int sNextId;

    protected EngineObject(string name)
    {
        Name = name;
        InstanceId = NextInstanceId();
    }

    /// <summary>Ids come from one counter shared with bundle assets, so an id names one object of either kind.</summary>
    internal static int NextInstanceId() => Interlocked.Increment(ref sNextId);

    /// <summary>Unique 32-bit id of this object within the process; never reused.</summary>
    public int InstanceId { get; }

    public virtual string Name { get; set; }

    /// <summary>Hiding and saving marks for tools; the running engine stores them and draws and keeps such objects as any other.</summary>
    public HideFlags HideFlags { get; set; }

    /// <summary>True once the object has been destroyed; its members may no longer be used.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Set and not destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Marks the object destroyed; subclasses release what they hold first.</summary>
    protected void MarkDestroyed() => IsDestroyed = true;

    public override string ToString() => Name + " (" + GetType().Name + ")";
}

/// <summary>Null-safe liveness test on any engine reference.</summary>
public static class EngineObjectExtensions
{
    /// <summary>Set and not destroyed; safe on a null reference.</summary>
    public static bool IsAlive(this EngineObject? obj) => EngineObject.IsAlive(obj);
}

/// <summary>Marks on an engine object made at run time; the numbers are the ones content files store.</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    HideInInspector = 2,
    DontSaveInEditor = 4,
    NotEditable = 8,
    DontSaveInBuild = 16,
    DontUnloadUnusedAsset = 32,
    DontSave = DontSaveInEditor | DontSaveInBuild | DontUnloadUnusedAsset,
    HideAndDontSave = HideInHierarchy | DontSave | NotEditable,
}
