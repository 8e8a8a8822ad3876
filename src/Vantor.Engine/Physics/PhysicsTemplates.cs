/*
 * Maps component names in templates to builders that add the matching physics or navigation
 * component to an object. RegisterAll hands each builder to the caller's register callback;
 * nothing is built until a builder is run. A builder adds its component first, then copies over
 * the properties the reader returns, so a property that yields no value leaves the component's own
 * default. Capsule and Common hold the reading shared between collider kinds.
 */
using Vantor.Engine.Bundles;
using Vantor.Engine.Navigation;
using Vantor.Engine.Scene;
using static Vantor.Engine.Scene.TemplateValues;
using Props = Vantor.Engine.Scene.TemplateProps;

namespace Vantor.Engine.Physics;

/// <summary>
/// The colliders and the navigation agent as templates write them (docs/formats/bundle.md lists the
/// properties); an absent property keeps the default, an unknown or malformed one is reported and skipped.
/// </summary>
public static class PhysicsTemplates
{
    /// <summary>
    /// The outer lambdas are static and capture nothing; the inner ones capture the object they add
    /// to.
    /// </summary>
    public static void RegisterAll(Action<string, TemplateInstantiator.ComponentBuilder> register)
    {
        register("BoxCollider", static (o, p, _) => Props.Read(o, "BoxCollider", p, r =>
        {
            var c = o.AddComponent<BoxCollider>();
            Common(c, r);
            // The pattern tests only for a missing value, so an explicit zero still reaches the
            // setter.
            if (r.Get("size", Vec3) is { } size) c.size = size;
        }));
        register("SphereCollider", static (o, p, _) => Props.Read(o, "SphereCollider", p, r =>
        {
            var c = o.AddComponent<SphereCollider>();
            Common(c, r);
            if (r.Get("radius", Number) is { } radius) c.radius = radius;
        }));
        register("CapsuleCollider", static (o, p, _) => Props.Read(o, "CapsuleCollider", p, r => Capsule(o.AddComponent<CapsuleCollider>(), r)));
        // the triangles of the object's renderer or terrain, for rays only
        register("MeshCollider", static (o, p, _) => Props.Read(o, "MeshCollider", p, r => Common(o.AddComponent<MeshCollider>(), r)));
        register("CharacterController", static (o, p, _) => Props.Read(o, "CharacterController", p, r =>
        {
            var c = o.AddComponent<CharacterController>();
            // Capsule also reads the common collider properties, so Common is not called here.
            Capsule(c, r);
            if (r.Get("stepOffset", Number) is { } step) c.stepOffset = step;
            if (r.Get("slopeLimit", Number) is { } slope) c.slopeLimit = slope;
        }));
        register("Rigidbody", static (o, p, _) => Props.Read(o, "Rigidbody", p, r =>
        {
            var b = o.AddComponent<Rigidbody>();
            // The setter has the last word: a mass of 0 is read but refused, leaving 1.
            if (r.Get("mass", Number) is { } mass) b.mass = mass;
            if (r.Get("drag", Number) is { } drag) b.drag = drag;
            // An explicit 0 replaces the default 0.05 and stops the turning from decaying.
            if (r.Get("angularDrag", Number) is { } angular) b.angularDrag = angular;
            if (r.Get("useGravity", Bool) is { } gravity) b.useGravity = gravity;
            if (r.Get("isKinematic", Bool) is { } kinematic) b.isKinematic = kinematic;
        }));
        register("NavMeshAgent", static (o, p, _) => Props.Read(o, "NavMeshAgent", p, r =>
        {
            var a = o.AddComponent<NavMeshAgent>();
            if (r.Get("radius", Number) is { } radius) a.radius = radius;
            if (r.Get("speed", Number) is { } speed) a.speed = speed;
        }));
    }

    static void Common(Collider c, Props r)
    {
        if (r.Get("center", Vec3) is { } centre) c.center = centre;
        // A trigger no longer stops swept bodies; the physics step reports its overlaps instead.
        if (r.Get("isTrigger", Bool) is { } trigger) c.isTrigger = trigger;
    }

    /// <summary>
    /// Takes the base type so that a CharacterController can share it.
    /// </summary>
    static void Capsule(CapsuleCollider c, Props r)
    {
        Common(c, r);
        if (r.Get("radius", Number) is { } radius) c.radius = radius;
        if (r.Get("height", Number) is { } height) c.height = height;
        if (r.Get("direction", Int) is { } dir) c.direction = dir;
    }
}
