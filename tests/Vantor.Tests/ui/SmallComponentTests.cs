using System.Numerics;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI;
using Vantor.UI.UIEffect;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Tests.UI;

[Collection("Static")]
public sealed class SmallComponentTests
{
    /// <summary>A press effect towards (0.9, 0.9, 1) over <paramref name="time"/> seconds, started (frames run at 1/60 s).</summary>
    static ButtonEffect Effect(WidgetScope s, float time)
    {
        var obj = s.Obj("press");
        obj.Transform.LocalScale = new Vector3(2, 2, 1);
        var e = obj.AddComponent<ButtonEffect>();
        e.scale = new Vector3(0.9f, 0.9f, 1);
        e.time = time;
        s.Frames(1);
        return e;
    }

    [Fact]
    public void A_press_effect_of_no_time_changes_nothing_and_the_release_restores_the_start_scale()
    {
        using var s = new WidgetScope();
        var e = Effect(s, 0);
        e.OnPointerDown(new PointerEventData());
        s.Frames(1);
        Assert.Equal(new Vector3(2, 2, 1), e.Transform.LocalScale);
        e.Transform.LocalScale = new Vector3(5, 5, 5);
        e.OnPointerUp(new PointerEventData());
        s.Frames(1);
        Assert.Equal((new Vector3(2, 2, 1), false, false), (e.Transform.LocalScale, e.isplaying, e.isplayback));
    }

    [Fact]
    public void A_press_shrinks_over_its_time_holds_while_pressed_and_snaps_back_at_the_next_update()
    {
        using var s = new WidgetScope();
        var e = Effect(s, 0.2f);
        e.OnPointerDown(new PointerEventData());
        s.Frames(6);
        float mid = e.Transform.LocalScale.X;
        Assert.InRange(mid, 1.3f, 1.7f);
        s.Frames(20);
        Assert.Equal(0.9f, e.Transform.LocalScale.X, 4);
        Assert.False(e.isplaying);
        e.OnPointerUp(new PointerEventData());
        s.Frames(1);
        Assert.Equal(new Vector3(2, 2, 1), e.Transform.LocalScale);
    }

    [Fact]
    public void A_short_tap_plays_the_whole_shrink_then_snaps_back_where_it_ends_without_an_animation_back()
    {
        using var s = new WidgetScope();
        var e = Effect(s, 0.2f);
        e.OnPointerDown(new PointerEventData());
        s.Frames(1);
        e.OnPointerUp(new PointerEventData());
        var seen = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            s.Frames(1);
            seen.Add(e.Transform.LocalScale.X);
        }
        // falling towards 0.9, then straight back to 2 with nothing between
        int back = seen.IndexOf(2f);
        Assert.InRange(back, 10, 14);
        Assert.All(seen.Take(back), v => Assert.InRange(v, 0.9f, 1.99f));
        Assert.All(seen.Skip(back), v => Assert.Equal(2f, v));
        Assert.Equal(0.9f, seen[back - 1], 4);
    }

    /// <summary>An expanding image on a 1280 x 720 root.</summary>
    static (UIExpandRect Fit, Image Img) Expand(WidgetScope s)
    {
        UIManager.UIRootRectTransform = RectTransform.Of(s.Panel.SceneObject);
        var obj = s.Obj("bg", size: new Vector2(10, 10));
        var img = obj.AddComponent<Image>();
        var fit = obj.AddComponent<UIExpandRect>();
        s.Frames(1);
        return (fit, img);
    }

    [Fact]
    public void The_background_covers_the_root_at_its_own_aspect_once_per_sprite_and_waits_for_the_placeholder()
    {
        using var s = new WidgetScope();
        var (fit, img) = Expand(s);
        UIDeserializer.alphaSpr ??= s.Sprite("alpha", 2, 2);
        img.Sprite = UIDeserializer.alphaSpr;
        s.Frames(1);
        Assert.Null(fit.sprite);
        Assert.Equal(Vector3.One, fit.Transform.LocalScale);

        img.Sprite = s.Sprite("square", 1024, 1024);
        s.Frames(1);
        var rect = RectTransform.Of(fit.SceneObject);
        Assert.Equal((new Vector2(1024, 1024), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)), (rect.SizeDelta, rect.AnchorMin, rect.AnchorMax));
        Assert.Equal(new Vector3(1.25f, 1.25f, 1), fit.Transform.LocalScale);

        // the same sprite again does not fit again
        fit.Transform.LocalScale = Vector3.One;
        fit.UpdateRect();
        s.Frames(1);
        Assert.Equal(Vector3.One, fit.Transform.LocalScale);

        // a wide sprite covers by height
        img.Sprite = s.Sprite("wide", 2000, 500);
        fit.UpdateRect();
        Assert.Equal(720f / 500, fit.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void An_expanding_rect_without_an_image_does_nothing()
    {
        using var s = new WidgetScope();
        UIManager.UIRootRectTransform = RectTransform.Of(s.Panel.SceneObject);
        var fit = s.Obj("bare").AddComponent<UIExpandRect>();
        s.Frames(2);
        fit.UpdateRect();
        Assert.Equal((Vector3.One, (Vantor.Engine.Rendering.Sprite?)null), (fit.Transform.LocalScale, fit.sprite));
    }

    public static TheoryData<Type, bool> Groups => new()
    {
        { typeof(ULayoutGroup), true }, { typeof(UHLayoutGroup), true }, { typeof(UGridLayouGroup), true },
        { typeof(VerticalLayoutGroup), false }, { typeof(HorizontalLayoutGroup), false }, { typeof(GridLayoutGroup), false },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void Our_layout_groups_relayout_on_a_size_change_even_under_another_group(Type group, bool relayout)
    {
        using var s = new WidgetScope();
        var outer = s.Obj("outer", size: new Vector2(400, 400));
        outer.AddComponent<VerticalLayoutGroup>();
        var inner = s.Obj("inner", outer, new Vector2(200, 200));
        var g = (LayoutGroup)inner.AddComponent(group)!;
        s.Obj("a", inner, new Vector2(20, 20));
        s.Frames(3);
        var layout = s.Panels.Ui.Host.Interface.Layout;
        Assert.False(layout.HasPending);
        // the size hook as the interface pass calls it when the group's rectangle changed size
        g.OnRectSizeChanged();
        Assert.Equal(relayout, layout.HasPending);
    }
}
