/*
 * Checks how BuiltinResources turns names into files below one folder. Each test but the last
 * builds a temporary folder inside a TestHost, writes files there and loads them by name without
 * extension; the last reads the folder shipped with the assemblies. Together they cover lookup,
 * refused names and the cache.
 */
using Vantor.Engine.Resources;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Resources;

public class BuiltinResourcesTests
{
    [Fact]
    public void Names_resolve_without_extension_and_in_subfolders()
    {
        using var t = new TestHost();
        var dir = Path.Combine(t.Folder, "builtin");
        Directory.CreateDirectory(Path.Combine(dir, "ui"));
        // The text starts with a byte order mark, which LoadText must strip.
        File.WriteAllText(Path.Combine(dir, "SystemConfig.xml"), "\uFEFF<root><A>1</A></root>");
        // 255 never occurs in valid UTF-8, so a detour through text would change these bytes.
        File.WriteAllBytes(Path.Combine(dir, "ui", "Loading.bytes"), new byte[] { 0, 1, 2, 255 });
        var res = new BuiltinResources(dir);

        Assert.Equal("<root><A>1</A></root>", res.LoadText("SystemConfig"));
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, res.LoadBytes("ui/Loading"));
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, res.LoadBytes("ui\\Loading"));
        Assert.Null(res.Load("Missing"));
        Assert.False(res.Exists("Missing"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("ui/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Names_that_would_leave_the_folder_are_refused(string name)
    {
        using var t = new TestHost();
        var dir = Path.Combine(t.Folder, "builtin");
        Directory.CreateDirectory(dir);
        // The file really exists one level up, where both relative names lead, so a null result
        // means the name was refused and not merely that nothing was found.
        File.WriteAllText(Path.Combine(t.Folder, "secret.txt"), "no");
        Assert.Null(new BuiltinResources(dir).Load(name));
    }

    [Fact]
    public void Unload_drops_the_cached_resource_so_the_next_load_reads_again()
    {
        using var t = new TestHost();
        var dir = Path.Combine(t.Folder, "builtin");
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "Note.txt");
        File.WriteAllText(file, "one");
        var res = new BuiltinResources(dir);
        var first = res.Load("Note")!;
        Assert.Same(first, res.Load("Note"));
        // The file changes while its old content is cached; without the Unload below, the next
        // load would still give "one".
        File.WriteAllText(file, "two");
        res.Unload(first);
        Assert.True(first.IsDestroyed);
        Assert.Equal("two", res.LoadText("Note"));
    }

    [Fact]
    public void The_default_folder_is_shipped_beside_the_assemblies()
    {
        var res = new BuiltinResources();
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "BuiltinResources"), res.Folder);
        Assert.False(string.IsNullOrEmpty(res.LoadText("StartScreen")));
    }
}
