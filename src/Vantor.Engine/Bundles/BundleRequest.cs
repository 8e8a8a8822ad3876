namespace Vantor.Engine.Bundles;

/// <summary>
/// A bundle operation that runs on a worker; poll <see cref="IsDone"/> once per frame. Reading the
/// result before it is done finishes the work within the call.
/// </summary>
public abstract class BundleRequest
{
    Task? mTask;
    volatile string? mError;

    /// <summary>Runs <paramref name="work"/> on a worker; nothing it throws leaves the worker.</summary>
    protected void Start(Action work)
    {
        mTask = Task.Run(() =>
        {
            try { work(); }
            catch (Exception e) { mError = e.Message; }
        });
    }

    public bool IsDone => mTask == null || mTask.IsCompleted;

    /// <summary>0 until done, then 1.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Why the operation failed; null when it succeeded or is still running.</summary>
    public string? Error { get => mError; protected set => mError = value; }

    /// <summary>Blocks until the work has ended.</summary>
    protected void Finish() => mTask?.Wait();
}

/// <summary>An asynchronous open; <see cref="Bundle"/> is null when the open failed.</summary>
public sealed class BundleCreateRequest : BundleRequest
{
    AssetBundle? mBundle;

    internal BundleCreateRequest(Func<(AssetBundle? bundle, string? error)> open)
    {
        Start(() =>
        {
            var (b, e) = open();
            mBundle = b;
            Error = e;
        });
    }

    /// <summary>The opened bundle; waits for the open when it has not ended yet.</summary>
    public AssetBundle? Bundle
    {
        get
        {
            Finish();
            return mBundle;
        }
    }
}

/// <summary>An asynchronous asset load; <see cref="Asset"/> is null when nothing matched.</summary>
public sealed class AssetLoadRequest : BundleRequest
{
    AssetObject? mAsset;
    AssetObject[] mAll = [];

    internal AssetLoadRequest(Func<AssetObject[]> load, bool single)
    {
        Start(() =>
        {
            mAll = load();
            mAsset = mAll.Length > 0 ? mAll[0] : null;
            if (single && mAsset == null)
                Error = "asset not found";
        });
    }

    /// <summary>The loaded asset; waits for the load when it has not ended yet.</summary>
    public AssetObject? Asset
    {
        get
        {
            Finish();
            return mAsset;
        }
    }

    /// <summary>Every asset of a load-all request.</summary>
    public AssetObject[] AllAssets
    {
        get
        {
            Finish();
            return mAll;
        }
    }
}
