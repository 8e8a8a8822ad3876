using BenchmarkDotNet.Running;

namespace Vantor.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        // the soak is a long run of the sample game, not a benchmark
        if (args.Length > 0 && args[0] == "soak")
            return App.Soak.Run(args[1..]);
        // the CJK atlas fill in a loop, for a profiler
        if (args.Length > 0 && args[0] == "glyphfill")
        {
            var b = new uitext.BenchmarkCjkGlyphAtlasFill();
            b.Setup();
            for (int i = 0; i < (args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20); i++)
                b.FillAtlases();
            b.Cleanup();
            return 0;
        }
        if (args.Length > 0 && args[0] == "living")
            return App.LivingLevel.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
