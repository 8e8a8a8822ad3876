/*
 * Checks how a UAvatarActor turns its list of parts into skinned child renderers on a loaded base
 * model, and what happens to pools and reference counts on the way. Scope prepares a world, writes
 * two altered copies of the head model, makes the development loader afresh and collects the
 * result of each build in Reports. A test usually takes an avatar from Dressable, adds or removes
 * parts, and then either reads the result at once, if the pools were preloaded, or runs frames
 * until a report arrives. Reference counts follow one sum: one for the pool and one for the part
 * item that uses it.
 */
using System.Text.Json.Nodes;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Tests.Scene.Actor;

/// <summary>The 3D avatar on the sample humanoid with its head and weapon parts, under the development loader.</summary>
[Collection("Static")]
public class UAvatarActorTests
{
    const string kHead = "models/head.gltf";
    const string kWeapon = "models/weapon.gltf";
    /// <summary>
    /// This model and the collar one exist only after Scope has written them, so a test must make
    /// its Scope before it loads either.
    /// </summary>
    const string kTwin = "models/twin.gltf";
    const string kCollar = "models/collar.gltf";

    /// <summary>
    /// Owns the world and the loader state for one test. Dispose passes to the world, so each test
    /// holds its Scope in a using declaration.
    /// </summary>
    sealed class Scope : IDisposable
    {
        public readonly ActorWorld W = new();
        /// <summary>
        /// Holds one entry per finished build, in order: true when the avatar was built, false when
        /// the build ended without a base.
        /// </summary>
        public readonly List<bool> Reports = [];

        public Scope()
        {
            var head = JsonNode.Parse(File.ReadAllText(W.W["models/head.gltf"]))!;
            // a part of two skinned renderers: the head and a visor of two sub-meshes
            var twin = head.DeepClone();
            var mesh = twin["meshes"]![0]!.DeepClone();
            mesh["name"] = "Visor";
            mesh["primitives"]!.AsArray().Add(mesh["primitives"]![0]!.DeepClone());
            twin["meshes"]!.AsArray().Add(mesh);
            // Mesh 1 is the clone just appended, which holds only while head.gltf has a single
            // mesh. Skin 0 is shared with the head, so both renderers use the same bones.
            twin["nodes"]!.AsArray().Add(new JsonObject { ["name"] = "Visor", ["mesh"] = 1, ["skin"] = 0 });
            // The node has to be listed as a scene root or it would not belong to the scene. Its
            // index is the count minus one because it was appended last.
            twin["scenes"]![0]!["nodes"]!.AsArray().Add(twin["nodes"]!.AsArray().Count - 1);
            W.Write(kTwin, twin.ToJsonString());
            // a head rigged to a neck bone the humanoid does not have
            var collar = head.DeepClone();
            // Only the name changes. The skin refers to its joints by index, so the mesh stays
            // rigged to this node and only a lookup by name can fail.
            collar["nodes"]!.AsArray().First(n => (string?)n!["name"] == "Bip001 Neck")!["name"] = "Bip001 Collar";
            W.Write(kCollar, collar.ToJsonString());
            // the development loader lists its sources when it is made
            UResourceManager.Destroy();
            UResourceManager.Create(true, null);
        }

        public UAvatarActor Avatar(int id = 1)
        {
            var a = (UAvatarActor)W.Mgr.CreateActor(new SActorGUID(1, id), 1, EActorType.eAT_Avatar)!;
            // Hooked up before any model is loaded, so the report of the build that the base load
            // starts is caught too.
            a.OnBuildAvatar = Reports.Add;
            return a;
        }

        /// <summary>The avatar on its loaded base, the build of no parts already reported.</summary>
        public UAvatarActor Dressable()
        {
            var a = Avatar();
            a.SyncLoadRes(ActorWorld.kHumanoid);
            Assert.Equal([true], Reports);
            // Tests that wait for Reports.Count > 0 would otherwise be satisfied by the base's own
            // report before their build had run.
            Reports.Clear();
            return a;
        }

