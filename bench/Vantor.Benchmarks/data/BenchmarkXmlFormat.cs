using System.Text;
using BenchmarkDotNet.Attributes;

namespace Vantor.Benchmarks;

/// <summary>Re-indenting a chain of nested elements: the cost should grow with the depth, not with its square.</summary>
[MemoryDiagnoser]
public class BenchmarkXmlFormat
{
    string mXml = "";

    [Params(1_000, 10_000, 20_000, 100_000)]
    public int Depth;

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder(Depth * 16);
        for (int i = 0; i < Depth; i++)
            sb.Append("<a n=\"").Append(i).Append("\">");
        sb.Append("deep");
        for (int i = 0; i < Depth; i++)
            sb.Append("</a>");
        mXml = sb.ToString();
    }

    [Benchmark]
    public int Format() => UXMLParser.Format(mXml).Length;
}
