using Vantor.Engine.Bundles;

namespace Vantor;

/// <summary>A loaded resource handed out by the resource layer: an asset bundle or the plain resource.</summary>
public interface IResource
{
    /// <summary>The resource has finished its creation, successfully or not.</summary>
    bool IsDone { get; set; }

    /// <summary>Asked for by a caller, not held as a dependency of another resource.</summary>
    bool IsMain { get; }

    int RefCnt { get; }

    /// <summary>The loaded main asset, or null.</summary>
    AssetObject? Res { get; }

    /// <summary>Engine instance id of the main asset; -1 when there is none.</summary>
    int InstanceID { get; }

    /// <summary>The normalised asset path the resource is stored under.</summary>
    string? RelativePath { get; set; }

    int AddRef();

    int Release();

    /// <summary>Finishes or abandons a creation in flight.</summary>
    bool Cancel();

    /// <summary>One named asset of kind <typeparamref name="T"/> out of the resource; null when there is none.</summary>
    T? Load<T>(string name) where T : AssetObject;

    /// <summary>Gives the loaded data back to the engine.</summary>
    void Unload(bool release);

    /// <summary>Records that this resource needs <paramref name="res"/>.</summary>
    void AddDepend(IResource res);

    /// <summary>A new scene object made from the main asset, wrapped.</summary>
    UObjectBase? Instantiate<T>() where T : AssetObject;
}