        /// <summary>Loads a part's pool and gives its instance back, so builds find it loaded.</summary>
        public static void Preload(params string[] paths)
        {
            foreach (string p in paths)
                UPoolManager.DestroyInstance(p, UPoolManager.SyncGetUObjectInstance(p, out _, false));
        }

        public static UResourceLoader Loader => (UResourceLoader)UResourceManager.Loader!;

        /// <summary>
        /// Gives 0 both for a path the loader has no resource for and for a resource that nobody
        /// holds.
        /// </summary>
        public static int Refs(string path) => Loader.GetResource(path)?.RefCnt ?? 0;

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// Needs a loaded base. The object changes when the base is loaded again, so tests ask for it
    /// anew instead of keeping it.
    /// </summary>
    static SceneObject Root(UAvatarActor a) => a.Entity!.GameEntity!;

    /// <summary>
    /// Keeps the order of Childs, which the tests compare as a sequence: it follows the part list
    /// and, within a part, its renderers.
    /// </summary>
    static string[] ChildNames(UAvatarActor a) => [.. a.Childs.Select(c => c.Name)];

    [Fact]
    public void A_build_of_loaded_parts_completes_in_the_call_one_child_per_part_renderer_bound_to_the_bases_bones()
    {
        using var s = new Scope();
        // The layer table is static, so the finally block resets it even when an assertion fails;
        // otherwise the name would leak into later tests.
        Layers.Define(4, "Water");
        try
        {
            var a = s.Dressable();
            a.Layer = "Water";
            Scope.Preload(kTwin, kWeapon);
            // Passing false adds the part without starting a build, so the next call builds both
            // together and a single report is expected.
            a.AddPart(1, kTwin, false);
            a.AddPart(2, kWeapon, true);

            Assert.Equal([true], s.Reports);
            Assert.False(a.Parts.IsBuilding);
            Assert.Equal(["Head", "Visor", "Weapon"], ChildNames(a));
            var root = Root(a);
            // Taken after the build, so the new children are in it as well. ToDictionary throws if
            // two objects below the root share a name.
            var bases = root.GetComponentsInChildren<Transform>(true).ToDictionary(t => t.SceneObject.Name);
            foreach (var child in a.Childs)
            {
                var go = child.GameEntity!;
                var r = go.GetComponent<SkinnedMeshRenderer>()!;
                Assert.Same(root, go.Parent);
                Assert.Equal(4, go.Layer);
                // Compares identity, not names: the part models bring bones with the same names,
                // and only the base's own objects follow its animation.
                Assert.All(r.Bones, b => Assert.Same(bases[b!.SceneObject.Name], b));
                Assert.Same(bases["Bip001"], r.RootBone);
                Assert.All(r.SharedMaterials, m => Assert.DoesNotContain(" (Instance)", m!.Name));
            }
            // combined with the sub-meshes kept apart; the part instances went back to their pools
            Assert.Equal([1, 2, 1], a.Childs.Select(c => c.GameEntity!.GetComponent<SkinnedMeshRenderer>()!.SharedMesh!.SubMeshCount));
            Assert.Equal((0, 0), (ActorWorld.Used(kTwin), ActorWorld.Used(kWeapon)));
            // the weapon's blade follows the base's hand: skinned, it sits where the hand holds it
            var weapon = a.Childs[2].GameEntity!.GetComponent<SkinnedMeshRenderer>()!;
            // The skin has to be computed before SkinnedMesh is read. The largest Z is then 0.6,
            // give or take 0.01.
            Assert.True(weapon.UpdateSkin());
            Assert.InRange(weapon.SkinnedMesh!.Vertices.Max(v => v.Z), 0.59f, 0.61f);
        }
        finally
        {
            Layers.Reset();
        }
    }

