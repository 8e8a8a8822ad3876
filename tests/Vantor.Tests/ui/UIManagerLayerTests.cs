/*
 * Checks how UIManager builds interface layers with their cameras, orders panel canvases inside a
 * layer, hides and shows layers, and derives root measures, colours and timed clean-up. A test
 * opens a UIScope, which resets the manager's statics and builds the interface scene, then drives
 * the manager directly or through the scope's OpenPanel and ClosePanel. The second class reaches
 * the same manager from Lua. Since the state under test is static, both classes sit in one xUnit
 * collection, which keeps them from running side by side, and the scope must stay alive until the
 * last assertion.
 */
using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.TestSupport;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Tests.UI;

[Collection("Static")]
public class UIManagerLayerTests
{
    /// <summary>
    /// Reads the names in list order, so "0,1,2" proves both the number of canvases in the layer
    /// and that their names match their positions.
    /// </summary>
    static string Names(int layer) => string.Join(",", UIManager.instance!.canvasList[layer].Select(c => c.SortingLayerName));

    [Fact]
    public void The_scene_content_is_the_root_with_layer_0_and_the_tagged_camera_object()
    {
        using var s = new UIScope();
        Assert.Same(s.Root, UIManager.UIRoot);
        Assert.Same(s.Manager, s.Root!.GetComponent<UIManager>());
        // Single throws unless exactly one layer exists, so this line also checks that scene
        // creation makes layer 0 and nothing more.
        var layer0 = UIManager.LayerList.Single();
        Assert.Same(s.Root.GetChild(0), layer0);
        Assert.Equal(Layers.NameToLayer("UI"), layer0.Layer);
        Assert.Equal(new Vector2(1280, 720), RectTransform.Of(layer0).Size);
        var canvas = layer0.GetComponent<Canvas>()!;
        Assert.Equal(CanvasRenderMode.ScreenSpaceCamera, canvas.RenderMode);
        Assert.True(canvas.AdditionalShaderChannels.HasFlag(ShaderChannels.TexCoord1));
        var scaler = layer0.GetComponent<CanvasScaler>()!;
        Assert.Equal((new Vector2(1280, 720), ScreenMatchMode.Expand, 100f), (scaler.ReferenceResolution, scaler.MatchMode, scaler.ReferencePixelsPerUnit));
        Assert.NotNull(layer0.GetComponent<GraphicRaycaster>());

        Assert.Same(s.Host.World.FindWithTag("UICamera"), UIManager.UICameraObj);
        // The tagged object is only a holder: the cameras are its children, and the child index
        // equals the layer number.
        var cam = UIManager.UICameraObj!.GetChild(0)!.GetComponent<Camera>()!;
        Assert.Same(cam, UIManager.UICamera);
        Assert.Same(cam, canvas.WorldCamera);
        Assert.Equal((2f, CameraClear.DepthOnly, 1 << Layers.kUI), (cam.Depth, cam.ClearFlags, cam.CullingMask));
        Assert.Equal([true], UIManager.LayerActive);

        // the sorting layers "0" … "31" follow the built-in one in order
        Assert.Equal(Enumerable.Range(0, 32).Select(i => i.ToString()), SortingLayers.Names.Where(n => n != SortingLayers.kDefault).Take(32));
        Assert.True(SortingLayers.Rank("31") > SortingLayers.Rank("2"));
    }

