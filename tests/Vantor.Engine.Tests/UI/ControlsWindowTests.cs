/*
 * Builds a scene of UI controls in a shared window, plays a fixed script of pointer and key
 * changes at it, then checks the values the controls end with and the pixels of two captures. All
 * work on the live scene happens inside the callback given to window.Run, which hands back plain
 * values; the asserts run after the scene has been replaced. The script depends on its order,
 * since each step starts from the pointer position and button state the previous one left. The
 * first capture needs a button held down, the second the drop-down open.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Input;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.UI;

/// <summary>
/// The controls in the real window (640x360, one canvas unit per pixel), driven by scripted pointer input and
/// typed keys in place of the window's own input: button sprites, a toggle group, a slider, a scrollbar, a text
/// field behind an upper-casing validator, a list dragged half-way with its scrollbar, text in nine anchors and
/// an open drop-down over its blocker.
/// </summary>
[Collection("Window")]
public class ControlsWindowTests(WindowFixture window)
{
    static readonly Color32 kBlue = new(0, 0, 255), kGreen = new(0, 200, 0), kGrey = new(128, 128, 128), kRed = new(255, 0, 0),
        kWhite = new(255, 255, 255), kTrack = new(60, 60, 60), kYellow = new(255, 255, 0), kPurple = new(160, 0, 160);

    /// <summary>
    /// Fills a 4 x 4 texture with 16 equal pixels, so any point sampled on the button has the same
    /// colour.
    /// </summary>
    static Sprite Solid(GameHost host, string name, Color32 c)
    {
        var tex = host.Renderer.CreateTexture(4, 4, TexelFormat.RGBA32, name)!;
        tex.SetPixels32(Enumerable.Repeat(c, 16).ToArray());
        tex.Apply();
        return new Sprite(name, tex, new RectF(0, 0, 4, 4));
    }

    /// <summary>
    /// Puts a graphic of type T on a new object at x, y with size w, h. For objects placed directly
    /// on the canvas these numbers are also the window pixels that the clicks and colour checks
    /// use.
    /// </summary>
    static T Add<T>(SceneObject parent, string name, float x, float y, float w, float h, Color32 c) where T : Graphic, new()
    {
        var g = ControlTests.At(parent, name, x, y, w, h).SceneObject.AddComponent<T>();
        g.Color = Color.FromBytes(c.R, c.G, c.B, c.A);
        return g;
    }

    static T Fill<T>(SceneObject parent, string name, Color32 c) where T : Graphic, new()
    {
        var g = ControlTests.Fill(parent, name).SceneObject.AddComponent<T>();
        g.Color = Color.FromBytes(c.R, c.G, c.B, c.A);
        return g;
    }

    [WindowFact]
    public void Controls_react_to_scripted_pointer_and_keys_and_draw_where_they_should()
    {
        // When Display.Require returns false the test ends here with nothing checked.
        if (!Display.Require())
            return;
        string shotA = Pixels.NewCapturePath(nameof(ControlsWindowTests) + "_controls");
        string shotB = Pixels.NewCapturePath(nameof(ControlsWindowTests) + "_dropdown");
        var boxes = new List<(int X, int Y)>();
        var result = window.Run(host =>
        {
            var w = host.World;
            w.LoadScene("controls");
            // Kept so that finally can put it back even when a step throws, because the window is
            // shared with other tests of the collection.
            var realInput = host.Input;
            var input = new ScriptedInput();
            host.Input = input;
            try
            {
                var canvas = UITree.Canvas(w, "Canvas").SceneObject;
                Add<Image>(canvas, "Back", 0, 0, 640, 360, new Color32(0, 0, 0)).RaycastTarget = false;

                // three buttons: normal, pressed (held at the capture), disabled
                Sprite normal = Solid(host, "normal", kBlue), pressed = Solid(host, "pressed", kGreen), disabled = Solid(host, "disabled", kGrey);
                var buttons = new Button[3];
                for (int i = 0; i < 3; i++)
                {
                    // White is a neutral tint here: the image shows its sprite in the sprite's own
                    // colour.
                    var img = Add<Image>(canvas, "Button" + i, 10 + 70 * i, 10, 60, 30, kWhite);
                    img.Sprite = normal;
                    var b = img.SceneObject.AddComponent<Button>();
                    b.Transition = SelectableTransition.SpriteSwap;
                    b.SpriteState = new SpriteState(null, pressed, disabled);
                    buttons[i] = b;
                }
                buttons[2].Interactable = false;

                // three toggles in a group, red check marks
                var group = canvas.AddComponent<ToggleGroup>();
                var toggles = new Toggle[3];
                for (int i = 0; i < 3; i++)
                {
                    var bg = Add<Image>(canvas, "Toggle" + i, 230 + 40 * i, 10, 30, 30, kWhite);
                    var toggle = bg.SceneObject.AddComponent<Toggle>();
                    toggle.ToggleTransition = ToggleTransition.None;
                    toggle.Graphic = Fill<Image>(bg.SceneObject, "Check", kRed);
                    toggle.Group = group;
                    toggles[i] = toggle;
                }
                // The first toggle starts on, so the later click on the third also proves that the
                // group switches the first off.
                toggles[0].IsOn = true;

                // a slider, green fill on a dark track, and a horizontal scrollbar with a white handle
                var sliderBg = Add<Image>(canvas, "Slider", 10, 55, 200, 20, kTrack);
                var slider = sliderBg.SceneObject.AddComponent<Slider>();
                // This area and the handle's both fill the whole slider, so a value maps onto its
                // 200 units: 0.3 lies at x = 10 + 0.3 x 200 = 70.
                var fillArea = ControlTests.Fill(sliderBg.SceneObject, "Fill Area");
                slider.FillRect = Fill<Image>(fillArea.SceneObject, "Fill", kGreen).RectTransform;
                var handleArea = ControlTests.Fill(sliderBg.SceneObject, "Handle Area");
                var handle = Fill<Image>(handleArea.SceneObject, "Handle", kWhite).RectTransform;
                handle.SizeDelta = new Vector2(6, 0);
                slider.HandleRect = handle;
                var barBg = Add<Image>(canvas, "Scrollbar", 250, 55, 200, 20, kTrack);
                var bar = barBg.SceneObject.AddComponent<Scrollbar>();
                bar.HandleRect = Fill<Image>(ControlTests.Fill(barBg.SceneObject, "Sliding Area").SceneObject, "Handle", kWhite).RectTransform;
                // The handle takes 0.2 x 200 = 40 units and has 160 left to travel. At 0.5 it runs
                // from 250 + 80 = 330 to 370, so x 350 is handle and x 280 is track.
                bar.Size = 0.2f;
                bar.Value = 0.5f;

                // a text field that upper-cases what is typed
                var fieldBg = Add<Image>(canvas, "Field", 10, 90, 200, 30, kWhite);
                var field = fieldBg.SceneObject.AddComponent<InputField>();
                var fieldText = Fill<Text>(fieldBg.SceneObject, "Text", new Color32(0, 0, 0));
                fieldText.FontSize = 22;
                fieldText.Alignment = TextAnchor.MiddleLeft;
                field.TextComponent = fieldText;
                // Runs for each typed character and returns the one to insert, so "abc" becomes
                // "ABC".
                field.OnValidateInput = static (_, _, c) => char.ToUpperInvariant(c);

                // a list of 30 rows (20 high, red and blue) under a 150 high viewport, with a vertical scrollbar
                var view = Add<Image>(canvas, "View", 450, 90, 150, 150, kWhite);
                view.SceneObject.AddComponent<RectMask>();
                var scroll = view.SceneObject.AddComponent<ScrollRect>();
                scroll.Horizontal = false;
                // Without inertia the content stops where the drag leaves it, so its final
                // position is exact.
                scroll.Inertia = false;
                // The AnchorMax set below stretches this along the view's top edge, so a width of
                // 0 means as wide as the view. The height of 600 is 30 rows of 20, of which 450
                // units stay hidden under the 150 high view.
                var content = UITree.Rect(view.SceneObject, "Content", new(0, 1), Vector2.Zero, new(0, 600), new(0.5f, 1));
                content.AnchorMax = Vector2.One;
                content.SceneObject.AddComponent<VerticalLayoutGroup>();
                for (int i = 0; i < 30; i++)
                    UITree.Rect(content.SceneObject, "Row" + i, new(0, 1), Vector2.Zero, new(150, 20)).SceneObject
                        .AddComponent<Image>().Color = i % 2 == 0 ? Color.Red : Color.Blue;
                scroll.Content = content;
                var vbarBg = Add<Image>(canvas, "ListBar", 605, 90, 15, 150, kTrack);
                var vbar = vbarBg.SceneObject.AddComponent<Scrollbar>();
                vbar.Direction = SliderDirection.BottomToTop;
                vbar.HandleRect = Fill<Image>(ControlTests.Fill(vbarBg.SceneObject, "Sliding Area").SceneObject, "Handle", kYellow).RectTransform;
                scroll.VerticalScrollbar = vbar;

                // one text in the nine anchors of 3 x 3 boxes
                for (int i = 0; i < 9; i++)
                {
                    int bx = 10 + 85 * (i % 3), by = 130 + 65 * (i / 3);
                    boxes.Add((bx, by));
                    var box = Add<Image>(canvas, "Box" + i, bx, by, 80, 60, new Color32(40, 40, 40));
                    var label = Fill<Text>(box.SceneObject, "Label", kWhite);
                    label.Value = "Ag";
                    label.FontSize = 14;
                    // Relies on the anchor values running from 0 to 8 row by row, left to right;
                    // the pixel check below expects the text of box i in cell i.
                    label.Alignment = (TextAnchor)i;
                }

                // a drop-down whose template hangs below it: a light purple list of three items
                var ddBg = Add<Image>(canvas, "Dropdown", 280, 90, 150, 30, kWhite);
                var dd = ddBg.SceneObject.AddComponent<Dropdown>();
                // Anchor at the bottom left and pivot at the top left hang the list from the
                // control's lower edge: it covers y 120 to 210, with items starting at 120, 150
                // and 180.
                var template = UITree.Rect(ddBg.SceneObject, "Template", new(0, 0), Vector2.Zero, new(150, 90), new(0, 1));
                template.SceneObject.AddComponent<Image>().Color = Color.FromBytes(kPurple.R, kPurple.G, kPurple.B);
                var itemContent = UITree.Rect(template.SceneObject, "Content", new(0, 1), Vector2.Zero, new(150, 30), new(0, 1));
                var item = UITree.Rect(itemContent.SceneObject, "Item", new(0, 1), Vector2.Zero, new(150, 30), new(0, 1));
                item.SceneObject.AddComponent<Image>().Color = Color.FromBytes(kPurple.R, kPurple.G, kPurple.B);
                item.SceneObject.AddComponent<Toggle>().ToggleTransition = ToggleTransition.None;
                dd.ItemText = Fill<Text>(item.SceneObject, "Item Label", kWhite);
                template.SceneObject.SetActive(false);
                dd.Template = template;
                dd.AddOptions(["one", "two", "three"]);

                void Frames(int n)
                {
                    for (int f = 0; f < n; f++)
                        host.RunFrame();
                }
                // Queues one change and runs one frame to consume it, which keeps a press and its
                // release in separate frames. What a change leaves alone, such as a held button,
                // carries over to the next step.
                void Step(Action<InputState> change)
                {
                    input.Enqueue(change);
                    host.RunFrame();
                }
                void Click(float x, float y)
                {
                    Step(s => { s.MousePosition = new(x, y); s.SetButton(MouseButton.Left, true); });
                    Step(s => s.SetButton(MouseButton.Left, false));
                }

                Frames(2);
                Click(325, 25);                                   // the third toggle
                Step(s => { s.MousePosition = new(40, 65); s.SetButton(MouseButton.Left, true); });
                Step(s => s.MousePosition = new(70, 65));         // the slider dragged to 0.3
                Step(s => s.SetButton(MouseButton.Left, false));
                Click(110, 105);                                  // focus the field
                input.Type("abc");
                // Pending is read once, before the loop starts, so this runs a frame for each
                // input still queued and one more after them.
                Frames(input.Pending + 1);
                // the list dragged up by 225 of its 450 hidden units, once past the drag threshold
                Step(s => { s.MousePosition = new(525, 230); s.SetButton(MouseButton.Left, true); });
                // These 10 units pass the drag threshold and the content follows from here: 220 -
                // (-5) = 225. The next move ends above the window, and the drag goes on because
                // the button is still held.
                Step(s => s.MousePosition = new(525, 220));
                Step(s => s.MousePosition = new(525, -5));
                Step(s => s.SetButton(MouseButton.Left, false));
                // the middle button held down for the capture
                Step(s => { s.MousePosition = new(115, 25); s.SetButton(MouseButton.Left, true); });
                Frames(2);
                // The frame run after the request takes the picture, so the button may only be
                // released once that frame is done.
                host.RequestScreenshot(shotA);
                host.RunFrame();
                Step(s => s.SetButton(MouseButton.Left, false));
                Click(355, 105);                                  // open the drop-down
                Frames(2);
                host.RequestScreenshot(shotB);
                host.RunFrame();
                return (Text: field.Text, Slider: slider.Value, Bar: vbar.Value, Y: content.AnchoredPosition.Y, Open: dd.IsExpanded,
                    On: toggles.Count(t => t.IsOn), Third: toggles[2].IsOn);
            }
            finally
            {
                host.Input = realInput;
                w.LoadScene("empty");
            }
        });

        Assert.Equal("ABC", result.Text);
        Assert.InRange(result.Slider, 0.29f, 0.31f);
        // 225 of the 450 hidden units is half-way, hence 0.5 on the list's scrollbar. The last
        // arguments are decimal places.
        Assert.Equal(225, result.Y, 1);
        Assert.Equal(0.5f, result.Bar, 2);
        Assert.True(result.Open);
        Assert.Equal((1, true), (result.On, result.Third));

        // With the content moved up by 225, row 11 (220 to 240 in the content) lies at y 85 to 105
        // on screen and row 12 at 105 to 125; odd rows are blue. The picture is kept because the
        // checks below read it again.
        Pixels.AssertColours(shotA, [
            (40, 25, 0, 0, 255, "normal button sprite"),
            (115, 25, 0, 200, 0, "pressed button sprite"),
            (180, 25, 128, 128, 128, "disabled button sprite"),
            (245, 25, 255, 255, 255, "first toggle off"),
            (285, 25, 255, 255, 255, "second toggle off"),
            (325, 25, 255, 0, 0, "third toggle on"),
            (50, 65, 0, 200, 0, "slider fill before 0.3"),
            (120, 65, 60, 60, 60, "slider track after 0.3"),
            (350, 65, 255, 255, 255, "scrollbar handle at 0.5"),
            (280, 65, 60, 60, 60, "scrollbar track before the handle"),
            (525, 97, 0, 0, 255, "row 11 at the top of the view"),
            (525, 115, 255, 0, 0, "row 12 below it"),
            (612, 165, 255, 255, 0, "list scrollbar handle in the middle"),
            (612, 100, 60, 60, 60, "list scrollbar track above it"),
        ], keep: true);
        // Dark pixels within the white field are the typed text. A left edge under x 20 shows it
        // left-aligned, as the field starts at x 10.
        var ink = Pixels.Matching(shotA, 12, 92, 208, 118, c => c.R < 80 && c.G < 80 && c.B < 80);
        Assert.True(ink.Count > 40 && ink.Left < 20, "typed text in the field: " + ink);
        for (int i = 0; i < 9; i++)
        {
            var (bx, by) = boxes[i];
            for (int cell = 0; cell < 9; cell++)
            {
                // Splits the 80 x 60 box into nine cells; whole-number division starts the columns
                // at 0, 26 and 53. The area read is drawn in by a pixel, so neighbouring cells do
                // not overlap.
                int cx = bx + cell % 3 * 80 / 3, cy = by + cell / 3 * 20;
                var m = Pixels.Matching(shotA, cx + 1, cy + 1, cx + 80 / 3 - 1, cy + 19, c => c.R > 160 && c.G > 160 && c.B > 160);
                if (cell == i)
                    Assert.True(m.Count > 5, $"text of anchor {i} in its third {cell}: {m}");
                else
                    Assert.True(m.Count == 0, $"text of anchor {i} outside its third, in {cell}: {m}");
            }
        }
        File.Delete(shotA);
        // Items are 30 high from y 120, so 135 and 195 are the middles of the first and third. The
        // normal button must still be plain blue although the blocker lies over it.
        Pixels.AssertColours(shotB, [
            (420, 135, 160, 0, 160, "first item of the open list"),
            (420, 195, 160, 0, 160, "third item of the open list"),
            (40, 25, 0, 0, 255, "the transparent blocker leaves the rest as it was"),
        ]);
    }
}
