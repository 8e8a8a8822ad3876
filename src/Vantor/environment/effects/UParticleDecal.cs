using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Physics;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// Snaps its object, which carries a decal, onto the nearest acceptable surface below it each time it is enabled:
/// lying flat on the surface, lifted a little off it, keeping its heading. Disabling puts back the local pose it
/// had when enabled, so a pooled decal returns to its template pose.
/// </summary>
public class UParticleDecal : Behaviour
{
    public float mMaxGroundAngleDeviation = 45f;
    public float mMaxDistance = 5f;
    public float mMinDistanceBetweenSurface = 0.03f;
    public List<string> mIgnoreLayers = [];
    public Dictionary<int, bool> mIgnoreLayer = [];
    public Vector3 mPosition;
    public Quaternion mRotation = Quaternion.Identity;

    protected override void OnEnable()
    {
        mIgnoreLayer.Clear();
        foreach (string name in mIgnoreLayers ?? [])
            mIgnoreLayer[Layers.NameToLayer(name)] = true;
        mPosition = Transform.LocalPosition;
        mRotation = Transform.LocalRotation;
        CollisionDetect();
    }

    protected override void OnDisable()
    {
        Transform.LocalPosition = mPosition;
        Transform.LocalRotation = mRotation;
    }

    /// <summary>The angle in degrees between a surface normal and world up.</summary>
    public static float GroundAngle(Vector3 normal)
    {
        float l = normal.Length();
        return l > 1e-9f ? MathF.Acos(Math.Clamp(normal.Y / l, -1f, 1f)) * (180f / MathF.PI) : 180f;
    }

    /// <summary>The snap: a ray from 2 units above the object straight down; the nearest qualifying hit wins.</summary>
    public void CollisionDetect()
    {
        var origin = Transform.Position + new Vector3(0, 2, 0);
        var hits = PhysicsCasts.RaycastAll(new Ray(origin, -Vector3.UnitY), 2 * mMaxDistance, PhysicsCasts.DefaultRaycastLayers);
        bool found = false;
        RaycastHit best = default;
        foreach (var hit in hits)
        {
            if (hit.distance > mMaxDistance || mIgnoreLayer.ContainsKey(hit.collider.SceneObject.Layer)
                || GroundAngle(hit.normal) > mMaxGroundAngleDeviation)
                continue;
            if (found && !(hit.distance < best.distance))
                continue;
            best = hit;
            found = true;
        }
        if (!found)
            return;
        var n = best.normal;
        float yaw = Rotations.ToEuler(Transform.Rotation).Y;
        Transform.Position = best.point + n * mMinDistanceBetweenSurface;
        Transform.Rotation = Rotations.AngleAxis(yaw, n) * Rotations.FromTo(Vector3.UnitY, n);
    }
}
