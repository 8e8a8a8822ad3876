/*
 * Runs Lua chunks against wrapped objects whose classes declare some overloads of a method and
 * inherit others, and checks which form took the call. The script tests put C# objects into
 * globals of a fresh GenTestEnv, run chunks there, then read the effect in C# from materials, the
 * model pool or a drag listener, so a call that reached the wrong form shows up in the state it
 * left. The fixture is created before the environment, so the environment is disposed first.
 */
using System.Numerics;
using Vantor.Scripting;
using Vantor.Tests.Scene.Actor;
using Vantor.Tests.scene;
using Vantor.Tests.UI;
using Vantor.Tests.uitext;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Tests.Script;

/// <summary>
/// A class that declares part of an inherited overload set still offers the rest to scripts: its own forms are
/// tried first, then the base forms it does not override.
/// </summary>
[Collection("Static")]
public class InheritedFormsTests
{
    [Fact]
    public void No_exported_class_leaves_an_inherited_form_out_of_reach()
    {
        Assert.Empty(ULuaGen_AutoRegister.kUnreachableInheritedForms);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Both_float_forms_and_the_reset_reach_a_3D_and_a_2D_wrapper(bool is2D)
    {
        using var f = new ModelFixture();
        using var t = GenTestEnv.Create();
        UObjectBase w = is2D ? new UObject2D(f.Root, false) : new UObject(f.Root, false);
        t.Env.Global.Set("w", w);
        float[] Gloss() => [f.MatA.GetFloat("_Gloss"), f.MatArm.GetFloat("_Gloss"), f.MatHand.GetFloat("_Gloss")];

        // The steps build on one another, so their order matters: 0.5 goes to all three materials,
        // then 'Arm' raises only the arm and hand to 0.75.
        t.Env.DoString("w:SetMaterialProperty('_Gloss', 0.5)");
        Assert.Equal([0.5f, 0.5f, 0.5f], Gloss());
        t.Env.DoString("w:SetMaterialProperty('Arm', '_Gloss', 0.75)");
        Assert.Equal([0.5f, 0.75f, 0.75f], Gloss());
        // With false only the hand falls back from 0.75 to 0.5 while the arm keeps 0.75; with true
        // all three leave the scripted values.
        t.Env.DoString("w:ResetMaterialProperty('_Gloss', false)");
        Assert.Equal([0.5f, 0.75f, 0.5f], Gloss());
        t.Env.DoString("w:ResetMaterialProperty('_Gloss', true)");
        Assert.Equal([0.1f, 0.2f, 0.3f], Gloss());
        // the colour forms the class declares itself still come first
        t.Env.DoString("w:SetMaterialProperty('_Color', CS.Vantor.Engine.Core.Color(1, 0, 0, 1))");
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData(EActorType.eAT_Movable, "Prefabs\\\\M.vobj", true)]
    [InlineData(EActorType.eAT_Avatar, "Prefabs\\\\M.vobj", true)]
    [InlineData(EActorType.eAT_Avatar2D, "Prefabs\\\\M.vobj", true)]
    // the pool of another path never handed the model out, so it keeps nothing and the model's own pool gets nothing
    [InlineData(EActorType.eAT_Movable, "prefabs/a.vobj", false)]
    [InlineData(EActorType.eAT_Avatar, "prefabs/a.vobj", false)]
    [InlineData(EActorType.eAT_Avatar2D, "prefabs/a.vobj", false)]
    public void Destroy_with_a_path_hands_the_model_to_the_pool_of_that_path(EActorType kind, string path, bool backToItsPool)
    {
        using var w = new ActorWorld();
        using var t = GenTestEnv.Create();
        t.Env.Global.Set("actor", w.Mgr.CreateActor(new SActorGUID(1, 1), 1, kind));
        // The doubled backslashes leave C# as two and Lua as one, so Destroy gets Prefabs\M.vobj,
        // which must still find the pool of prefabs/m.vobj. The model is stored in a global before
        // Destroy so that it can be compared afterwards.
        t.Env.DoString($"actor:SyncLoadRes('prefabs/m.vobj') model = actor.Entity actor:Destroy('{path}')");
        var model = (UObjectBase)t.Eval("model")!;

        var next = UPoolManager.SyncGetUObjectInstance("prefabs/m.vobj", out _, false)!;
        Assert.Equal(backToItsPool, ReferenceEquals(model.GameEntity, next.GameEntity));
        Assert.Equal(true, t.Eval("actor.IsDestroy"));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void The_scroll_view_takes_a_script_function_for_its_axis_and_a_vector_callback_for_the_base_form()
    {
        using var s = new WidgetScope();
        var v = ScrollView.Make(s, false, true, new Vector2(200, 300));
        using var t = GenTestEnv.Create();
        t.Env.Global.Set("view", s.Port<ULuaScrollRectPort>(v.Widget));
        Action<Vector2> vectorDrag = _ => { };
        t.Env.Global.Set("vectorDrag", vectorDrag);

        t.Env.DoString("view:AddDragEvent(function(d) dragged = d end)");
        // The axis value goes straight to the handler; Convert accepts a Lua integer or float.
        v.Scroll.onDrag!(4);
        Assert.Equal(4.0, Convert.ToDouble(t.Eval("dragged")));

        t.Env.DoString("view:AddDragEvent(vectorDrag)");
        Assert.Same(vectorDrag, v.Widget.listener.onDrag);
        Assert.Empty(t.Errors);
    }
}
