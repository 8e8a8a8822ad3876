using Vantor;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Scene;

/// <summary>The script-controlled loading overlay of the game scene: the object tagged "Loading".</summary>
public static class LoadingUI
{
    public static SceneObject? mUI;

    /// <summary>
    /// Finds the tagged overlay (or none) and hides it. The search finds active objects only, so after a rebuild
    /// of the script environment, which runs this again, the overlay hidden the first time is kept.
    /// </summary>
    public static void Init()
    {
        var found = GameHost.Current?.World.FindWithTag("Loading");
        if (found != null || !mUI.IsAlive())
            mUI = found;
        mUI?.SetActive(false);
    }

    /// <summary>Shows the overlay after <paramref name="delay"/> milliseconds, if it still exists then.</summary>
    public static void Show(uint delay) => UTimer.AddTimer(delay, 0, static () => SetShown(true));

    /// <summary>Hides the overlay after <paramref name="delay"/> milliseconds, if it still exists then.</summary>
    public static void Hide(uint delay) => UTimer.AddTimer(delay, 0, static () => SetShown(false));

    static void SetShown(bool shown)
    {
        if (mUI.IsAlive())
            mUI!.SetActive(shown);
    }
}
