/*
 * Checks what an actor does to the look of its model: replaced and added materials, replaced
 * shaders, the shadow switch, damage texts and callbacks delayed by fixed steps. World() supplies
 * small assets written inline, and Probe opens the actor's resource dictionaries so that reference
 * counts can be compared with what the renderers show. The usual path is to load a body, apply an
 * override, then reset it or destroy the actor and see the count fall to 0. Overrides need a
 * loaded model, so SyncLoadRes comes first except where its absence is the point.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Tests.Scene.Actor;

/// <summary>
/// Shader registration and resource loading are static. xUnit runs the classes of one collection
/// one after another, so they don't disturb each other's counts.
/// </summary>
[Collection("Static")]
public class UActorAppearanceTests
{
    const string kBody = "prefabs/body.vobj";
    const string kRed = "material/red.vmat";
    const string kGreen = "material/green.vmat";
    const string kShader = "shaders/loaded.vshader";
    const string kText = "effects/damage_text.vobj";
    const string kPlainText = "prefabs/plain_text.vobj";

    /// <summary>Shows the resources the actor holds.</summary>
    sealed class Probe(UActorMgr mgr) : UActor(mgr, new SActorGUID(1, 1), 1)
    {
        /// <summary>
        /// Keys are part names, or kDefaultMaterial when no part was named. A null value is a key
        /// kept by a reset that gave its resource back.
        /// </summary>
        public Dictionary<string, IResource?> Replaced => ReplaceMaterials;
        public Dictionary<string, IResource?> Added => AdditionMaterials;
        public Dictionary<string, IResource?> Shaders => ReplaceShaders;
    }

    /// <summary>
    /// Body and its child Arm each have a renderer, so whole-model and single-part overrides can be
    /// told apart. The loaded shader is the sample's unlit one under another name, which makes it
    /// recognisable on a material.
    /// </summary>
    static ActorWorld World() => new(
        (kBody, """
            object Body
              component MeshRenderer
                mesh = "Cube"
              object Arm
                component MeshRenderer
                  mesh = "Cube"
            """),
        (kRed, "shader = \"Vantor/Unlit\"\n_Color = [1, 0, 0, 1]\n"),
        (kGreen, "shader = \"Vantor/Unlit\"\n_Color = [0, 1, 0, 1]\n"),
        (kShader, File.ReadAllText(Repo("content/sample/shaders/unlit.vshader")).Replace("\"Vantor/Unlit\"", "\"Test/Loaded\"")),
        (kText, File.ReadAllText(Repo("content/sample/effects/damage_text.vobj"))),
        (kPlainText, "object Plain\n  component TextMesh\n    text = \"1\"\n"));

    static string Repo(string rel) => Path.Combine(ActorWorld.RepoRoot, rel);

    static Color Colour(SceneObject o) => o.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;

    [Fact]
    public void A_second_replacement_gives_the_first_back_and_resets_keep_or_forget_the_key_per_part()
    {
        using var w = World();
        var a = new Probe(w.Mgr);
        a.SyncLoadRes(kBody);
        var body = a.GetGameObj()!;
        var arm = body.FindChild("Arm")!;
        // Taken before any override, as the colour a reset has to bring back.
        var own = Colour(body);

        a.ReplaceMaterial(kRed);
        // The handle is kept in a local because the dictionary entry is overwritten by the next
        // replacement, and its count has to be read after that.
        var red = a.Replaced[UActor.kDefaultMaterial]!;
        // Both renderers turn red, but the actor holds one reference for the whole model, not one
        // per renderer.
        Assert.Equal((Color.Red, Color.Red, 1), (Colour(body), Colour(arm), red.RefCnt));
        a.ReplaceMaterial(kGreen);
        var green = a.Replaced[UActor.kDefaultMaterial]!;
        Assert.Equal((0, 1, Color.Green), (red.RefCnt, green.RefCnt, Colour(arm)));

        // a part of its own: a key of its own
        a.ReplaceMaterial("Arm", kRed);
        Assert.Equal([UActor.kDefaultMaterial, "Arm"], a.Replaced.Keys);
        Assert.Equal((Color.Green, Color.Red), (Colour(body), Colour(arm)));

        // False returns green and leaves the key with null; true, below, removes the key as well.
        // Both act on the default key only, so Arm's entry survives.
        a.ResetMaterial(false);
        Assert.Equal((true, null, 0), (a.Replaced.ContainsKey(UActor.kDefaultMaterial), a.Replaced[UActor.kDefaultMaterial], green.RefCnt));
        Assert.Equal(own, Colour(body));
        a.ResetMaterial(true);
        Assert.False(a.Replaced.ContainsKey(UActor.kDefaultMaterial));
        Assert.NotNull(a.Replaced["Arm"]);

        // a path that does not load, or holds no material, leaves the override in force
        a.ReplaceMaterial("Arm", kGreen);
        var armRes = a.Replaced["Arm"]!;
        a.ReplaceMaterial("Arm", "material/missing.vmat");
        a.ReplaceMaterial("Arm", kBody);
        Assert.Same(armRes, a.Replaced["Arm"]);
        Assert.Equal(Color.Green, Colour(arm));
        Assert.True(w.W.Log.Has("prefabs/body.vobj holds no material"));
    }

    [Fact]
    public void Destroying_gives_back_every_replacing_and_added_material_and_a_shader_loaded_by_path()
    {
        using var w = World();
        var a = new Probe(w.Mgr);
        a.SyncLoadRes(kBody);
        a.ReplaceMaterial(kRed);
        a.AddMaterial("Arm", kGreen);
        // The name is not registered, so the shader comes from the path and the actor has a
        // resource to hold.
        a.ReplaceShader("no such registered name", kShader);
        var held = new[] { a.Replaced[UActor.kDefaultMaterial]!, a.Added["Arm"]!, a.Shaders[UActor.kDefaultMaterial]! };
        Assert.All(held, r => Assert.Equal(1, r.RefCnt));
        // An added material takes a slot after the existing one instead of replacing it, so Arm
        // has 1 + 1 = 2.
        Assert.Equal(2, a.GetGameObj()!.FindChild("Arm")!.GetComponent<MeshRenderer>()!.MaterialCount);

        a.Destroy();
        Assert.All(held, r => Assert.Equal(0, r.RefCnt));
    }

    [Fact]
    public void A_registered_shader_name_never_loads_the_path_and_one_loaded_by_path_is_held_until_reset()
    {
        using var w = World();
        var registered = new ShaderAsset { Name = "Test/Registered", Source = "" };
        // The registry outlives the test, so the finally block resets it even when an assertion
        // throws.
        UShaderManager.RegisterShader(registered);
        try
        {
            var a = new Probe(w.Mgr);
            a.SyncLoadRes(kBody);
            var renderer = a.GetGameObj()!.GetComponent<MeshRenderer>()!;
            a.ReplaceShader("Test/Registered", "shaders/never.vshader");
            Assert.Equal("Test/Registered", renderer.SharedMaterial!.Shader.Name);
            // A registered shader involves no loaded resource, so nothing is recorded that would
            // have to be given back. The log check below shows the path was not even tried.
            Assert.Empty(a.Shaders);
            Assert.DoesNotContain(w.W.Log.Lines, l => l.Msg.Contains("never.vshader", StringComparison.Ordinal));

            a.ReplaceShader("Arm", "not registered", kShader);
            var res = a.Shaders["Arm"]!;
            Assert.Equal((1, "Test/Loaded"), (res.RefCnt, a.GetGameObj()!.FindChild("Arm")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader.Name));
            UResourceManager.UnloadUnusedResources(null); // a tidy while the materials use it keeps it
            Assert.Equal(1, res.RefCnt);
            a.ReplaceShader("Arm", "not registered", "shaders/missing.vshader"); // nothing loads: still in force
            Assert.Same(res, a.Shaders["Arm"]);
            // Passing true drops the key along with the reference, and Arm stops using the loaded
            // shader.
            a.ResetShader("Arm", true);
            Assert.Equal((0, false), (res.RefCnt, a.Shaders.ContainsKey("Arm")));
            Assert.NotEqual("Test/Loaded", a.GetGameObj()!.FindChild("Arm")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader.Name);

            // without a model nothing is loaded
            var bare = new Probe(w.Mgr);
            bare.ReplaceMaterial(kRed);
            bare.ReplaceShader("x", kShader);
            Assert.Empty(bare.Replaced);
            Assert.Empty(bare.Shaders);
        }
        finally
        {
            UShaderManager.ResetForTests();
        }
    }

    [Fact]
    public void Deferred_callbacks_count_fixed_steps_and_die_with_the_model_they_waited_on()
    {
        using var w = World();
        var a = new UActor(w.Mgr, new SActorGUID(1, 1), 1);
        var calls = new List<string>();
        // A delay of 0 calls back before the method returns, so no frame is needed before the
        // check.
        a.AddCallbackInFrames(() => calls.Add("now"), 0); // no model yet: the main component hosts it
        Assert.Equal(["now"], calls);

        a.SyncLoadRes(kBody);
        var host = w.W.Host.Host;
        // Delays are measured from the host's step counter and not from frames, so the expected
        // call is at start + 3. The -1 below means not called yet.
        long start = host.FixedStepCount;
        long calledAt = -1;
        a.AddCallbackInFrames(() => calledAt = host.FixedStepCount, 3);
        a.AddCallbackInFrames(x => calls.Add("one " + x), "a", 1);
        a.AddCallbackInFrames((x, y) => calls.Add("two " + x + y), "a", "b", 1);
        a.AddCallbackInFrames((x, y, z) => calls.Add("three " + x + y + z), "a", "b", "c", 1);
        a.AddCallbackInFrames((x, y, z, v) => calls.Add("four " + x + y + z + v), "a", "b", "c", "d", 1);
        while (calledAt < 0)
        {
            // Checked before each further frame: once three steps have passed without the call,
            // the test fails here instead of looping on.
            Assert.True(host.FixedStepCount < start + 3, "called on the third step, not later");
            w.Frame();
        }
        Assert.Equal(start + 3, calledAt);
        // The four one-step callbacks run in the order they were added, each with its own
        // arguments.
        Assert.Equal(["now", "one a", "two ab", "three abc", "four abcd"], calls);

        // the model goes aside before the steps have passed: the callback is never made
        bool late = false;
        // Two ways to lose the host: the first callback waits on the body, which the change puts
        // aside, and the second on the changed model, which the next load sends back to its pool.
        a.AddCallbackInFrames(() => late = true, 3);
        a.SyncChangeRes(ActorWorld.kPrefabs[1]);
        a.AddCallbackInFrames(() => late = true, 2);
        a.SyncLoadRes(ActorWorld.kPrefabs[2]); // the model it waited on goes back to its pool
        w.Frames(20);
        Assert.False(late);
    }

    [Fact]
    public void The_shadow_switch_reaches_only_a_shadow_on_the_model_root()
    {
        using var w = World();
        var sun = w.W.Host.Make("sun").AddComponent<Light>();
        var a = new UActor(w.Mgr, new SActorGUID(1, 1), 1);
        a.EnableShadow(false); // no model: nothing
        a.SyncLoadRes(kBody);
        a.EnableShadow(false); // no shadow: nothing
        var arm = a.GetGameObj()!.FindChild("Arm")!;
        // The part is inactive while the component is added, so the shadow only becomes active
        // once the part is switched on again.
        arm.SetActive(false);
        var below = arm.AddComponent<USimpleShadow>();
        arm.SetActive(true);
        var root = a.GetGameObj()!;
        root.SetActive(false);
        var shadow = root.AddComponent<USimpleShadow>();
        // Set while the root is still inactive, so the shadow starts out disabled and
        // EnableShadow(true) has something to change.
        shadow.Enabled = false;
        root.SetActive(true);

        a.EnableShadow(true);
        Assert.Equal((true, true), (shadow.Enabled, below.Enabled));
        a.EnableShadow(false);
        // This is the telling check: the shadow on Arm was already enabled, so only switching off
        // shows that the call doesn't reach below the root.
        Assert.Equal((false, true), (shadow.Enabled, below.Enabled));
        sun.SceneObject.DestroyNow();
    }

    [Fact]
    public void A_damage_text_goes_2_above_the_actor_and_an_asset_without_the_component_is_unloaded_at_once()
    {
        using var w = World();
        // Height is set to 5 to show that it plays no part: the text lands at (1, 0, 1) + (0, 2,
        // 0) = (1, 2, 1).
        var a = new UActor(w.Mgr, new SActorGUID(1, 1), 1) { LocalTrans = new Vector3(1, 0, 1), Height = 5 };
        a.ShowDamageText(kText, "-42", 30, true, Color.Red);
        var text = w.W.Host.Host.World.FindAll<UDamageText>().Single();
        // The component sits on a child of the prefab, and it is the parent that gets placed, so
        // the position is read there.
        var root = text.SceneObject.Parent!;
        Assert.Equal(new Vector3(1, 2, 1), root.Transform.LocalPosition);
        var mesh = text.SceneObject.GetComponent<TextMesh>()!;
        Assert.Equal(("-42", 30, Engine.UI.FontStyle.Bold, Color.Red), (mesh.Text, mesh.FontSize, mesh.FontStyle, mesh.Renderer!.Material!.Color));

        // This prefab loads and has a TextMesh but no UDamageText, so its object must not stay
        // alive in the world.
        a.ShowDamageText(kPlainText, "1", 30, false, Color.Red);
        Assert.DoesNotContain(w.W.Host.Host.World.FindAll<TextMesh>(), t => t.SceneObject.Name.StartsWith("Plain", StringComparison.Ordinal) && t.IsAlive());
        a.ShowDamageText("effects/missing.vobj", "1", 30, false, Color.Red);
        // The count is still 1, the first text: neither the unsuitable prefab nor the missing path
        // added another.
        Assert.Single(w.W.Host.Host.World.FindAll<UDamageText>());
    }
}
