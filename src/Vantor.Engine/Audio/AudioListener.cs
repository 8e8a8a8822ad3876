using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Audio;

/// <summary>
/// Where spatial sounds are heard from: the last enabled listener, else the main camera. Also holds the master
/// volume every source is scaled by.
/// </summary>
public sealed class AudioListener : Behaviour
{
    static readonly List<AudioListener> sEnabled = new();
    static float sVolume = 1f;

    /// <summary>Master volume, 0 to 1, applied to every playing source at once.</summary>
    public static float Volume
    {
        get => sVolume;
        set => sVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    protected override void OnEnable() => sEnabled.Add(this);

    protected override void OnDisable() => sEnabled.Remove(this);

    /// <summary>
    /// The listener's position and the world direction that is its right hand (the screen's right for a camera:
    /// forward × up, since a camera looks along +Z); false when there is neither a listener nor a main camera.
    /// </summary>
    public static bool TryGetPose(out Vector3 position, out Vector3 right)
    {
        Transform? t = null;
        for (int i = sEnabled.Count - 1; i >= 0 && t == null; i--)
            if (!sEnabled[i].IsDestroyed)
                t = sEnabled[i].Transform;
        t ??= Camera.Main?.Transform;
        if (t == null)
        {
            position = right = default;
            return false;
        }
        position = t.Position;
        right = Vector3.Cross(t.Forward, t.Up);
        return true;
    }
}
