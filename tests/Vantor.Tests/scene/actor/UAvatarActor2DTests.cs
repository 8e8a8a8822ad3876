/*
 * Checks how UAvatarActor2D dresses a base skeleton with parts: each sprite mesh of a part becomes
 * a child whose bones are replaced by those of the same name in the base. Scope sets up the world,
 * two small prefabs and a new resource loader, and Dressed builds a finished avatar within one
 * call. The tests then look at the children's order, settings and bones, and at the reference
 * counts after rebuilds and destruction. The last one skips Dressed so that the part is still
 * loading when the avatar is destroyed.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.Tests.Scene.Actor;

/// <summary>The 2D avatar on the sample 2D skeleton dressed with the sample 2D actor, and a part of awkward bones.</summary>
[Collection("Static")]
public class UAvatarActor2DTests
{
    const string kBase = "models/actor2d_base.gltf";
    const string kActor = "models/actor2d.gltf";
    const string kRig = "prefabs/rig2d.vobj";
    const string kOdd = "prefabs/odd2d.vobj";

    /// <summary>
    /// Owns the world for one test and collects what OnBuildAvatar reports, one entry per finished
    /// build.
    /// </summary>
    sealed class Scope : IDisposable
    {
        public readonly ActorWorld W = new();
        public readonly List<bool> Reports = [];

        public Scope()
        {
            // a base with a root bone and an unnamed one; a part of an unnamed root bone, the root bone and a tail
            // bone the base lacks, its renderer at an offset with no skinned renderer beside it
            W.Write(kRig, "object Rig\n  object Root2D\n    component Bone2D\n  object\n    component Bone2D\n");
            // Line ends are reduced to a bare line feed, so the prefab text is the same however
            // this source was checked out.
            W.Write(kOdd, """
                object
                  component Bone2D
                  object Root2D
                    component Bone2D
                  object Tail2D
                    component Bone2D
                  object Body
                    component Transform
                      position = [0.5, 0.25, 0]
                    component SpriteMeshRenderer
                      mesh = @models/actor2d.gltf#mesh0
                      sortingLayer = "Front"
                      order = 4
                      bones = ["Root2D", "Tail2D", ""]
                """.Replace("\r", ""));
            // Starts a new loader once the prefabs are written; Refs reads its counts from this
            // one.
            UResourceManager.Destroy();
            UResourceManager.Create(true, null);
        }

        public UAvatarActor2D Dressed(string basePath, string part)
        {
            var a = (UAvatarActor2D)W.Mgr.CreateActor(new SActorGUID(2, 1), 1, EActorType.eAT_Avatar2D)!;
            // Set before the base is loaded, because that load already reports once; the part adds
            // the second true.
            a.OnBuildAvatar = Reports.Add;
            a.SyncLoadRes(basePath);
            // Fetches the part and returns it at once, which leaves an instance in the pool.
            // AddPart can then finish within its call, where a part not yet loaded would leave the
            // avatar building.
            UPoolManager.DestroyInstance(part, UPoolManager.SyncGetUObjectInstance(part, out _, false));
            a.AddPart(1, part, true);
            Assert.Equal([true, true], Reports);
            return a;
        }

        /// <summary>
        /// A path the loader does not know counts as zero references, so this can be polled before
        /// a load has begun.
        /// </summary>
        public static int Refs(string path) => ((UResourceLoader)UResourceManager.Loader!).GetResource(path)?.RefCnt ?? 0;

        public void Dispose() => W.Dispose();
    }

    static SpriteMeshRenderer Sprite(UObjectBase child) => child.GameEntity!.GetComponent<SpriteMeshRenderer>()!;

    static SkinnedMeshRenderer Skin(UObjectBase child) => child.GameEntity!.GetComponent<SkinnedMeshRenderer>()!;

    [Fact]
    public void The_sample_actor_gives_three_children_in_gathering_order_keeping_orders_3_1_2_layers_places_and_skin_settings()
    {
        using var s = new Scope();
        var a = s.Dressed(kBase, kActor);
        var root = a.Entity!.GameEntity!;

        // Children follow the order in which the part's renderers are gathered, and the sorting
        // order 3, 1, 2 is carried along without rearranging them.
        Assert.Equal([("Robe", 3), ("Face", 1), ("Hat", 2)], a.Childs.Select(c => (c.Name, Sprite(c).SortingOrder)));
        Assert.All(a.Childs, c => Assert.Equal((SortingLayers.kDefault, root), (Sprite(c).SortingLayerName, c.GameEntity!.Parent)));
        // ToDictionary throws on a repeated name, so this works only because the bone names of the
        // sample base are unique.
        var bases = root.GetComponentsInChildren<Bone2D>(true).ToDictionary(b => b.SceneObject.Name);
        var robe = a.Childs[0];
        // The bones belong to the base, not to the part they came with, and keep their sequence so
        // that the mesh's bone indices still fit.
        Assert.Equal([bases["Root2D"], bases["Spine2D"], bases["Neck2D"]], Sprite(robe).Bones);
        Assert.Equal([bases["Root2D"].Transform, bases["Spine2D"].Transform, bases["Neck2D"].Transform], Skin(robe).Bones);
        Assert.Same(bases["Root2D"].Transform, Skin(robe).RootBone);
        Assert.Equal((2, new Vector3(0, 0.625f, 0)), (Skin(robe).Quality, Skin(robe).LocalBounds.Center));
        // the hat has no skinned renderer in the part: zero settings; it keeps its place above the root
        var hat = a.Childs[2];
        Assert.Equal((0, default(Bounds), 0), (Skin(hat).Quality, Skin(hat).LocalBounds, Sprite(hat).BoneCount));
        Assert.Equal(new Vector3(0, 1.6f, 0), hat.GameEntity!.Transform.LocalPosition);
        // bent by the base's own bones: raising the base's spine raises the robe's top
        bases["Spine2D"].Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        // No frame runs in this test, so the skin is recomputed by hand before its vertices are
        // read.
        Sprite(robe).UpdateSkin();
        Assert.Equal(2.25f, Sprite(robe).SkinnedVertices.Max(v => v.Y), 3);

        // the sprite meshes are the part asset's own: clearing the children lets them go without destroying them
        var meshes = a.Childs.Select(c => Sprite(c).SpriteMesh!).ToArray();
        var part = UPoolManager.SyncGetUObjectInstance(kActor, out _, false)!;
        // The same mesh object in a second instance of the part shows that the children share it
        // and hold no copy.
        Assert.Same(meshes[0], part.GameEntity!.GetComponentsInChildren<SpriteMeshRenderer>(true)[0].SpriteMesh);
        UPoolManager.DestroyInstance(kActor, part);
        a.ClsPart();
        Assert.Empty(a.Childs);
        Assert.All(meshes, m => Assert.False(m.IsDestroyed));
    }

    [Fact]
    public void A_bone_the_base_lacks_keeps_its_place_on_the_root_bone_an_unnamed_one_is_never_looked_up_and_an_offset_stays()
    {
        using var s = new Scope();
        var a = s.Dressed(kRig, kOdd);
        var child = Assert.Single(a.Childs);
        var bases = a.Entity!.GameEntity!.GetComponentsInChildren<Bone2D>(true);
        var root2D = bases.Single(b => b.SceneObject.Name == "Root2D");
        var unnamed = bases.Single(b => b.SceneObject.Name.Length == 0);

        // The part lists Root2D, Tail2D and an empty name. The first is found; the other two fall
        // back to the root bone, so three slots remain and no bone index shifts.
        Assert.Equal([root2D, root2D, root2D], Sprite(child).Bones);
        // The base does have a bone with an empty name, which a plain name lookup would have
        // matched.
        Assert.DoesNotContain(unnamed, Sprite(child).Bones);
        // The missing bone is logged once, with both its name and the part's path.
        Assert.Single(s.W.W.Log.Lines, l => l.Msg.Contains("Tail2D", StringComparison.Ordinal) && l.Msg.Contains(kOdd, StringComparison.Ordinal));
        Assert.Equal(("Front", 4), (Sprite(child).SortingLayerName, Sprite(child).SortingOrder));
        Assert.Equal(new Vector3(0.5f, 0.25f, 0), child.GameEntity!.Transform.LocalPosition);
        Assert.Equal((0, default(Bounds)), (Skin(child).Quality, Skin(child).LocalBounds));
    }

    [Fact]
    public void Rebuilding_ten_times_holds_one_reference_per_part_and_destroying_gives_every_count_back()
    {
        using var s = new Scope();
        var a = s.Dressed(kBase, kActor);
        for (int i = 0; i < 10; i++)
            a.BuildAvatar();
        // Two reports from dressing plus ten rebuilds.
        Assert.Equal(12, s.Reports.Count);
        // One reference is the avatar's and one the pool's. A rebuild that kept its old reference
        // would raise this by one each time.
        Assert.Equal(2, Scope.Refs(kActor));
        // Copied into an array now, since a lazy query would run only after Destroy and see the
        // children left by then.
        var childObjects = a.Childs.Select(c => c.GameEntity!).ToArray();

        a.Destroy();
        Assert.All(childObjects, o => Assert.True(o.IsDestroyed));
        // The avatar's reference is gone; the pool's last one goes with the cleanup below.
        Assert.Equal(1, Scope.Refs(kActor));
        UPoolManager.Cleanup(true);
        Assert.All(((UResourceLoader)UResourceManager.Loader!).Resources, r => Assert.True(r.RefCnt == 0, r.RelativePath + " holds " + r.RefCnt));
    }

    [Fact]
    public void Parts_answering_after_the_avatar_was_destroyed_are_given_back_with_no_reference_kept()
    {
        using var s = new Scope();
        var a = (UAvatarActor2D)s.W.Mgr.CreateActor(new SActorGUID(2, 1), 1, EActorType.eAT_Avatar2D)!;
        a.OnBuildAvatar = s.Reports.Add;
        a.SyncLoadRes(kBase);
        a.AddPart(1, kActor, true);
        // The part was not pooled beforehand, so it is still on its way when the avatar is
        // destroyed.
        Assert.True(a.Parts.IsBuilding);
        a.Destroy();

        s.W.Until(() => Scope.Refs(kActor) > 0, "the part's pool load");
        // The count rises as soon as the part is loaded; a few more frames let the late answer be
        // delivered and handled.
        s.W.Frames(3);
        // The single report is from loading the base; the part's late answer adds none.
        Assert.Equal([true], s.Reports);
        // No instance is in use, and the one remaining reference is the pool's.
        Assert.Equal((0, 1), (ActorWorld.Used(kActor), Scope.Refs(kActor)));
    }
}
