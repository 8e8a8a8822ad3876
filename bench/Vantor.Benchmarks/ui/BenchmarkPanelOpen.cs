using BenchmarkDotNet.Attributes;
using Vantor.Engine.Hosting;
using Vantor.TestSupport;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Benchmarks.UI;

/// <summary>
/// Opening and closing the generated 500-object panel (every fourth object a button widget with its facade) through
/// the loader: a clone of its cached template with the clone's preparation, beside reading and building the layout
/// afresh each time. The files are served from memory, so the figures are the loader's work, not the disk's.
/// Each operation opens the panel, closes it and runs one empty frame.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkPanelOpen
{
    const string kPath = "Data/bytes/Bench.byte";
    GameHost? mHost;
    byte[] mLayout = [];
    string mWidgets = "";

    [GlobalSetup]
    public void Setup()
    {
        mHost = new GameHost(new HostOptions());
        UIManager.Reset();
        UResourceManager.UseReadyLoader(new CountingResLoader { KeepUnloaded = false });
        USystemConfig.Instance.UILoadResIsAsyn = false;
        var panel = BenchmarkPanelLayout.Generate();
        mLayout = UISerializer.Serializer(panel) ?? throw new InvalidOperationException("the generated panel is refused");
        var widgets = Enumerable.Range(0, 500).Where(i => i % 4 == 0)
            .Select(i => new UIGuidData { UIGuid = "button" + i, GameObjectIndex = UISerializer.GuidMap["o" + i], UIType = (int)UIType.Button });
        mWidgets = System.Text.Encoding.UTF8.GetString(UILayoutJson.WriteGuidData(widgets));
        UFileReaderProxy.HandlerReadBinaryFile = p => p.EndsWith(kPath, StringComparison.Ordinal) ? mLayout : null;
        UFileReaderProxy.HandlerReadStringFile = p => p.EndsWith("Bench_Guid.guid", StringComparison.Ordinal) ? mWidgets : "";
        if (Fresh() != 125 || FromTemplate() != 125)
            throw new InvalidOperationException("the generated panel does not open with its widgets");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        UFileReaderProxy.HandlerReadBinaryFile = null;
        UFileReaderProxy.HandlerReadStringFile = null;
        UResourceManager.Destroy();
        UIManager.Reset();
        mHost?.Dispose();
    }

    int OpenAndClose(bool cache)
    {
        USystemConfig.Instance.IsCaChe = cache;
        var m = UILoader.LoadUIData(kPath, true, null, cache).panelmanager!;
        int widgets = m.BehPort_List.Count;
        m.ClosePanel();
        mHost!.RunFrame();
        return widgets;
    }

    [Benchmark(Baseline = true)]
    public int Fresh() => OpenAndClose(false);

    [Benchmark]
    public int FromTemplate() => OpenAndClose(true);
}
