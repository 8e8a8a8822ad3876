/*
 * Runs a scripted panel from layout text to pixels in one long test. The closure given to
 * window.Run copies the sample resources, builds the panels, swaps in a test loader, font and
 * script reader, and opens the panel from Lua. The local helpers Frames and Click then play the
 * input, while captures and positions are collected into a tuple. The swapped values are static
 * and shared with other tests, so they are saved first and put back in the finally block. Most
 * assertions run on the tuple, after the panel and its Lua environment are gone.
 */
using System.Numerics;
using Vantor.Engine.UI;
using Vantor.FreeType;
using Vantor.Scripting;
using Vantor.TestSupport;
using Vantor.Tools.LayoutBuilder;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;
using MouseButton = Vantor.Engine.Input.MouseButton;

namespace Vantor.WindowTests.App;

/// <summary>
/// The sample game's main panel, opened by its own script module on layer 1 of the booted interface and driven
/// by scripted pointer input and typing: a name typed into the login box and "Join" clicked write two chat lines,
/// a click on the chat's new link writes "link 1", a drag scrolls the list to later items, and the minimap's
/// marker moves from frame to frame.
/// </summary>
[Collection("BootWindow")]
public class MainPanelWindowTests(BootWindowFixture window)
{
    static string Layouts => Path.Combine(AppContext.BaseDirectory, "SampleLayouts");

    /// <summary>
    /// Root folder against which the replaced script reader resolves the paths that Lua's require
    /// asks for.
    /// </summary>
    static string Program => Path.Combine(AppContext.BaseDirectory, "SampleProgram");

    /// <summary>Screen pixels (top left, y down) of a character of the chat, in the middle of its glyph.</summary>
    static Vector2 CharCentre(CText t, int index)
    {
        // The index comes from a search in _OutputText, so the character list has to line up with
        // that string one to one.
        var c = t.totalTextCharInfoList[index];
        var r = t.RectTransform.ScreenRect;
        var size = t.RectTransform.Size;
        var pivot = t.RectTransform.Pivot * size;
        // Text positions count from the pivot with y up. Adding pivot * size moves the origin to
        // the bottom left corner, and the return line scales to the screen and flips y. With size
        // 200 x 100, pivot (0.5, 0.5) and screen rect (10, 20, 400, 200), a glyph centre at (-60,
        // 30) becomes (40, 80), then pixel (90, 60).
        var local = new Vector2(c.TextPos.X + c.ch.Bearing + c.ch.GlyphWidth / 2f, c.TextPos.Y + c.ch.MaxY / 2f) + pivot;
        return new Vector2(r.X + local.X * r.Width / size.X, r.Y + r.Height - local.Y * r.Height / size.Y);
    }

