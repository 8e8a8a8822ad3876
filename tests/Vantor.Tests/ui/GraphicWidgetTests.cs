/*
 * Exercises the graphic side of ULuaUIBase: sprites and their loading, colours, text, gray and
 * flowing-light materials, and the pointer callbacks kept in the widget's listener. Each test
 * creates a bare widget in a WidgetScope, adds the components it needs, calls the widget and reads
 * the result from the component. Several operations depend on what is already on the object or on
 * earlier calls, so the order of steps inside a test matters. Checks on s.Complaints or s.Log at
 * the end confirm that the accepted calls stayed silent.
 */
using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.Engine.UI.Extensions;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;
using Color = Vantor.Engine.Core.Color;
using FontStyle = Vantor.Engine.UI.FontStyle;

namespace Vantor.Tests.UI;

/// <summary>
/// The tests here touch shared statics such as UIManager.UiGrayMaterial and the default graphic
/// material, so they stay in the collection whose classes run one at a time.
/// </summary>
[Collection("Static")]
public sealed class GraphicWidgetTests
{
    /// <summary>
    /// The frame and the button make an image sliced and the icon makes it simple, so the choice of
    /// path decides which image type a test expects.
    /// </summary>
    const string kIcon = "ui/atlas/icon.png", kFrame = "ui/atlas/frame.png", kButton = "ui/atlas/button.png";

    /// <summary>
    /// Creates a widget and puts an Image on the same object, where the widget's sprite, colour and
    /// material calls look for it.
    /// </summary>
    static (ULuaUIBase W, Image Img) ImageWidget(WidgetScope s, string name = "w", SceneObject? parent = null)
    {
        var w = s.Widget<ULuaUIBase>(name, parent);
        return (w, w.SceneObject.AddComponent<Image>());
    }

    [Fact]
    public void Only_the_last_requested_sprite_is_shown_whichever_load_answers_first()
    {
        using var s = new WidgetScope();
        var (late, lateImg) = ImageWidget(s, "late");
        var (w, img) = ImageWidget(s);
        // Switched on before the first SetImage, so that requests wait in the loader until the
        // test delivers them in an order of its choice.
        s.Layout.Setting.UILoadResIsAsyn = true;
        late.SetImage(kIcon, true);
        // Destroyed while its load is still pending, so the answer later arrives for a widget that
        // is gone.
        late.SceneObject.DestroyNow();
        w.SetImage(kIcon, true);
        w.SetImage(kFrame, true);
        // The queue holds the destroyed widget's icon at 0, this widget's icon at 1 and its frame
        // at 2.
        Assert.Equal(3, s.Layout.Loader.PendingCount);
        // The newest request is answered first; the older answers that follow must not replace it.
        s.Layout.Loader.Deliver(2);
        Assert.Equal(("Sprite: " + kFrame, ImageType.Sliced), (img.Sprite?.Name, img.Type));
        // the destroyed widget's answer, then the superseded one
        s.Layout.Loader.Deliver(0);
        // The previous delivery took entry 0 out of the queue, so the superseded icon request has
        // moved up to 0.
        s.Layout.Loader.Deliver(0);
        Assert.Equal("Sprite: " + kFrame, img.Sprite?.Name);
        Assert.Null(lateImg.Sprite);
        Assert.Empty(s.Complaints);
    }

    /// <summary>
    /// Simple, sliced and tiled all give way to the arriving sprite: tiled with the button becomes
    /// sliced. Filled survives, since changing it would lose the fill amount's effect.
    /// </summary>
    [Theory]
    [InlineData(ImageType.Simple, kFrame, ImageType.Sliced)]
    [InlineData(ImageType.Sliced, kIcon, ImageType.Simple)]
    [InlineData(ImageType.Tiled, kButton, ImageType.Sliced)]
    [InlineData(ImageType.Filled, kFrame, ImageType.Filled)]
    public void The_image_type_follows_the_arriving_sprite_border_unless_the_image_is_filled(ImageType before, string sprite, ImageType after)
    {
        using var s = new WidgetScope();
        var (w, img) = ImageWidget(s);
        img.Type = before;
        w.SetImage(sprite, false);
        Assert.Equal(("Sprite: " + sprite, after), (img.Sprite?.Name, img.Type));
    }

