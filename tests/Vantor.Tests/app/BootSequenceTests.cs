/*
 * Drives the boot on a BootScope from SDK initialisation to the game start and checks the reports
 * sent to the SDK, the log lines, the loading-screen texts and the message boxes. Boot carries a
 * test through to the started game, while Start followed by RunUntil lets it stop at a stage in
 * between. The static helpers OpenBox, BoxMessage and Click find, read and answer a box by its
 * place in the scene tree, so they depend on the child order of the box. The tests work on static
 * engine state, so their classes share one xunit collection, which keeps them from running in
 * parallel.
 */
using Vantor.Tests.Support;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Tests.App;

[Collection("Static")]
public class BootSequenceTests
{
    /// <summary>An SDK that stays initialising for a number of polls, then ends in the given state.</summary>
    sealed class SlowSdk(int polls, int final) : RecordingSdk
    {
        /// <summary>
        /// Counts down on each read of SdkState, so the number of polls, not elapsed time, decides
        /// when the SDK is ready.
        /// </summary>
        int mPolls = polls;

        public override int SdkState
        {
            // The comparison uses the value before the decrement: with polls = 3, three reads give
            // 0 and the fourth gives final.
            get => mPolls-- > 0 ? 0 : final;
            // The value is dropped, so a state assigned by the base class cannot cut the countdown
            // short.
            protected set { }
        }
    }

    internal static SceneObject? OpenBox(BootScope s)
    {
        // Only the first layer is searched, and a destroyed box still listed as a child is passed
        // over, so a box just closed is not taken for an open one.
        var layer = UIManager.LayerList[0];
        for (int i = 0; i < layer.ChildCount; i++)
            if (layer.GetChild(i) is { Name: "MessageBox", IsDestroyed: false } box)
                return box;
        return null;
    }

    /// <summary>
    /// The message is child 2 of the box; a box built in another child order fails here or yields
    /// the wrong text.
    /// </summary>
    internal static string BoxMessage(SceneObject box) => box.GetChild(2)!.GetComponent<Text>()!.Value;

    /// <summary>Clicks the button labelled <paramref name="label"/> of the open box.</summary>
    internal static void Click(SceneObject box, string label)
    {
        // The label is the Text on a button's first child. The first match is clicked once, and a
        // label that no button carries ends in Assert.Fail instead of passing silently.
        foreach (var b in box.GetComponentsInChildren<Button>(false))
            if (b.SceneObject.GetChild(0)!.GetComponent<Text>()!.Value == label)
            {
                b.OnClick.Invoke();
                return;
            }
        Assert.Fail("no button " + label);
    }

    [Theory]
    [InlineData(GameTypeE.Game3D, false)]
    [InlineData(GameTypeE.Game2D, true)]
    public void The_first_scenes_main_camera_is_orthographic_in_a_2D_game_only(GameTypeE kind, bool orthographic)
    {
        using var s = new BootScope();
        // Set before Start, because the camera is examined right after it with no further frame
        // run.
        USystemConfig.GAMETYPE = kind;
        try
        {
            s.Start();
            Assert.Equal(orthographic, s.Host.World.Find(USystemConfig.kMainCamera)!.GetComponent<Vantor.Engine.Rendering.Camera>()!.Orthographic);
        }
        finally
        {
            // The game type is static and would carry over into later tests, so it is put back
            // even when the assertion fails.
            USystemConfig.GAMETYPE = GameTypeE.Game3D;
        }
    }

    [Fact]
    public void On_the_desktop_the_boot_reports_its_milestones_in_order_and_starts_the_game()
    {
        using var s = new BootScope();
        s.Boot();
        // The whole list is compared, so an extra, missing or swapped report fails the test.
        Assert.Equal(["SDKInit", "UpdateSucceed", "DownloadServerListSucceed", "onCreated :True"], s.Sdk.Reports);
        // the boot restarts the counter that the loop had been advancing since wake
        Assert.True(UCore.CurrentFrame < s.Host.Time.FrameCount);
        Assert.Contains("[Debug]:UMain start...", s.Lines);
        Assert.Equal(-1, s.Host.Platform.SleepTimeout);
    }

    [Fact]
    public void A_slow_SDK_keeps_the_waiting_text_until_it_is_ready_then_the_engine_text_follows()
    {
        using var s = new BootScope(sdk: new SlowSdk(3, 1));
        s.Start();
        var texts = new List<string>();
        // the line is kept: the game start takes the loading screen down in the frame the last text is set
        Text? line = null;
        // The condition doubles as a sampler: each time it is evaluated it notes the current text,
        // but only if that is non-empty and differs from the last one noted, so a text that stays
        // for many frames gives one entry.
        s.RunUntil(() =>
        {
            line ??= s.Main?.mloadingRes?.StateText;
            if (line?.Value is { Length: > 0 } t && (texts.Count == 0 || texts[^1] != t))
                texts.Add(t);
            return s.Main?.mScriptEnv != null;
        }, "the game start", 120);
        Assert.Equal(["Waiting for SDK initializing ...", "Initializing engine, please wait ..."], texts);
        Assert.Equal(["SDKInit", "UpdateSucceed", "DownloadServerListSucceed", "onCreated :True"], s.Sdk.Reports);
    }

