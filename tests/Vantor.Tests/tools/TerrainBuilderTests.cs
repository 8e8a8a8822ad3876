/*
 * Drives the terrain tool through TerrainBuild.Run, the way a command line would, and judges it by
 * exit code, error text and the files it leaves. One test rebuilds the sample terrain and compares
 * it with the stored file, the other feeds it bad arguments. In these cases 0 means success, 2 a
 * refused command line and 1 an image that could not be read.
 */
using System.Reflection;
using Vantor.Engine.Bundles;
using Vantor.Tools.TerrainBuilder;

namespace Vantor.Tests.tools;

public class TerrainBuilderTests
{
    static string RepoRoot => Path.GetFullPath(typeof(TerrainBuilderTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "RepoRoot").Value!);

    [Fact]
    public void The_sample_terrain_is_what_the_tool_writes_from_its_height_image()
    {
        string output = Path.Combine(Path.GetTempPath(), "vantor-hills-" + Guid.NewGuid().ToString("N") + TerrainSource.kSuffix);
        var log = new StringWriter();
        try
        {
            int rc = TerrainBuild.Run([Path.Combine(RepoRoot, "content/sample/terrain/hills_height.png"), output, "--interval", "1", "--height", "0..8"], log, log);
            Assert.Equal(0, rc);
            Assert.Equal(File.ReadAllBytes(Path.Combine(RepoRoot, "content/sample/terrain/hills.vterrain")), File.ReadAllBytes(output));
        }
        finally
        {
            File.Delete(output);
        }
        var t = TerrainSource.Read(File.ReadAllBytes(Path.Combine(RepoRoot, "content/sample/terrain/hills.vterrain")));
        // The grid is centred on its origin: 48 columns at interval 1 span 47 units, so the first
        // lies at -47 / 2 = -23.5.
        Assert.Equal((48, 48, 1f, -23.5f), (t.Columns, t.Rows, t.Interval, t.OriginX));
        Assert.InRange(t.Heights.Max(), 6f, 8f);
    }

    /// <summary>
    /// No test creates a.png either, so exit code 2 in those rows shows that the arguments are
    /// judged before an image is opened.
    /// </summary>
    [Theory]
    [InlineData(new[] { "only-one.png" }, 2, "usage")]
    [InlineData(new[] { "a.png", "b.vterrain", "--height", "8" }, 2, "--height")]
    [InlineData(new[] { "a.png", "b.vterrain", "--interval", "x" }, 2, "--interval")]
    [InlineData(new[] { "a.png", "b.vterrain", "--scale", "2" }, 2, "--scale")]
    [InlineData(new[] { "missing.png", "b.vterrain" }, 1, "missing.png")]
    public void Bad_arguments_and_unreadable_images_end_the_tool_with_an_error_and_no_file(string[] args, int rc, string named)
    {
        var err = new StringWriter();
        string folder = Directory.CreateTempSubdirectory("vantor-terrain-").FullName;
        try
        {
            // Only the output argument is moved into the temporary folder, so the check for an
            // empty folder would catch a terrain file written in spite of the error.
            var full = args.Select(a => a.EndsWith(".vterrain", StringComparison.Ordinal) ? Path.Combine(folder, a) : a).ToArray();
            Assert.Equal(rc, TerrainBuild.Run(full, TextWriter.Null, err));
            Assert.Contains(named, err.ToString());
            Assert.Empty(Directory.GetFiles(folder));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