    [Fact]
    public void CreateLayer_adds_sum_minus_one_inactive_layers_with_their_cameras()
    {
        using var s = new UIScope(develop: false);
        // The argument counts layer 0 as well, so 4 adds layers 1 to 3 to the one the scene
        // already has.
        s.Manager.CreateLayer(4);
        Assert.Equal(4, UIManager.LayerList.Count);
        for (int k = 1; k <= 3; k++)
        {
            var layer = UIManager.LayerList[k];
            // Going from the canvas to its WorldCamera, instead of looking the camera up by name,
            // proves that the layer is wired to its own camera.
            var camObj = s.Manager.GetLayerObj(k)!.GetComponent<Canvas>()!.WorldCamera!.SceneObject;
            Assert.Equal("UILayer" + k, layer.Name);
            Assert.Equal("UICamera" + k, camObj.Name);
            Assert.Same(UIManager.UICameraObj, camObj.Parent);
            Assert.Same(s.Root, layer.Parent);
            var cam = camObj.GetComponent<Camera>()!;
            // Depths continue from layer 0's value of 2, giving 3, 4 and 5; the Z offsets below
            // are 250, 500 and 750.
            Assert.Equal(k + 2f, cam.Depth);
            Assert.Equal(k * 250f, camObj.Transform.LocalPosition.Z);
            // the rest of layer 0's camera is copied
            Assert.Equal((CameraClear.DepthOnly, 1 << Layers.kUI, true), (cam.ClearFlags, cam.CullingMask, cam.Orthographic));
            Assert.False(layer.ActiveSelf);
            Assert.False(camObj.ActiveSelf);
            // LayerActive holds whether the layer is allowed to show, not whether it shows now: it
            // is true here while the layer object is still inactive for want of a panel.
            Assert.True(UIManager.LayerActive[k]);
            Assert.Empty(s.Manager.canvasList[k]);
        }
        // One minus one adds nothing, and zero must not count backwards either, so the total stays
        // at 4.
        s.Manager.CreateLayer(1);
        s.Manager.CreateLayer(0);
        Assert.Equal(4, UIManager.LayerList.Count);
        // The sum is relative to the call, not a target total: two calls with 3 add two layers
        // apiece, 4 + 2 + 2 = 8. Index 8 is then the first one past the end, for which GetLayerObj
        // answers null instead of throwing.
        s.Manager.CreateLayer(3);
        s.Manager.CreateLayer(3);
        Assert.Equal(8, UIManager.LayerList.Count);
        Assert.Null(s.Manager.GetLayerObj(8));
        Assert.Null(s.Manager.GetLayerObj(-1));
    }

    [Fact]
    public void Main_panels_are_sorted_in_their_layer_and_renumbered_when_one_closes()
    {
        using var s = new UIScope();
        s.Manager.CreateLayer(3);
        var layer = UIManager.LayerList[2];
        var a = s.OpenPanel(2, "a");
        Assert.True(layer.ActiveSelf);
        Assert.True(UIManager.UICameraObj!.GetChild(2)!.ActiveSelf);
        var b = s.OpenPanel(2, "b");
        var sub = new SceneObject(s.Host.World, "sub").AddComponent<Canvas>();
        var c = s.OpenPanel(2, "c");
        // The sub-canvas is registered after c was opened, so the sorting name it shows later can
        // only come from the renumbering when b closes.
        c.SubCanvaes.Add(sub);
        Assert.Equal("0,1,2", Names(2));
        Assert.Equal((true, 2, 2), (c.IsMainPanel, c.LayerID, c.SortLayerID));
        Assert.True(c.mCanvas!.OverrideSorting);
        Assert.NotNull(c.SceneObject.GetComponent<GraphicRaycaster>());

        // Removing position 1 of 0, 1, 2 slides c from 2 to 1; its ID, its canvas name and its
        // registered sub-canvas have to move together.
        s.ClosePanel(b);
        Assert.Equal("0,1", Names(2));
        Assert.Equal(("1", 1, "1"), (c.mCanvas.SortingLayerName, c.SortLayerID, sub.SortingLayerName));
        // ClosePanel asks for the layer to be hidden after each close, so the manager itself must
        // refuse while a and c are still listed.
        Assert.True(layer.ActiveSelf);

        // ClosePanel removes by the panel's current SortLayerID. It works here because c was
        // renumbered to 1; a stale 2 would point past the end of the list.
        s.ClosePanel(c);
        s.ClosePanel(a);
        Assert.False(layer.ActiveSelf);
        Assert.False(UIManager.UICameraObj.GetChild(2)!.ActiveSelf);

        // layer 0 stays, whatever closes
        var p0 = s.OpenPanel(0);
        s.ClosePanel(p0);
        Assert.True(UIManager.LayerList[0].ActiveSelf);
    }

    [Fact]
    public void Moving_the_lowest_canvas_past_the_top_puts_it_on_top_and_renumbers_all()
    {
        using var s = new UIScope();
        s.Manager.CreateLayer(2);
        var panels = new[] { s.OpenPanel(1, "a"), s.OpenPanel(1, "b"), s.OpenPanel(1, "c") };
        // The arguments are layer, source position and target position. A target past the end is
        // taken as the top, so a goes from 0 to 2 and b and c each drop by one.
        s.Manager.SortCanvasSortLayerID(1, 0, 99);
        Assert.Equal(["b", "c", "a"], s.Manager.canvasList[1].Select(c => c.SceneObject.Name));
        Assert.Equal("0,1,2", Names(1));
        // The array keeps the opening order a, b, c, so the IDs read 2, 0, 1 although the layer's
        // list now runs b, c, a.
        Assert.Equal([2, 0, 1], panels.Select(p => p.SortLayerID));
        s.Manager.SortCanvasSortLayerID(1, 2, 0);
        Assert.Equal(["a", "b", "c"], s.Manager.canvasList[1].Select(c => c.SceneObject.Name));
        Assert.Equal([0, 1, 2], panels.Select(p => p.SortLayerID));
    }

