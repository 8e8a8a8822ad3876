/*
 * Hangs one wrapper under a named bone of another; Attach finds the bone through the virtual
 * GetBone, which by default runs the cached search in FindBone.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor;

public abstract partial class UObjectBase
{
    void Attach(UObjectBase? obj, string? bone, Vector3 offset, Vector3 scale, Vector3 rotation)
    {
        if (obj == null)
            return;
        mBones?.Clear();
        if (string.IsNullOrEmpty(bone))
            obj.SetParent(this);
        else if (GetBone(bone) is { } b && b.IsAlive())
            obj.SetParent(b);
        else
            obj.SetParent(this);
        // Set after parenting, so the pose is relative to the new parent.
        obj.LocalTrans = offset;
        obj.LocalScale = scale;
        obj.LocalRotation = Rotations.FromEuler(rotation);
    }

    SceneObject? FindBone(string? name)
    {
        if (name == null)
            return null;
        // A destroyed cached bone falls through to a new search.
        if (mBones != null && mBones.TryGetValue(name, out var cached) && cached.IsAlive())
            return cached;
        if (Live is not { } o)
            return null;
        if (o.GetChild(name) is not { } found || !found.IsAlive())
            return null;
        // Only hits are cached; a missing name is searched again next time.
        Bones[name] = found;
        return found;
    }
}
