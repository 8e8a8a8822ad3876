using StbImageSharp;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Tests.Script;
using Vantor.Tests.Support;

namespace Vantor.Tests.Net;

[Collection("Static")]
public class ScreenShotTests
{
    sealed class Scope : IDisposable
    {
        public readonly FrameworkHost Host = new();
        public readonly LogCapture Log = new();
        public readonly List<string> Done = new();
        public readonly Camera Camera;

        public Scope(bool mainCamera = true)
        {
            UCore.GameEnv = Host.Make("env").AddComponent<RoutineHost>();
            Host.Host.ClearColor = new Color(0, 0, 1);
            var cam = Host.Make("MainCamera");
            if (mainCamera)
                cam.Tag = Camera.kMainCameraTag;
            Camera = cam.AddComponent<Camera>();
            Camera.BackgroundColor = new Color(1, 0, 0);
        }

        public string PathOf(string name) => Path.Combine(Host.Folder, name);

        public void Capture(string path, bool ui)
        {
            ScreenShot.CaptureScreen(path, Done.Add, ui);
            Host.Host.RunFrame();
        }

        public void Dispose()
        {
            UCore.GameEnv = null;
            Log.Dispose();
            Host.Dispose();
        }
    }

    [Fact]
    public void With_the_interface_the_frame_is_read_back_as_a_JPEG_replacing_an_existing_file()
    {
        using var s = new Scope();
        string path = s.PathOf("ui.jpg");
        File.WriteAllText(path, "old and longer than nothing");
        ScreenShot.CaptureScreen(path, s.Done.Add, true);
        Assert.Empty(s.Done);
        s.Host.Host.RunFrame();
        Assert.Equal([path], s.Done);
        var img = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        // headless the screen is the frame's clear colour
        Assert.InRange(img.Data[2], 240, 255);
        Assert.InRange(img.Data[0], 0, 12);
    }

    [Fact]
    public void Without_the_interface_the_main_camera_renders_alone_into_a_target_written_as_PNG_and_gets_its_target_back()
    {
        using var s = new Scope();
        var own = s.Host.Host.Renderer.CreateRenderTexture(8, 8, "own")!;
        s.Camera.TargetTexture = own;
        string path = s.PathOf("scene.png");
        s.Capture(path, false);
        Assert.Equal([path], s.Done);
        Assert.True(Vantor.Engine.Rendering.ImageInfo.TryPngSize(File.ReadAllBytes(path), out int w, out int h));
        Assert.Equal((1280, 720), (w, h));
        Assert.Same(own, s.Camera.TargetTexture);
        Assert.Null(RenderTexture.Active);
        Assert.Equal(0, s.Host.Host.RenderTexturePool.InUseCount);
        // the camera drew into a screen-sized target during the frame
        var frame = ((RecordingBackend)s.Host.Host.Renderer).LastFrame!;
        Assert.Contains(frame.Of<BeginTargetCommand>(), b => b.Width == 1280 && b.Height == 720);
    }

    [Theory]
    [InlineData("missing folder", true)]
    [InlineData("no main camera", false)]
    [InlineData("empty path", false)]
    public void A_capture_that_cannot_be_taken_logs_a_clear_error_and_never_calls_back(string how, bool ui)
    {
        using var s = new Scope(mainCamera: how != "no main camera");
        string path = how switch
        {
            "missing folder" => s.PathOf("nowhere/shot.jpg"),
            "empty path" => "",
            _ => s.PathOf("cam.png"),
        };
        s.Capture(path, ui);
        s.Host.Host.RunFrame();
        Assert.Empty(s.Done);
        Assert.False(path.Length > 0 && File.Exists(path));
        string expected = how switch
        {
            "missing folder" => "does not exist",
            "empty path" => "no file path given",
            _ => "there is no main camera",
        };
        Assert.Contains(s.Log.Lines, l => l.Type == ELogType.eLT_Error && l.Msg.Contains(expected));
    }

    [Fact]
    public void Scripts_take_a_capture_and_reach_the_router_switches()
    {
        using var s = new Scope();
        using var lua = GenTestEnv.Create();
        string path = s.PathOf("lua.jpg").Replace('\\', '/');
        lua.Env.DoString($$"""
            done = nil
            CS.Vantor.ScreenShot.CaptureScreen('{{path}}', function(p) done = p end, true)
            CS.Vantor.UDebugManager.LogTag = 'from lua'
            CS.Vantor.UDebugManager.ShowFPS = true
            """);
        s.Host.Host.RunFrame();
        Assert.Equal(path, lua.Eval("done"));
        Assert.Equal(("from lua", true), (UDebugManager.LogTag, UDebugManager.ShowFPS));
        Assert.Equal((long)(USystemConfig.Platform.SystemMemoryMB / 1024), lua.Eval("CS.Vantor.UDebugManager.ProfileState.mSysMemory"));
        UDebugManager.LogTag = "";
        UDebugManager.ShowFPS = false;
    }
}
