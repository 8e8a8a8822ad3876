using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>The scene-object wrapper base that actors, the camera, effects and the interface hold.</summary>
public abstract class UObjectBase
{
    const string kCloneSuffix = "(Clone)";

    protected SceneObject? mGameObject;
    protected bool mDestroySelf;
    protected int mLayer;
    int mInstanceID = -1;

    protected UObjectBase()
    {
    }

    /// <summary>Wraps <paramref name="obj"/> when it is a scene object; otherwise holds nothing.</summary>
    protected UObjectBase(object? obj, bool destroySelf)
    {
        if (obj is not SceneObject go || !go.IsAlive())
        {
            ULogger.Error("obj is not a game object.");
            return;
        }
        mGameObject = go;
        mDestroySelf = destroySelf;
        if (go.Name.Contains(kCloneSuffix, StringComparison.Ordinal))
            go.Name = go.Name.Replace(kCloneSuffix, string.Empty, StringComparison.Ordinal);
        mInstanceID = go.InstanceId;
        mLayer = go.Layer;
        go.KeepAliveAcrossLoads();
    }

    /// <summary>Engine instance id of the wrapped scene object; -1 when none is held.</summary>
    public int InstanceID => mInstanceID;

    /// <summary>The wrapped scene object while it lives.</summary>
    public SceneObject? GameObject => mGameObject.IsAlive() ? mGameObject : null;

    /// <summary>The object's name while it lives, else "unknown".</summary>
    public string Name
    {
        get => GameObject?.Name ?? "unknown";
        set
        {
            if (GameObject is { } go)
                go.Name = value;
        }
    }

    public virtual void SetActive(bool active) => GameObject?.SetActive(active);

    /// <summary>Places the object under <paramref name="parent"/>, or at the scene root for null.</summary>
    public virtual void SetParent(SceneObject? parent) => GameObject?.SetParent(parent.IsAlive() ? parent : null);

    /// <summary>
    /// Ends the wrapper for good: gives back what it overrode on the object, destroys the object at once
    /// when the wrapper owns it, and forgets it.
    /// </summary>
    public virtual void Destroy()
    {
        var go = GameObject;
        if (go != null)
        {
            RestoreOverrides(go);
            if (mDestroySelf)
                go.DestroyNow();
        }
        mGameObject = null;
    }

    /// <summary>Puts back the render values this wrapper changed; nothing yet in the base.</summary>
    protected virtual void RestoreOverrides(SceneObject go)
    {
    }
}
