using System.Runtime.CompilerServices;
using Vantor.Engine.Audio;
using Vantor.Engine.Bundles;

namespace Vantor;

// The audio operations take their clips from the instance pools (one shared asset per path) and give them back.
public static partial class UEngine
{
    // the playable clip made for a pooled asset, so the asset itself goes back to its pool
    static readonly ConditionalWeakTable<AudioClip, AudioClipData> mPooledClips = new();

    /// <summary>A playable clip over the pooled asset of <paramref name="audio"/>; null when that is no sound.</summary>
    internal static AudioClip? PooledClip(string audio)
    {
        var asset = UPoolManager.SyncGetResource(audio, out _, false);
        if (asset is not AudioClipData data)
        {
            // something else under that path still counts as handed out: give it back, or its pool stays in use
            if (asset != null)
                UPoolManager.DestroyInstance(audio, asset);
            return null;
        }
        var clip = new AudioClip(data.Name, data.Length, data.PlayableBytes);
        mPooledClips.AddOrUpdate(clip, data);
        return clip;
    }

    /// <summary>Gives the asset behind a clip made by <see cref="PooledClip"/> back to the pool of <paramref name="path"/>.</summary>
    internal static void ReleasePooledClip(string path, AudioClip clip)
    {
        if (!mPooledClips.TryGetValue(clip, out var data))
            return;
        mPooledClips.Remove(clip);
        UPoolManager.DestroyInstance(path, data);
    }

    static bool AssetExists(string path) => UResourceManager.IsAssetExist(path);
}