    [Fact]
    public void Adding_a_present_id_replaces_it_at_the_end_removing_an_unknown_one_still_rebuilds_and_clearing_rebuilds_at_once()
    {
        using var s = new Scope();
        var a = s.Dressable();
        Scope.Preload(kHead, kWeapon, kTwin);
        a.AddPart(1, kHead, false);
        a.AddPart(2, kWeapon, true);
        // Two each: the pool's own reference and the part item's.
        Assert.Equal((2, 2), (Scope.Refs(kHead), Scope.Refs(kWeapon)));

        // Id 1 is taken out and added at the end, so the order goes from [1, 2] to [2, 1] and the
        // weapon's child now comes first.
        a.AddPart(1, kTwin, true);
        Assert.Equal([2, 1], a.Parts.PartIDs);
        Assert.Equal([kWeapon, kTwin], a.Parts.Items.Select(i => i.mPath));
        // the replaced item's one reference went back; the pool keeps its own
        Assert.Equal((1, 2), (Scope.Refs(kHead), Scope.Refs(kTwin)));
        Assert.Equal(["Weapon", "Head", "Visor"], ChildNames(a));

        s.Reports.Clear();
        a.RmvPart(99, true);
        Assert.Equal([true], s.Reports);
        Assert.Equal([2, 1], a.Parts.PartIDs);

        // clearing an idle avatar: the old children go, the base root's own skinned renderers too, reported before it returns
        var old = a.Childs.Select(c => c.GameEntity!).ToArray();
        // A renderer on the root itself must go with the parts, while the one on the child "Body"
        // must survive. Both are set up here to show the difference.
        Root(a).AddComponent<SkinnedMeshRenderer>();
        var body = Root(a).FindChild("Body")!.GetComponent<SkinnedMeshRenderer>()!;
        s.Reports.Clear();
        a.ClsPart();
        Assert.Equal([true], s.Reports);
        Assert.Empty(a.Childs);
        Assert.Empty(a.Parts.PartIDs);
        Assert.All(old, o => Assert.True(o.IsDestroyed));
        Assert.Null(Root(a).GetComponent<SkinnedMeshRenderer>());
        Assert.False(body.IsDestroyed);
        Assert.Equal((1, 1), (Scope.Refs(kWeapon), Scope.Refs(kTwin)));
    }

    [Fact]
    public void Three_builds_asked_during_a_build_load_the_parts_four_times_and_report_once()
    {
        using var s = new Scope();
        var a = s.Dressable();
        // Nothing is preloaded, so the loads are still pending when AddPart returns and the later
        // requests meet a running build.
        a.AddPart(1, kHead, false);
        a.AddPart(2, kWeapon, true);
        Assert.True(a.Parts.IsBuilding);
        a.BuildAvatar();
        a.BuildAvatar();
        a.BuildAvatar();
        Assert.Equal(3, a.Parts.QueuedCount);

        s.W.Until(() => s.Reports.Count > 0, "the build");
        // The extra frames give a wrong second report time to show up before the count is checked.
        s.W.Frames(3);
        Assert.Equal([true], s.Reports);
        // One batch for the first build and one for each queued request: 1 + 3 = 4. Only the last
        // one is turned into children.
        Assert.Equal(4, a.Parts.Batches);
        Assert.Equal(["Head", "Weapon"], ChildNames(a));
        // each abandoned batch gave its references back: one per item is left beside the pool's own
        Assert.Equal((2, 2), (Scope.Refs(kHead), Scope.Refs(kWeapon)));
    }

