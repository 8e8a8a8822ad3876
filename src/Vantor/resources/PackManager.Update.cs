/*
 * Supplies the update step of Init: the partial method hands back a routine that runs
 * UContentUpdate and copies its outcome into bUpdateSucc, which Init reads before it opens the
 * packs.
 */
using System.Collections;

namespace Vantor;

public static partial class PackManager
{
    static partial void BeginContentUpdate(ref IEnumerator? routine, Action<string, float> func,
        Action<int, Action<bool>> errFunc, Action<int, Action<bool>> comformFunc)
        => routine = WaitForUpdate(func, errFunc, comformFunc);

    /// <summary>The content update (<see cref="UContentUpdate"/>); its outcome becomes <see cref="UpdateSucc"/>.</summary>
    static IEnumerator WaitForUpdate(Action<string, float> func, Action<int, Action<bool>> errFunc, Action<int, Action<bool>> comformFunc)
    {
        // Cleared first, so a run that stops early counts as failed.
        bUpdateSucc = false;
        var update = new UContentUpdate();
        yield return update.WaitForUpdate(func, errFunc, comformFunc);
        bUpdateSucc = update.UpdateSucc;
    }
}
