/*
 * Exercises UIManager's network image download and its file cache, through a widget, a direct
 * fetch and a Lua script. Rig joins a widget scope, a loopback HTTP server and a table of answers;
 * a test registers bytes for a path, asks for the URL, then pumps the scope until the result
 * appears. The server's list of requested paths shows whether a picture came from the network or
 * from a file. The cache folder and the manager are static, so disposing the Rig empties the
 * cache.
 */
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.UI;
using Vantor.Tests.Support;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Tests.UI;

/// <summary>Network images against an HTTP server on 127.0.0.1, with their file cache in the resource folder.</summary>
[Collection("Static")]
public class NetImageTests(Xunit.Abstractions.ITestOutputHelper output)
{
    sealed class Rig : IDisposable
    {
        public readonly WidgetScope S = new();
        public readonly LoopbackServer Server = new();
        public readonly ULuaUIBase W;
        /// <summary>
        /// Keyed by path and query, compared ordinally: a URL that differs only in case is not
        /// found here and is answered with 404.
        /// </summary>
        readonly Dictionary<string, byte[]> mImages = new(StringComparer.Ordinal);

        public Rig()
        {
            W = S.Widget<ULuaUIBase>("pic", o => o.AddComponent<Image>());
            Server.BinaryHandler = r =>
            {
                // Holds the answer back for 150 ms, so a request sent later to another path can
                // overtake it.
                if (r.PathAndQuery.StartsWith("/slow/", StringComparison.Ordinal))
                    Thread.Sleep(150);
                return mImages.TryGetValue(r.PathAndQuery, out var b) ? (200, b) : (404, "missing"u8.ToArray());
            };
        }

        /// <summary>Serves a PNG of <paramref name="size"/> pixels square at <paramref name="path"/>.</summary>
        public string Serve(string path, int size = 2)
        {
            var tex = S.Panels.Ui.Host.Renderer.CreateTexture(size, size, TexelFormat.RGBA32, "src")!;
            tex.SetPixels32(Enumerable.Repeat(new Color32(10, 20, 30, 255), size * size).ToArray());
            // Stored encoded, so the download goes through real PNG decoding. Serving a path again
            // replaces its earlier bytes.
            mImages[path] = tex.EncodeToPNG()!;
            return Server.Url(path);
        }

        public void ServeBytes(string path, byte[] bytes) => mImages[path] = bytes;

        public string Cache(string name) => Path.Combine(UIManager.NetImageFolder, name);

        /// <summary>
        /// Null until a sprite with a texture is set, which makes it usable as the condition to
        /// wait on.
        /// </summary>
        public Texture? Shown => W.image!.Sprite?.Texture;

        public List<string> Lines => S.Panels.Ui.Lines.Select(l => l.Msg).ToList();

        /// <summary>A fetch through the manager; the texture it answered, or none after the fetch ended without one.</summary>
        public Texture? Fetch(string url)
        {
            Texture? got = null;
            bool ended = false;
            // GetNetImage calls its callback only with a texture, so waiting for the callback
            // would hang on a failed fetch. The wrapper sets ended once the inner routine
            // finishes, with or without a texture.
            UIManager.instance!.StartRoutine(Wrap(UIManager.instance.GetNetImage(url, t => got = t), () => ended = true));
            S.Until(() => ended, "the fetch of " + url);
            return got;
        }

        /// <summary>
        /// Yields the inner routine as a nested one; end therefore runs after it has finished.
        /// </summary>
        static System.Collections.IEnumerator Wrap(System.Collections.IEnumerator inner, Action end)
        {
            yield return inner;
            end();
        }

        public void Dispose()
        {
            // Cached files would answer later requests for the same name without reaching the
            // server, so they go first, before the server and the scope are closed.
            UIManager.CleanNetImage();
            Server.Dispose();
            S.Dispose();
        }
    }

