using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor;

public abstract partial class UObjectBase
{
    /// <summary>
    /// Binds to a scene object: its name loses every "(Clone)", the instance id is taken, a known layer is put on the
    /// root (an unknown one read from it), the animation components are found, the local transform cached and the
    /// object kept across scene loads. Anything else (null, another kind, a destroyed object) leaves the wrapper empty.
    /// </summary>
    void Bind(object? obj)
    {
        mObject = obj as SceneObject;
        if (Live is not { } o)
        {
            mObject = null;
            ULogger.Error("obj is not a game object.");
            return;
        }
        o.Name = o.Name.Replace(kClone, "", StringComparison.Ordinal);
        mInstanceID = o.InstanceId;
        if (mLayer == -1)
            mLayer = o.Layer;
        else
            o.Layer = mLayer;
        mAnimator = o.GetComponentInChildren<StateAnimator>(false);
        if (mAnimator != null)
            mAniSpeed = mAnimator.Speed;
        mAnimation = o.GetComponent<ClipAnimator>();
        mLocalTrans = o.Transform.LocalPosition;
        mLocalScale = o.Transform.LocalScale;
        mLocalRotation = o.Transform.LocalRotation;
        o.KeepAliveAcrossLoads();
    }

    void ApplyLayer(int value)
    {
        if (value == mLayer)
            return;
        mLayer = Layers.IsValid(value) ? value : 0;
        if (Live is not { } o)
            return;
        // objects on an effect layer keep it; the walk still goes on below them
        UCoreUtil.TraverseChild(o, x =>
        {
            if (!CompareLayer(x.Layer))
                x.Layer = mLayer;
            return true;
        });
    }

    /// <summary>The part of that name in the wrapped object's subtree, when both are live.</summary>
    protected SceneObject? Part(string part) => Live is { } o && o.GetChild(part) is { } p && p.IsAlive() ? p : null;

    /// <summary>The renderers of an object's active subtree (none for null).</summary>
    protected static List<Engine.Rendering.Renderer> Renderers(SceneObject? o) =>
        o.IsAlive() ? o!.GetComponentsInChildren<Engine.Rendering.Renderer>(false) : [];
}
