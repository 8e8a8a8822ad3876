using System.Numerics;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>An actor that follows a bone of its owner (or the owner itself) without being parented to it.</summary>
public class ULinkerDesc
{
    public UActor? mActor;
    /// <summary>The bone to follow; empty, "default" or missing means the owner itself.</summary>
    public string mBone;
    /// <summary>The bone object once resolved.</summary>
    public SceneObject? mParent;
    public Action<UObjectBase>? OnAddLinker;
    /// <summary>World-space offset added to the followed position.</summary>
    public Vector3 mOffset;
    public Vector3 mScale = Vector3.One;
    public Vector3 mRotation = Vector3.Zero;

    public ULinkerDesc(UActor? actor, string? bone, Vector3 offset, Action<UObjectBase>? onAddLinker)
    {
        mActor = actor;
        mBone = bone ?? "";
        mOffset = offset;
        OnAddLinker = onAddLinker;
    }
}
