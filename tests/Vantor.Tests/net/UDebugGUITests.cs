/*
 * Drives the on-screen log window on a headless host and checks what it draws. Open builds a
 * RouterScope, attaches the window and shows it; a test then feeds log entries or mouse input, and
 * Texts returns the text commands of a freshly run frame. Press and ClickText also run frames, so
 * clicking and reading both move the program forward. The log list and the display switches are
 * statics of UDebugManager, which the scope clears when it is disposed.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Input;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.Tests.Net;

/// <summary>
/// xUnit runs the tests of one collection one after another, which the shared static list and
/// switches need.
/// </summary>
[Collection("Static")]
public class UDebugGUITests
{
    /// <summary>The router with the log-window setting on, the window attached and shown.</summary>
    static (RouterScope S, UDebugGUI Gui) Open()
    {
        var s = new RouterScope(setting: new ULocalSetting { IsDevelopMode = true, IsEnableLogWindow = true });
        // Attaches the UDebugGUI to the manager's object, so it has to run after the scope has
        // created that object and before the GetComponent below.
        UDebugManager.EnableLogUI(true);
        UDebugManager.DebugInfo = true;
        return (s, s.Object.GetComponent<UDebugGUI>()!);
    }

    static RecordingBackend Backend(RouterScope s) => (RecordingBackend)s.Host.Renderer;

    static List<TextCommand> Texts(RouterScope s)
    {
        // Changes made since the last frame are not in LastFrame yet, so a frame is run before its
        // commands are read.
        s.Host.RunFrame();
        return Backend(s).LastFrame!.Of<TextCommand>().ToList();
    }

    static void Press(RouterScope s, Vector2 at, bool down)
    {
        // The state is queued and takes effect in the frame run below. Press and release therefore
        // need a call each, and a drag is a series of calls with the button still down.
        s.Input.Enqueue(i => { i.MousePosition = at; i.SetButton(MouseButton.Left, down); });
        s.Host.RunFrame();
    }

    /// <summary>Clicks the last drawn text (a button's label) by its drawn position.</summary>
    static void ClickText(RouterScope s, string text, int nth = 0)
    {
        // Position is where the text is drawn, and the offset moves the pointer from there onto
        // the label. nth counts matching commands from zero in draw order, and ElementAt throws
        // when there are too few.
        var at = Texts(s).Where(t => t.Text == text).ElementAt(nth).Position + new Vector2(4, 6);
        Press(s, at, true);
        Press(s, at, false);
    }

    [Fact]
    public void On_enable_the_window_takes_half_the_screen_centred()
    {
        var (s, gui) = Open();
        using (s)
        {
            // The screen is 1280 by 720: half is 640 by 360, and centring leaves (1280 - 640) / 2
            // = 320 and (720 - 360) / 2 = 180.
            Assert.Equal(new RectF(320, 180, 640, 360), gui.mErrorInfoWindowRC);
            Assert.Equal(new Vector2(640, 360), gui.mWinSize);
            var texts = Texts(s);
            Assert.Equal("日志信息", texts[0].Text);
            // Ten labels are compared and four are spelled out, so mShowInfos must hold six names,
            // one for each tab index 0 to 5.
            Assert.Equal(UDebugGUI.mShowInfos.Concat(["清空", "复制", "Dump", "退出"]), texts.Skip(2).Take(10).Select(t => t.Text));
        }
    }

    /// <summary>
    /// Tab index and the rows expected on it, in the order they were logged. The test also adds
    /// "p-row" and "a-row", which no tab is expected to show.
    /// </summary>
    public static TheoryData<int, string[]> Tabs => new()
    {
        { 0, ["Info: i-row", "Warn: w-row", "Error: e-row", "Error: s-row", "Error: asserted"] },
        { 1, [] },
        { 2, ["Info: i-row"] },
        { 3, ["Warn: w-row"] },
        { 4, ["Error: e-row", "Error: asserted"] },
        { 5, ["Error: s-row"] },
    };

    [Theory]
    [MemberData(nameof(Tabs))]
    public void Each_tab_shows_its_levels_with_their_prefix_and_colour_and_the_info_tab_the_statistics(int tab, string[] rows)
    {
        var (s, gui) = Open();
        using (s)
        {
            var list = UDebugManager.mErrorInfoList;
            list.Clear();
            list.Add(ELogType.eLT_Info, "i-row");
            list.Add(ELogType.eLT_Warn, "w-row");
            list.Add(ELogType.eLT_Profile, "p-row");
            list.Add(ELogType.eLT_Error, "e-row");
            list.Add(ELogType.eLT_Assert, "a-row");
            list.Add(ELogType.eLT_ScriptError, "s-row");
            // Unlike the rows above, this one enters through the engine log and the router, which
            // list it as an error.
            EngineLog.Assertion("asserted");
            if (tab == 1)
            {
                // the statistics this tab shows are made here, not left from an earlier test's frames
                UDebugManager.ShowFPS = true;
                // The counter changes when a measuring window closes and the statistics are
                // rebuilt. The loop stops there, and the limit of 60 frames makes a counter that
                // never moves fail the test instead of hanging it.
                int windows = UDebugManager.mTimeTickAvg;
                for (int i = 0; i < 60 && UDebugManager.mTimeTickAvg == windows; i++)
                    s.Host.RunFrame();
                // Turned off again before drawing, so that the overlay's own lines do not mix with
                // the window's texts.
                UDebugManager.ShowFPS = false;
                Assert.StartsWith("lua memory 0", UDebugManager.ProfileDetailText, StringComparison.Ordinal);
            }
            gui.mCurSelInfo = tab;
            var texts = Texts(s);
            // the assertion's stack entry is listed too: leave it out
            var shown = texts.Where(t => t.Text.EndsWith("-row") || t.Text.EndsWith("asserted")).ToList();
            // Distinct folds the two draws of a row into one: on tab 0, ten commands become five
            // rows.
            Assert.Equal(rows, shown.Select(t => t.Text).Distinct());
            // bold: every row drawn twice, a pixel apart
            Assert.Equal(rows.Length * 2, shown.Count);
            // Script errors carry the "Error" prefix too, so they are expected in red like the
            // others.
            foreach (var t in shown)
                Assert.Equal(t.Text.StartsWith("Warn") ? new Color(1, 1, 0, 1) : t.Text.StartsWith("Error") ? Color.Red : Color.White, t.Color);
            if (tab == 1)
            {
                Assert.Contains(texts, t => t.Text == UDebugManager.ProfileDetailText.Split('\n')[0] || t.Text == "lua memory 0");
                Assert.DoesNotContain(texts, t => t.Text.Contains("i-row"));
            }
        }
    }

    [Fact]
    public void A_drag_against_an_edge_keeps_the_window_on_the_screen()
    {
        var (s, gui) = Open();
        using (s)
        {
            Press(s, new Vector2(400, 200), true);
            Press(s, new Vector2(300, 150), true);
            // The pointer moved by (-100, -50) while held, and the window follows from (320, 180)
            // to (220, 130).
            Assert.Equal(new Vector2(220, 130), gui.mErrorInfoWindowRC.Position);
            Press(s, new Vector2(-900, -900), true);
            Assert.Equal(Vector2.Zero, gui.mErrorInfoWindowRC.Position);
            Press(s, new Vector2(5000, 5000), true);
            var r = gui.mErrorInfoWindowRC;
            // The far limit depends on the window's current size, so it is worked out from the
            // rectangle and not from 640 by 360.
            Assert.Equal(new Vector2(1280 - r.Width, 720 - r.Height), r.Position);
            Press(s, new Vector2(5000, 5000), false);
            // The window now sits in the bottom right corner, so this press lands outside it and
            // the movement that follows must not drag it.
            Press(s, new Vector2(100, 100), true);
            Press(s, new Vector2(200, 200), true);
            Assert.Equal(r.Position, gui.mErrorInfoWindowRC.Position);
        }
    }

    [Fact]
    public void Clear_empties_the_list_and_restores_the_size_copy_buttons_fill_the_clipboard_and_exit_closes()
    {
        var (s, gui) = Open();
        using (s)
        {
            var list = UDebugManager.mErrorInfoList;
            list.Clear();
            list.Add(ELogType.eLT_Warn, "first");
            list.Add(ELogType.eLT_Error, "second");
            ClickText(s, "复制");
            // The toolbar button copies the messages without level prefix, each ended by a
            // newline; the button of a single row copies its message without one.
            Assert.Equal("first\nsecond\n", s.Host.Clipboard.Text);
            // the row's own copy button: the second "复制" drawn after the top row's
            ClickText(s, "复制", 2);
            Assert.Equal("second", s.Host.Clipboard.Text);

            // A size well away from the default, so that the reset done by the clear button can be
            // seen.
            gui.mErrorInfoWindowRC = new RectF(10, 10, 1000, 700);
            ClickText(s, "清空");
            Assert.Equal(0, list.Count);
            // back to the half-screen size, which the layout then fits round its list again
            var r = gui.mErrorInfoWindowRC;
            Assert.Equal(640 + 16, r.Width);
            // The bounds leave out both the bare half-screen height of 360 and the 700 set above.
            Assert.InRange(r.Height, 361, 699);

            ClickText(s, "退出");
            Assert.False(UDebugManager.DebugInfo);
            Assert.Empty(Texts(s));
        }
    }

    [Fact]
    public void Dump_writes_the_bundle_registry_into_the_dump_log()
    {
        var (s, _) = Open();
        using (s)
        {
            string path = UFileAccessor.GetPath(UDebugGUI.kDumpLog);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Existing content shows that the dump replaces the file and does not append to it.
            File.WriteAllText(path, "old text");
            ClickText(s, "Dump");
            Assert.Equal(UBundleManager.Dump() + "\n", File.ReadAllText(path));
        }
    }

    [Fact]
    public void The_window_says_how_many_older_lines_the_list_dropped()
    {
        var (s, _) = Open();
        using (s)
        {
            // Three entries more than the ring holds push out the three oldest. The count is exact
            // only because the scope emptied the list beforehand.
            for (int i = 0; i < ULogRing.kCapacity + 3; i++)
                UDebugManager.mErrorInfoList.Add(ELogType.eLT_Info, "n" + i);
            Assert.Contains(Texts(s), t => t.Text == "3 older lines dropped");
        }
    }

    [Fact]
    public void The_statistics_overlay_draws_bold_in_its_colour_at_the_top_while_ShowFPS()
    {
        var (s, _) = Open();
        using (s)
        {
            UDebugManager.DebugInfo = false;
            UDebugManager.ShowFPS = true;
            // Enough frames for a measuring window to close, which is what fills ProfileInfoText.
            s.Host.RunFrames(40);
            var texts = Texts(s);
            var first = UDebugManager.ProfileInfoText.Split('\n')[0];
            Assert.StartsWith("Time : ", first);
            var drawn = texts.Where(t => t.Text == first).ToList();
            // Bold means two draws one pixel apart, here at x = 300 and x = 301.
            Assert.Equal([new Vector2(1280 / 4 - 20, 0), new Vector2(1280 / 4 - 19, 0)], drawn.Select(t => t.Position));
            Assert.All(drawn, t => Assert.Equal(new Color(0.6f, 0.85f, 0.92f, 1), t.Color));
        }
    }

    static Image AddImage(SceneObject parent, Texture? texture, string name = "img")
    {
        var o = new SceneObject(parent.World, name);
        o.SetParent(parent, false);
        var image = o.AddComponent<Image>();
        // Without a texture the image keeps no sprite, which gives the tests a node that adds
        // nothing itself but can have children.
        if (texture != null)
            image.Sprite = new Sprite(name, texture, new RectF(0, 0, texture.Width, texture.Height));
        return image;
    }

    [Fact]
    public void Refresh_sums_the_textures_of_the_active_images_under_the_interface_root_once_per_image()
    {
        var (s, gui) = Open();
        using (s)
        {
            gui.Refresh();
            Assert.Equal((0f, "K"), (gui.mTotalTextureRom, gui.KorM));

            var backend = s.Host.Renderer;
            var root = new SceneObject(s.Host.World, "UIRoot");
            // 64 x 64 pixels at 4 bytes are 16 K, counted for both images that share the texture.
            var rgba = backend.CreateTexture(64, 64, TexelFormat.RGBA32, "rgba")!;
            AddImage(root, rgba);
            AddImage(root, rgba, "shared");
            AddImage(root, backend.CreateTexture(32, 32, TexelFormat.RGB24, "rgb")!);
            // The child adds 32 x 32 x 1 byte = 1 K although its parent has no sprite, so the
            // search must go below the root's direct children.
            AddImage(AddImage(root, null, "no sprite").SceneObject, backend.CreateTexture(32, 32, TexelFormat.Alpha8, "alpha")!, "child");
            // This image and the next three must add nothing: inactive, disabled, a render target,
            // and a format without a code. At 512 by 512, counting one by mistake would swamp the
            // 36 K total.
            AddImage(root, backend.CreateTexture(512, 512, TexelFormat.RGBA32, "off")!, "off").SceneObject.SetActive(false);
            AddImage(root, backend.CreateTexture(512, 512, TexelFormat.RGBA32, "disabled")!, "disabled").Enabled = false;
            AddImage(root, backend.CreateRenderTexture(512, 512, "target")!.Texture, "target");
            AddImage(root, backend.CreateTexture(512, 512, TexelFormat.RG16, "no code")!, "no code");
            gui.Refresh();
            // 16 K twice, 3 K, 1 K
            Assert.Equal((36f, "K"), (gui.mTotalTextureRom, gui.KorM));
            Assert.Contains(Texts(s), t => t.Text == "当前纹理所占内存大小为：36K");

            AddImage(root, backend.CreateTexture(1024, 512, TexelFormat.RGBA32, "big")!, "big");
            gui.Refresh();
            // The new texture is 1024 x 512 x 4 bytes = 2048 K. With the 36 K from before that
            // passes 1024 K, so the total is given in megabytes, about 2.035.
            Assert.Equal(2 + 36 / 1024f, gui.mTotalTextureRom, 4);
            Assert.Equal("Mb", gui.KorM);
        }
    }

    /// <summary>
    /// Codes 10 and 30 take less than a byte per pixel, which only a size in bits can express;
    /// codes 6 and 62 yield 0 and do not throw.
    /// </summary>
    [Theory]
    [InlineData(1, 8)]
    [InlineData(3, 24)]
    [InlineData(4, 32)]
    [InlineData(10, 4)]
    [InlineData(30, 2)]
    [InlineData(36, 8)]
    [InlineData(6, 0)]
    [InlineData(62, 0)]
    public void The_bits_per_pixel_follow_the_format_table(int code, int bits) => Assert.Equal(bits, UDebugGUI.BitsPerPixel(code));
}
