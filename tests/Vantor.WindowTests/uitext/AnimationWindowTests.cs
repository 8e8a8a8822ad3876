using Vantor.Engine.Scene;
using Vantor.Scripting;
using Vantor.Tools.LayoutBuilder;
using Vantor.UI.UILuaBehaviour;
using Vantor.UIAnimation;

namespace Vantor.WindowTests.UIText;

/// <summary>
/// Interface animation driven by a Lua script: a card panel slides right and fades (a move and an alpha record
/// combined), an icon follows its keyframes (x 300 → 450 → 375 over frames 0, 15, 30) and a sticky row of five
/// raises its last item. Frames last 1/60 s; the records wait one frame, so the first capture shows their start.
/// </summary>
[Collection("BootWindow")]
public class AnimationWindowTests(BootWindowFixture window)
{
    const string kScript = """
        local M = CS.Vantor.UI.UILuaBehaviour.UIManager.instance
        local UI = CS.Vantor.UI
        local V2 = CS.System.Numerics.Vector2
        panel = M:OpenUI("AnimTest", 1, true, true)
        card = M:OpenUI("AnimCard", 2, true, true)
        local move = UI.AniPosMove()
        move.startTime = 1 / 60
        move.endTime = 1 / 60 + 0.5
        move.startPos = V2(-400, 150)
        move.endPos = V2(-200, 150)
        local fade = UI.AniAlpha()
        fade.startTime = move.startTime
        fade.endTime = move.endTime
        fade.startAlpha = 1
        fade.endAlpha = 0.2
        local both = UI.CombineAni()
        both.ani1 = move
        both.ani2 = fade
        card:PlayAni(both, function() slid = true end)
        floated = 0
        panel:PlayAnimation("Float", 1, function() floated = floated + 1 end, function(e) lastEvent = e end, true)
        """;

    // the card's centre row and the icon's, in screen pixels (y down); the row of items lower down
    const int kCardY = 210, kIconY = 210, kRowY = 510;

    [WindowFact]
    public void A_card_slides_and_fades_an_icon_follows_its_keyframes_and_a_sticky_row_raises_its_selection()
    {
        if (!Display.Require())
            return;
        var (shots, slid, floated, lastEvent) = window.Run(host =>
        {
            var m = UIManager.instance!;
            while (UIManager.LayerList.Count < 3)
                m.AddLayer();
            string bytes = Path.Combine(USystemConfig.ResourceFolder, "Data", "bytes");
            string fixtures = Path.Combine(AppContext.BaseDirectory, "uitext", "fixtures");
            LayoutBuild.BuildPanel(Path.Combine(fixtures, "AnimTest.txt"), bytes);
            LayoutBuild.BuildPanel(Path.Combine(fixtures, "AnimCard.txt"), bytes);
            var driver = new SceneObject(host.World, "animation driver");
            driver.AddComponent<UIAnimationManage>();
            ULuaGen_AutoRegister.Register();
            var env = new ULuaEnv(true);
            var errors = new List<string>();
            env.ErrorCallback = errors.Add;
            try
            {
                env.DoString(kScript);
                var shots = new List<string> { Pixels.Capture(host, "anim-0") };
                host.RunFrames(14);
                shots.Add(Pixels.Capture(host, "anim-0.25s"));
                host.RunFrames(14);
                shots.Add(Pixels.Capture(host, "anim-0.5s"));
                host.RunFrames(29);
                shots.Add(Pixels.Capture(host, "anim-1s"));
                host.RunFrames(30);
                shots.Add(Pixels.Capture(host, "anim-sticky"));
                Assert.Empty(errors);
                return (shots, env.Global.Get<object?>("slid"), env.Global.Get<object?>("floated"), env.Global.Get<object?>("lastEvent"));
            }
            finally
            {
                env.Global.Get<PanelManagerPort?>("card")?.ClosePanel();
                env.Global.Get<PanelManagerPort?>("panel")?.ClosePanel();
                driver.DestroyNow();
                UIAnimationManage.UIAnimtorList.Clear();
                ListManager.instance = null;
                env.Dispose();
                host.RunFrame();
            }
        });

        Assert.Equal(true, slid);
        Assert.Equal(1L, Convert.ToInt64(floated));
        Assert.Equal(5L, Convert.ToInt64(lastEvent));
        // the card from x 240 to 440 (ease-out: three quarters of the way at half the time), alpha 1 → 0.4 → 0.2
        Pixels.AssertColours(shots[0],
            (240, kCardY, 255, 0, 0, "card at its start, opaque"),
            (440, kCardY, 0, 0, 0, "not yet at its end"),
            (940, kIconY, 0, 255, 0, "icon at frame 0 (x 300)"),
            (1090, kIconY, 0, 0, 0, "icon not yet at frame 15's place"));
        Pixels.AssertColours(shots[1],
            (390, kCardY, 102, 0, 0, "card three quarters of the way at 0.25 s, alpha 0.4"),
            (240, kCardY, 0, 0, 0, "its start left behind"));
        Pixels.AssertColours(shots[2],
            (440, kCardY, 51, 0, 0, "card at its end at 0.5 s, alpha 0.2"),
            (360, kCardY, 0, 0, 0, "left of the card's end"),
            (1090, kIconY, 0, 255, 0, "icon at frame 15 (x 450)"),
            (940, kIconY, 0, 0, 0, "icon gone from frame 0's place"));
        Pixels.AssertColours(shots[3],
            (1015, kIconY, 0, 255, 0, "icon at frame 30 (x 375)"),
            (1090, kIconY, 0, 0, 0, "icon gone from frame 15's place"));
        // the selected (last) item 40 up, its mask faded out and its glow shown; the others stay dark in the row
        Pixels.AssertColours(shots[4],
            (880, 480, 51, 102, 255, "selected item raised, clear"),
            (880, 444, 255, 255, 0, "its glow along its top"),
            (880, 520, 0, 0, 0, "below the raised item"),
            (400, kRowY, 20, 41, 102, "first item in the row under its mask"),
            (760, kRowY, 20, 41, 102, "fourth item in the row under its mask"),
            (760, 444, 0, 0, 0, "no glow over a follower"));
    }
}
