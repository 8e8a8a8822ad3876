using Vantor.Engine.Scene;

namespace Vantor.Engine.Rendering;

/// <summary>
/// Casts its <see cref="Material"/> along its object's forward axis onto what lies in its volume (an
/// orthographic box of half height <see cref="OrthographicSize"/>, or a perspective frustum). The projector
/// holds one material, the asset as assigned (nothing copies it for it); effects that need their own put a copy
/// on it. Its values are stored for the projection pass to come: nothing draws projectors yet.
/// </summary>
public sealed class Projector : Behaviour
{
    float mOrthographicSize = 10f;

    public Material? Material { get; set; }

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the orthographic volume, world units (a value that is not finite is ignored).</summary>
    public float OrthographicSize
    {
        get => mOrthographicSize;
        set => mOrthographicSize = float.IsFinite(value) ? value : mOrthographicSize;
    }

    public float NearClipPlane { get; set; } = 0.1f;

    public float FarClipPlane { get; set; } = 100f;

    public float FieldOfView { get; set; } = 60f;

    public float AspectRatio { get; set; } = 1f;

    /// <summary>Layers the projection leaves alone (a bit per layer).</summary>
    public int IgnoreLayers { get; set; }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Projector)source;
        Material = s.Material;
        Orthographic = s.Orthographic;
        mOrthographicSize = s.mOrthographicSize;
        NearClipPlane = s.NearClipPlane;
        FarClipPlane = s.FarClipPlane;
        FieldOfView = s.FieldOfView;
        AspectRatio = s.AspectRatio;
        IgnoreLayers = s.IgnoreLayers;
    }
}
