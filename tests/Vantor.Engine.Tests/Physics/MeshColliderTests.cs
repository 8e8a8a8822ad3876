using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Physics;

/// <summary>Mesh colliders: a ridge of two slopes (a tent along z) under a moved, turned and stretched object.</summary>
public sealed class MeshColliderTests : IDisposable
{
    readonly TestHost mHost = new();

    public void Dispose() => mHost.Dispose();

    PhysicsScene Scene => mHost.Host.Physics;

    // x −1..1, z −1..1; the ridge at x 0 is 1 high, the eaves at x ±1 are 0
    static Mesh Ridge()
    {
        var m = new Mesh("ridge")
        {
            Vertices = [new(-1, 0, -1), new(-1, 0, 1), new(0, 1, -1), new(0, 1, 1), new(1, 0, -1), new(1, 0, 1)],
        };
        m.SetTriangles([0, 1, 2, 2, 1, 3, 2, 3, 4, 4, 3, 5]);
        return m;
    }

    MeshCollider Tent(Vector3 at, Vector3 scale, float yaw = 0)
    {
        var o = mHost.Make("tent");
        o.Transform.Position = at;
        o.Transform.LocalScale = scale;
        o.Transform.SetLocalEuler(new Vector3(0, yaw, 0));
        o.AddComponent<Terrain>().Mesh = Ridge();
        return o.AddComponent<MeshCollider>();
    }

    [Fact]
    public void A_ray_meets_the_renderers_triangles_where_the_object_puts_them_from_either_side()
    {
        // stretched 4 along x and 2 up, turned a quarter round y: the ridge runs along x at z 10
        var tent = Tent(new Vector3(0, 0, 10), new Vector3(4, 2, 1), 90);

        Assert.True(Scene.Raycast(new Ray(new Vector3(0, 10, 10), -Vector3.UnitY), out var hit, 100, -1, true));
        Assert.Same(tent, hit.collider);
        Assert.Equal(8f, hit.distance, 4);

        // half way down the slope: half the ridge's height; the normal leans away from the ridge, towards the ray
        Assert.True(Scene.Raycast(new Ray(new Vector3(0, 10, 12), -Vector3.UnitY), out hit, 100, -1, true));
        Assert.Equal(new Vector3(0, 1, 12), hit.point, new Near(1e-4f));
        Assert.True(hit.normal.Y > 0 && hit.normal.Z > 0, "normal " + hit.normal);

        // from below the same face answers, its normal turned to the ray
        Assert.True(Scene.Raycast(new Ray(new Vector3(0, -5, 12), Vector3.UnitY), out hit, 100, -1, true));
        Assert.Equal(6f, hit.distance, 4);
        Assert.True(hit.normal.Y < 0, "normal " + hit.normal);

        // past the eaves (z beyond 10 ± 4 after the turn and stretch), beyond the distance, or the line too short
        Assert.False(Scene.Raycast(new Ray(new Vector3(0, 10, 14.5f), -Vector3.UnitY), out _, 100, -1, true));
        Assert.False(Scene.Raycast(new Ray(new Vector3(0, 10, 10), -Vector3.UnitY), out _, 7.9f, -1, true));
        Assert.False(Scene.Linecast(new Vector3(0, 10, 10), new Vector3(0, 8.5f, 10), out _, -1, true));
        Assert.True(Scene.Linecast(new Vector3(0, 10, 10), new Vector3(0, 0, 10), out hit, -1, true));
        Assert.Equal(8f, hit.distance, 4);
        Assert.Single(Scene.RaycastAll(new Ray(new Vector3(0, 10, 10), -Vector3.UnitY), 256, -1, true));
    }

