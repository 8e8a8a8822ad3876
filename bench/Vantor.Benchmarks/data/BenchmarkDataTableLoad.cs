using BenchmarkDotNet.Attributes;
using Vantor.Data;

namespace Vantor.Benchmarks.data;

/// <summary>Loading a generated 10,000-row camera-shake table from a file: cell texts only, and typed rows.</summary>
[MemoryDiagnoser]
public class BenchmarkDataTableLoad
{
    const int kRows = 10_000;
    string mFolder = "";
    string mFile = "";

    [GlobalSetup]
    public void Setup()
    {
        mFolder = Directory.CreateTempSubdirectory("vantor-bench-table-").FullName;
        mFile = CameraAnimTable.Write(mFolder, kRows);
        // full-path reads, as with an outer configuration folder
        GameDataControler.Instance.mIsUseOutterConfig = true;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(mFolder, true);

    [Benchmark(Baseline = true)]
    public int CellTexts()
    {
        UXMLParser.LoadIntMap(mFile, true, out var map);
        return map!.Count;
    }

    [Benchmark]
    public int TypedRows()
        => ((Dictionary<int, UCameraAnimData>)GameDataControler.Instance.FormatXMLData(mFile, typeof(Dictionary<int, UCameraAnimData>), typeof(UCameraAnimData))).Count;
}
