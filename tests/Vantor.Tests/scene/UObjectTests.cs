/*
 * Covers the parts of the 3D wrapper that work on materials: appended copies, colour overrides and
 * the alpha fade. Unlike the 2D kind, a colour override changes only materials that already have a
 * colour of that name. Each test wraps the fixture's root, makes its changes and then checks that
 * a removal, a reset or Destroy leads back to the state before them. A material's starting alpha
 * of 0.8 is the base for the fade figures.
 */
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;

namespace Vantor.Tests.scene;

/// <summary>The 3D wrapper's colour overrides, added materials and fade.</summary>
public sealed class UObjectTests : IDisposable
{
    readonly ModelFixture mF = new();

    public void Dispose() => mF.Dispose();

    [Fact]
    public void Added_materials_go_to_single_slot_renderers_only_and_are_trimmed_back()
    {
        var w = new UObject(mF.Root, false);
        var glow = new Material(Shader.kTransparentDiffuse, "glow") { Color = Color.Green };
        var glow2 = new Material(Shader.kTransparentDiffuse, "glow2");

        w.AddMaterial(glow);
        // The second add removes the first copy before it appends its own, so A has two entries
        // and not three.
        w.AddMaterial(glow2);

        var a = mF.A.Materials;
        Assert.Equal(2, a.Length);
        Assert.Same(mF.MatA, a[0]);
        Assert.Equal("glow2", a[1]!.Name);
        Assert.NotSame(glow2, a[1]); // a copy
        Assert.Equal([mF.MatTwo, null], mF.Two.Materials);
        Assert.Empty(mF.None.Materials);

        w.RmvMaterial(false);
        Assert.Equal([mF.MatA], mF.A.Materials);
        Assert.Equal([mF.MatHand], mF.Hand.Materials);
    }

    [Fact]
    public void An_added_material_stacks_on_a_replacing_one_and_destroy_returns_to_before_the_replacement()
    {
        var w = new UObject(mF.Root, false);
        var stone = new Material(Shader.kLit, "stone");
        w.ReplaceMaterial("A", stone);
        // A holds a single slot again after the replacement, so the copy is appended behind
        // "stone". Destroy must take back both changes to arrive at MatA.
        w.AddMaterial("A", new Material(Shader.kUnlit, "rim"));
        Assert.Equal(["stone", "rim"], mF.A.Materials.Select(m => m!.Name));

        w.Destroy();

        Assert.Equal([mF.MatA], mF.A.Materials);
    }

    [Fact]
    public void Colour_overrides_reach_only_materials_with_the_colour_and_reset_with_the_floats()
    {
        var w = new UObject(mF.Root, false);
        w.SetMaterialProperty("_Rim", Color.Red); // no material has it
        Assert.False(mF.MatA.HasColor("_Rim"));

        w.SetMaterialProperty("_Gloss", 2f);
        w.SetMaterialProperty(Material.kColor, Color.Red);
        // Arm and Hand now have two records each, and Hand's is the newest, so the one-step reset
        // below turns only Hand from blue back to red.
        w.SetMaterialProperty("Arm", Material.kColor, Color.Blue);
        Assert.Equal((Color.Red, Color.Blue, Color.Blue), (mF.MatA.Color, mF.MatArm.Color, mF.MatHand.Color));

        w.ResetMaterialProperty(Material.kColor, false);
        Assert.Equal(Color.Red, mF.MatHand.Color);
        w.ResetMaterialProperty(Material.kColor, true);
        w.ResetMaterialProperty("_Gloss", true);
        Assert.All(new[] { mF.MatA, mF.MatArm, mF.MatHand, mF.MatTwo }, m => Assert.Equal(new Color(1, 1, 1, 0.8f), m.Color));
        Assert.Equal(0.1f, mF.MatA.GetFloat("_Gloss"));

        // one name, a float on one material and a colour on another: one reset takes back both
        mF.MatA.SetFloat("_Rim", 0.5f);
        mF.MatTwo.SetColor("_Rim", Color.Blue);
        // The float call changes only MatA and the colour calls only MatTwo, since each has just
        // that kind of "_Rim". The full reset then goes from red over green to blue on one and
        // from 3 to 0.5 on the other.
        w.SetMaterialProperty("_Rim", 3f);
        w.SetMaterialProperty("_Rim", Color.Green);
        w.SetMaterialProperty("_Rim", Color.Red);
        w.ResetMaterialProperty("_Rim", true);
        Assert.Equal((0.5f, Color.Blue), (mF.MatA.GetFloat("_Rim"), mF.MatTwo.GetColor("_Rim")));
    }

    [Fact]
    public void A_fade_out_and_in_scales_the_alpha_from_before_the_first_fade_and_destroy_puts_it_back()
    {
        var w = new UObject(mF.Root, false);
        w.CrossFadeAlpha(0, 1);
        var alphas = new List<float>();
        // The fourth step brings the clock to exactly 1, which does not end the fade yet; the
        // fifth goes past it and does.
        for (int i = 0; i < 5; i++)
        {
            w.Update(0.25f);
            alphas.Add(mF.MatA.Color.A);
        }
        // 0.8 times the factors 0.75, 0.5, 0.25, 0, 0: each step from the alpha before the fade, not compounded
        Assert.Equal([0.6f, 0.4f, 0.2f, 0f, 0f], alphas.Select(a => MathF.Round(a, 4)));
        Assert.False(w.IsCrossFadeAlpha());

        w.CrossFadeAlpha(1, 1);
        for (int i = 0; i < 5; i++)
            w.Update(0.25f);
        // MatTwo shares its renderer with an empty slot, so the fade must get past null entries.
        Assert.Equal(0.8f, mF.MatTwo.Color.A, 4);

        w.CrossFadeAlpha(0.5f, 1);
        w.Update(0.5f);
        // Destroyed halfway: the factor is 0.75 and the alpha 0.6 at this point, and the fade's
        // own undo must still bring back 0.8.
        w.Destroy();
        Assert.Equal(0.8f, mF.MatHand.Color.A, 4);
    }
}