    [Fact]
    public void Scripts_hiding_a_layer_keep_it_hidden_through_a_panel_and_showing_waits_for_one()
    {
        using var s = new UIScope();
        s.Manager.CreateLayer(5);
        var layer3 = UIManager.LayerList[3];
        // The hidden wish is recorded before a panel exists. OpenPanel then calls
        // SetActiveLayer(3, true), which must not override it.
        s.Manager.SetLayerVisable(3, false);
        s.OpenPanel(3);
        Assert.False(layer3.ActiveSelf);
        // The panel opened meanwhile is already listed, so lifting the wish shows the layer at
        // once, with no further open.
        s.Manager.SetLayerVisable(3, true);
        Assert.True(layer3.ActiveSelf);

        var layer4 = UIManager.LayerList[4];
        // Being allowed to show is not enough: layer 4 has no panel yet, so it stays inactive
        // until OpenPanel below.
        s.Manager.SetLayerVisable(4, true);
        Assert.False(layer4.ActiveSelf);
        s.OpenPanel(4);
        Assert.True(layer4.ActiveSelf);

        // Five layers end at index 4, so 9 does not exist; the call must neither throw nor log an
        // error.
        s.Manager.SetLayerVisable(9, false);
        Assert.DoesNotContain(s.Lines, l => l.Type == ELogType.eLT_Error);
    }

