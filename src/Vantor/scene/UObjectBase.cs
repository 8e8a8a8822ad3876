using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// Base of the wrappers through which the game and its scripts hold one engine scene object.
/// Only identity so far; animation, layers, fades and overrides come with the concrete kinds.
/// </summary>
public abstract class UObjectBase
{
    protected SceneObject? mObject;
    protected int mInstanceID = -1;
    protected bool mDestroySelf;

    protected UObjectBase() { }

    protected UObjectBase(EngineObject obj, bool destroySelf)
    {
        mDestroySelf = destroySelf;
        Init(obj);
    }

    public SceneObject? GameEntity => mObject;

    public int InstanceID => mInstanceID;

    /// <summary>The object's name while it is valid, else "unknown".</summary>
    public string Name
    {
        get => mObject.IsAlive() ? mObject!.Name : "unknown";
        set
        {
            if (mObject.IsAlive())
                mObject!.Name = value;
        }
    }

    /// <summary>Wraps a scene object; any other engine object leaves the wrapper empty.</summary>
    public virtual void Init(EngineObject obj)
    {
        mObject = obj as SceneObject;
        mInstanceID = mObject?.InstanceId ?? -1;
    }
}
