/*
 * Draws a scaled canvas in the real window and checks it twice: by the rectangles the layout
 * reports and by the pixels of a screenshot. The scene is built and drawn inside window.Run, which
 * hands the two rectangles back, and the assertions follow outside it.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.UI;

/// <summary>The interface pass in the real window (640x360, so the 1280x720 reference scales by one half).</summary>
[Collection("Window")]
public class InterfaceWindowTests(WindowFixture window)
{
    [WindowFact]
    public void A_scaled_canvas_draws_its_image_button_and_texts_at_their_rectangles()
    {
        // Without a usable display the test returns here and passes with nothing checked.
        if (!Display.Require())
            return;
        string shot = Pixels.NewCapturePath(nameof(A_scaled_canvas_draws_its_image_button_and_texts_at_their_rectangles));
        var (imageRect, buttonRect) = window.Run(host =>
        {
            var w = host.World;
            w.LoadScene("interface");
            var canvas = UITree.Canvas(w, "Canvas");
            canvas.SceneObject.AddComponent<CanvasScaler>();
            var image = UITree.Image(canvas.SceneObject, "Image", new(0, 1), new(20, -20), new(200, 120), Color.Red);
            var button = UITree.Image(canvas.SceneObject, "Button", new(0.5f, 0.5f), Vector2.Zero, new(300, 100), Color.Blue);
            button.SceneObject.AddComponent<Button>();
            var label = UITree.Rect(button.SceneObject, "Label", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f));
            // With anchors from corner to corner and a zero size delta, the label covers exactly
            // the button's rectangle.
            label.AnchorMax = Vector2.One;
            var labelText = label.SceneObject.AddComponent<Text>();
            labelText.Value = "OK";
            labelText.FontSize = 60;
            labelText.Alignment = TextAnchor.MiddleCenter;
            var title = UITree.Rect(canvas.SceneObject, "Title", Vector2.Zero, new(20, 20), new(600, 100)).SceneObject.AddComponent<Text>();
            title.Value = "Vantor";
            title.FontSize = 80;
            title.Color = Color.FromBytes(255, 255, 0);

            host.RunFrame();
            // The request is made between two frames, so the second RunFrame is the one that can
            // serve it.
            host.RequestScreenshot(shot);
            host.RunFrame();
            // The rectangles are read before the next scene is loaded, while the canvas still
            // belongs to the loaded one.
            var rects = (image.RectTransform.ScreenRect, button.RectTransform.ScreenRect);
            w.LoadScene("empty");
            return rects;
        });

        // Halving the units gives 20 to 10 for the margins and 200 x 120 to 100 x 60. The button
        // is 150 x 50 about the centre (320, 180), so it starts at (245, 155).
        Assert.Equal(new RectF(10, 10, 100, 60), imageRect);
        Assert.Equal(new RectF(245, 155, 150, 50), buttonRect);
        // the label sits in the middle of the button, the title in the lower-left corner
        Assert.True(Pixels.MaxBrightness(shot, 290, 160, 350, 200) >= 3 * 240, "no white label pixels on the button");
        // The title's rectangle spans y 300 to 350. Yellow has only two bright channels, so the
        // limit is lower than for the white label.
        Assert.True(Pixels.MaxBrightness(shot, 10, 300, 300, 350) > 400, "no title pixels in the lower left");
        // The button points lie 5 pixels inside its upper-left and lower-right corners, clear of
        // the centred text.
        Pixels.AssertColours(shot,
            (60, 40, 255, 0, 0, "image"),
            (250, 160, 0, 0, 255, "button edge"),
            (390, 200, 0, 0, 255, "button corner"),
            (500, 100, 0, 0, 0, "screen outside the canvas' graphics"));
    }
}
