namespace Vantor;

/// <summary>The requests waiting for one bundle that is being created; answered together when it reports.</summary>
public class UBundleLoadQueue
{
    /// <summary>A task of the main-thread queue; nothing here sets it.</summary>
    public UTask? mLoadTask;
    public UBundle? mResource;
    public readonly List<Action<string, int, IResource?>?> mLoadResourceTasks = [];
    // The loader that counts along its dependency lists; the resource manager's active loader when none is set.
    internal UBundleLoader? mLoader;

    /// <summary>Appends a waiting callback; none is kept in its place and skipped when answering.</summary>
    public void AddTask(Action<string, int, IResource?>? task) => mLoadResourceTasks.Add(task);

    /// <summary>
    /// Answers every waiting callback in order. The first request's load already counted the dependencies, so
    /// it adds a reference to the bundle alone; every later one counts the bundle and its dependency lists.
    /// When the first request took no callback, the dependency references its load took are given back.
    /// </summary>
    public void Done(string path, IResource res)
    {
        for (int i = 0; i < mLoadResourceTasks.Count; i++)
        {
            var task = mLoadResourceTasks[i];
            if (task == null)
            {
                if (i == 0)
                    mLoader?.DelDependReferenceCount(res.RelativePath);
                continue;
            }
            if (i == 0)
                res.AddRef();
            else if (mLoader != null)
                mLoader.AddReferenceCount(res);
            else
                UResourceManager.AddReferenceCount(res);
            UResCallback.Resource(task, path, res.InstanceID, res);
        }
    }
}