    [Fact]
    public void Requests_during_a_build_wait_for_its_loads_and_then_apply_in_order()
    {
        using var s = new Scope();
        var a = s.Dressable();
        a.AddPart(1, kHead, true);
        a.AddPart(2, kWeapon, false);
        a.RmvPart(1, false);
        a.AddPart(3, kTwin, true);
        // The three later calls are queued, so the list still shows the first part alone. Applied
        // in order they give [1, 2], then [2], then [2, 3].
        Assert.Equal([1], a.Parts.PartIDs);
        Assert.Empty(s.Reports);

        s.W.Until(() => s.Reports.Count > 0, "the build");
        s.W.Frames(3);
        // the first batch was abandoned for the queue; the queued build made the avatar once
        Assert.Equal([true], s.Reports);
        Assert.Equal([2, 3], a.Parts.PartIDs);
        Assert.Equal(["Weapon", "Head", "Visor"], ChildNames(a));
        Assert.Equal(0, a.Parts.QueuedCount);
    }

    /// <summary>
    /// Each row has a label for failure messages, the change made during the load, and the child
    /// names expected afterwards, starting from parts 1 (head) and 2 (weapon).
    /// </summary>
    public static TheoryData<string, Action<UAvatarActor>, string[]> Redresses => new()
    {
        { "a part replaced", a => a.AddPart(1, kTwin, true), ["Weapon", "Head", "Visor"] },
        { "a part removed", a => a.RmvPart(1, true), ["Weapon"] },
        { "the parts cleared", a => a.ClsPart(), [] },
        { "a rebuild", a => a.BuildAvatar(), ["Head", "Weapon"] },
    };

    [Theory]
    [MemberData(nameof(Redresses))]
    public void Redressing_while_a_part_loads_gives_the_instances_already_borrowed_back_to_their_pools(string what, Action<UAvatarActor> redress, string[] children)
    {
        using var s = new Scope();
        var a = s.Dressable();
        // the weapon's pool answers at once, so its instance is held while the head still loads
        Scope.Preload(kWeapon);
        a.AddPart(1, kHead, false);
        a.AddPart(2, kWeapon, true);
        // Guards the setup: without a running build and a borrowed weapon instance, the pool check
        // at the end would prove nothing.
        Assert.True(a.Parts.IsBuilding && ActorWorld.Used(kWeapon) == 1, what);
        redress(a);

        s.W.Until(() => s.Reports.Count > 0, "the build");
        s.W.Frames(3);
        Assert.Equal(children, ChildNames(a));
        Assert.True((0, 0, 0) == (ActorWorld.Used(kHead), ActorWorld.Used(kWeapon), ActorWorld.Used(kTwin)),
            $"{what}: pools in use head {ActorWorld.Used(kHead)}, weapon {ActorWorld.Used(kWeapon)}, twin {ActorWorld.Used(kTwin)}");
    }

    [Fact]
    public void Each_part_holds_one_reference_however_often_it_is_rebuilt_and_destroying_gives_every_count_back()
    {
        using var s = new Scope();
        var a = s.Dressable();
        a.AddPart(1, kHead, false);
        a.AddPart(2, kWeapon, true);
        s.W.Until(() => s.Reports.Count > 0, "the first build");
        // The first build left its instances in the pools, so each rebuild completes inside the
        // call. No frame is run, and the reports come to 1 + 10 = 11.
        for (int i = 0; i < 10; i++)
            a.BuildAvatar();
        Assert.Equal(11, s.Reports.Count);
        // the pool's reference and the item's, not one more per build
        Assert.Equal((2, 2), (Scope.Refs(kHead), Scope.Refs(kWeapon)));

        a.Destroy();
        Assert.Equal((1, 1), (Scope.Refs(kHead), Scope.Refs(kWeapon)));
        // Destroying the avatar returned only the items' references. The pools still hold theirs
        // until this cleanup, after which every resource must stand at 0.
        UPoolManager.Cleanup(true);
        Assert.All(Scope.Loader.Resources, r => Assert.True(r.RefCnt == 0, r.RelativePath + " still holds " + r.RefCnt));
    }