    /// <summary>
    /// The set-up has layers 0 and 1 with one panel at position 0 of layer 1. Indices 7, -1, 3 and
    /// 9 therefore name no layer, and positions 1, -1 and 5 name no canvas. Unlike a target
    /// position, a source position out of range is refused, not clamped.
    /// </summary>
    [Theory]
    [InlineData("SetActiveLayer", 7, 0)]
    [InlineData("SetActiveLayer", -1, 0)]
    [InlineData("RemoveCanvasSortLayerID", 1, 1)]
    [InlineData("RemoveCanvasSortLayerID", 1, -1)]
    [InlineData("RemoveCanvasSortLayerID", 3, 0)]
    [InlineData("SortCanvasSortLayerID", 1, 5)]
    [InlineData("SortCanvasSortLayerID", 9, 0)]
    public void A_bad_layer_or_position_is_warned_and_changes_nothing(string op, int index, int position)
    {
        using var s = new UIScope();
        s.Manager.CreateLayer(2);
        s.OpenPanel(1);
        switch (op)
        {
            case "SetActiveLayer": s.Manager.SetActiveLayer(index, false); break;
            case "RemoveCanvasSortLayerID": s.Manager.RemoveCanvasSortLayerID(index, position); break;
            default: s.Manager.SortCanvasSortLayerID(index, position, 0); break;
        }
        // The op string serves both as the switch key and as the expected text, so the warning has
        // to carry the method's name; renaming a method means changing the inline data too.
        Assert.Contains(s.Lines, l => l.Type == ELogType.eLT_Warn && l.Msg.Contains("UIManager." + op));
        Assert.Equal("0", Names(1));
        Assert.True(UIManager.LayerList[1].ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_enable_makes_no_second_layer_0_or_cache_pool(bool develop)
    {
        using var s = new UIScope(develop);
        s.Manager.CreateLayer(2);
        // Switching the component off and on triggers the second enable. The set-up must notice
        // what exists already: the counts stay at two, and the non-develop mode keeps its single
        // cache pool.
        s.Manager.Enabled = false;
        s.Manager.Enabled = true;
        Assert.Equal(2, UIManager.LayerList.Count);
        Assert.Equal(2, s.Manager.canvasList.Count);
        Assert.Equal(develop ? 0 : 1, s.Root!.Children.Count(c => c.Name == "UICachePool"));
        if (develop)
        {
            Assert.Null(UIManager.UICachePool);
            // The mode decides which transform serves as the interface root: the scene root in
            // develop mode, layer 0 otherwise.
            Assert.Same(RectTransform.Of(s.Root), UIManager.UIRootRectTransform);
        }
        else
        {
            var mask = UIManager.UIMask!;
            Assert.Same(UIManager.UICachePool, mask.Parent);
            Assert.False(mask.ActiveSelf);
            Assert.Equal(UIManager.MaskColor, mask.GetComponent<Image>()!.Color);
            Assert.Same(RectTransform.Of(UIManager.LayerList[0]), UIManager.UIRootRectTransform);
            Assert.Same(UIManager.LayerList[0].GetComponent<Canvas>(), UIManager.UIRootCanvas);
        }
    }

    [Fact]
    public void Root_measures_come_from_the_world_corners_of_layer_0()
    {
        using var s = new UIScope(develop: false);
        var corners = UIManager.UIRootRectTransform!.GetWorldCorners();
        // The corners run from lower left to upper left to upper right. CenterPoint holds corner
        // 0, so it is the lower left corner and not the middle, which is why it comes out at
        // (-6.4, -3.6), minus half the width and height.
        Assert.Equal(corners[0], UIManager.CenterPoint);
        Assert.Equal(corners[2].X - corners[1].X, UIManager.UIRootWidth);
        Assert.Equal(corners[1].Y - corners[0].Y, UIManager.UIRootHeight);
        // 1280x720 interface units in front of the layer camera, 1/100 world unit each
        Assert.Equal(12.8f, UIManager.UIRootWidth, 3);
        Assert.Equal(7.2f, UIManager.UIRootHeight, 3);
        Assert.Equal(0.01f, UIManager.UIRootRate, 5);
        Assert.Equal(-6.4f, UIManager.CenterPoint.X, 3);
        Assert.Equal(-3.6f, UIManager.CenterPoint.Y, 3);
    }

    [Theory]
    [InlineData(true, 1280, 720)]
    [InlineData(true, 1920, 1080)]
    [InlineData(false, 1280, 720)]
    [InlineData(false, 1920, 1080)]
    public void Screen_points_map_onto_the_1280_by_720_root(bool develop, int width, int height)
    {
        using var s = new UIScope(develop);
        // The screen size changes after the scene is built, so the mapping has to read it at the
        // time of the call. At 1920x1080 the point (480, 540) scales by 1280/1920 to (320, 360).
        s.Backend.ScreenWidth = width;
        s.Backend.ScreenHeight = height;
        Assert.Equal(new Vector2(1280, 720), UIManager.GetUIRootSize());
        var p = UIManager.ScreenToViewPoint(new Vector2(width / 4f, height / 2f));
        Assert.Equal(320f, p.X, 3);
        Assert.Equal(360f, p.Y, 3);
    }

    [Fact]
    public void The_world_interface_hangs_under_the_main_camera_beside_the_root()
    {
        using var s = new UIScope(develop: false);
        // The main camera object has to exist before CreateWorldUI runs, because the new camera is
        // parented to it.
        var main = new SceneObject(s.Host.World, "MainCamera");
        main.AddComponent<Camera>();
        UIManager.CreateWorldUI();
        var camObj = UIManager.WorldUICameraObj!;
        Assert.Equal("WorldUICamera", camObj.Name);
        Assert.Same(main, camObj.Parent);
        var cam = UIManager.WorldUICamera!;
        // The mask is the exact complement of the layer cameras' mask, so this camera leaves out
        // the UI layer and they draw nothing else. Depth -1 puts it below their depths, which
        // start at 2.
        Assert.Equal((-1f, CameraClear.DepthOnly, false, ~(1 << Layers.kUI)), (cam.Depth, cam.ClearFlags, cam.Orthographic, cam.CullingMask));
        Assert.False(cam.AllowHDR || cam.AllowMSAA);
        var canvasObj = UIManager.WorldUICanvasObj!;
        Assert.Equal("WorldUICanvas", canvasObj.Name);
        Assert.Same(s.Root!.Parent, canvasObj.Parent);
        var canvas = UIManager.WorldUICanvas!;
        Assert.Equal(CanvasRenderMode.WorldSpace, canvas.RenderMode);
        Assert.Same(cam, canvas.WorldCamera);
        Assert.NotNull(canvasObj.GetComponent<CanvasScaler>());
        Assert.NotNull(canvasObj.GetComponent<GraphicRaycaster>());
        // Outside develop mode the root transform is layer 0's, so the world canvas takes over its
        // scale of 0.01, one world unit for 100 interface units.
        Assert.Equal(UIManager.UIRootRectTransform!.LocalScale, canvasObj.Transform.LocalScale);
        Assert.Equal(0.01f, canvasObj.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void Colour_words_are_red_green_blue_alpha_from_the_top_byte()
    {
        Assert.Equal(new Vantor.Engine.Core.Color(1, 0, 0, 128 / 255f), UIManager.RGBA(0xFF000080));
        Assert.Equal(new Vantor.Engine.Core.Color(0, 1, 0, 1), UIManager.RGBA(0x00FF00FF));
        // Four different bytes expose swapped channels: 0x12, 0x34, 0x56 and 0x78 are 18, 52, 86
        // and 120.
        Assert.Equal(new Vantor.Engine.Core.Color(18 / 255f, 52 / 255f, 86 / 255f, 120 / 255f), UIManager.RGBA(0x12345678));
    }

    [Fact]
    public void Housekeeping_releases_unheld_resources_after_the_check_time_and_expires_glyphs_after_the_interval()
    {
        using var s = new UIScope();
        var loader = new CountingResLoader();
        UResourceManager.UseReadyLoader(loader);
        UIManager.SynGetRes("ui/a.png", null, false);
        // The count falls back to zero, yet the entry stays in the map; only the timed check
        // removes it.
        UIManager.ReleaseRes(UIManager.mResMap["ui/a.png"]);
        UIManager.ResCheckTime = 1f;
        s.Gateway.Setting.UICacheIntervalTime = 0.25f;
        int expiries = 0;
        // 62 frames of 1/60 s make about 1.03 s, just enough to pass the one-second check once.
        for (int i = 0; i < 62; i++)
        {
            float before = s.Manager.TextClearTime;
            s.Manager.Housekeeping(1 / 60f);
            // The timer grows from frame to frame, so a drop means that it fired and restarted.
            if (s.Manager.TextClearTime < before)
                expiries++;
            if (i == 29)
                Assert.Single(UIManager.mResMap);
        }
        Assert.Empty(UIManager.mResMap);
        Assert.Single(loader.Unloaded);
        // The check restarts its own timer as well, so only the frame or two after it can have
        // accumulated.
        Assert.True(UIManager.ResClearTime < 0.05f);
        // Firing on every 15th frame would give four expiries (15, 30, 45, 60). Three fits a timer
        // that must pass 0.25 s and restarts from zero: frames 16, 32 and 48, with the next due at
        // 64.
        Assert.Equal(3, expiries);
    }
}

[Collection("Static")]
public class UIManagerScriptTests
{
    [Fact]
    public void Scripts_reach_the_manager_through_its_wrapper()
    {
        using var s = new UIScope();
        // Declared after the scope, so it is disposed first and the script environment ends while
        // the manager still exists.
        using var t = Vantor.Tests.Script.GenTestEnv.Create();
        // 4278190335 is 0xFF0000FF, opaque red. It and the hexadecimal literal exceed a signed
        // 32-bit integer, so the wrapper has to pass them on as unsigned values.
        t.Env.DoString("""
            local M = CS.Vantor.UI.UILuaBehaviour.UIManager
            local c = M.RGBA(4278190335)
            red, alpha = c.R, c.A
            big = M.RGBA(0xFF000080).A
            M.instance:CreateLayer(3)
            layers = M.LayerList.Count
            M.instance:SetLayerVisable(2, false)
            wish = M.LayerActive[2]
            M.ResCheckTime = 5
            M.SynGetRes("assets/resources/ui/a.png", function(q) seen = q.index; key = q.path end, false)
            """);
        // Checked first, so that a failing script shows up as its own error and not as a wrong
        // global further down.
        Assert.Empty(t.Errors);
        Assert.Equal(1.0, Convert.ToDouble(t.Eval("red")), 5);
        Assert.Equal(1.0, Convert.ToDouble(t.Eval("alpha")), 5);
        Assert.Equal(128 / 255.0, Convert.ToDouble(t.Eval("big")), 5);
        Assert.Equal(3L, Convert.ToInt64(t.Eval("layers")));
        Assert.Equal(false, t.Eval("wish"));
        Assert.Equal(5f, UIManager.ResCheckTime);
        // The Lua callback sees the count before its increment, 0, and the path without its
        // resources prefix; the map holds 1 afterwards.
        Assert.Equal((0L, "ui/a.png"), (Convert.ToInt64(t.Eval("seen")), t.Eval("key")));
        Assert.Equal(1, UIManager.mResMap["ui/a.png"].index);
        // The method is public in C#, but the wrapper does not offer it to scripts, so the lookup
        // yields nil.
        Assert.Null(t.Eval("CS.Vantor.UI.UILuaBehaviour.UIManager.CreateInterfaceScene"));
    }
}
