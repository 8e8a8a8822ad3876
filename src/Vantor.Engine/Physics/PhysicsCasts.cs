using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Physics;

/// <summary>
/// Casts and overlap tests against the colliders of the running host. A layer mask has bit n for layer n;
/// trigger colliders take part unless <c>includeTriggers</c> is false. Without a host nothing is found.
/// </summary>
public static class PhysicsCasts
{
    public const int AllLayers = -1;

    /// <summary>Every layer but "Ignore Raycast" (<see cref="Layers.kIgnoreRaycast"/>).</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.kIgnoreRaycast);

    /// <summary>Length of one fixed step in seconds.</summary>
    public const float kFixedStep = PhysicsScene.kFixedStep;

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true)
    {
        hitInfo = default;
        return GameHost.Current?.Physics is { } p && p.Raycast(ray, out hitInfo, maxDistance, layerMask, includeTriggers);
    }

    /// <summary>Every collider the ray meets within <paramref name="maxDistance"/> (see <see cref="PhysicsScene.RaycastAll"/>).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true)
        => GameHost.Current?.Physics is { } p ? p.RaycastAll(ray, maxDistance, layerMask, includeTriggers) : [];

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
        => Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask);

    /// <summary>The nearest collider on the line from <paramref name="start"/> to <paramref name="end"/> (see <see cref="PhysicsScene.Linecast"/>).</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = AllLayers, bool includeTriggers = true)
    {
        hitInfo = default;
        return GameHost.Current?.Physics is { } p && p.Linecast(start, end, out hitInfo, layerMask, includeTriggers);
    }

    /// <summary>A sphere moved along the ray: the nearest collider it touches within <paramref name="maxDistance"/>.</summary>
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true)
    {
        hitInfo = default;
        return GameHost.Current?.Physics is { } p && p.SphereCast(ray, radius, out hitInfo, maxDistance, layerMask, includeTriggers);
    }

    /// <summary>Every collider touching the sphere, in the order they were added.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, bool includeTriggers = true)
        => GameHost.Current?.Physics is { } p ? p.OverlapSphere(position, radius, layerMask, includeTriggers) : [];
}
