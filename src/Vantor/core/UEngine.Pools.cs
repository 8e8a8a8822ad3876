using Vantor.Engine.Audio;

namespace Vantor;

// PENDING: the instance pools and the resource manager; these go through them once they have landed.
public static partial class UEngine
{
    static AudioClip? PooledClip(string audio) => null;

    static void ReleasePooledClip(string path, AudioClip clip) { }

    static bool AssetExists(string path) => false;
}