    [Fact]
    public void A_picture_is_downloaded_once_then_served_from_its_cache_file_until_the_cache_is_emptied()
    {
        using var r = new Rig();
        string url = r.Serve("/img/Head_01.PNG", 4);
        r.W.SetNetImage(url);
        r.S.Until(() => r.Shown != null, "the download");
        Assert.Equal((4, 4), (r.Shown!.Width, r.Shown.Height));
        Assert.Equal([r.Shown], r.W.NetTextureList);
        Assert.True(File.Exists(r.Cache("head_01.png")));
        // No temporary file may remain beside the finished one.
        Assert.Empty(Directory.GetFiles(UIManager.NetImageFolder, "*.tmp"));
        Assert.Contains(r.Lines, l => l == "[Debug]:从网络加载到文件:" + Path.GetFullPath(r.Cache("head_01.png")));

        // any URL ending in the same name, in any case, is served from that file
        Assert.NotNull(r.Fetch(r.Server.Url("/elsewhere/head_01.png")));
        Assert.NotNull(r.Fetch(r.Server.Url("/other/HEAD_01.png")));
        // Neither of the two other URLs has an answer registered, so their textures can only have
        // come from the file. The one recorded request is the first download.
        Assert.Single(r.Server.Paths);
        Assert.Contains(r.Lines, l => l.StartsWith("[Debug]:从本地加载到文件:", StringComparison.Ordinal));

        UIManager.CleanNetImage();
        Assert.NotNull(r.Fetch(url));
        Assert.Equal(2, r.Server.Paths.Length);

        // Keeps a reference, because the texture must still be inspected after the widget has
        // closed and destroyed it.
        var shown = r.Shown;
        r.W.OnClose();
        Assert.True(shown.IsDestroyed);
    }

