/*
 * Checks that float, material and shader overrides can be taken back exactly, one step at a time,
 * all at once or through Destroy. Each override first records the old value under a key: the
 * property name for floats, the part name or a shared root key for materials and shaders. Undo
 * walks these records from the newest to the oldest, so overlapping part and whole-object changes
 * end on the fixture's original values. ModelFixture supplies the renderers, and Gloss reads the
 * three materials that carry the float.
 */
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;

namespace Vantor.Tests.scene;

/// <summary>Float, material and shader overrides and their exact undo (part and whole-object keys).</summary>
public sealed class UObjectOverrideTests : IDisposable
{
    readonly ModelFixture mF = new();

    public void Dispose() => mF.Dispose();

    /// <summary>A 3D wrapper that shows its keys.</summary>
    sealed class Probe(object obj) : UObject(obj, false)
    {
        public bool HasMaterialKey(string key) => MaterialValueCache.ContainsKey(key);
        public bool HasShaderKey(string key) => ShaderValueCache.ContainsKey(key);
    }

    /// <summary>
    /// The order is A, Arm, Hand, the same order in which a whole-object override records them; the
    /// one-step checks depend on it.
    /// </summary>
    float[] Gloss() => [mF.MatA.GetFloat("_Gloss"), mF.MatArm.GetFloat("_Gloss"), mF.MatHand.GetFloat("_Gloss")];

    [Fact]
    public void Float_overrides_stack_per_material_and_undo_one_step_or_all()
    {
        var w = new UObject(mF.Root, false);
        w.SetMaterialProperty("_Gloss", 1f);
        Assert.Equal([1f, 1f, 1f], Gloss());
        Assert.False(mF.MatTwo.HasFloat("_Gloss")); // neither recorded nor changed

        w.ResetMaterialProperty("_Gloss", false);
        Assert.Equal([1f, 1f, 0.3f], Gloss()); // only the last material recorded
        w.ResetMaterialProperty("_Gloss", true);
        Assert.Equal([0.1f, 0.2f, 0.3f], Gloss());

        w.SetMaterialProperty("_Gloss", 5f);
        // Naming Arm also reaches its child Hand. The list now holds 0.1, 0.2, 0.3 and then 5, 5,
        // so one step back returns only Hand to 5.
        w.SetMaterialProperty("Arm", "_Gloss", 7f); // the part form shares the list of the name
        Assert.Equal([5f, 7f, 7f], Gloss());
        w.ResetMaterialProperty("_Gloss", false);
        Assert.Equal([5f, 7f, 5f], Gloss());
        w.ResetMaterialProperty("_Gloss", true);
        Assert.Equal([0.1f, 0.2f, 0.3f], Gloss());
        w.SetMaterialProperty("NoSuchPart", "_Gloss", 9f);
        Assert.Equal([0.1f, 0.2f, 0.3f], Gloss());
    }

    [Fact]
    public void A_second_replacement_undoes_the_first_and_a_reset_brings_back_the_lists_from_before_both()
    {
        var w = new Probe(mF.Root);
        var m1 = new Material(Shader.kUnlit, "m1");
        var m2 = new Material(Shader.kUnlit, "m2");
        w.ReplaceMaterial(m1);
        // The first replacement is taken back before the second records anything, so the stored
        // lists are the originals and never hold m1. That is why a single one-step reset is enough
        // below.
        w.ReplaceMaterial(m2);
        Assert.Equal([m2, m2], mF.Two.Materials); // the whole-object form fills the empty slot

        w.ResetMaterial(false);
        Assert.Equal([mF.MatA], mF.A.Materials);
        Assert.Equal([mF.MatTwo, null], mF.Two.Materials);
        Assert.Empty(mF.None.Materials);
        // A reset with false restores the lists but leaves the key in the cache; only true removes
        // it.
        Assert.True(w.HasMaterialKey(UObjectBase.kDefaultMaterial));
        w.ResetMaterial(true);
        Assert.False(w.HasMaterialKey(UObjectBase.kDefaultMaterial));

        // This wrapper is bound to "Two" itself, so a part name can also match the wrapped object
        // and not just something below it.
        var two = new Probe(mF.Two.SceneObject);
        two.ReplaceMaterial("Two", m1); // the part form keeps empty slots empty
        Assert.Equal([m1, null], mF.Two.Materials);
        two.ResetMaterial("Two", false);
        Assert.Equal([mF.MatTwo, null], mF.Two.Materials);
    }

