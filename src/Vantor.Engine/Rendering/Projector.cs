using System.Numerics;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Rendering;

/// <summary>
/// Casts its <see cref="Material"/> along its object's forward axis onto what lies in its volume (an
/// orthographic box of half height <see cref="OrthographicSize"/>, or a perspective frustum of
/// <see cref="FieldOfView"/>), between its clip planes: every camera draws the mesh renderers inside it again with
/// the material's texture projected (the projector pass), skipping <see cref="IgnoreLayers"/>. The projector
/// holds one material, the asset as assigned (nothing copies it for it); effects that need their own put a copy
/// on it.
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

    /// <summary>Vertical field of view of the perspective volume, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Width over height of the volume.</summary>
    public float AspectRatio { get; set; } = 1f;

    /// <summary>Layers the projection leaves alone (a bit per layer).</summary>
    public int IgnoreLayers { get; set; }

    /// <summary>
    /// World space into the projector's clip space (row vectors: p × this): its volume is −1 to 1 on every axis.
    /// False when the settings make no volume (clip planes out of order, a size, aspect or field of view of
    /// nothing, values that are not finite).
    /// </summary>
    public bool TryGetViewProjection(out Matrix4x4 viewProjection)
    {
        viewProjection = Matrix4x4.Identity;
        float near = NearClipPlane, far = FarClipPlane, aspect = AspectRatio;
        if (!(far > near) || !(aspect > 0) || !float.IsFinite(far) || !float.IsFinite(aspect))
            return false;
        Matrix4x4 projection;
        if (Orthographic)
        {
            if (!(mOrthographicSize > 0))
                return false;
            projection = ViewMatrices.Orthographic(mOrthographicSize, aspect, near, far);
        }
        else
        {
            if (!(near > 0) || !(FieldOfView > 0 && FieldOfView < 180))
                return false;
            projection = ViewMatrices.Perspective(FieldOfView, aspect, near, far);
        }
        var t = Transform;
        viewProjection = ViewMatrices.LookAlong(t.Position, t.Forward, t.Up) * projection;
        return true;
    }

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
