/*
 * Holds what the main component sets up at wake and how it reacts to events from outside. OnWake
 * calls CreateAudioSources and attaches OnLowMemory; Boot calls SubscribeOptions after the pack
 * update, and OnDestroyed undoes the subscription. The option handlers then change language, music
 * volume or the whole script environment.
 */
using Vantor.Data;
using Vantor.Engine.Audio;

namespace Vantor;

public partial class UMain
{
    const int kAudioPriority = 128;

    void CreateAudioSources()
    {
        UEngine.mBGMAudioSource = MakeSource(true);
        UEngine.mSFXAudioSource = MakeSource(false);
    }

    /// <summary>
    /// Both sources sit on this component's own object and differ only in looping: music repeats,
    /// effects do not.
    /// </summary>
    AudioSource MakeSource(bool loop)
    {
        var s = SceneObject.AddComponent<AudioSource>();
        s.Loop = loop;
        s.Priority = kAudioPriority;
        s.Volume = 1f;
        s.Pitch = 1f;
        s.SpatialBlend = 0f;
        s.MinDistance = 1f;
        s.MaxDistance = 100f;
        s.Rolloff = AudioRolloff.Linear;
        return s;
    }

    /// <summary>The platform says memory runs low: drop cached instances and unused bundles, then a full collection.</summary>
    protected virtual void OnLowMemory()
    {
        ULogger.Warn("system memory now is so low, will clean some cache and full GC");
        // The caches go first, so that the collection can reclaim what they were holding.
        CleanupCaches();
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    protected virtual void OnLanguage(int language) => ULanguage.Load(language);

    /// <summary>
    /// Turns a fraction into whole percent; the cast drops the rest, so 0.755 becomes 75.
    /// </summary>
    protected virtual void OnBGMVolume(float volume) => UEngine.SetBGMVolume((int)(volume * 100));

    /// <summary>Throws the script environment away and starts the game again in a fresh one.</summary>
    protected virtual void OnRebuildLuaEnv(bool rebuild)
    {
        if (!rebuild)
            return;
        // The script table belongs to the environment, so it is disposed first; both references
        // are cleared before StartGame builds new ones.
        mScriptEnv?.Dispose();
        mScriptEnv = null;
        UEngine.mLuaEnv?.Dispose();
        UEngine.mLuaEnv = null;
        StartGame();
    }

    bool mOptionsSubscribed;

    void SubscribeOptions()
    {
        UEventDispatcher.AddEventListener<int>(UGameEvents.E_Option_Language, OnLanguage);
        UEventDispatcher.AddEventListener<float>(UGameEvents.E_Option_BGMVolume, OnBGMVolume);
        UEventDispatcher.AddEventListener<bool>(UGameEvents.E_Option_RebuildLuaEnv, OnRebuildLuaEnv);
        mOptionsSubscribed = true;
    }

    // a destroyed component must not stay reachable from the process-wide event router
    void UnsubscribeOptions()
    {
        // Destruction can come before Boot has subscribed; then there is nothing to remove.
        if (!mOptionsSubscribed)
            return;
        mOptionsSubscribed = false;
        UEventDispatcher.RmvEventListener<int>(UGameEvents.E_Option_Language, OnLanguage);
        UEventDispatcher.RmvEventListener<float>(UGameEvents.E_Option_BGMVolume, OnBGMVolume);
        UEventDispatcher.RmvEventListener<bool>(UGameEvents.E_Option_RebuildLuaEnv, OnRebuildLuaEnv);
    }
}
