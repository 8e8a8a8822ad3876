using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Vantor.Data;

namespace Vantor.Benchmarks;

/// <summary>
/// Our JSON reader and writer against System.Text.Json on the same 1 MB document, each beside its anchor:
/// decoding against JsonDocument.Parse, encoding the decoded values against JsonNode.ToJsonString of the
/// same document, fully built.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BenchmarkJsonCodec
{
    string mDocument = "";
    object? mValue;
    JsonNode? mNode;

    [GlobalSetup]
    public void Setup()
    {
        mDocument = BenchmarkJsonReader.MakeDocument(1 << 20);
        mValue = UJson.JsonDecode(mDocument);
        mNode = JsonNode.Parse(mDocument);
        // every member built, so the anchor writes from nodes as ours writes from values
        Walk(mNode);
    }

    static int Walk(JsonNode? node) => node switch
    {
        JsonObject o => o.Sum(p => Walk(p.Value)) + 1,
        JsonArray a => a.Sum(Walk) + 1,
        _ => 1,
    };

    [Benchmark(Baseline = true), BenchmarkCategory("decode")]
    public int JsonDocumentParse()
    {
        using var doc = JsonDocument.Parse(mDocument);
        return doc.RootElement.GetProperty("serverLists").GetArrayLength();
    }

    [Benchmark, BenchmarkCategory("decode")]
    public object? UJsonDecode() => UJson.JsonDecode(mDocument);

    [Benchmark(Baseline = true), BenchmarkCategory("encode")]
    public int JsonNodeToJsonString() => mNode!.ToJsonString().Length;

    [Benchmark, BenchmarkCategory("encode")]
    public int UJsonEncode() => UJson.JsonEncode(mValue)!.Length;
}