    [Fact]
    public void A_script_fetches_a_picture_through_the_manager_and_its_function_receives_the_texture()
    {
        using var r = new Rig();
        string url = r.Serve("/img/script.png", 4);
        using var t = Vantor.Tests.Script.GenTestEnv.Create();
        t.Env.Global.Set("url", url);
        t.Env.DoString("CS.Vantor.UI.UILuaBehaviour.UIManager.instance:SynGetNetImage(url, function(tex) got = tex end)");
        // The Lua callback stores the texture in the global got, which stays nil until the fetch
        // completes; evaluating it on each pass is how the test notices.
        r.S.Until(() => t.Eval("got") != null, "the script's texture");
        var tex = Assert.IsAssignableFrom<Texture>(t.Eval("got"));
        Assert.Equal((4, 4), (tex.Width, tex.Height));
        Assert.Equal(["/img/script.png"], r.Server.Paths);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_URL_ending_in_a_slash_does_nothing_and_failures_call_nobody_and_cache_nothing()
    {
        using var r = new Rig();
        // With no file name after the slash there is nothing to fetch: the texture is null, no
        // request goes out and no line is logged.
        int before = r.Lines.Count;
        Assert.Null(r.Fetch(r.Server.Url("/img/")));
        Assert.Empty(r.Server.Paths);
        Assert.Equal(before, r.Lines.Count);

        r.ServeBytes("/img/text.png", "not a picture"u8.ToArray());
        Assert.Null(r.Fetch(r.Server.Url("/img/text.png")));
        Assert.Null(r.Fetch(r.Server.Url("/img/gone.png")));
        // Passes when the folder was never created as well as when it exists but is empty.
        Assert.False(Directory.Exists(UIManager.NetImageFolder) && Directory.GetFiles(UIManager.NetImageFolder).Length > 0);
        Assert.Contains(r.Lines, l => l.StartsWith("[Error]:", StringComparison.Ordinal) && l.Contains("text.png", StringComparison.Ordinal));
        Assert.Contains(r.Lines, l => l.StartsWith("[Error]:", StringComparison.Ordinal) && l.Contains("404", StringComparison.Ordinal));

        // a cache file that is no picture is reported and dropped, so the next request downloads
        string url = r.Serve("/img/bad.png");
        Directory.CreateDirectory(UIManager.NetImageFolder);
        File.WriteAllText(r.Cache("bad.png"), "junk");
        // The first fetch reads the junk file, answers null and deletes it without a request. The
        // second finds no file and downloads, which leaves exactly one path at the server.
        Assert.Null(r.Fetch(url));
        Assert.NotNull(r.Fetch(url));
        Assert.Single(r.Server.Paths, "/img/bad.png");
    }

    [Theory]
    [InlineData(true, "announces 536870912 bytes, above the limit of 16777216")]
    [InlineData(false, "is longer than the limit of 16777216 bytes")]
    public void A_body_above_the_limit_is_refused_with_one_error_line_caches_nothing_and_holds_little_of_it(bool announce, string why)
    {
        using var r = new Rig();
        // 512 MiB is 536870912 bytes against a limit of 16777216 (16 MiB). With announce true the
        // length is known up front; otherwise the limit can only be noticed while reading, hence
        // the two error texts.
        r.Server.ZeroBody = _ => (512L * 1024 * 1024, announce);
        r.S.ClearLog();
        long before = GC.GetTotalAllocatedBytes(precise: true);
        Assert.Null(r.Fetch(r.Server.Url("/img/huge.png")));
        // Buffering the whole body would cost at least 512 MiB. The bound checked below, 96 MiB,
        // is six times the limit and far under that.
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        output.WriteLine($"a 512 MiB body ({(announce ? "announced" : "chunked")}): {allocated} bytes allocated while it was refused");
        // all that was allocated meanwhile, in every thread, bounds the peak
        Assert.InRange(allocated, 0, 96L * 1024 * 1024);
        var errors = r.Lines.Where(l => l.StartsWith("[Error]:", StringComparison.Ordinal)).ToList();
        Assert.Equal(["[Error]:the answer of " + r.Server.Url("/img/huge.png") + " " + why], errors);
        Assert.False(Directory.Exists(UIManager.NetImageFolder) && Directory.GetFiles(UIManager.NetImageFolder).Length > 0);
    }

    /// <summary>
    /// A null second argument means that a hashed name is expected. Head_01.PNG is merely lowered
    /// to head_01.png, while a query, a leading dot, an escaped slash, a colon or a backslash leads
    /// to the hash.
    /// </summary>
    [Theory]
    [InlineData("http://h/a/Head_01.PNG", "head_01.png")]
    [InlineData("http://h/a/b-c_d.9.jpg", "b-c_d.9.jpg")]
    [InlineData("http://h/a/pic.png?size=2", null)]
    [InlineData("http://h/a/..", null)]
    [InlineData("http://h/a/.hidden", null)]
    [InlineData("http://h/a/x%2F..%2Fy.png", null)]
    [InlineData("http://h/a/c:evil.png", null)]
    [InlineData("http://h/a/..\\..\\evil.png", null)]
    public void Plain_file_names_are_kept_in_lower_case_and_any_other_is_a_hash_of_the_URL_inside_the_folder(string url, string? kept)
    {
        using var s = new WidgetScope();
        string name = UIManager.CacheName(url);
        if (kept != null)
        {
            Assert.Equal(kept, name);
        }
        else
        {
            Assert.Matches("^[0-9a-f]{32}\\.(png|jpg|jpeg)$", name);
            // One more character in the URL must give another name, or two pictures would share a
            // cache file.
            Assert.NotEqual(name, UIManager.CacheName(url + "x"));
        }
        string path = UIManager.CachePath(url)!;
        // The file has to sit directly in the cache folder, which rules out a name that climbs out
        // of it or into a subfolder.
        Assert.Equal(Path.GetFullPath(UIManager.NetImageFolder), Path.GetDirectoryName(path));
        Assert.Equal("", UIManager.CacheName("http://h/a/"));
        // A name of 101 letters without an extension is hashed too, and gets .png.
        Assert.Matches("^[0-9a-f]{32}\\.png$", UIManager.CacheName("http://h/" + new string('a', 101)));
    }

    [Fact]
    public void Only_plain_cache_file_names_are_deleted()
    {
        using var r = new Rig();
        Directory.CreateDirectory(UIManager.NetImageFolder);
        File.WriteAllText(r.Cache("head_01.png"), "x");
        // The file that ../x would reach from a cache folder directly below the resource folder.
        string outside = Path.Combine(USystemConfig.ResourceFolder, "x");
        File.WriteAllText(outside, "keep");
        r.S.ClearLog();
        UIManager.DeleteNetImage("../x");
        Assert.True(File.Exists(outside));
        // The log was cleared just before, so this one line belongs to the refused deletion.
        Assert.Single(r.S.Log);
        UIManager.DeleteNetImage("head_01.png");
        Assert.False(File.Exists(r.Cache("head_01.png")));
        File.Delete(outside);
    }

    [Fact]
    public void Only_the_last_URL_asked_is_shown_and_an_earlier_answer_arriving_later_is_destroyed()
    {
        using var r = new Rig();
        string slow = r.Serve("/slow/first.png", 2);
        string fast = r.Serve("/img/second.png", 4);
        r.W.SetNetImage(slow);
        r.W.SetNetImage(fast);
        // Waits for the cache files rather than the picture, since the overtaken answer is also
        // written to disk but never shown.
        r.S.Until(() => File.Exists(r.Cache("first.png")) && File.Exists(r.Cache("second.png")), "both answers");
        // Gives the late answer time to reach the widget. The widths, 2 for the slow picture and 4
        // for the fast one, tell which is on display.
        r.S.Frames(2);
        Assert.Equal(4, r.Shown!.Width);
        Assert.Equal([r.Shown], r.W.NetTextureList);
    }
}
