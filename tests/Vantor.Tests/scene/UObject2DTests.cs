/*
 * Exercises UObject2D, which tints, sorts, extends and fades the sprite renderers below one root
 * object. The constructor builds a new model for each test, and each test wraps it and compares
 * renderer state before and after an undo. Tints go to the renderer's own Color, while added
 * materials change its shared list, so the two are checked separately. Overrides stack under a
 * name and are unwound from the newest record, which is what the reset and Destroy checks rely on.
 */
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.Tests.Support;

namespace Vantor.Tests.scene;

/// <summary>
/// The 2D wrapper on a small sprite model: root "Model" with a sprite-mesh renderer "Body" (one shared slot) and a
/// part "Arm" whose renderer sits on its child "Hand" (two shared slots).
/// </summary>
public sealed class UObject2DTests : IDisposable
{
    readonly FrameworkHost mHost = new();
    readonly SceneObject mRoot;
    readonly SpriteMeshRenderer mBody, mHand;
    readonly Material mBodyMat = new(Shader.kUnlit, "body"), mHandMat = new(Shader.kUnlit, "hand");

    public UObject2DTests()
    {
        mRoot = mHost.Make("Model");
        mBody = Renderer("Body", mRoot, new Color(1, 1, 1, 0.8f));
        mBody.SharedMaterials = [mBodyMat];
        var arm = mHost.Make("Arm");
        arm.SetParent(mRoot, keepWorld: false);
        mHand = Renderer("Hand", arm, Color.White);
        // Two slots, even with the same material in both, keep Hand out of AddMaterial, which
        // extends only lists of one slot.
        mHand.SharedMaterials = [mHandMat, mHandMat];
    }

    public void Dispose() => mHost.Dispose();

    SpriteMeshRenderer Renderer(string name, SceneObject parent, Color tint)
    {
        var o = mHost.Make(name);
        o.SetParent(parent, keepWorld: false);
        var r = o.AddComponent<SpriteMeshRenderer>();
        r.Color = tint;
        return r;
    }

    [Fact]
    public void A_tint_under_any_name_tints_every_renderer_the_part_form_only_the_parts_and_resets_go_newest_first()
    {
        var w = new UObject2D(mRoot, false);
        // The name matches no shader property; here it serves only as the key under which the old
        // tints are recorded.
        w.SetMaterialProperty("_NoSuchColour", Color.Red);
        Assert.Equal((Color.Red, Color.Red), (mBody.Color, mHand.Color));

        w.SetMaterialProperty("Arm", "_NoSuchColour", Color.Blue);
        Assert.Equal((Color.Red, Color.Blue), (mBody.Color, mHand.Color));

        // One step takes back the newest record only: Hand goes from blue to the red it had before
        // the part call, and Body is not touched.
        w.ResetMaterialProperty("_NoSuchColour", false);
        Assert.Equal((Color.Red, Color.Red), (mBody.Color, mHand.Color));
        w.SetMaterialProperty("Arm", "_NoSuchColour", Color.Green);
        // Hand now has two records, white and then red. Unwinding from the newest ends on white;
        // going oldest first would leave it red.
        w.ResetMaterialProperty("_NoSuchColour", true);
        Assert.Equal((new Color(1, 1, 1, 0.8f), Color.White), (mBody.Color, mHand.Color));

        w.SetMaterialProperty("Missing", "_C", Color.Green);
        Assert.Equal(Color.White, mHand.Color);
    }

