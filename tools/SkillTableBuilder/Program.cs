/*
 * Builds binary skill tables from JSON, or dumps one back to JSON, choosing the mode from the
 * arguments. SkillTableJson and SkillTableDump do the work and report bad input as
 * SkillTableException, which becomes exit code 1; wrong usage gives 2.
 */
using Vantor.Tools.SkillTableBuilder;

// SkillTableBuilder <table.json> [out.bytes]   or   SkillTableBuilder <folder>  (every *.json in it, beside it)
// SkillTableBuilder --dump <table.bytes> [out.json]   (the table back in its JSON form; standard output without out.json)
const string kUsage = "usage: SkillTableBuilder <table.json> [out.bytes] | <folder> | --dump <table.bytes> [out.json]";
try
{
    // Has to come before the usage check, which rejects a first argument starting with "--".
    if (args.Length is 2 or 3 && args[0] == "--dump")
    {
        string json = SkillTableDump.DumpFile(args[1]);
        if (args.Length == 3)
            File.WriteAllText(args[2], json);
        else
            Console.Out.Write(json);
        return 0;
    }
    if (args.Length is < 1 or > 2 || args[0].StartsWith("--", StringComparison.Ordinal))
    {
        Console.Error.WriteLine(kUsage);
        return 2;
    }
    if (Directory.Exists(args[0]) && args.Length == 1)
    {
        // GetFiles promises no order, so the ordinal sort keeps the output the same everywhere.
        // The first bad table ends the run, and tables built before it stay written.
        var files = Directory.GetFiles(args[0], "*.json").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        foreach (string json in files)
            Report(SkillTableJson.BuildFile(json, Path.ChangeExtension(json, ".bytes")));
        if (files.Length == 0)
            Console.Error.WriteLine($"no .json table in {args[0]}");
        return 0;
    }
    string output = args.Length == 2 ? args[1] : Path.ChangeExtension(args[0], ".bytes");
    Report(SkillTableJson.BuildFile(args[0], output));
    return 0;
}
catch (SkillTableException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

static void Report((string output, int entries) r) => Console.WriteLine($"{r.output}: {r.entries} entries");
