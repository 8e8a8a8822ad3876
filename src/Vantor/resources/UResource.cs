/*
 * Implements IResource with constants and no-ops, so only the two settable properties and the
 * inherited reference count hold state.
 */
using Vantor.Engine.Bundles;

namespace Vantor;

/// <summary>A resource with fixed answers and no bundle behind it; neither loader creates one.</summary>
public class UResource : URefObject, IResource
{
    public virtual bool IsDone { get; set; }

    public virtual bool IsMain => true;

    public virtual AssetObject? Res => null;

    /// <summary>
    /// UPoolManager.ReleaseResource takes -1 to mean that no handle is known and unloads by
    /// RelativePath instead.
    /// </summary>
    public virtual int InstanceID => -1;

    public virtual string? RelativePath { get; set; }

    public virtual bool Cancel() => true;

    public virtual T? Load<T>(string name) where T : AssetObject => null;

    public virtual void Unload(bool release)
    {
    }

    public virtual void AddDepend(IResource res)
    {
    }

    public virtual UObjectBase? Instantiate<T>() where T : AssetObject => null;

    public bool Create(string path, byte[] data) => true;
}
