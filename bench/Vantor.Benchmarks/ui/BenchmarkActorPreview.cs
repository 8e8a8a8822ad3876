using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform;
using Vantor.Engine.Platform.Raylib;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.Tools.ModelGen;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Benchmarks.UI;

/// <summary>
/// One frame of a hidden 1280x720 window with one actor preview job: the sample humanoid loaded as an actor by
/// the development loader, shown by a 400x400 raw image widget and rendered each frame by the preview camera into
/// its texture (with its own ambient colour, reflection and light). The anchor is the same window's frame without
/// the job. Without a display it runs on the headless backend, which the first line of output names.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkActorPreview
{
    sealed class RoutineHost : Behaviour
    {
    }

    GameHost mHost = null!;
    string mFolder = "";
    UActor? mActor;

    [Params(true, false)]
    public bool Preview;

    [GlobalSetup]
    public void Setup()
    {
        mFolder = Path.Combine(Path.GetTempPath(), "vantor-bench-preview-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(mFolder, "data");
        var platform = new PlatformInfo { DataFolder = data, PersistentDataFolder = Path.Combine(mFolder, "p") };
        mHost = RaylibHost.HasDisplay()
            ? RaylibHost.Create(new WindowSettings { Width = 1280, Height = 720, Hidden = true, Resizable = false, TargetFrameRate = 0 }, new HostOptions { Platform = platform })
            : new GameHost(new HostOptions { Platform = platform });
        Console.WriteLine("// preview backend: " + mHost.Renderer.GetType().Name);
        USystemConfig.ResetForTests();
        USystemConfig.Instance = new ULocalSetting { IsDevelopMode = true };
        SampleModels.WriteAll(Path.Combine(USystemConfig.ResourceFolder, "models"));
        UCore.GameEnv = new SceneObject(mHost.World, "env").AddComponent<RoutineHost>();
        UResourceManager.Create(true, null);
        UPoolManager.Create();
        UIManager.Reset();
        UIManager.CreateInterfaceScene(mHost.World);

        var panelObj = new SceneObject(mHost.World, "Panel");
        panelObj.SetParent(UIManager.LayerList[0], false);
        RectTransform.Of(panelObj).SizeDelta = new Vector2(1280, 720);
        var panel = panelObj.AddComponent<PanelManager>();
        var obj = new SceneObject(mHost.World, "Preview");
        obj.SetParent(panelObj, false);
        RectTransform.Of(obj).SizeDelta = new Vector2(400, 400);
        obj.AddComponent<RawImage>();
        var widget = obj.AddComponent<ULuaRawImage>();
        widget.panelmanager = panel;
        if (Preview)
        {
            mActor = new UActor(null, default, -1);
            mActor.SyncLoadRes("models/humanoid.glb");
            if (mActor.GetGameObj() == null)
                throw new InvalidOperationException("the sample humanoid did not load as an actor");
            widget.CreatePreviewActor(mActor, "", 1, 0.6764706f, 0.6764706f, 0.6764706f, 0.429f, true, 0.82f, 0.77f, 0.72f, 1);
            if (UIManager.mRenderTasks.Count != 1 || widget.renderTex == null)
                throw new InvalidOperationException("no preview job");
        }
        mHost.RunFrames(3);
        if (Preview && mHost.Renderer is not RecordingBackend)
        {
            // the humanoid is drawn: its texture holds pixels over the clear colour
            var pixels = mHost.Renderer.ReadPixels(widget.renderTex!.Texture!) ?? [];
            int drawn = 0;
            for (int i = 3; i < pixels.Length; i += 4)
                if (pixels[i] > 0)
                    drawn++;
            Console.WriteLine($"// preview pixels drawn: {drawn} of {pixels.Length / 4}");
            if (drawn == 0)
                throw new InvalidOperationException("the preview texture is empty");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        mActor?.Destroy();
        UPoolManager.Cleanup(true);
        UPoolManager.ResetForTests();
        UResourceManager.Destroy();
        UIManager.Reset();
        UCore.GameEnv = null;
        mHost.Dispose();
        USystemConfig.ResetForTests();
        Directory.Delete(mFolder, true);
    }

    [Benchmark]
    public void Frame() => mHost.RunFrame();
}
