using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Hosting;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.Scripting;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Benchmarks.uitext;

/// <summary>
/// 60 frames of a 10,000-item recycling grid (3 columns, cells 100 high with gaps of 10, a viewport 720 high:
/// 24 cells) scrolled at a constant 1,200 units per second, every refresh binding its window through a Lua item
/// callback (24 calls into Lua per frame), beside the same 60 frames with the list standing still. The frame
/// budget is 16.7 ms; divide by 60 for one frame.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkScrollList
{
    const int kFrames = 60;
    const float kSpeed = 1200f;

    GameHost mHost = null!;
    ULuaEnv mEnv = null!;
    UScrollList mList = null!;
    UScrollRect mScroll = null!;
    RectTransform mContent = null!;

    [GlobalSetup]
    public void Setup()
    {
        mHost = new GameHost(new HostOptions());
        var world = mHost.World;
        var view = new SceneObject(world, "View");
        RectTransform.Of(view).SizeDelta = new Vector2(330, 720);
        mScroll = view.AddComponent<UScrollRect>();
        mScroll.Horizontal = false;
        mScroll.MovementType = ScrollMovement.Unrestricted;
        var content = new SceneObject(world, "Content");
        content.SetParent(view, false);
        mContent = RectTransform.Of(content);
        mContent.AnchorMin = mContent.AnchorMax = mContent.Pivot = new Vector2(0, 1);
        mScroll.Content = mContent;
        mList = content.AddComponent<UScrollList>();
        mList.countX = 3;
        mList.CellSize = new Vector2(100, 100);
        mList.CellOffset = new Vector2(10, 10);
        var widget = content.AddComponent<ULuaScrollList>();
        widget.panelmanager = view.AddComponent<PanelManager>();
        var cell = new SceneObject(world, "Cell");
        cell.SetParent(content, false);
        cell.AddComponent<PanelManager>();
        cell.SetActive(false);

        ULuaGen_AutoRegister.Register();
        mEnv = new ULuaEnv(true);
        mEnv.DoString("bound = 0 function bind(i, cell) bound = bound + 1 label = 'Item ' .. (i + 1) end");
        using (var bind = mEnv.Global.Get<ULuaFunction>("bind"))
            mList.UpdateItem = bind.Cast<Action<int, object>>();
        mList.CreateItem(widget, RectTransform.Of(cell), 10_000, 0);
        if (mList.ItemQueue.Count != 24 || Scroll() != kFrames * 24)
            throw new InvalidOperationException("the list does not bind 24 cells per frame");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        mList.UpdateItem = null;
        mEnv.Dispose();
        mHost.Dispose();
    }

    long Bound => Convert.ToInt64(mEnv.Global.Get<object>("bound"));

    [Benchmark(Baseline = true)]
    public long StandingStill()
    {
        long before = Bound;
        for (int i = 0; i < kFrames; i++)
            mHost.RunFrame();
        return Bound - before;
    }

    /// <summary>The content moved as a drag or inertia moves it: the position set, then the scroll view's observer told.</summary>
    [Benchmark]
    public long Scroll()
    {
        long before = Bound;
        float step = kSpeed / 60f;
        // back to the top before the end of the list, about once in 300 runs
        if (mContent.AnchoredPosition.Y + kFrames * step > mList.ContentHeight - mList.ViewportHeight)
            mContent.AnchoredPosition = Vector2.Zero;
        for (int i = 0; i < kFrames; i++)
        {
            var p = mContent.AnchoredPosition + new Vector2(0, step);
            mContent.AnchoredPosition = p;
            mScroll.UpdateContent!(p.Y, false);
            mHost.RunFrame();
        }
        return Bound - before;
    }
}
