using BenchmarkDotNet.Running;

namespace Vantor.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        // the soak is a long run of the sample game, not a benchmark
        if (args.Length > 0 && args[0] == "soak")
            return App.Soak.Run(args[1..]);
        if (args.Length > 0 && args[0] == "living")
            return App.LivingLevel.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