    [WindowFact]
    public void The_main_panel_takes_a_name_joins_follows_a_link_scrolls_its_list_and_moves_its_marker()
    {
        if (!Display.Require())
            return;
        var r = window.Run(host =>
        {
            // The copy comes first because the configuration read next and the panel bytes written
            // below belong to the same resource folder.
            string res = SampleUi.Install();
            UIManager.ReadUIConfig();
            string bytes = Path.Combine(res, "Data", "bytes");
            foreach (string name in new[] { "Main", "MainCell", "MainMarker" })
                LayoutBuild.BuildPanel(Path.Combine(Layouts, name + ".txt"), bytes);
            UResourceManager.UseReadyLoader(SampleUi.Loader("ui/atlas/common.png", "ui/map/court_map.png"));
            var setting = USystemConfig.Instance;
            // Both flags live on the shared configuration object; the old values are kept so that
            // the finally block can restore them.
            var (cache, asyn) = (setting.IsCaChe, setting.UILoadResIsAsyn);
            (setting.IsCaChe, setting.UILoadResIsAsyn) = (true, false);
            // the boot stops at the loading screen, before the interface font loads
            string fontPath = UIManager.fontPath;
            // The test font is registered under a key of its own, and fontPath is pointed at that
            // key, so looking the font up by path finds this entry.
            UIManager.fontPath = "main-panel-test.ttf";
            FontFactory.fontDic[UIManager.fontPath] = new CFont(FreeTypeFontApi.CreateFontContext(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf"))));
            ULuaGen_AutoRegister.Register();
            var reader = ULuaEnv.ScriptReader;
            // A path with no file under the program folder gives null instead of an exception.
            ULuaEnv.ScriptReader = p => File.Exists(Path.Combine(Program, p)) ? File.ReadAllBytes(Path.Combine(Program, p)) : null;
            var env = new ULuaEnv(true);
            // Script errors are gathered here and checked before the closure returns, so an error
            // in the Lua code fails the test even if the pixels look right.
            var errors = new List<string>();
            env.ErrorCallback = errors.Add;
            var input = window.Input;
            void Frames(int n)
            {
                for (int i = 0; i < n; i++)
                {
                    // The script's update is called by hand with a fixed step before each frame,
                    // so its motion depends on the number of frames and not on how fast they run.
                    env.DoString("MainPanel.Update(1 / 60)");
                    host.RunFrame();
                }
            }
            void Click(Vector2 at)
            {
                // Press and release are queued for separate frames, so the interface sees the
                // button down before it sees it up.
                input.Enqueue(st => { st.MousePosition = at; st.SetButton(MouseButton.Left, true); });
                Frames(1);
                input.Enqueue(st => st.SetButton(MouseButton.Left, false));
                Frames(2);
            }
            try
            {
                env.DoString("MainPanel = require('Script.mainpanel') opened = MainPanel.Open()");
                Frames(40);
                var panel = UIManager.LayerList[1].GetComponentInChildren<PanelManager>()!;
                var marker = Pixels.Capture(host, "main-panel");
                // Twenty frames of 1/60 give the script a third of a second in which to move the
                // marker between the two captures.
                Frames(20);
                var moved = Pixels.Capture(host, "main-panel-marker");

                var name = panel.SceneObject.FindChild("Login/Name")!;
                Click(RectCentre(name));
                // The exclamation mark is typed on purpose: the field is expected to hold only
                // "Ada" afterwards.
                input.Type("Ada!");
                Frames(2);
                Click(RectCentre(panel.SceneObject.FindChild("Login/Join")!));
                var chat = panel.SceneObject.FindChild("Chat/ChatText")!.GetComponent<CText>()!;
                Frames(2);
                // The last match is the newest link in the chat; one character further on, the
                // click lands inside the link instead of on its first letter.
                int link = chat._OutputText.LastIndexOf("say hello", StringComparison.Ordinal);
                Click(CharCentre(chat, link + 1));
                Frames(2);
                var joined = Pixels.Capture(host, "main-panel-joined");
                // Joining adds two lines and the link one more. With n lines before, "Ada joined"
                // is line n + 1 and "link 1" is line n + 3, hence the length minus 2 and the
                // length.
                var lines = env.DoString("return MainPanel.lines[#MainPanel.lines - 2], MainPanel.lines[#MainPanel.lines]")!;
                // each new line's glyphs, inside the chat
                var joinedAt = CharCentre(chat, chat._OutputText.LastIndexOf("Ada joined", StringComparison.Ordinal));
                var linkAt = CharCentre(chat, chat._OutputText.LastIndexOf("link 1", StringComparison.Ordinal));

                var list = panel.SceneObject.FindChild("List")!;
                var listRect = RectTransform.Of(list).ScreenRect;
                // The drag starts 20 pixels above the list's bottom edge and climbs 24 pixels a
                // frame for ten frames, 240 in all. Screen y grows downwards, so subtracting moves
                // the pointer up and brings later items into view.
                var from = new Vector2(listRect.X + listRect.Width / 2, listRect.Y + listRect.Height - 20);
                input.Enqueue(st => { st.MousePosition = from; st.SetButton(MouseButton.Left, true); });
                Frames(1);
                for (int i = 1; i <= 10; i++)
                {
                    var at = from - new Vector2(0, 24 * i);
                    input.Enqueue(st => st.MousePosition = at);
                    Frames(1);
                }
                input.Enqueue(st => st.SetButton(MouseButton.Left, false));
                Frames(3);
                var scrolled = Pixels.Capture(host, "main-panel-scrolled");
                // Only labels active in the hierarchy count, so text left in hidden cells cannot
                // pass for a visible item. The number follows the five characters of "Item ", so
                // "Item 12" gives 12.
                var labels = list.GetComponentsInChildren<Text>().Where(t => t.SceneObject.ActiveInHierarchy && t.Value.StartsWith("Item ", StringComparison.Ordinal))
                    .Select(t => int.Parse(t.Value[5..], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                Assert.Empty(errors);
                // Texts, rectangles and the Lua global are read out here because the finally block
                // closes the panel and disposes the environment before the caller can look.
                return (opened: env.Global.Get<bool>("opened"), marker, moved, joined, scrolled, joinLine: lines[0] as string, linkLine: lines[1] as string,
                    typed: panel.SceneObject.FindChild("Login/Name")!.GetComponentInChildren<InputField>()!.Text, joinedAt, linkAt,
                    chatRect: RectTransform.Of(panel.SceneObject.FindChild("Chat")!).ScreenRect, labels, listRect);
            }
            finally
            {
                // The panel is closed through its script, so this has to come before the
                // environment is disposed.
                env.DoString("MainPanel.Close()");
                env.Dispose();
                ULuaEnv.ScriptReader = reader;
                SampleUi.ForgetTemplates();
                // The entry is removed while fontPath still names the test font; restoring the
                // path first would remove the interface's own entry instead.
                FontFactory.fontDic.Remove(UIManager.fontPath);
                UIManager.fontPath = fontPath;
                (setting.IsCaChe, setting.UILoadResIsAsyn) = (cache, asyn);
                UResourceManager.Destroy();
                host.RunFrame();
            }
        });

        Assert.True(r.opened);
        Assert.Equal("Ada", r.typed);
        Assert.Equal(("Ada joined", "link 1"), (r.joinLine, r.linkLine));
        foreach (var at in new[] { r.joinedAt, r.linkAt })
        {
            Assert.True(r.chatRect.Contains(at), $"a new line at {at} lies outside the chat {r.chatRect}");
            // A glyph's exact centre may be a gap between its strokes, so a box reaching 8 pixels
            // to each side is searched for light pixels.
            Assert.True(Pixels.Matching(r.joined, (int)at.X - 8, (int)at.Y - 8, (int)at.X + 8, (int)at.Y + 8, c => c.R > 200 && c.G > 200 && c.B > 200) > 0,
                $"no glyph pixels at {at} in {r.joined}");
        }
        // the login box, the radar, the list's first cell and the map's four tiles
        Pixels.AssertColours(r.marker,
            (23, 230, 35, 48, 73, "login box frame"),
            (150, 275, 51, 115, 204, "the Join button"),
            (360, 220, 255, 128, 0, "radar"),
            (1030, 330, 51, 76, 204, "first list cell"),
            (1130, 170, 40, 40, 160, "map tile (1, 2)"),
            (1200, 170, 160, 160, 40, "tile (2, 2)"),
            (1130, 280, 160, 40, 40, "tile (1, 1)"),
            (1200, 280, 40, 160, 40, "tile (2, 1)"));
        // The two checks belong together: a label above 9 shows that later items arrived, and the
        // absence of item 1 shows that the first ones left.
        Assert.True(r.labels.Max() > 9, "the list still shows only its first items: " + string.Join(", ", r.labels));
        Assert.DoesNotContain(1, r.labels);
        var before = WhiteBox(r.marker, 1110, 150, 1260, 300);
        var after = WhiteBox(r.moved, 1110, 150, 1260, 300);
        // The counts are checked before the positions, because a box without white pixels has no
        // meaningful left or top to compare.
        Assert.True(before.Count > 50 && after.Count > 50, $"no marker: {before} / {after}");
        Assert.NotEqual((before.Left, before.Top), (after.Left, after.Top));
    }

    /// <summary>White pixels of a rectangle: how many, and the left and top of their box.</summary>
    static (int Count, int Left, int Top) WhiteBox(string png, int x0, int y0, int x1, int y1)
    {
        var img = Raylib_cs.Raylib.LoadImage(png);
        try
        {
            // With no white pixel the count is 0 and left and top stay at int.MaxValue, so callers
            // must look at the count first. The right and bottom bounds are exclusive.
            int n = 0, left = int.MaxValue, top = int.MaxValue;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                    if (c.R > 240 && c.G > 240 && c.B > 240)
                    {
                        n++;
                        left = Math.Min(left, x);
                        top = Math.Min(top, y);
                    }
                }
            return (n, left, top);
        }
        finally
        {
            // The image is held in native memory that the garbage collector does not free.
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }

    static Vector2 RectCentre(Vantor.Engine.Scene.SceneObject obj)
    {
        var r = RectTransform.Of(obj).ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }
}