    [Fact]
    public void A_bone_the_base_lacks_keeps_its_place_on_the_root_bone_with_one_warning_naming_part_and_bone()
    {
        using var s = new Scope();
        var a = s.Dressable();
        Scope.Preload(kCollar);
        a.AddPart(1, kCollar, true);

        var r = a.Childs[0].GameEntity!.GetComponent<SkinnedMeshRenderer>()!;
        var names = r.Bones.Select(b => b!.SceneObject.Name).ToArray();
        // seven bones as the mesh's bind poses: the neck's slot holds the root bone, the head keeps its own
        Assert.Equal(r.SharedMesh!.BindPoses.Length, names.Length);
        Assert.Equal(["Bip001", "Bip001 Pelvis", "Bip001 Spine", "HS_xiong01", "HS_jizhong", "Bip001", "Bip001 Head"], names);
        var warnings = s.W.W.Log.Lines.Where(l => l.Msg.Contains("Bip001 Collar", StringComparison.Ordinal)).ToList();
        Assert.Equal(ELogType.eLT_Warn, Assert.Single(warnings).Type);
        Assert.Contains(kCollar, warnings[0].Msg, StringComparison.Ordinal);
    }

    [Fact]
    public void A_fresh_load_of_the_base_rebuilds_and_a_temporary_swap_does_not()
    {
        using var s = new Scope();
        var a = s.Dressable();
        Scope.Preload(kHead);
        a.AddPart(1, kHead, true);
        var first = a.Childs[0].GameEntity!;

        // SyncChangeRes swaps the model without a new build, so the report count stays at the one
        // from AddPart.
        a.SyncChangeRes(ActorWorld.kPrefabs[1]);
        Assert.Equal([true], s.Reports);

        a.SyncLoadRes(ActorWorld.kHumanoid);
        // The same path is loaded again, yet the base counts as new: the old child is destroyed
        // and a new one hangs under the new root.
        Assert.Equal([true, true], s.Reports);
        Assert.True(first.IsDestroyed);
        Assert.Same(Root(a), a.Childs[0].GameEntity!.Parent);
    }

    [Fact]
    public void A_build_whose_base_went_while_its_parts_loaded_reports_false_and_ends()
    {
        using var s = new Scope();
        var a = s.Dressable();
        a.AddPart(1, kHead, true);
        Assert.True(a.Parts.IsBuilding);
        // Removes the base object while the head is still loading; the actor itself stays alive
        // and has to finish the build by itself.
        Root(a).DestroyNow();

        s.W.Until(() => s.Reports.Count > 0, "the build's end");
        Assert.Equal([false], s.Reports);
        Assert.False(a.Parts.IsBuilding);
        Assert.Equal(0, ActorWorld.Used(kHead));
        // no longer building: a request is taken at once, not queued for ever
        a.AddPart(2, kWeapon, false);
        Assert.Equal([1, 2], a.Parts.PartIDs);
    }

    [Fact]
    public void Parts_answering_after_the_avatar_was_destroyed_go_back_to_their_pools_and_hold_nothing()
    {
        using var s = new Scope();
        var a = s.Dressable();
        a.AddPart(1, kHead, false);
        a.AddPart(2, kWeapon, true);
        // The loads are still under way here, so their answers arrive at an avatar that no longer
        // exists.
        a.Destroy();

        // The && binds before the ||: either the pool is in use with its resource loaded, or it
        // already sits among the free pools.
        s.W.Until(() => UPoolManager.UsedPools.ContainsKey(kHead) && UPoolManager.UsedPools[kHead]?.Resource != null
                        || UPoolManager.FreePools.ContainsKey(kHead), "the head's pool load");
        s.W.Until(() => Scope.Refs(kWeapon) > 0 && Scope.Refs(kHead) > 0, "both pools");
        s.W.Frames(3);
        Assert.Empty(s.Reports);
        Assert.Equal((0, 0), (ActorWorld.Used(kHead), ActorWorld.Used(kWeapon)));
        // Only the pools' own references are left; the destroyed avatar's items keep none.
        Assert.Equal((1, 1), (Scope.Refs(kHead), Scope.Refs(kWeapon)));
    }
}