    [Fact]
    public void Control_state_fill_hit_threshold_and_colours_reach_the_graphics()
    {
        using var s = new WidgetScope();
        var (w, img) = ImageWidget(s);
        var button = w.SceneObject.AddComponent<Button>();
        w.SetBtenable(false);
        // The combined condition is false only if both the button itself and the widget's own
        // answer say disabled.
        Assert.False(button.Interactable || w.GetBtenable());
        w.SeteventAlphaThreshold(true);
        Assert.Equal(0.1f, img.AlphaHitTestMinimumThreshold);
        w.SeteventAlphaThreshold(false);
        Assert.Equal(0f, img.AlphaHitTestMinimumThreshold);
        w.SetRaycastTarget(false);
        Assert.False(img.RaycastTarget);
        // SetFillAmount works only on a filled image; any other type gets the error checked in the
        // missing-components test.
        img.Type = ImageType.Filled;
        w.SetFillAmount(0.25f);
        Assert.Equal(0.25f, img.FillAmount);
        // Colours are packed as red, green, blue, alpha from the high byte down, so 0xFF000080 is
        // full red with alpha 0x80, that is 128 / 255.
        w.SetColor(0xFF000080);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), img.Color);

        var both = s.Widget<ULuaUIBase>("both");
        var plate = both.SceneObject.AddComponent<Image>();
        var label = both.SceneObject.AddComponent<Text>();
        // With an image and a text on one object, the colour must reach both.
        both.SetColor(0x00FF00FF);
        Assert.Equal((Color.Green, Color.Green), (plate.Color, label.Color));
        Assert.Empty(s.Complaints);
    }

    [Fact]
    public void Enabling_again_restores_the_sprite_shown_before_the_first_disable()
    {
        using var s = new WidgetScope();
        var (w, img) = ImageWidget(s);
        var button = w.SceneObject.AddComponent<Button>();
        w.SetImage(kIcon, false);
        w.SetBtenableImage(false, kFrame, false);
        Assert.Equal((false, "Sprite: " + kFrame), (button.Interactable, img.Sprite?.Name));
        // A second disable shows its own sprite but must not overwrite the remembered one, or
        // enabling would bring back the frame instead of the icon.
        w.SetBtenableImage(false, kButton, false);
        Assert.Equal("Sprite: " + kButton, img.Sprite?.Name);
        // With an empty path, the sprite from before the first disable is shown again.
        w.SetBtenableImage(true, "", false);
        Assert.Equal((true, "Sprite: " + kIcon), (button.Interactable, img.Sprite?.Name));
    }

    [Fact]
    public void Missing_components_answer_with_their_errors()
    {
        using var s = new WidgetScope();
        var w = s.Widget<ULuaUIBase>("bare");
        Assert.False(w.GetBtenable());
        w.SetFillAmount(0.5f);
        Assert.Equal("", w.GetText());
        w.SceneObject.AddComponent<Image>();
        // An image is present now but is not of the filled type, which gives the same error as
        // having no image. That is why the line appears twice in the expected log.
        w.SetFillAmount(0.5f);
        Assert.Equal([
            "[Error]:面板: Panel 里的 bare 上没有Select组件",
            "[Error]:bare: imge组件为空或者类型不为filled",
            "[Error]:目标控件上不包含Text组件,获取text为空",
            "[Error]:bare: imge组件为空或者类型不为filled"], s.Log.Take(4));
        // every other operation needs its component and does nothing without it
        s.ClearLog();
        w.SetText("x");
        w.SetTextSize(3);
        w.SetGradientColor(1, 2);
        w.SetOutLineSize(2);
        w.SetBtenable(true);
        Assert.Empty(s.Log);
    }

    [Fact]
    public void Text_size_style_gradient_and_outline_reach_the_text_its_rich_text_and_its_mesh_effect()
    {
        using var s = new WidgetScope();
        var plain = s.Widget<ULuaUIBase>("plain");
        var text = plain.SceneObject.AddComponent<Text>();
        var effect = plain.SceneObject.AddComponent<UText>();
        plain.SetText("hello");
        plain.SetTextSize(30);
        plain.SetFontStyle(1);
        // The first colour goes to the top and the second to the bottom, here red above blue.
        plain.SetGradientColor(0xFF0000FF, 0x0000FFFF);
        Assert.Equal(("hello", "hello", 30f, FontStyle.Bold), (text.Value, plain.GetText(), text.FontSize, text.FontStyle));
        Assert.Equal((Color.Red, Color.Blue), (effect.topColor, effect.bottomColor));

        var rich = s.Widget<ULuaUIBase>("rich");
        var ctext = rich.SceneObject.AddComponent<CText>();
        // GetText must return the markup exactly as it was set, tags included.
        rich.SetText("<$b$>x<$/b$>");
        rich.SetOutLineSize(2);
        rich.SetOutLineColor(0x00FF00FF);
        rich.SetGradientColor(0xFFFFFFFF, 0x000000FF);
        // For rich text the outline is stored in its fontdata, while the gradient goes to the
        // component's own top and bottom colours.
        Assert.Equal(("<$b$>x<$/b$>", 2, Color.Green), (rich.GetText(), ctext.fontdata.outlinesize, ctext.fontdata.outlineColor));
        Assert.Equal((Color.White, Color.Black), (ctext.TopColor, ctext.BottomColor));
    }

    [Fact]
    public void Gray_puts_the_shipped_gray_material_on_images_and_takes_it_off_again()
    {
        using var s = new WidgetScope();
        WidgetScope.ShippedContent();
        var (w, img) = ImageWidget(s);
        w.SetGray(true);
        // Kept to check further down that the children receive this same instance and not copies
        // of it.
        var gray = img.Material;
        Assert.Equal(UIShaders.kGray, gray?.ShaderName);
        Assert.NotNull(UIManager.UiGrayMaterial);
        w.SetGray(false);
        Assert.Same(Graphic.DefaultMaterial, img.Material);
        var own = new Material(UIShaders.kFlowLight);
        img.Material = own;
        // Turning gray off when the image is not gray must leave a material of its own alone.
        w.SetGray(false);
        Assert.Same(own, img.Material);

        // the children, inactive ones too, but not the widget's own image unless asked
        var a = s.Obj("a", w.SceneObject).AddComponent<Image>();
        var plain = s.Obj("plain", w.SceneObject);
        var deep = s.Obj("deep", plain).AddComponent<Image>();
        plain.SetActive(false);
        // The second argument decides whether the widget's own image is included; here it keeps
        // its flow-light material.
        w.SetGrayChild(true, false);
        Assert.Equal([a, deep], w.mChildGrayList);
        Assert.All(w.mChildGrayList, i => Assert.Same(gray, i.Material));
        Assert.Same(own, img.Material);
        w.SetGrayChild(true, true);
        // A second call appends without clearing, so the children from the first call are listed
        // twice, with the own image between the two runs.
        Assert.Equal([a, deep, img, a, deep], w.mChildGrayList);
        w.SetGrayChild(false, true);
        Assert.Empty(w.mChildGrayList);
        // Turning gray off this way leaves no material at all, so the flow-light material given to
        // the image earlier is not brought back.
        Assert.True(a.Material == null && deep.Material == null && img.Material == null);
        Assert.Empty(s.Complaints);
    }

    [Fact]
    public void The_flowing_light_runs_on_a_copy_of_its_own_and_closing_destroys_it_with_the_downloaded_textures()
    {
        using var s = new WidgetScope();
        WidgetScope.ShippedContent();
        var (w, img) = ImageWidget(s);
        w.SetFlow(true, 0xFF8000FF, 30, 0.5f, 2, 3, false);
        // Held in a local, because the widget's field is null after closing and the test still has
        // to see this material destroyed.
        var flow = w.flowMaterial!;
        Assert.Same(flow, img.Material);
        Assert.Equal((UIShaders.kFlowLight, 30f, 0.5f, 2f, 3f), (flow.ShaderName, flow.GetFloat("Flash Angle"), flow.GetFloat("Flash Width"),
            flow.GetFloat("Loop Time"), flow.GetFloat("Time Interval")));
        Assert.Equal(new Color(1, 128 / 255f, 0, 1), flow.GetColor("Flash Color"));
        var (other, otherImg) = ImageWidget(s, "other");
        other.SetFlow(true, 0xFFFFFFFF, 0, 1, 1, 1, false);
        // Each widget needs its own copy, or setting one widget's angle and colour would change
        // the other's light.
        Assert.NotSame(flow, otherImg.Material);
        // A further call on the same widget rewrites the existing material in place: the angle
        // goes from 30 to 90 and the instance stays the same.
        w.SetFlow(true, 0xFFFFFFFF, 90, 0.5f, 2, 3, false);
        Assert.Equal((90f, flow), (flow.GetFloat("Flash Angle"), w.flowMaterial));
        w.SetFlow(false, 0, 0, 0, 0, 0, false);
        Assert.Same(Graphic.DefaultMaterial, img.Material);

        var texture = s.Panels.Ui.Host.Renderer.CreateTexture(4, 4, TexelFormat.RGBA32, "downloaded")!;
        // Textures in this list are released by the close, so the test adds one by hand in place
        // of a download.
        w.NetTextureList.Add(texture);
        var l = w.listener;
        var target = s.Widget<ULuaUIBase>("target");
        w.AddClick(() => { });
        w.AddUpClick(() => { });
        w.AddDownClick(() => { });
        w.AddDragEvent(_ => { });
        w.AddDragOutEvent(() => { });
        w.AddDragEnterEvent(() => { }, target);
        // The callback slots are filled beforehand, since an empty slot could not show that
        // closing clears it.
        l.onEnter = l.onExit = l.onSelect = l.onUpdateSelect = () => { };
        w.SetGuideTarget(target);
        w.SetParentDrag(false);
        bool closed = false;
        w.AddCloseEvent(() => closed = true);
        w.OnClose();
        Assert.True(closed);
        Assert.True(flow.IsDestroyed && texture.IsDestroyed);
        Assert.Null(w.flowMaterial);
        // The close nulls the entry but leaves it in the list, so the count stays 1.
        Assert.Equal([null], w.NetTextureList);
        Assert.True(l.onClick == null && l.onUp == null && l.onDown == null && l.onDrag == null && l.onDragOut == null && l.onDragIn == null
            && l.onEnter == null && l.onExit == null && l.onSelect == null && l.onUpdateSelect == null);
        // Only the callbacks are dropped; the targets and the drag setting made above are still
        // there after the close.
        Assert.Equal((target, target, false, true), (l.uiBase, l.DragUIBase, l.ParentScrollDrag, l.EventPassBeforeClick));
    }

    [Fact]
    public void Pointer_callbacks_live_in_the_listener_one_per_slot()
    {
        using var s = new WidgetScope();
        var w = s.Widget<ULuaUIBase>("w");
        int first = 0, second = 0;
        w.AddClick(() => first++);
        // A slot holds one callback, so this replaces the first: a single click counts 0 and 1.
        w.AddClick(() => second++);
        w.listener.onClick!();
        Assert.Equal((0, 1), (first, second));
        // The index does not matter here, as even 3 empties the click slot.
        w.RemoveClick(3);
        Assert.Null(w.listener.onClick);
        w.AddClick(() => { });
        w.RemoveAllClick();
        Assert.Null(w.listener.onClick);
        w.AddUpClick(() => { });
        // In contrast to RemoveClick, this leaves the callback in place; only RemoveAllUpClick
        // empties the slot.
        w.RemoveUpClick(0);
        Assert.NotNull(w.listener.onUp);
        w.RemoveAllUpClick();
        w.AddDragEnterEvent(() => { }, w);
        // Also lets go of the drag target that AddDragEnterEvent stored along with the callback.
        w.RemoveAllDDragEnterEvent();
        Assert.True(w.listener.onUp == null && w.listener.onDragIn == null && w.listener.DragUIBase == null);
        w.SetEventPassBefore(false);
        Assert.False(w.listener.EventPassBeforeClick);
        Assert.Same(w.listener, w.SceneObject.GetComponent<UIEventListener>());
    }
}
