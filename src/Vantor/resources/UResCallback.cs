/*
 * Runs load callbacks behind one guard: a null delegate is skipped, and an exception is caught and
 * logged with the path, scene or label passed in. Control then returns to the caller as if the
 * callback had succeeded. UResourceLoader.Done depends on this, because it answers several queued
 * requests in one loop and a throw would leave the later ones unanswered.
 */
namespace Vantor;

/// <summary>Calls load callbacks so that one that throws is logged and the loader's state survives.</summary>
internal static class UResCallback
{
    public static void Resource(Action<string, int, IResource?>? task, string path, int id, IResource? res)
    {
        if (task == null)
            return;
        try
        {
            task(path, id, res);
        }
        catch (Exception e)
        {
            ULogger.Error("resource callback of {0} failed: {1}", path, e);
        }
    }

    /// <summary>
    /// The id travels beside the object because obj may be null; LoadInstance then passes -1.
    /// </summary>
    public static void Instance(Action<string, int, UObjectBase?>? task, string path, int id, UObjectBase? obj)
    {
        if (task == null)
            return;
        try
        {
            task(path, id, obj);
        }
        catch (Exception e)
        {
            ULogger.Error("instance callback of {0} failed: {1}", path, e);
        }
    }

    public static void Scene(Action<string, bool>? task, string scene, bool ok)
    {
        if (task == null)
            return;
        try
        {
            task(scene, ok);
        }
        catch (Exception e)
        {
            ULogger.Error("scene callback of {0} failed: {1}", scene, e);
        }
    }

    /// <summary>
    /// The label serves the log line alone, as there is no path to name the callback by.
    /// </summary>
    public static void Call(Action? cb, string what)
    {
        if (cb == null)
            return;
        try
        {
            cb();
        }
        catch (Exception e)
        {
            ULogger.Error("{0} callback failed: {1}", what, e);
        }
    }

    public static void Call<T>(Action<T>? cb, T arg, string what)
    {
        if (cb == null)
            return;
        try
        {
            cb(arg);
        }
        catch (Exception e)
        {
            ULogger.Error("{0} callback failed: {1}", what, e);
        }
    }
}
