namespace Vantor.TestSupport;

/// <summary>Copies of content folders that tests and benchmarks set up as the game would find them.</summary>
public static class FileTree
{
    /// <summary>Copies every file below <paramref name="from"/> to the same place below <paramref name="to"/>, overwriting.</summary>
    public static void Copy(string from, string to)
    {
        foreach (string f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string dest = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(f, dest, true);
        }
    }
}
