/*
 * Examines the loading screen, its progress bar, the message box and the LoadingUI overlay. Tests
 * that need the screen to stay up use NeverReadySdk, which holds the boot at its waiting stage,
 * and Loading hands them the screen as soon as it exists. The overlay tests go through UTimer
 * instead: Show and Hide take effect in a later UTimer.Tick.
 */
using Vantor.Tests.Support;
using System.Numerics;
using Vantor.Engine.UI;

namespace Vantor.Tests.App;

[Collection("Static")]
public class LoadingScreenTests
{
    /// <summary>
    /// Returns at the first moment mloadingRes is set; with an SDK that becomes ready, the boot
    /// would go on and take the screen down in later frames.
    /// </summary>
    static UMain.LoadingRes Loading(BootScope s)
    {
        s.Start();
        s.RunUntil(() => s.Main?.mloadingRes != null, "the loading screen", 10);
        return s.Main!.mloadingRes!;
    }

    [Fact]
    public void The_loading_screen_covers_the_first_layer_and_shows_the_version_line()
    {
        using var s = new BootScope(sdk: new NeverReadySdk());
        // The device values and the inner version are set before the boot starts, as the version
        // line is built from them.
        s.Gateway.Platform.DeviceModel = "Pad";
        s.Gateway.Platform.OperatingSystem = "OS1";
        s.Gateway.Platform.SystemMemoryMB = 2048;
        s.Setting.InnerVersion = 7;
        var res = Loading(s);
        Assert.Equal((1280f, 720f), (res.ScreenWidth, res.ScreenHeight));
        // Model, system, memory with an M and inner version are joined by underscores in that
        // order; what follows 7_ is left open.
        Assert.StartsWith("Pad_OS1_2048M_7_", res.VersionText!.Value);
        Assert.Equal("Waiting for SDK initializing ...", res.StateText!.Value);
        Assert.Same(Vantor.UI.UILuaBehaviour.UIManager.LayerList[0], res.LoadingObj!.Parent);
    }

    sealed class NeverReadySdk : RecordingSdk
    {
        /// <summary>
        /// Doing nothing leaves the SDK without a result, so the boot keeps waiting.
        /// </summary>
        public override void Init(string gameObjectName, ISDKCallBackManager callBackMan) { }
    }

    /// <summary>
    /// The width is the percentage times the screen width of 1280: 0.25 gives 320, and 1.5 gives
    /// 1920, past the screen's edge. Zero and below hide both bar and ball.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(-0.5f, false, 0f)]
    [InlineData(0.25f, true, 320f)]
    [InlineData(1f, true, 1280f)]
    [InlineData(1.5f, true, 1920f)]
    public void SetPercent_hides_the_bar_at_zero_and_sizes_it_unclamped(float percent, bool shown, float width)
    {
        using var s = new BootScope(sdk: new NeverReadySdk());
        var res = Loading(s);
        res.SetPercent(percent);
        Assert.Equal(shown, res.LoadingBar!.SceneObject.ActiveSelf);
        Assert.Equal(shown, res.LoadingBall!.SceneObject.ActiveSelf);
        if (shown)
        {
            Assert.Equal(width, RectTransform.Of(res.LoadingBar.SceneObject).SizeDelta.X);
            Assert.Equal(new Vector2(width, 0), RectTransform.Of(res.LoadingBall.SceneObject).AnchoredPosition);
        }
    }

    /// <summary>
    /// An empty right label gives a box with one button, child 4, while a label shows child 3
    /// instead. The left button answers true and the right one false.
    /// </summary>
    [Theory]
    [InlineData("", "OK", true)]
    [InlineData("No", "OK", true)]
    [InlineData("No", "No", false)]
    public void A_message_box_answers_its_button_and_closes(string right, string click, bool expected)
    {
        using var s = new BootScope(sdk: new NeverReadySdk());
        Loading(s);
        var answers = new List<bool>();
        UMain.ShowMessageBox("Title", "Message", "OK", right, answers.Add);
        var box = BootSequenceTests.OpenBox(s)!;
        Assert.Equal(right.Length == 0, box.GetChild(4)!.ActiveSelf);
        Assert.Equal(right.Length > 0, box.GetChild(3)!.ActiveSelf);
        Assert.Equal("Title", box.GetChild(1)!.GetComponent<Text>()!.Value);
        BootSequenceTests.Click(box, click);
        Assert.Equal([expected], answers);
        // One frame lets the closing take effect before the box is looked for again.
        s.Host.RunFrame();
        Assert.Null(BootSequenceTests.OpenBox(s));
    }

    [Fact]
    public void LoadingUI_hides_the_tagged_overlay_and_its_timers_show_and_hide_it()
    {
        using var s = new BootScope(sdk: new NeverReadySdk());
        // The overlay is found by its tag, not by its name.
        var overlay = new Vantor.Engine.Scene.SceneObject(s.Host.World, "Overlay") { Tag = "Loading" };
        // Show and a tick run before Init has looked up the overlay, and neither may throw.
        LoadingUI.Show(0);
        UTimer.Tick();
        LoadingUI.Init();
        Assert.False(overlay.ActiveSelf);
        LoadingUI.Show(0);
        UTimer.Tick();
        // UTimer runs on real time here, so a few milliseconds have to pass before a tick finds
        // the timer due.
        Thread.Sleep(5);
        UTimer.Tick();
        Assert.True(overlay.ActiveSelf);
        LoadingUI.Hide(0);
        Thread.Sleep(5);
        UTimer.Tick();
        Assert.False(overlay.ActiveSelf);
    }

    [Fact]
    public void LoadingUI_still_shows_and_hides_the_overlay_after_the_script_environment_is_rebuilt()
    {
        using var s = new BootScope();
        var overlay = new Vantor.Engine.Scene.SceneObject(s.Host.World, "Overlay") { Tag = "Loading" };
        s.Boot();
        // The test never calls Init itself, so the boot must have found and hidden the overlay.
        Assert.False(overlay.ActiveSelf);
        UEngine.RebuildLuaEnv();
        Assert.False(overlay.ActiveSelf);
        LoadingUI.Show(0);
        Thread.Sleep(5);
        UTimer.Tick();
        Assert.True(overlay.ActiveSelf);
        LoadingUI.Hide(0);
        Thread.Sleep(5);
        UTimer.Tick();
        Assert.False(overlay.ActiveSelf);
    }
}
