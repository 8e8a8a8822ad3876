using BenchmarkDotNet.Attributes;
using Vantor.Engine.Hosting;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Benchmarks.UI;

/// <summary>
/// One generated panel of 500 objects (a rectangle plus one to three of image, button and text each, with nested
/// vectors and colours, sprite paths and references) read from its ".byte" bytes, beside the same panel built from
/// its text layout. Each operation builds the whole panel, destroys it again and runs one empty frame.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkPanelLayout
{
    const int kObjects = 500;
    GameHost? mHost;
    byte[] mBinary = [];
    byte[] mText = [];

    static UIClassConfig Rec(params (string, object?)[] members)
    {
        var r = new UIClassConfig();
        foreach (var (n, v) in members)
            r.MemberDic[n] = v;
        return r;
    }

    static UIClassConfig Vec(double x, double y) => Rec(("X", x), ("Y", y));

    static UIClassConfig Colour(double r, double g, double b) => Rec(("R", r), ("G", g), ("B", b), ("A", 1.0));

    /// <summary>A root with 499 objects in groups of ten below it.</summary>
    public static UIPanelConfig Generate()
    {
        var panel = new UIPanelConfig { UIName = "Bench", UIroot = "o0", PanelMode = 1 };
        for (int i = 0; i < kObjects; i++)
        {
            var o = new UIGameObject { objname = "Object" + i, IsActive = true };
            o.CompoentsDic["Vantor.Engine.UI.RectTransform"] = Rec(("AnchoredPosition", Vec(i % 10 * 12.5, i / 10 * -8.0)), ("SizeDelta", Vec(100, 24)));
            switch (i % 4)
            {
                case 0:
                    o.CompoentsDic["Vantor.Engine.UI.Image"] = Rec(("Sprite", "ui/atlas/button.png"), ("Type", 1L), ("Color", Colour(1, 1, 1)));
                    o.CompoentsDic["Vantor.Engine.UI.Button"] = Rec(("TargetGraphic", "o" + i), ("Transition", 1L));
                    o.CompoentsDic["Vantor.Engine.UI.Text"] = Rec(("Value", "label " + i), ("FontSize", 20L), ("Alignment", 4L));
                    break;
                case 1:
                    o.CompoentsDic["Vantor.Engine.UI.Text"] = Rec(("Value", "text " + i), ("FontSize", 18L), ("Color", Colour(0.9, 0.9, 0.2)));
                    break;
                case 2:
                    o.CompoentsDic["Vantor.Engine.UI.Image"] = Rec(("Type", 3L), ("FillAmount", 0.25), ("Color", Colour(0.2, 0.8, 0.2)));
                    break;
                default:
                    o.CompoentsDic["Vantor.Engine.UI.Image"] = Rec(("Sprite", "ui/atlas/icon.png"), ("Color", Colour(1, 0.5, 0.5)));
                    o.CompoentsDic["Vantor.Engine.UI.CanvasGroup"] = Rec(("Alpha", 0.75), ("BlocksRaycasts", false));
                    break;
            }
            panel.GameObjectDic["o" + i] = o;
        }
        for (int i = 1; i < kObjects; i++)
        {
            int parent = i % 10 == 1 ? 0 : i - (i - 1) % 10;
            panel.GameObjectDic["o" + parent].Child_List.Add("o" + i);
        }
        return panel;
    }

    [GlobalSetup]
    public void Setup()
    {
        mHost = new GameHost(new HostOptions());
        UIManager.Reset();
        USystemConfig.Instance.IsCaChe = false;
        USystemConfig.Instance.UILoadResIsAsyn = false;
        var panel = Generate();
        mBinary = UISerializer.Serializer(panel) ?? throw new InvalidOperationException("the generated panel is refused");
        mText = UILayoutJson.WritePanel(panel);
        if (ReadBinary() != kObjects || BuildFromText() != kObjects)
            throw new InvalidOperationException("the generated panel does not build");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        UIManager.Reset();
        mHost?.Dispose();
    }

    int Finish(PanelManagerPort port)
    {
        var m = port.panelmanager!;
        int n = m.GameObjectList.Count;
        m.ReleasRes();
        m.SceneObject.DestroyNow();
        // one frame drains what the panel queued (layout rebuilds), as the game's next frame would
        mHost!.RunFrame();
        return n;
    }

    [Benchmark(Baseline = true)]
    public int ReadBinary() => Finish(UIDeserializer.Deserializer("Data/bytes/Bench.byte", mBinary, true, null, 1));

    [Benchmark]
    public int BuildFromText() => Finish(UILoader.LoadTextUIData("Data/bytes/Bench.txt", mText, true, null));
}
