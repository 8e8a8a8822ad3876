/*
 * Checks that the static screen values come from the running host's renderer and platform, by
 * changing the recording backend's size and reading them again without running a frame.
 */
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform;
using Vantor.Engine.Rendering;

namespace Vantor.Engine.Tests.Platform;

[Collection("Static")]
public class ScreenTests
{
    [Fact]
    public void Headless_the_screen_is_the_renderers_size_with_the_desktop_density_and_follows_a_resize()
    {
        var backend = new RecordingBackend(1280, 720);
        using (var host = new GameHost(new HostOptions { Renderer = backend }))
        {
            Assert.Equal((1280, 720, Screen.kDefaultDpi, false, ScreenOrientation.Landscape),
                (Screen.Width, Screen.Height, Screen.Dpi, Screen.FullScreen, Screen.Orientation));
            // No frame runs between these writes and the next assertion, so the size can't be a
            // copy refreshed once per frame. With 480 less than 800 the orientation turns to
            // portrait.
            backend.ScreenWidth = 480;
            backend.ScreenHeight = 800;
            Assert.Equal((480, 800, ScreenOrientation.Portrait), (Screen.Width, Screen.Height, Screen.Orientation));
            // the size cameras draw at is the same one
            Assert.Equal(Screen.Width, new Engine.Scene.SceneObject("cam").AddComponent<Camera>().PixelWidth);
            // The setter must pass the value on to the host's platform object, which is where it
            // is read back.
            Screen.SleepTimeout = -1;
            Assert.Equal(-1, host.Platform.SleepTimeout);
        }
    }
}
