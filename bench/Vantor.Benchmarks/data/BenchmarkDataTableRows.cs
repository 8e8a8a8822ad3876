using BenchmarkDotNet.Attributes;
using Vantor.Data;

namespace Vantor.Benchmarks.data;

/// <summary>
/// Loading a camera-shake table of 1,000 and of 100,000 rows from a file: the cost per row should stay
/// flat, and the allocation near the file size (printed at set-up). The 10,000-row case shows where the step
/// between the other two lies: from about that size on, the rows outlive collections made during the load,
/// which copy them on, while a small table's rows are dead before the next one.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkDataTableRows
{
    [Params(1_000, 10_000, 100_000)]
    public int Rows;

    string mFolder = "";
    string mFile = "";

    [GlobalSetup]
    public void Setup()
    {
        mFolder = Directory.CreateTempSubdirectory("vantor-bench-rows-").FullName;
        mFile = CameraAnimTable.Write(mFolder, Rows);
        Console.WriteLine($"// {Rows} rows: file {new FileInfo(mFile).Length} bytes");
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
