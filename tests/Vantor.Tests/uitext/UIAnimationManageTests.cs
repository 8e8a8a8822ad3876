/*
 * Checks UIAnimationManage, a component that steps widgets, animator tasks and value animations
 * held in static lists, along with the UIShowTime timer. The constructor puts the component on a
 * camera object, and the tests fill the lists through its static methods and run frames of 0.25 s.
 * Because the lists are static, they are emptied before and after each test.
 */
using Vantor.Engine.Core;
using Vantor.Engine.UI;
using Vantor.UI.UILuaBehaviour;
using Vantor.UIAnimation;

namespace Vantor.Tests.uitext;

[Collection("Static")]
public sealed class UIAnimationManageTests : IDisposable
{
    readonly AnimScope s = new();

    public UIAnimationManageTests()
    {
        // xUnit creates a new instance per test, so this runs before each one and removes entries
        // that other classes in the collection may have left.
        UIAnimationManage.UIBaseList.Clear();
        UIAnimationManage.UIAnimtorList.Clear();
        UIAnimationManage.UIAniBaseList.Clear();
        s.Frame.Make("MainCamera").AddComponent<UIAnimationManage>();
    }

    public void Dispose()
    {
        // Cleared again at the end because the entries refer to objects of the scope that is about
        // to be disposed.
        UIAnimationManage.UIBaseList.Clear();
        UIAnimationManage.UIAnimtorList.Clear();
        UIAnimationManage.UIAniBaseList.Clear();
        s.Dispose();
    }

    /// <summary>
    /// Counts its late updates, which makes the number of calls per frame visible.
    /// </summary>
    sealed class Follower : ULuaBehaviourBase
    {
        public int Steps;

        public override void ILateUpdate() => Steps++;
    }

    [Fact]
    public void Listed_widgets_follow_once_per_frame_and_a_destroyed_one_is_skipped_but_kept()
    {
        var a = s.Frame.Make("a").AddComponent<Follower>();
        var b = s.Frame.Make("b").AddComponent<Follower>();
        UIAnimationManage.AddUIBase(a);
        // Added twice on purpose: two frames must still give two steps, not four.
        UIAnimationManage.AddUIBase(a);
        UIAnimationManage.AddUIBase(b);
        s.Frames(2);
        Assert.Equal((2, 2), (a.Steps, b.Steps));
        b.SceneObject.DestroyNow();
        UIAnimationManage.RemoveUIBase(a);
        s.Frames(1);
        Assert.Equal(2, a.Steps);
        // Destroying b's object does not take it off the list; only RemoveUIBase does that.
        Assert.Equal([b], UIAnimationManage.UIBaseList);
    }

    [Fact]
    public void Tasks_are_found_and_removed_by_animation_first_in_list_order_and_null_entries_are_skipped()
    {
        var anim = new UIAnimator();
        var first = new AnimatorTask { Animator = anim, manager = s.Panel, IsLoop = true };
        var second = new AnimatorTask { Animator = anim, manager = s.Panel, IsLoop = true };
        // A null entry at the front makes the frame and the lookups below step over it before they
        // reach a real task.
        UIAnimationManage.UIAnimtorList.Add(null!);
        UIAnimationManage.AddUIAnimtor(first);
        UIAnimationManage.AddUIAnimtor(second);
        Assert.Same(first, UIAnimationManage.ContainsAnimator(anim));
        s.Frames(1);
        Assert.Equal((0.25f, 0.25f), (first.mCurrentTime, second.mCurrentTime));
        // Removes one task per call, the first with this animation, so the second one is found
        // next.
        UIAnimationManage.RemoveAnimator(anim);
        Assert.Same(second, UIAnimationManage.ContainsAnimator(anim));
        UIAnimationManage.RemoveAnimator(new UIAnimator());
        // The null entry and the second task remain: removing an animation that no task uses
        // changes nothing.
        Assert.Equal(2, UIAnimationManage.UIAnimtorList.Count);
        Assert.Null(UIAnimationManage.ContainsAnimator(new UIAnimator()));
    }

    [Fact]
    public void Value_animations_register_while_played_and_chain_their_completions()
    {
        var ani = new UIColorAni();
        Assert.Equal(AnimatorType.Color, ani.mType);
        ani.Play();
        // Playing twice lists the animation twice, and one Relese takes off one entry.
        ani.Play();
        Assert.Equal(2, UIAnimationManage.UIAniBaseList.Count);
        ani.Relese();
        Assert.Single(UIAnimationManage.UIAniBaseList);
        var order = new List<int>();
        ani.OnComplete(() => order.Add(0));
        // OnComplete replaces the callback set before it, while AddOnComplete appends, so 0 never
        // runs and the order is 1, 2.
        ani.OnComplete(() => order.Add(1));
        ani.AddOnComplete(() => order.Add(2));
        ani.m_Complete!();
        Assert.Equal([1, 2], order);
        Assert.Null(AniGenerator.Do(() => Color.White, _ => { }, Color.Black, 1));
    }

    [Theory]
    [InlineData(0f, 0f, "off")]
    [InlineData(0.5f, 0.25f, "hidden, hidden, on, off")]
    public void UIShowTime_hides_then_shows_then_switches_its_object_off(float delay, float show, string expected)
    {
        var obj = s.Frame.Make("tip");
        var image = obj.AddComponent<Image>();
        var st = obj.AddComponent<UIShowTime>();
        st.DelayTime = delay;
        st.ShowTime = show;
        var seen = new List<string>();
        // The limit of 8 frames ends the loop even if the object is never switched off, and the
        // comparison then fails instead of hanging.
        for (int i = 0; i < 8 && obj.ActiveSelf; i++)
        {
            s.Frames(1);
            // The order of the checks matters: once the object is off its image is still enabled,
            // so testing the image first would report "on". With a delay of 0.5 and a show time of
            // 0.25 the frames read hidden at 0.25 and 0.5, on at 0.75 and off at 1.
            seen.Add(!obj.ActiveSelf ? "off" : image.Enabled ? "on" : "hidden");
        }
        Assert.Equal(expected, string.Join(", ", seen));
        // the update that switches the object off has shown the graphic first
        Assert.Equal((0f, 0f, true), (st.time, st.delayTime, image.Enabled));

        // without a graphic it still counts and switches off
        var bare = s.Frame.Make("bare").AddComponent<UIShowTime>();
        s.Frames(2);
        Assert.False(bare.SceneObject.ActiveSelf);
    }
}
