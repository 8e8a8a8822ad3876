using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Hosting;
using Vantor.Engine.Input;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.Benchmarks.Engine;

/// <summary>
/// The interface's pointer dispatch of one frame over a canvas of 500 buttons (every one a raycast target):
/// the hit test walks the drawing order top-most first, then enter and exit, press, drag and release follow.
/// Each invocation is one frame's dispatch; the pointer moves to another button every frame and presses and
/// releases in turn. The anchor is the hit test of that frame alone.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkPointerDispatch
{
    const int kTargets = 500;

    GameHost mHost = null!;
    InputState mInput = null!;
    int mFrame;

    [GlobalSetup]
    public void Setup()
    {
        mHost = new GameHost();
        mInput = mHost.InputState;
        var canvas = new SceneObject(mHost.World, "Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        for (int i = 0; i < kTargets; i++)
        {
            var o = new SceneObject(mHost.World, "b" + i);
            o.SetParent(canvas, false);
            var rt = RectTransform.Of(o);
            rt.AnchoredPosition = new Vector2(i % 25 * 50 - 600, i / 25 * 34 - 340);
            rt.SizeDelta = new Vector2(48, 32);
            o.AddComponent<Image>();
            o.AddComponent<Button>().Transition = SelectableTransition.None;
        }
        // a frame resolves the canvas once, as the game's frames do before the pointer moves
        mHost.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => mHost.Dispose();

    Vector2 Next()
    {
        int i = mFrame++ % kTargets;
        // the centre of button i in screen pixels (canvas of 1280 x 720, y down)
        return new Vector2(640 + i % 25 * 50 - 600, 360 - (i / 25 * 34 - 340));
    }

    [Benchmark(Baseline = true)]
    public object? HitTestOnly() => mHost.Interface.Raycast(Next());

    [Benchmark]
    public void DispatchOneFrame()
    {
        mInput.BeginFrame();
        mInput.MousePosition = Next();
        mInput.SetButton(MouseButton.Left, mFrame % 2 == 0);
        mInput.CompletePoll();
        mHost.Interface.ProcessPointer(mInput);
    }
}