    [Fact]
    public void Sorting_reaches_only_a_renderer_on_the_part_itself_and_a_group_goes_to_the_root_when_the_part_has_none()
    {
        var w = new UObject2D(mRoot, false);
        w.SetObjSorting("Arm", "Front", 7);
        Assert.Equal((SortingLayers.kDefault, 0), (mHand.SortingLayerName, mHand.SortingOrder));
        w.SetObjSorting("Body", "Front", 7);
        // The form without a layer name changes the order alone, so "Front" from the call before
        // stays.
        w.SetObjSorting("Body", 9);
        Assert.Equal(("Front", 9), (mBody.SortingLayerName, mBody.SortingOrder));

        w.SetSortingGroup("Body", "Front", 2);
        var first = mRoot.GetComponent<SortingGroup>()!;
        Assert.Equal(("Front", 2), (first.SortingLayerName, first.SortingOrder));
        // Neither part has a group, so both calls land on the root. The second call swaps in a new
        // component instead of editing the first, which is why the layer name is back to the
        // default and not "Front".
        w.SetSortingGroup("Arm", 5);
        var second = mRoot.GetComponent<SortingGroup>()!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal((SortingLayers.kDefault, 5), (second.SortingLayerName, second.SortingOrder));
        Assert.Single(mRoot.GetComponents<SortingGroup>());

        // a part with its own group keeps it
        var own = mBody.SceneObject.AddComponent<SortingGroup>();
        // Body now has its own group, so the 3 goes there and the root's group keeps 5.
        w.SetSortingGroup("Body", 3);
        Assert.Equal((3, 5), (own.SortingOrder, second.SortingOrder));
    }

    [Fact]
    public void Added_materials_go_to_single_slot_shared_lists_and_a_removal_with_reset_trims_them_and_drops_the_key()
    {
        var w = new UObject2D(mRoot, false);
        var glow = new Material(Shader.kUnlit, "glow");
        w.AddMaterial(glow);
        var body = mBody.SharedMaterials;
        Assert.Equal(2, body.Length);
        Assert.Same(mBodyMat, body[0]);
        Assert.Equal("glow", body[1]!.Name);
        Assert.NotSame(glow, body[1]);
        Assert.Equal([mHandMat, mHandMat], mHand.SharedMaterials);

        // A second add takes the place of the first, so the list stays at two entries instead of
        // growing to three.
        w.AddMaterial(new Material(Shader.kUnlit, "glow2"));
        Assert.Equal(["body", "glow2"], mBody.SharedMaterials.Select(m => m!.Name));
        w.RmvMaterial(true);
        Assert.Equal([mBodyMat], mBody.SharedMaterials);
        // the key is gone: a second removal finds nothing to trim
        mBody.SharedMaterials = [mBodyMat, glow];
        w.RmvMaterial(true);
        Assert.Equal(2, mBody.SharedMaterials.Length);
    }

    [Fact]
    public void The_fade_scales_the_tint_alpha_from_before_it_began_reaches_zero_and_destroy_puts_it_back()
    {
        var w = new UObject2D(mRoot, false);
        // This alpha of 0.8, not the one from the constructor, becomes the base that the fade
        // multiplies, for Hand as well.
        w.SetMaterialProperty("_Tint", new Color(0, 1, 0, 0.8f));
        w.CrossFadeAlpha(0, 1);
        // Each step is 0.8 times what is left of the second: 0.75, 0.5, 0.25, then 0. The fifth
        // step runs past the end and must hold 0.
        float[] expected = [0.6f, 0.4f, 0.2f, 0f, 0f];
        foreach (float a in expected)
        {
            w.Update(0.25f);
            Assert.Equal(a, mBody.Color.A, 4);
            Assert.Equal((0f, 1f), (mBody.Color.R, mBody.Color.G));
        }
        Assert.Equal(0f, mHand.Color.A);
        // Fading back in reaches 0.8 although the current alpha is 0, so the base must be
        // remembered and not read from the renderer.
        w.CrossFadeAlpha(1, 1);
        for (int i = 0; i < 5; i++)
            w.Update(0.25f);
        Assert.Equal(0.8f, mBody.Color.A, 4);

        w.CrossFadeAlpha(0.5f, 0);
        w.Update(0.1f);
        w.Destroy();
        // every override undone newest first: the tint and its alpha as they were
        Assert.Equal((new Color(1, 1, 1, 0.8f), Color.White), (mBody.Color, mHand.Color));
        Assert.Null(w.GameEntity);
        // The wrapper was made with false, and destroying it leaves the scene object alive.
        Assert.False(mRoot.IsDestroyed);
    }
}
