using System.Runtime.CompilerServices;
using Vantor.Engine.Audio;
using Vantor.Engine.Bundles;

namespace Vantor;

// The audio operations take their clips from the instance pools (one shared asset per path) and give them back.
public static partial class UEngine
{
    // the playable clip made for a pooled asset, so the asset itself goes back to its pool
    static readonly ConditionalWeakTable<AudioClip, AudioClipData> mPooledClips = new();

    static AudioClip? PooledClip(string audio)
    {
        if (UPoolManager.SyncGetResource(audio, out _, false) is not AudioClipData data)
            return null;
        float seconds = data.Frequency > 0 ? data.Frames / (float)data.Frequency : 0f;
        var clip = new AudioClip(data.Name, seconds, data.Data);
        mPooledClips.AddOrUpdate(clip, data);
        return clip;
    }

    static void ReleasePooledClip(string path, AudioClip clip)
    {
        if (!mPooledClips.TryGetValue(clip, out var data))
            return;
        mPooledClips.Remove(clip);
        UPoolManager.DestroyInstance(path, data);
    }

    static bool AssetExists(string path) => UResourceManager.IsAssetExist(path);
}
