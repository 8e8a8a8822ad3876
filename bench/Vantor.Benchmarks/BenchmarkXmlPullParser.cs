/*
 * Setup generates one XML string in memory, and three benchmarks read it, each with a new reader
 * or parser per call. The platform reader and the pull parser's handler both sum the lengths of
 * element names, attribute values and texts. The tree parser returns only a child count, so its
 * result is not comparable with the other two.
 */
using System.Xml;
using BenchmarkDotNet.Attributes;
using Vantor.Data;

namespace Vantor.Benchmarks;

/// <summary>Our pull parser against the platform's XmlReader on the same 5 MB data table, every name, value and text read.</summary>
[MemoryDiagnoser]
public class BenchmarkXmlPullParser
{
    string mXml = "";

    [GlobalSetup]
    public void Setup() => mXml = DataTableXml.Generate(5 * 1024 * 1024);

    sealed class CountingHandler : USimpleXmlParser.DefaultHandler
    {
        public int Count;

        public override void OnStartElement(string name, IAttrList attrs)
        {
            Count += name.Length;
            for (int i = 0; i < attrs.Length; i++)
                Count += attrs.GetValue(i).Length;
        }

        public override void OnChars(string text) => Count += text.Length;
    }

    [Benchmark(Baseline = true)]
    public int XmlReaderPlatform()
    {
        int count = 0;
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, IgnoreWhitespace = true };
        using var reader = XmlReader.Create(new StringReader(mXml), settings);
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.Element:
                    count += reader.Name.Length;
                    // This moves the reader off the element onto its attributes, so the element's
                    // name has to be counted before the loop.
                    while (reader.MoveToNextAttribute())
                        count += reader.Value.Length;
                    break;
                // CDATA arrives as a node type of its own; each generated row has one such section
                // in its desc cell.
                case XmlNodeType.Text:
                case XmlNodeType.CDATA:
                    count += reader.Value.Length;
                    break;
            }
        }
        return count;
    }

    [Benchmark]
    public int USimpleXmlParserOwn()
    {
        var handler = new CountingHandler();
        new USimpleXmlParser().Parse(new StringReader(mXml), handler);
        return handler.Count;
    }

    [Benchmark]
    public int USecurityParserTree()
    {
        var p = new USecurityParser();
        p.LoadXml(mXml);
        return p.ToXml()!.Children!.Count;
    }
}
