/*
 * Gives a test its own directory, named by a fresh GUID so that parallel tests do not collide, and
 * writes files into it by relative path.
 */
namespace Vantor.Engine.Tests.Bundles;

/// <summary>A folder under the system temp folder, deleted on dispose.</summary>
sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vantor-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string Write(string rel, string text) => Write(rel, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates missing parent folders, replaces an existing file and returns the full path.
    /// </summary>
    public string Write(string rel, byte[] data)
    {
        string p = System.IO.Path.Combine(Path, rel);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(p)!);
        File.WriteAllBytes(p, data);
        return p;
    }

    /// <summary>
    /// Joins the path without creating or checking anything.
    /// </summary>
    public string this[string rel] => System.IO.Path.Combine(Path, rel);

    public void Dispose()
    {
        // A file still in use, or a folder already gone, does not fail the test.
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
