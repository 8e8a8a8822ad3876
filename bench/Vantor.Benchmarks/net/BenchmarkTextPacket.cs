using BenchmarkDotNet.Attributes;
using zuq.util;

namespace Vantor.Benchmarks.net;

/// <summary>Writing and reading the 20-field Move packet text; packets per second is 1 / the mean.</summary>
[MemoryDiagnoser]
public class BenchmarkTextPacket
{
    readonly SMovePacket mPacket = new();
    string mText = "";

    [GlobalSetup]
    public void Setup() => mText = new SStream.OStream().Push(mPacket).ToString();

    [Benchmark(Description = "OStream: Move packet to text")]
    public string Serialise() => new SStream.OStream().Push(mPacket).ToString();

    [Benchmark(Description = "IStream: Move packet from text")]
    public SMovePacket? Parse() => SStream.Decode<SMovePacket>(mText);
}
