using Vantor.Engine.Bundles;

namespace Vantor.TestSupport;

/// <summary>A resource that only counts.</summary>
public sealed class CountedResource(string path, AssetObject? asset = null) : IResource
{
    public bool IsDone { get; set; } = true;
    public bool IsMain => true;
    public int RefCnt { get; private set; } = 1;
    public AssetObject? Res => asset;
    public int InstanceID => 1;
    public string? RelativePath { get; set; } = path;
    public int AddRef() => ++RefCnt;
    public int Release() => --RefCnt;
    public bool Cancel() => true;
    public T? Load<T>(string name) where T : AssetObject => null;
    public void Unload(bool release) { }
    public void AddDepend(IResource res) { }
    /// <summary>A copy of the template it holds, wrapped as the pools hand models out; nothing for other assets.</summary>
    public UObjectBase? Instantiate<T>() where T : AssetObject =>
        asset is SceneObjectTemplate t ? new UObject(TemplateInstantiator.Instantiate(t), false) : null;
}

/// <summary>
/// A ready loader that answers every load with a new counted resource holding the path's entry of <see cref="Assets"/>
/// (no resource for paths in <see cref="Missing"/>),
/// holds asynchronous answers until <see cref="Deliver"/>, and records what is loaded and given back (a give-back
/// only drops the resource's count when <see cref="KeepUnloaded"/> is off, as benchmarks want).
/// </summary>
public sealed class CountingResLoader : IResLoader
{
    readonly List<(string Path, Action<string, int, IResource?>? Task)> mPending = new();

    public List<string> Loads { get; } = new();
    public List<IResource> Unloaded { get; } = new();
    public HashSet<string> Missing { get; } = new();
    public int PendingCount => mPending.Count;
    public bool KeepUnloaded { get; set; } = true;

    /// <summary>What the resources of these paths hold (none for other paths).</summary>
    public Dictionary<string, AssetObject> Assets { get; } = new();

    /// <summary>Serves the PNG file <paramref name="file"/> as the texture at <paramref name="path"/>, named by the path's file name.</summary>
    public void AddPng(string path, string file)
    {
        byte[] png = File.ReadAllBytes(file);
        var size = TextureData.PngSize(png)!.Value;
        Assets[path] = new TextureData { Name = Path.GetFileNameWithoutExtension(path), Width = size.width, Height = size.height, Pixels = png };
    }

    IResource? Make(string path)
    {
        Loads.Add(path);
        return Missing.Contains(path) ? null : new CountedResource(path, Assets.GetValueOrDefault(path));
    }

    /// <summary>Answers the held asynchronous load at <paramref name="at"/> (the oldest by default).</summary>
    public void Deliver(int at = 0)
    {
        var (path, task) = mPending[at];
        mPending.RemoveAt(at);
        var res = Make(path);
        task?.Invoke(path, res == null ? -1 : 1, res);
    }

    public void LoadResource<T>(string path, bool synCreate, Action<string, int, IResource?>? task) where T : AssetObject => mPending.Add((path, task));
    public IResource? SynLoadResource<T>(string path) where T : AssetObject => Make(path);
    public void UnloadResource(IResource? res)
    {
        res?.Release();
        if (res != null && KeepUnloaded)
            Unloaded.Add(res);
    }

    public void Create(Action<bool>? cb) => cb?.Invoke(true);
    public bool IsAssetExist(string path) => true;
    /// <summary>Scene loads held until their caller answers them (<c>Task(scene, isLoaded)</c>, <c>Progress(p)</c>).</summary>
    public List<(string Scene, Action<string, bool>? Task, Action<float>? Progress)> Scenes { get; } = new();

    public List<string> UnloadedScenes { get; } = new();

    /// <summary>Instance loads held until their caller answers them (unless <see cref="AnswerInstance"/> answers at once).</summary>
    public List<(string Path, Action<string, int, UObjectBase?>? Task)> Instances { get; } = new();

    /// <summary>When set, instance loads are answered at once, inside the request, with what it gives for the path.</summary>
    public Func<string, UObjectBase?>? AnswerInstance { get; set; }

    public List<UObjectBase?> UnloadedInstances { get; } = new();

    public void LoadScene(string scene, Action<string, bool>? task, Action<float>? progress) => Scenes.Add((scene, task, progress));
    public void UnloadScene(string scene) => UnloadedScenes.Add(scene);
    public void LoadInstance<T>(string path, Action<string, int, UObjectBase?>? task) where T : AssetObject
    {
        if (AnswerInstance is { } answer)
        {
            var instance = answer(path);
            task?.Invoke(path, instance == null ? 0 : 1, instance);
        }
        else
            Instances.Add((path, task));
    }
    public UObjectBase? SynLoadInstance<T>(string path) where T : AssetObject => null;
    public void UnloadInstance(UObjectBase? obj) => UnloadedInstances.Add(obj);
    public void UnloadResource(string path) { }
    public void UnloadResource(AssetObject? res) { }
    public void UnloadUnusedResources(Action? cb) { }
    public void AddReferenceCount(string path) { }
    public void AddReferenceCount(IResource? res) { }
    public void AddReferenceCount(AssetObject? res) { }
    public void DelReferenceCount(string path) { }
    public void DelReferenceCount(IResource? res) { }
    public void DelReferenceCount(AssetObject? res) { }
    public void Update() { }
    public string Print() => "counting loader";
}
