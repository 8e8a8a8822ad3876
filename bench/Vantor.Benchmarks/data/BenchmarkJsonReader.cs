using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Vantor.Data;

namespace Vantor.Benchmarks;

/// <summary>Our loosely typed JSON reader against System.Text.Json on the same 1 MB document.</summary>
[MemoryDiagnoser]
public class BenchmarkJsonReader
{
    string mDocument = "";

    [GlobalSetup]
    public void Setup() => mDocument = MakeDocument(1 << 20);

    /// <summary>A server-list-like document: records with strings (some escaped), numbers, flags and nesting.</summary>
    internal static string MakeDocument(int minLength)
    {
        var rng = new Random(1234);
        var sb = new StringBuilder(minLength + 512);
        sb.Append("{\"serverLists\": [");
        for (int i = 0; sb.Length < minLength; i++)
        {
            if (i > 0)
                sb.Append(", ");
            sb.Append("{\"id\": ").Append(i)
              .Append(", \"name\": \"Zone ").Append(i).Append(i % 7 == 0 ? " \\\"new\\\"\\n" : "").Append('"')
              .Append(", \"url\": \"http://dir").Append(i % 13).Append(".example/list?id=").Append(i).Append('"')
              .Append(", \"load\": ").Append((rng.NextDouble() * 100).ToString("R", CultureInfo.InvariantCulture))
              .Append(", \"open\": ").Append(i % 3 == 0 ? "true" : "false")
              .Append(", \"tags\": [\"pvp\", \"asia\", ").Append(rng.Next(1000)).Append(", null]")
              .Append(", \"meta\": {\"ver\": \"1.0.").Append(i % 100).Append("\", \"cap\": ").Append(rng.Next(5000)).Append("}}");
        }
        sb.Append("]}");
        return sb.ToString();
    }

    [Benchmark(Baseline = true)]
    public object? UJsonDecode() => UJson.JsonDecode(mDocument);

    [Benchmark]
    public int JsonDocumentParse()
    {
        using var doc = JsonDocument.Parse(mDocument);
        return doc.RootElement.GetProperty("serverLists").GetArrayLength();
    }

    /// <summary>JsonNode builds its members lazily, so this one only parses into a backing document.</summary>
    [Benchmark]
    public JsonNode? JsonNodeParse() => JsonNode.Parse(mDocument);

    /// <summary>JsonNode with every member built, the same work our reader does.</summary>
    [Benchmark]
    public int JsonNodeParseAndWalk() => Walk(JsonNode.Parse(mDocument));

    static int Walk(JsonNode? node) => node switch
    {
        JsonObject o => o.Sum(p => Walk(p.Value)) + 1,
        JsonArray a => a.Sum(Walk) + 1,
        _ => 1,
    };
}