    [Fact]
    public void A_failed_SDK_shows_its_box_and_quits_once_it_is_closed()
    {
        using var s = new BootScope();
        // Written before Start so that it is there when the SDK initialises; its init_code of 0
        // comes back in the warning as code:0, and the SDK state ends as -1.
        s.Gateway.WriteBuiltin("SdkStandIn.json", "{\"init_code\":0}");
        s.Start();
        s.RunUntil(() => OpenBox(s) != null, "the SDK failure box", 20);
        Assert.Equal(-1, s.Sdk.SdkState);
        Assert.True(s.Has("[Warn]:SDK Init Error: code:0"));
        var box = OpenBox(s)!;
        Assert.Equal("SDK Init faild. ", BoxMessage(box));
        Assert.Equal("SDK Init faild. Exit App.", s.Main!.mloadingRes!.StateText!.Value);
        // Thirty idle frames show that the failure alone does not quit: the quit waits until the
        // box is closed.
        for (int i = 0; i < 30; i++)
            s.Host.RunFrame();
        Assert.False(s.Host.QuitRequested);
        Click(box, "Close");
        s.RunUntil(() => s.Host.QuitRequested, "the quit", 30);
        // Not even SDKInit was reported and no script environment exists, so the boot stopped
        // ahead of its first milestone.
        Assert.Empty(s.Sdk.Reports);
        Assert.Null(s.Main!.mScriptEnv);
    }

    [Fact]
    public void Option_events_reach_the_main_component_once_the_update_succeeded()
    {
        using var s = new BootScope();
        s.Boot();
        UGameSettings.BGMVolume = 0.555f;
        // 0.555 arrives as 0.55; comparing at three decimals tells that apart from both 0.555 and
        // a rounded 0.56.
        Assert.Equal(0.55f, UEngine.mBGMAudioSource!.Volume, 3);
    }
}

[Collection("Static")]
public class BootMendTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("<root><a>prefabs/crate.vobj</a><b>audio/theme.ogg</b></root>")]
    public void In_release_mode_a_missing_or_empty_preload_list_warns_and_the_game_still_starts(string? preload)
    {
        using var s = new BootScope(develop: false, publish: false);
        // With null no file is written, which gives the missing case beside the empty file; the
        // list has to be in place before Boot.
        if (preload != null)
        {
            string path = UFileAccessor.GetPath(USystemConfig.kPreloadRes);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, preload);
        }
        var main = s.Boot();
        bool warned = s.Has("meta/Preload.Res is missing or empty; the game starts without preloading");
        Assert.Equal(string.IsNullOrEmpty(preload), warned);
        // The texts of a and b come out in document order, and without a usable list preloadres is
        // an empty collection rather than null.
        Assert.Equal(string.IsNullOrEmpty(preload) ? [] : ["prefabs/crate.vobj", "audio/theme.ogg"], main.preloadres);
    }

    [Fact]
    public void A_failed_resource_manager_creation_shows_an_error_box_and_quits_instead_of_hanging()
    {
        using var s = new BootScope();
        var main = s.Boot();
        // Calling the creation callback by hand with false takes the failure path after a good
        // boot, so the report checked next is the last one, behind the earlier success.
        main.onCreated!(false);
        Assert.Equal("onCreated :False", s.Sdk.Reports[^1]);
        var box = BootSequenceTests.OpenBox(s)!;
        Assert.Equal("Initializing engine faild. ", BootSequenceTests.BoxMessage(box));
        Assert.False(s.Host.QuitRequested);
        BootSequenceTests.Click(box, "Close");
        // No frame runs between the click and this check, so Close has to request the quit at
        // once.
        Assert.True(s.Host.QuitRequested);
    }
}

[Collection("Static")]
public class MainComponentOptionTests
{
    [Fact]
    public void The_option_listeners_go_with_the_main_component()
    {
        using var s = new BootScope();
        var main = s.Boot();
        // The listener must be seen registered first, or the check after the shutdown would prove
        // nothing.
        Assert.True(UEventDispatcher.TheRouter.ContainsKey(UGameEvents.E_Option_RebuildLuaEnv));
        s.Host.Shutdown();
        // A missing key and a key with a null delegate both count as no listener left.
        Assert.False(UEventDispatcher.TheRouter.TryGetValue(UGameEvents.E_Option_RebuildLuaEnv, out var d) && d != null);
    }

    [Fact]
    public void A_low_memory_notice_is_logged_and_tidies_the_caches()
    {
        using var s = new BootScope();
        s.Boot();
        // Raised through the platform, so the log line also proves that the boot subscribed to the
        // notice.
        s.Gateway.Platform.RaiseLowMemory();
        Assert.Contains("[Warn]:system memory now is so low, will clean some cache and full GC", s.Lines);
    }
}