    [Fact]
    public void Its_own_mesh_stands_before_the_renderers_and_without_any_mesh_it_meets_nothing()
    {
        var tent = Tent(Vector3.Zero, Vector3.One);
        var ray = new Ray(new Vector3(0.5f, 5, 0), -Vector3.UnitY);
        Assert.True(tent.Raycast(ray, out var hit, 100));
        Assert.Equal(4.5f, hit.distance, 4);

        var flat = new Mesh("flat") { Vertices = [new(-2, 2, -2), new(-2, 2, 2), new(2, 2, -2), new(2, 2, 2)] };
        flat.SetTriangles([0, 1, 2, 2, 1, 3]);
        tent.sharedMesh = flat;
        Assert.True(tent.Raycast(ray, out hit, 100));
        Assert.Equal(3f, hit.distance, 4);

        // the vertices moved: the box round them follows
        flat.Vertices = [new(-2, 4, -2), new(-2, 4, 2), new(2, 4, -2), new(2, 4, 2)];
        Assert.True(tent.Raycast(ray, out hit, 100));
        Assert.Equal(1f, hit.distance, 4);

        tent.sharedMesh = null;
        tent.SceneObject.GetComponent<Terrain>()!.Mesh = null;
        Assert.False(tent.Raycast(ray, out _, 100));
        Assert.Equal(Vector3.Zero, tent.bounds.Size);
    }

    [Fact]
    public void A_tent_moved_turned_or_put_under_a_moved_parent_is_met_where_it_now_is()
    {
        var tent = Tent(Vector3.Zero, Vector3.One);
        var down = new Ray(new Vector3(0, 10, 0), -Vector3.UnitY);
        Assert.True(tent.Raycast(down, out var hit, 100));
        Assert.Equal(9f, hit.distance, 4);

        tent.Transform.Position = new Vector3(0, 2, 0);
        Assert.True(tent.Raycast(down, out hit, 100));
        Assert.Equal(7f, hit.distance, 4);

        // on its side: the ridge (x 0) now lies along the ray's line, the eaves at y 2 ± 1
        tent.Transform.SetLocalEuler(new Vector3(0, 0, 90));
        Assert.True(tent.Raycast(new Ray(new Vector3(-10, 2.5f, 0), Vector3.UnitX), out hit, 100));
        Assert.Equal(9.5f, hit.distance, 4);

        var parent = mHost.Make("parent");
        tent.SceneObject.SetParent(parent, false);
        tent.Transform.SetLocalEuler(Vector3.Zero);
        tent.Transform.LocalPosition = Vector3.Zero;
        parent.Transform.Position = new Vector3(5, 0, 0);
        Assert.False(tent.Raycast(down, out _, 100));
        Assert.True(tent.Raycast(new Ray(new Vector3(5, 10, 0), -Vector3.UnitY), out hit, 100));
        Assert.Equal(9f, hit.distance, 4);
        parent.Transform.LocalScale = new Vector3(1, 3, 1);
        Assert.True(tent.Raycast(new Ray(new Vector3(5, 10, 0), -Vector3.UnitY), out hit, 100));
        Assert.Equal(7f, hit.distance, 4);
    }

    [Fact]
    public void Sphere_casts_overlaps_and_trigger_contacts_pass_it_by()
    {
        var tent = Tent(Vector3.Zero, new Vector3(10, 1, 10));
        Assert.Equal(new Vector3(20, 1, 20), tent.bounds.Size, new Near(1e-4f));
        Assert.False(Scene.SphereCast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), 0.5f, out _, 100, -1, true));
        Assert.Empty(Scene.OverlapSphere(new Vector3(0, 0.5f, 0), 2, -1, true));
        var zone = mHost.Make("zone").AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(4, 4, 4);
        var ear = zone.SceneObject.AddComponent<Listener>();
        mHost.Host.RunFrames(3);
        Assert.Empty(ear.Heard);
    }

    sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = [];

        protected override void OnTriggerEnter(Collider other) => Heard.Add(other.SceneObject.Name);
    }

    sealed class Near(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;

        public int GetHashCode(Vector3 v) => 0;
    }
}
