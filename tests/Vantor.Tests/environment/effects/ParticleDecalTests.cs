/*
 * Checks a decal that snaps to the ground when enabled and a component that places decal particles
 * where watched particles land. Slabs with a known top face serve as ground and must exist before
 * the decal is activated, since the snap happens then. For landings, Rain wires a watched system
 * to a decal system, Drop launches single particles by hand, and Read copies out the live ones.
 * Frames last 0.1 s, so a drop's speed and height decide whether it lands within one frame. Layer
 * names are static and are reset after a test.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Physics;
using Vantor.Engine.Scene;
using Vantor.TestSupport;

namespace Vantor.Tests.environment.effects;

/// <summary>The ground snap of decals and the decals left where particles land.</summary>
[Collection("Static")]
public sealed class ParticleDecalTests : IDisposable
{
    readonly EffectRig mRig = new(0.1);

    public void Dispose()
    {
        // The layer names defined by a test are static and would otherwise still be there for the
        // next one.
        Layers.Reset();
        mRig.Dispose();
    }

    /// <summary>A slab whose top face is at <paramref name="top"/>, tilted <paramref name="tilt"/> degrees about z.</summary>
    SceneObject Ground(float top, float tilt = 0, string name = "ground", int layer = 0)
    {
        var g = mRig.Make(name, active: true);
        g.Layer = layer;
        var turn = Rotations.FromEuler(new Vector3(0, 0, tilt));
        g.Transform.Rotation = turn;
        // The box is 1 thick, so its centre lies half a unit below the top face along the tilted
        // up axis. With top -3 and no tilt the centre is at -3.5; with a tilt the point (0, top,
        // 0) still lies on the face.
        g.Transform.Position = new Vector3(0, top, 0) - Vector3.Transform(new Vector3(0, 0.5f, 0), turn);
        g.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        return g;
    }

    UParticleDecal Decal(Action<UParticleDecal>? set = null, float yaw = 0)
    {
        var o = mRig.Make("splat");
        o.Transform.SetLocalEuler(new Vector3(0, yaw, 0));
        // The yaw is set before this call, because the activation inside it already casts the ray
        // and stores the pose.
        return mRig.Add<UParticleDecal>(o, set);
    }

    /// <summary>
    /// A hit distance of 5 for a top at -3 puts the cast origin at y = 2, two units above the
    /// decal. That is why a top at 1.5 is found and one at 3.5 is missed.
    /// </summary>
    [Theory]
    [InlineData(-3f, true)]      // hit distance 5: used
    [InlineData(-3.5f, false)]   // 5.5: not, though the ray reaches 10
    [InlineData(1.5f, true)]     // above the object, under the cast origin
    [InlineData(3.5f, false)]    // above the cast origin
    public void A_decal_snaps_to_ground_within_its_distance_of_the_cast_origin(float top, bool snaps)
    {
        Ground(top);
        var d = Decal(yaw: 30);
        var at = d.Transform.Position;
        if (snaps)
        {
            // The decal is lifted 0.03 off the surface, so a top at -3 leaves it at -2.97.
            Assert.Equal(top + 0.03f, at.Y, 4);
            Assert.Equal(30f, Rotations.ToEuler(d.Transform.Rotation).Y, 2); // flat, its heading kept
            Assert.True(Vector3.Distance(Vector3.UnitY, d.Transform.Up) < 1e-4f);
        }
        else
            Assert.Equal(Vector3.Zero, at);
    }

    [Theory]
    [InlineData(40f, true)]
    [InlineData(50f, false)]
    public void A_slope_steeper_than_the_limit_is_refused_and_a_gentler_one_tilts_the_decal(float slope, bool snaps)
    {
        Ground(-1, slope);
        var d = Decal(yaw: 20);
        if (!snaps)
        {
            // A refused surface leaves the decal where it was instead of moving it without a tilt.
            Assert.Equal(Vector3.Zero, d.Transform.Position);
            return;
        }
        var normal = Vector3.Transform(Vector3.UnitY, Rotations.FromEuler(new Vector3(0, 0, slope)));
        Assert.True(Vector3.Distance(normal, d.Transform.Up) < 1e-3f, d.Transform.Up.ToString());
        // Rounding can push the up component slightly past 1, where Acos would return NaN, hence
        // the clamp.
        Assert.Equal(slope, MathF.Acos(Math.Clamp(d.Transform.Up.Y, -1, 1)) * 180 / MathF.PI, 2);
        // on the surface, lifted along its normal
        var hitY = -1f; // the ray from straight above the slab's top centre
        Assert.True(Vector3.Distance(new Vector3(0, hitY, 0) + normal * 0.03f, d.Transform.Position) < 1e-3f, d.Transform.Position.ToString());
        // the heading turns about the normal: the forward stays on the surface
        Assert.Equal(0f, Vector3.Dot(d.Transform.Forward, normal), 3);
        // The tilt is applied first and the 20 degree heading second, about the tilted normal; the
        // other order would give another pose.
        var expect = Rotations.AngleAxis(20, normal) * Rotations.FromTo(Vector3.UnitY, normal);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(expect, d.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void The_nearest_qualifying_hit_wins_and_ignored_layers_are_passed_over()
    {
        Ground(-2.8f);
        Ground(-2, name: "roof", layer: 9);
        // The ray meets this slab first, but 60 degrees is too steep. The search must therefore go
        // on past a refused hit to the roof at -2.
        Ground(-1, tilt: 60, name: "steep");
        Layers.Define(9, "Water");
        var d = Decal();
        Assert.Equal(-2 + 0.03f, d.Transform.Position.Y, 4);

        // With the roof's layer ignored, the ground at -2.8 is next, at distance 4.8 and so within
        // reach. The repeated name adds no second entry.
        var ignoring = Decal(c => c.mIgnoreLayers = ["Water", "No such layer", "Water"]);
        Assert.Equal(-2.8f + 0.03f, ignoring.Transform.Position.Y, 4);
        Assert.Equal(2, ignoring.mIgnoreLayer.Count); // 9 and the answer for an unknown name
        Assert.True(ignoring.mIgnoreLayer.ContainsKey(-1));
    }

    [Fact]
    public void A_disable_puts_back_the_local_pose_of_the_enable_and_each_enable_snaps_again()
    {
        var g = Ground(-2.5f);
        var parent = mRig.Make("fx", active: true);
        var o = mRig.Make("splat");
        o.SetParent(parent, false);
        // An offset, pitched pose under a parent makes a wrong restore visible, which an identity
        // pose would hide.
        o.Transform.LocalPosition = new Vector3(1, 0.5f, 0);
        o.Transform.SetLocalEuler(new Vector3(10, 0, 0));
        var d = mRig.Add<UParticleDecal>(o);
        Assert.Equal(-2.5f + 0.03f, o.Transform.Position.Y, 4);
        o.SetActive(false);
        Assert.Equal(new Vector3(1, 0.5f, 0), o.Transform.LocalPosition);
        Assert.Equal(10f, Rotations.ToEuler(o.Transform.LocalRotation).X, 3);

        // Moving the ground while the decal is off shows that the next enable casts again instead
        // of reusing the earlier hit.
        g.Transform.Position += new Vector3(0, 1, 0);
        o.SetActive(true);
        Assert.Equal(-1.5f + 0.03f, o.Transform.Position.Y, 4);
        // The stored position is the local one from before the snap, so repeated enables do not
        // drift from the authored pose.
        Assert.Equal(new Vector3(1, 0.5f, 0), d.mPosition);
    }

    // the watched system: still particles set moving by hand, colliding with the world, messages on
    (ParticleSystem Rain, ParticleSystem Decals, UParticleCollisionDecal Fx) Rain(bool rest, float minApart = 0.1f)
    {
        var decals = StillParticles.Add(mRig.Make("decals", active: true), 32);
        var o = mRig.Make("rain");
        var rain = StillParticles.Add(o, 32);
        var col = rain.Collision;
        col.Enabled = true;
        // The component learns of landings through collision messages, so without this flag no
        // decal would be made.
        col.SendCollisionMessages = true;
        col.Bounce = 0;
        var fx = mRig.Add<UParticleCollisionDecal>(o, c =>
        {
            c.mDecalParticles = decals;
            c.mInstantiateWhenZeroSpeed = rest;
            c.mMinDistanceBetweenDecals = minApart;
        });
        return (rain, decals, fx);
    }

    /// <summary>
    /// Emits one particle, then finds it as the last in the buffer and writes its velocity back.
    /// The system must have room for it, or the last entry would be an older particle.
    /// </summary>
    static void Drop(ParticleSystem ps, Vector3 at, Vector3 velocity)
    {
        ps.Emit(at, Vector3.Zero, 1);
        var buf = new Particle[ps.MaxParticles];
        int n = ps.GetParticles(buf);
        buf[n - 1].Velocity = velocity;
        ps.SetParticles(buf, n);
    }

    static Particle[] Read(ParticleSystem ps)
    {
        var buf = new Particle[ps.MaxParticles];
        // The buffer has the system's full capacity, so it is cut to the number of particles
        // copied; the unused tail would read as particles at the origin.
        return buf[..ps.GetParticles(buf)];
    }

    [Fact]
    public void Outside_rest_mode_every_landing_on_a_flat_enough_surface_makes_a_decal_however_close()
    {
        Ground(0);
        // The floor ends at x = 20, so a particle dropped at x = 30 can meet only this tilted
        // slab.
        Ground(0, 60, "wall").Transform.Position += new Vector3(30, 0, 0);
        var (rain, decals, _) = Rain(rest: false);
        // At 10 units a second a particle covers 1 unit in a 0.1 s frame, so a start height of 0.5
        // lands in the first one.
        Drop(rain, new Vector3(0, 0.5f, 0), new Vector3(0, -10, 0));
        Drop(rain, new Vector3(0.02f, 0.5f, 0), new Vector3(0, -10, 0));
        Drop(rain, new Vector3(30, 0.5f, 0), new Vector3(0, -10, 0)); // the wall: too steep
        mRig.Frames(1);
        var made = Read(decals);
        Assert.Equal(2, made.Length);
        foreach (var p in made)
        {
            Assert.Equal(0.03f, p.Position.Y, 3);
            // facing along the reversed normal, spun at random about it
            Assert.Equal(90f, p.Rotation3D.X, 2);
            Assert.InRange(p.Rotation3D.Z, 0, 359);
            // The spin is drawn in whole degrees.
            Assert.Equal(p.Rotation3D.Z, MathF.Round(p.Rotation3D.Z));
        }
    }

    [Fact]
    public void A_local_space_decal_system_gets_the_landing_point_in_its_own_space()
    {
        Ground(0);
        var (rain, decals, _) = Rain(rest: false);
        decals.SimulationSpace = ParticleSystemSimulationSpace.Local;
        // The system is both moved and turned, so a landing point stored without conversion would
        // miss in position and in rotation.
        decals.Transform.Position = new Vector3(10, 2, 0);
        decals.Transform.SetLocalEuler(new Vector3(0, 90, 0));
        Drop(rain, new Vector3(1, 0.5f, 1), new Vector3(0, -10, 0));
        mRig.Frames(1);
        var made = Assert.Single(Read(decals));
        var world = Vector3.Transform(made.Position, decals.Transform.WorldMatrix);
        Assert.True(Vector3.Distance(new Vector3(1, 0.03f, 1), world) < 1e-3f, world.ToString());
        // still lying on the floor once turned by the system's rotation
        var facing = Rotations.FromEuler(made.Rotation3D);
        // The decal's forward runs into the floor, so its back, -Z, must point straight up after
        // both rotations.
        var normal = Vector3.Transform(-Vector3.UnitZ, decals.Transform.Rotation * facing);
        Assert.True(Vector3.Distance(Vector3.UnitY, normal) < 1e-3f, normal.ToString());
    }

    [Fact]
    public void Rest_mode_makes_decals_only_where_particles_rest_apart_from_the_live_ones()
    {
        Ground(0);
        var (rain, decals, fx) = Rain(rest: true);
        Assert.True(fx.IsInvoking(nameof(UParticleCollisionDecal.CollisionDetect)));
        // The numbers beside the drops are squared speeds: 0.25 squared is 0.0625, and 0.447
        // squared plus 0.2 squared is about 0.24. The limit for resting lies between them.
        Drop(rain, new Vector3(0, 0.012f, 0), new Vector3(0, -0.25f, 0));            // at rest: 0.0625
        Drop(rain, new Vector3(2, 0.02f, 0), new Vector3(0.447f, -0.2f, 0));          // sliding: about 0.24
        Drop(rain, new Vector3(0.03f, 0.012f, 0.03f), new Vector3(0, -0.25f, 0));    // rests near the first
        mRig.Frames(1); // the landings
        // Three landings on one slab leave a single entry, since the list holds objects and not
        // hits.
        Assert.Single(fx.mCollidedObjects);
        mRig.Frames(1); // the check after them
        var made = Read(decals);
        // made within one check: both resting ones, though closer than the spacing
        Assert.Equal(2, made.Length);
        Assert.All(made, p => Assert.True(p.Position.X < 1));

        // a later resting landing beside a live decal makes none; one far off does
        Drop(rain, new Vector3(0.05f, 0.012f, 0), new Vector3(0, -0.25f, 0));
        // Two frames are needed again, one for the landing and one for the check after it.
        Drop(rain, new Vector3(-3, 0.012f, 0), new Vector3(0, -0.25f, 0));
        mRig.Frames(2);
        made = Read(decals);
        Assert.Equal(3, made.Length);
        Assert.Equal(-3f, made[^1].Position.X, 3);

        // the object hit stays on the list, asked at every check though nothing lands any more, until the next enable
        mRig.Frames(5);
        Assert.Single(fx.mCollidedObjects);
        // Switching off the component alone stops the repeating check; the list is emptied only by
        // the enable.
        fx.Enabled = false;
        Assert.False(fx.IsInvoking(nameof(UParticleCollisionDecal.CollisionDetect)));
        fx.Enabled = true;
        Assert.Empty(fx.mCollidedObjects);
    }

    [Fact]
    public void Without_a_decal_system_or_a_watched_system_nothing_is_made_and_nothing_logged()
    {
        Ground(0);
        var (rain, _, fx) = Rain(rest: false);
        // The reference is cleared after activation, so the landing itself has to cope with a
        // missing decal system.
        fx.mDecalParticles = null;
        Drop(rain, new Vector3(0, 0.5f, 0), new Vector3(0, -10, 0));
        mRig.Frames(2);
        var bare = mRig.Add<UParticleCollisionDecal>(mRig.Make("bare"), c => c.mInstantiateWhenZeroSpeed = true);
        mRig.Frames(3);
        // The direct call reaches the emit step on a component with no particle system of its own,
        // which no collision message would do here.
        bare.EmitCollisionDecals(rain.SceneObject, 3);
        Assert.Empty(mRig.Log.Lines);
        Assert.Empty(mRig.EngineLog.Lines);
    }
}
