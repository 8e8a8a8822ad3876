/*
 * Covers panel animation on panels that the loader opens from files, from opening to closing.
 * Start builds the scope, stores a one-box layout with its animation file and adds the
 * UIAnimationManage component that runs keyframe tasks; tests then drive the panel through its
 * port and advance host frames or a hand-set timer. UIAnimtorList and UTimer are static, so they
 * are reset around the tests. Each test has to call Start first, since Dispose relies on the scope
 * it creates.
 */
using Vantor.Engine.Scene;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;
using Vantor.UIAnimation;
using static Vantor.Tests.UI.Layouts;
using static Vantor.Tests.UI.PanelScope;

namespace Vantor.Tests.UI;

/// <summary>Panel animation on panels opened by the loader: what closing does to them, the facade, the development preview.</summary>
[Collection("Static")]
public sealed class PanelAnimationCloseTests : IDisposable
{
    /// <summary>
    /// Pulse moves X from 0 to 60 over 6 frames. Other is empty and comes second, so the
    /// development preview has a first animation to choose.
    /// </summary>
    const string kAni = """
        { "PanelAnimatorDic": { "Pulse": { "TotalFrame": 6, "AniGameObjectDic": { "1": { "AniComponentDic": {
            "Vantor.Engine.UI.RectTransform": { "AniPropertyDic": { "AnchoredPosition": { "ChildPropertyDic": {
                "X": { "clips": [ { "time": 0, "floatValue": 0 }, { "time": 6, "floatValue": 60 } ] } } } } } } } } },
          "Other": { } } }
        """;

    PanelScope s = null!;

    /// <summary>
    /// Not a constructor, because the develop flag differs between tests. The animation is stored
    /// as Anim_Animation.ani to match the panel file Anim.byte, which is how the opened panel finds
    /// it.
    /// </summary>
    void Start(bool develop)
    {
        s = new PanelScope(develop);
        UIAnimationManage.UIAnimtorList.Clear();
        new SceneObject(s.World, "MainCamera").AddComponent<UIAnimationManage>();
        var layout = Panel("r", ("r", Obj("Anim", ["b"])), ("b", Obj("Box", null, ("Vantor.Engine.UI.Image", Rec()))));
        s.PutLayout("Anim", Vantor.UI.UISerializer.Serializer(layout)!, [Widget("box", 1, UIType.Image)]);
        s.Put("Data/bytes/Anim_Animation.ani", System.Text.Encoding.UTF8.GetBytes(kAni));
    }

    public void Dispose()
    {
        UIAnimationManage.UIAnimtorList.Clear();
        s.Dispose();
    }

    [Fact]
    public void Closing_stops_unfinished_tweens_without_their_completions_and_unregisters_keyframe_tasks()
    {
        Start(develop: false);
        var port = s.Open("Data/bytes/Anim.byte");
        var panel = port.panelmanager!;
        int done = 0, cycles = 0;
        // Ends at 100 s, so it is still running at the close. The scale below ends at 0 s and
        // completes at once, which is why done is 1 and not 2 after 20 frames.
        port.PlayAni(new AniPosMove { guid = "box", endTime = 100, endPos = new(500, 0) }, () => done++);
        port.PlayAni(new AniScale { guid = "box", endTime = 0, endScale = new(1, 1) }, () => done++);
        port.PlayAnimation("Pulse", -1, () => cycles++, null, false);
        s.Ui.Host.RunFrames(20);
        Assert.Equal(1, done);
        Assert.True(cycles > 0);
        // Taken before the close so that its state can be examined afterwards.
        var running = panel.tweenList[0];

        port.ClosePanel();
        // stopped by the close itself, not left for the runner to find its target gone
        Assert.True(running.IsKilled);
        s.Ui.Host.RunFrames(20);
        Assert.Equal(1, done);
        Assert.Empty(UIAnimationManage.UIAnimtorList);
        Assert.Empty(s.Complaints);

        // the facade refuses with its own texts, or lets the closed panel refuse
        port.PlayAni(new AniPosMove(), () => done++);
        port.PlayAni(new AniPosMove(), () => done++, true);
        Assert.Equal(0, port.AddAnimationEvent(_ => { }));
        port.PlayAnimation("Pulse", 1, null, null, false);
        // the facade tests that its panel exists for every forward, this unguarded one too
        int last = 0;
        // The handler must not be attached: last stays 0 although the panel raises event 3
        // directly.
        port.AddAnimatorEvent(i => last = i);
        panel.AnimatorEvent(3);
        Assert.Equal(0, last);
        Assert.Equal(["[Error]:panelmanager为空_PlayAni", "[Error]:panelmanager为空_PlayAni2",
            "[Warn]:PanelManager_AddAnimationEvent_对象被销毁仍调用接口", "[Warn]:PanelManager_PlayAnimation_对象被销毁仍调用接口",
            "[Warn]:PanelManager_AddAnimatorEvent_对象被销毁仍调用接口"], s.Complaints);
        Assert.Empty(UIAnimationManage.UIAnimtorList);
    }

    [Fact]
    public void A_fade_whose_panel_closes_during_its_delay_finds_nothing_to_fade()
    {
        Start(develop: false);
        long ms = 0;
        // The first delegate reports the elapsed milliseconds and the second sets them back to
        // zero, so the test decides when the delay is over.
        UTimer.SetClock(() => ms, () => ms = 0);
        UTimer.Reset();
        try
        {
            var port = s.Open("Data/bytes/Anim.byte");
            port.PlayAlphaAnimation(0.3f, 500, 0);
            port.ClosePanel();
            // 600 ms is past the 500 ms delay, so the waiting fade comes due on a panel that has
            // already closed.
            ms = 600;
            UTimer.Tick();
            Assert.Empty(port.panelmanager!.graphics);
            Assert.Empty(s.Complaints);
        }
        finally
        {
            // UTimer is static and would otherwise keep reading this test's local variable.
            UTimer.Reset();
            UTimer.UseStopwatch();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_development_build_plays_the_first_animation_when_a_panel_opens(bool develop)
    {
        Start(develop);
        var a = s.Open("Data/bytes/Anim.byte").panelmanager!;
        var b = s.Open("Data/bytes/Anim.byte", active: false).panelmanager!;
        if (!develop)
        {
            Assert.Empty(UIAnimationManage.UIAnimtorList);
            return;
        }
        // one task, for the open clone's first animation; the template and the hidden clone play nothing
        var task = Assert.Single(UIAnimationManage.UIAnimtorList);
        Assert.Same(a, task.manager);
        Assert.Same(a.mAnimationData!.PanelAnimatorDic["Pulse"], task.Animator);
        // The hidden panel's preview was only waiting for it to show: making it visible adds the
        // second task.
        b.SetVisible(true);
        Assert.Equal(2, UIAnimationManage.UIAnimtorList.Count);
    }
}
