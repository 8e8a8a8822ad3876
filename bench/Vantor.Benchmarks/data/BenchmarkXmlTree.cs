using System.Xml.Linq;
using BenchmarkDotNet.Attributes;
using Vantor.Data;

namespace Vantor.Benchmarks;

/// <summary>The element tree of a 5 MB data table, ours (with its second unescape of every text) against XDocument.Parse.</summary>
[MemoryDiagnoser]
public class BenchmarkXmlTree
{
    string mXml = "";

    [GlobalSetup]
    public void Setup() => mXml = DataTableXml.Generate(5 * 1024 * 1024);

    [Benchmark(Baseline = true)]
    public int XDocumentParse() => XDocument.Parse(mXml).Root!.Elements().Count();

    [Benchmark]
    public int USecurityParserTree()
    {
        var p = new USecurityParser();
        p.LoadXml(mXml);
        return p.ToXml()!.Children!.Count;
    }
}