    [Fact]
    public void A_shader_replacement_is_undone_shader_first_then_queue()
    {
        var w = new Probe(mF.Root);
        // A queue that differs from the shader's default shows the order of undo. Setting a shader
        // also sets its default queue, 3000 for the transparent one and 2000 for the lit one, so
        // restoring the queue first would lose 2450.
        mF.MatA.RenderQueue = 2450;
        w.ReplaceShader(Shader.Find(Shader.kTransparentDiffuse)!);
        Assert.Equal((Shader.kTransparentDiffuse, 3000), (mF.MatA.ShaderName, mF.MatA.RenderQueue));

        w.ResetShader(true);

        Assert.Equal((Shader.kLit, 2450), (mF.MatA.ShaderName, mF.MatA.RenderQueue));
        Assert.Equal((Shader.kLit, 2000), (mF.MatTwo.ShaderName, mF.MatTwo.RenderQueue));
        Assert.False(w.HasShaderKey(UObjectBase.kDefaultMaterial));
    }

    [Fact]
    public void Destroy_undoes_part_and_whole_object_overrides_newest_first_so_nothing_is_put_back_twice()
    {
        var w = new UObject(mF.Root, false);
        var part = new Material(Shader.kUnlit, "part");
        var whole = new Material(Shader.kUnlit, "whole");
        // The float is written to the fixture's materials before the replacements take them off
        // the renderers, so its undo must hold on to the materials and not look them up through
        // the renderers.
        w.SetMaterialProperty("_Gloss", 4f);
        w.ReplaceMaterial("Arm", part);   // Arm and Hand get the part material
        w.ReplaceMaterial(whole);         // records the part material as Arm's list to go back to
        w.ReplaceShader("A", Shader.Find(Shader.kTransparentDiffuse)!);
        w.SetMaterialProperty(Material.kColor, Color.Red);

        w.Destroy();

        // key by key the part key would restore first and "__root__" would then put the part material back
        Assert.Equal([mF.MatArm], mF.Arm.Materials);
        Assert.Equal([mF.MatHand], mF.Hand.Materials);
        Assert.Equal([mF.MatTwo, null], mF.Two.Materials);
        Assert.Equal([0.1f, 0.2f, 0.3f], Gloss());
        Assert.Equal(new Color(1, 1, 1, 0.8f), mF.MatA.Color);
        Assert.Equal(Shader.kLit, mF.MatA.ShaderName);
    }

    [Fact]
    public void Renderers_and_materials_destroyed_after_recording_are_skipped_on_undo()
    {
        var w = new UObject(mF.Root, false);
        w.SetMaterialProperty("_Gloss", 1f);
        w.ReplaceShader(Shader.Find(Shader.kUnlit)!);
        w.ReplaceMaterial("Arm", new Material());
        // The records still point to this material and to Arm's renderer. The undo calls below
        // must pass over both without throwing and still restore what is alive, such as Hand's
        // 0.3.
        mF.MatA.Destroy();
        mF.Arm.DestroyNow();

        w.ResetMaterialProperty("_Gloss", true);
        w.ResetShader(false);
        w.ResetMaterial("Arm", true);
        w.Destroy();

        Assert.Equal(0.3f, mF.MatHand.GetFloat("_Gloss"));
        Assert.Equal(1f, mF.MatA.GetFloat("_Gloss")); // dead: left as it was
    }
}
