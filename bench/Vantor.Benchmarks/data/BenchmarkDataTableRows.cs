using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Vantor.Data;

namespace Vantor.Benchmarks.data;

/// <summary>
/// Loading a camera-shake table of 1,000 and of 100,000 rows from a file: the cost per row should stay
/// flat, and the allocation near the file size (printed at set-up).
/// </summary>
[MemoryDiagnoser]
public class BenchmarkDataTableRows
{
    [Params(1_000, 100_000)]
    public int Rows;

    string mFolder = "";
    string mFile = "";

    [GlobalSetup]
    public void Setup()
    {
        mFolder = Directory.CreateTempSubdirectory("vantor-bench-rows-").FullName;
        mFile = Path.Combine(mFolder, "CameraAnim.xml").Replace('\\', '/');
        var sb = new StringBuilder(Rows * 220);
        sb.Append("<CameraAnim>\n");
        for (int i = 1; i <= Rows; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            sb.Append("\t<row><ID_i>").Append(n).Append("</ID_i>")
              .Append("<SwingX_f>").Append((i % 7 * 0.25f).ToString(CultureInfo.InvariantCulture)).Append("</SwingX_f><RateX_i>").Append(i % 30).Append("</RateX_i>")
              .Append("<SwingY_f>0.5</SwingY_f><RateY_i>12</RateY_i><SwingZ_f>0</SwingZ_f><RateZ_i>0</RateZ_i>")
              .Append("<Priority_i>").Append(i % 5).Append("</Priority_i></row>\n");
        }
        sb.Append("</CameraAnim>\n");
        File.WriteAllText(mFile, sb.ToString());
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
