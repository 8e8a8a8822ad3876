using System.Numerics;

namespace Vantor;

/// <summary>A child actor hung under a bone of its owner's model, with its pose under the bone.</summary>
public class UChildDesc
{
    public UActor? mActor;
    /// <summary>The owner's bone to parent under; empty or missing means the owner's root.</summary>
    public string mBone;
    public Action<uint>? OnAddChild;
    /// <summary>Also attached to a temporary model bound by a change of model.</summary>
    public bool mAddOnChangeRes;
    public Vector3 mOffset = Vector3.Zero;
    public Vector3 mScale = Vector3.One;
    /// <summary>Euler degrees.</summary>
    public Vector3 mRotation = Vector3.Zero;

    public UChildDesc(UActor? actor, string? bone, Action<uint>? onAddChild, bool addOnChangeRes)
    {
        mActor = actor;
        mBone = bone ?? "";
        OnAddChild = onAddChild;
        mAddOnChangeRes = addOnChangeRes;
    }
}
