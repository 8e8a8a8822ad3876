/*
 * Builds glTF sources with the content builder and checks the outcome at both ends: the errors and
 * warnings in the report, and the scene objects made from the built bundles. The success tests
 * build the repository's sample folder into a temporary one, load bundles through Open,
 * instantiate a template in a TestHost world and inspect bones, materials, animation and skinned
 * vertices. The failure test generates the samples afresh, adds one faulty source beside them and
 * expects a single error. Open records what it loads, so that Dispose can unload it before the
 * folder goes.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Vantor.Engine.Animation;
using Vantor.Engine.Bundles;
using Vantor.Engine.Rendering;
using Vantor.Engine.Tests.Support;
using Vantor.Tools.ModelGen;

namespace Vantor.Engine.Tests.Bundles;

/// <summary>glTF models through the content builder: the sample humanoid and its parts, and files that must fail the build.</summary>
[Collection("Static")]
public sealed class ModelImportTests : IDisposable
{
    readonly TempFolder mFolder = new();
    readonly List<AssetBundle> mOpened = [];

    public void Dispose()
    {
        // Bundles are unloaded first, because the next step deletes the folder that holds the
        // files they were loaded from.
        foreach (var b in mOpened)
            b.Unload(true);
        mFolder.Dispose();
    }

    [Fact]
    public void The_model_generator_writes_the_committed_sample_models_byte_for_byte()
    {
        var written = SampleModels.WriteAll(mFolder["models"]);
        // Names are compared sorted, since a directory listing has no guaranteed order. The check
        // works both ways: a committed file that the generator does not write fails here, and so
        // does a generated one that was not committed.
        Assert.Equal(
            Directory.GetFiles(Repo.SampleModels).Select(Path.GetFileName).Order(),
            written.Select(Path.GetFileName).Order());
        foreach (string file in written)
            Assert.True(File.ReadAllBytes(file).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Repo.SampleModels, Path.GetFileName(file)))),
                Path.GetFileName(file) + " differs from the committed copy: run tools/ModelGen");
    }

    [Fact]
    public void The_humanoid_becomes_a_template_of_bones_a_skinned_two_colour_body_and_its_animation_states()
    {
        var report = ContentBuild.Run(Repo.SampleModels, mFolder["out"]);
        Assert.True(report.Ok, string.Join("\n", report.Errors));
        Assert.Empty(report.Warnings);
        using var host = new TestHost();
        var bundle = Open("humanoid_glb.u");
        foreach (var part in new[] { "head_gltf.u", "weapon_gltf.u" })
            Assert.Single(Open(part).LoadAllAssets<MeshData>());

        var go = TemplateInstantiator.Instantiate(bundle.LoadAsset<SceneObjectTemplate>("humanoid.glb")!, host.World);

        Assert.Equal("humanoid", go.Name);
        Assert.NotNull(go.FindChild("Bip001/Bip001 Pelvis/Bip001 Spine/HS_xiong01"));
        var body = go.FindChild("Body")!.GetComponent<SkinnedMeshRenderer>()!;
        // Skin weights refer to bones by index, so the test pins a position in the list as well as
        // the count.
        Assert.Equal(17, body.BoneCount);
        Assert.Equal("Bip001 R Hand", body.Bones[12]!.SceneObject.Name);
        Assert.Equal("Bip001", body.RootBone!.SceneObject.Name);
        Assert.Equal(2, body.SharedMesh!.SubMeshCount);
        // The two names line up with the two submeshes counted above. Both materials use the lit
        // shader, so the name tells them apart.
        Assert.Equal([(Shader.kLit, "Body"), (Shader.kLit, "Arms")], body.SharedMaterials.Select(m => (m!.ShaderName, m.Name)));
        Assert.Equal(new Engine.Core.Color(0.2f, 0.4f, 0.8f), body.SharedMaterials[0]!.Color);

        var states = go.GetComponent<StateAnimator>()!;
        // Play comes before the query, because the query reports the state that is current on
        // layer 0. Of the three, attack is the one that does not loop.
        foreach (var (state, loop, length) in new[] { ("idle", true, 2f), ("run", true, 0.8f), ("attack", false, 0.8f) })
        {
            states.Play(state);
            var info = states.GetCurrentStateInfo(0);
            Assert.Equal((loop, length), (info.Loop, info.Length));
        }

        // the attack raises the right arm up and out: at 0.3 s the hand is above the shoulders
        body.UpdateSkin();
        // The top is kept as a number here, because the second UpdateSkin below changes the
        // vertices that SkinnedMesh gives.
        float restTop = body.SkinnedMesh!.Vertices.Max(v => v.Y);
        states.Play("attack");
        states.Advance(0.3f);
        var hand = go.FindChild("Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 R UpperArm/Bip001 R Forearm/Bip001 R Hand")!.Transform.Position;
        // Compared by distance and not by equality, since the hand's place results from sampling
        // the clip and multiplying through a chain of bones.
        Assert.True(Vector3.Distance(new Vector3(-0.55f, 2.07f, 0), hand) < 0.01f, hand.ToString());
        // The skin is computed again from the bones that Advance has moved; the highest vertex
        // then goes from 1.6 at rest to above 2.
        body.UpdateSkin();
        Assert.Equal(1.6f, restTop, 3);
        Assert.True(body.SkinnedMesh.Vertices.Max(v => v.Y) > 2f);
    }

    /// <summary>
    /// Rows hold a label, the file at fault and a fragment of the expected error. The file name
    /// also picks the case in the switch of the test below, so a new row needs a case of its own:
    /// an unknown name falls to the default, which writes head.vanim.
    /// </summary>
    public static TheoryData<string, string, string> BadModels => new()
    {
        { "not json", "broken.gltf", "not a readable glTF model" },
        { "missing buffer", "nobuffer.gltf", "missing buffer or image \"gone.bin\"" },
        { "buffer outside the folder", "outside.gltf", "outside its folder" },
        { "joint index out of range", "joints.gltf", "JOINTS_0[0]: Is out of bounds" },
        { "clip on a bone outside the model", "orphan.gltf", "targets a bone that is not in the model" },
        { "controller names a missing clip", "head.vanim", "names clip wave, which head.gltf does not have" },
        { "sprite marking that is no object", "marked.gltf", "node Head: extras spriteMesh is not an object" },
        { "sprite order that is no whole number", "order.gltf", "node Head: extras spriteMesh: order is not a whole number" },
        { "bone marking that is no flag", "bone.gltf", "node Bip001: extras bone2D is not true or false" },
    };

    [Theory]
    [MemberData(nameof(BadModels))]
    public void A_bad_model_fails_the_build_naming_the_file(string what, string file, string message)
    {
        // The valid samples are built together with the faulty source, so the single error
        // asserted below also shows that none of them fails.
        var models = SampleModels.WriteAll(mFolder["content"]);
        var head = JsonNode.Parse(File.ReadAllText(mFolder["content/head.gltf"]))!;
        // Applies a change to a deep copy of head.gltf and returns its JSON text, so the parsed
        // model and the valid file on disk stay as they are.
        string Edit(Action<JsonNode> change)
        {
            var copy = head.DeepClone();
            change(copy);
            return copy.ToJsonString();
        }
        string target = file;
        switch (file)
        {
            case "broken.gltf":
                mFolder.Write("content/broken.gltf", "{ \"asset\": ");
                break;
            case "nobuffer.gltf":
                mFolder.Write("content/nobuffer.gltf", Edit(j => j["buffers"]![0]!["uri"] = "gone.bin"));
                break;
            case "outside.gltf":
                // The buffer file does exist, one level above the content folder, so the build
                // must fail for its place and not because it is missing.
                mFolder.Write("secret.bin", new byte[1576]);
                mFolder.Write("content/outside.gltf", Edit(j => j["buffers"]![0]!["uri"] = "../secret.bin"));
                break;
            case "joints.gltf":
                mFolder.Write("content/joints.gltf", Edit(j =>
                {
                    // Six joints leave 0 to 5 as valid indices, while the mesh's JOINTS_0 data
                    // names one beyond them. The inverse bind matrices go too, because their count
                    // would no longer match the shortened joint list and could raise a different
                    // error.
                    var skin = j["skins"]![0]!.AsObject();
                    skin.Remove("inverseBindMatrices");
                    skin["joints"] = new JsonArray(0, 1, 2, 3, 4, 5);
                }));
                break;
            case "orphan.gltf":
                mFolder.Write("content/orphan.gltf", Edit(Orphan));
                break;
            case "marked.gltf":
                mFolder.Write("content/marked.gltf", Edit(j => Node(j, "Head")["extras"] = new JsonObject { ["spriteMesh"] = 3 }));
                break;
            case "order.gltf":
                // The order 1.5 is a proper JSON number inside a proper object, so this case gets
                // past the check of the marking's type and reaches the whole-number rule.
                mFolder.Write("content/order.gltf", Edit(j => Node(j, "Head")["extras"] = new JsonObject { ["spriteMesh"] = new JsonObject { ["order"] = 1.5 } }));
                break;
            case "bone.gltf":
                mFolder.Write("content/bone.gltf", Edit(j => Node(j, "Bip001")["extras"] = new JsonObject { ["bone2D"] = "yes" }));
                break;
            default:
                // Here head.gltf stays valid. The controller beside it asks for a clip called
                // wave, and the error must begin with the controller's name, not the model's.
                mFolder.Write("content/head.vanim", "layer = \"Base\"\nstate = {name: \"wave\", clip: \"wave\"}\n");
                target = "head.gltf";
                break;
        }

        var report = ContentBuild.Run(mFolder["content"], mFolder["out"]);

        Assert.False(report.Ok, what);
        var error = Assert.Single(report.Errors);
        Assert.StartsWith(file == "head.vanim" ? "head.vanim" : target, error);
        Assert.True(error.Contains(message, StringComparison.Ordinal), error);
        Assert.True(models.Count > 0);
    }

    /// <summary>
    /// Finds a node by name, so the edits do not depend on the order in which the generator writes
    /// nodes. First throws when no node has the name.
    /// </summary>
    static JsonNode Node(JsonNode j, string name) => j["nodes"]!.AsArray().First(n => (string?)n!["name"] == name)!;

    [Fact]
    public void The_2D_actor_becomes_sprite_mesh_renderers_in_orders_3_1_2_on_2D_bones_and_its_base_a_skeleton_of_2D_bones()
    {
        var report = ContentBuild.Run(Repo.SampleModels, mFolder["out"]);
        Assert.True(report.Ok, string.Join("\n", report.Errors));
        Assert.Empty(report.Warnings);
        using var host = new TestHost();
        var actor = TemplateInstantiator.Instantiate(Open("actor2d_gltf.u").LoadAsset<SceneObjectTemplate>("actor2d.gltf")!, host.World);
        var rig = TemplateInstantiator.Instantiate(Open("actor2d_base_gltf.u").LoadAsset<SceneObjectTemplate>("actor2d_base.gltf")!, host.World);

        var sprites = actor.GetComponentsInChildren<SpriteMeshRenderer>(true);
        // Names and sorting orders are compared in list order, which the code below relies on when
        // it takes entries 0, 1 and 2 as robe, face and hat.
        Assert.Equal(SpriteModels.kParts, sprites.Select(r => (r.SceneObject.Name, r.SortingOrder)));
        Assert.All(sprites, r => Assert.Equal(("Default", "Vantor/UI/Default", 3000, "actor2d"),
            (r.SortingLayerName, r.SharedMaterial!.ShaderName, r.SharedMaterial.RenderQueue, r.SpriteMesh!.Texture!.Name)));
        var (robe, face, hat) = (sprites[0], sprites[1], sprites[2]);
        Assert.Equal(["Root2D", "Spine2D", "Neck2D"], robe.Bones.Select(b => b!.SceneObject.Name));
        Assert.Equal(0.6f, robe.Bones[0]!.Length, 4);
        var skin = robe.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal((2, "Root2D", 3), (skin.Quality, skin.RootBone!.SceneObject.Name, skin.BoneCount));
        // Centre 0.625 with extent 0.625 puts the robe between y 0 and 1.25; the extent of 0.3
        // gives it x from -0.3 to 0.3.
        Assert.Equal(new Vector3(0, 0.625f, 0), skin.LocalBounds.Center);
        Assert.Equal(new Vector3(0.3f, 0.625f, 0), skin.LocalBounds.Extents);
        Assert.Equal(0, face.SceneObject.GetComponent<SkinnedMeshRenderer>()!.Quality);
        // the hat follows no bone: no skinned renderer, its place 1.6 above the root
        Assert.Null(hat.SceneObject.GetComponent<SkinnedMeshRenderer>());
        Assert.Equal((0, new Vector3(0, 1.6f, 0)), (hat.BoneCount, hat.Transform.LocalPosition));
        Assert.Equal(["Root2D", "Spine2D", "Neck2D"], rig.GetComponentsInChildren<Bone2D>(true).Select(b => b.SceneObject.Name));
        Assert.Empty(rig.GetComponentsInChildren<Renderer>(true));

        // raising the spine bends the robe's top and half its middle row
        actor.FindChild("Root2D/Spine2D")!.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        robe.UpdateSkin();
        var v = robe.SkinnedVertices;
        Assert.Equal([0f, 0f, 1.1f, 1.1f, 2.25f, 2.25f], v.Select(p => MathF.Round(p.Y, 3)));
    }

    /// <summary>An animation whose only channel moves a node that no scene holds.</summary>
    static void Orphan(JsonNode j)
    {
        // The 32 bytes hold two float times followed by two float triples: times 0 and 1 in bytes
        // 0 to 7, translations (0, 0, 0) and (2, 0, 0) in bytes 8 to 31. The zeros need no write.
        var data = new byte[32];
        BitConverter.GetBytes(1f).CopyTo(data, 4);
        BitConverter.GetBytes(2f).CopyTo(data, 20);
        // A count taken before an Add is the index the new element gets. Appending keeps the
        // indices already used in the model valid, and the second view and accessor are reached as
        // view + 1 and acc + 1.
        int buffer = j["buffers"]!.AsArray().Count;
        j["buffers"]!.AsArray().Add(new JsonObject { ["byteLength"] = 32, ["uri"] = "data:application/octet-stream;base64," + Convert.ToBase64String(data) });
        int view = j["bufferViews"]!.AsArray().Count;
        j["bufferViews"]!.AsArray().Add(new JsonObject { ["buffer"] = buffer, ["byteOffset"] = 0, ["byteLength"] = 8 });
        j["bufferViews"]!.AsArray().Add(new JsonObject { ["buffer"] = buffer, ["byteOffset"] = 8, ["byteLength"] = 24 });
        int acc = j["accessors"]!.AsArray().Count;
        j["accessors"]!.AsArray().Add(new JsonObject { ["bufferView"] = view, ["componentType"] = 5126, ["count"] = 2, ["type"] = "SCALAR", ["min"] = new JsonArray(0), ["max"] = new JsonArray(1) });
        j["accessors"]!.AsArray().Add(new JsonObject { ["bufferView"] = view + 1, ["componentType"] = 5126, ["count"] = 2, ["type"] = "VEC3" });
        int node = j["nodes"]!.AsArray().Count;
        // The new index is put in no scene and in no node's children, which is what leaves the
        // channel's target outside the model.
        j["nodes"]!.AsArray().Add(new JsonObject { ["name"] = "Orphan" });
        // Assigning the whole array replaces any animations the model had, so this clip is the one
        // the importer meets.
        j["animations"] = new JsonArray(new JsonObject
        {
            ["name"] = "drift",
            ["samplers"] = new JsonArray(new JsonObject { ["input"] = acc, ["output"] = acc + 1 }),
            ["channels"] = new JsonArray(new JsonObject { ["sampler"] = 0, ["target"] = new JsonObject { ["node"] = node, ["path"] = "translation" } }),
        });
    }

    /// <summary>
    /// Loads a built bundle from the output folder and keeps it for Dispose. Bundle names are the
    /// source name with its dot turned into an underscore and .u added, so humanoid.glb is opened
    /// as humanoid_glb.u. A failed load gives null and a reason, which the assertion shows.
    /// </summary>
    AssetBundle Open(string bundle)
    {
        var b = AssetBundle.LoadFromFile(mFolder["out/" + bundle], 0, out string? error);
        Assert.True(b != null, error);
        mOpened.Add(b);
        return b;
    }
}
