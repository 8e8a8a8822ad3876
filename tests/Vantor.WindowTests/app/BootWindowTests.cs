/*
 * Checks the boot's loading screen and its message boxes in the shared window, by pixels and by
 * the answers that clicks produce. Work that touches the scene runs in a closure given to
 * window.Run, which returns a capture path; colour checks follow on the saved picture. Clicks go
 * through the fixture's scripted input, one queued step before each frame. The window outlives a
 * test, so the bar is emptied and the boxes are answered before the next one draws.
 */
using System.Numerics;
using Vantor.Engine.Hosting;
using Vantor.Engine.Input;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.WindowTests.App;

[Collection("BootWindow")]
public class BootWindowTests(BootWindowFixture window)
{
    static UMain Main => (UMain)UCore.GameEnv!;

    [WindowFact]
    public void The_loading_screen_draws_its_progress_bar_and_version_line_while_the_boot_waits()
    {
        if (!Display.Require())
            return;
        string shot = window.Run(host =>
        {
            var res = Main.mloadingRes!;
            Assert.Equal("Waiting for SDK initializing ...", res.StateText!.Value);
            Assert.StartsWith("TestPad_TestOS_4096M_9_", res.VersionText!.Value);
            res.SetPercent(0.5f);
            return Pixels.Capture(host, "boot-loading");
        });
        // the bar (orange) covers the left half of its track, a tenth of the height up from the bottom
        Pixels.AssertColours(shot,
            (20, 20, 15, 20, 36, "background"),
            (320, 648, 255, 158, 38, "progress bar"),
            (960, 648, 41, 48, 69, "bar track beyond the bar"));
        Assert.True(Pixels.MaxBrightness(shot, 900, 690, 1270, 712) > 300, "no version line in the bottom right corner");
        Assert.True(Pixels.MaxBrightness(shot, 400, 600, 880, 640) > 500, "no state line above the bar");
        // The loading screen is shared with later tests, so the bar goes back to empty instead of
        // staying at half.
        window.Run(host =>
        {
            Main.mloadingRes!.SetPercent(0);
            return Pixels.Capture(host, "boot-loading-empty");
        });
    }

    /// <summary>Presses and releases the left button over the centre of the object, one frame each.</summary>
    static void ClickOn(GameHost host, ScriptedInput input, SceneObject target)
    {
        var r = RectTransform.Of(target).ScreenRect;
        var at = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        input.Enqueue(s => { s.MousePosition = at; s.SetButton(MouseButton.Left, true); });
        host.RunFrame();
        input.Enqueue(s => { s.MousePosition = at; s.SetButton(MouseButton.Left, false); });
        host.RunFrame();
        host.RunFrame();
    }

    /// <summary>
    /// Takes the last child of layer 0, which is the message box only while one is open; once it
    /// has closed, the same call returns whichever child came before it.
    /// </summary>
    static SceneObject Box() => UIManager.LayerList[0].GetChild(UIManager.LayerList[0].ChildCount - 1)!;

    [WindowFact]
    public void Message_boxes_with_one_and_two_buttons_answer_true_and_false_when_clicked()
    {
        if (!Display.Require())
            return;
        var answers = new List<bool>();
        string shot = window.Run(host =>
        {
            UMain.ShowMessageBox("Update", "Download now?", "No", "Yes", answers.Add);
            host.RunFrame();
            return Pixels.Capture(host, "boot-two-buttons");
        });
        // frame and the two buttons (left blue, right grey) around the centre of the screen
        Pixels.AssertColours(shot,
            (330, 300, 33, 38, 51, "box frame"),
            (510, 460, 51, 115, 204, "left button"),
            (870, 460, 89, 94, 107, "right button"));
        window.Run(host =>
        {
            // In the two-button box the buttons sit under child 3, and its child 1 answers false;
            // the single button clicked further down is child 4 and answers true.
            ClickOn(host, window.Input, Box().GetChild(3)!.GetChild(1)!);
            return 0;
        });
        Assert.Equal([false], answers);

        shot = window.Run(host =>
        {
            // The last child must no longer be a box here, which shows that the click closed the
            // first one before the second opens.
            Assert.NotEqual("MessageBox", Box().Name);
            UMain.ShowMessageBox("Error", "Something failed", "Close", "", answers.Add);
            host.RunFrame();
            return Pixels.Capture(host, "boot-one-button");
        });
        Pixels.AssertColours(shot,
            (640, 460, 51, 115, 204, "single button"),
            (870, 460, 33, 38, 51, "no right button"));
        window.Run(host =>
        {
            ClickOn(host, window.Input, Box().GetChild(4)!);
            return 0;
        });
        // Both boxes report into the same list, so it holds the answers in click order.
        Assert.Equal([false, true], answers);
    }
}
