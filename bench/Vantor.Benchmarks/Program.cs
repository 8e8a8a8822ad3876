using BenchmarkDotNet.Running;

namespace Vantor.Benchmarks;

internal static class Program
{
    // --filter picks the benchmarks to run, e.g. --filter *HeadlessFrame*
    static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
