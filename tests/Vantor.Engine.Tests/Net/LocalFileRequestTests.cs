/*
 * Checks that HttpClientService.Get answers local paths and file URLs through the same operation
 * object as web requests, with status 200 and the raw bytes, or status 0 and an error text. Each
 * test writes its files in a temporary folder of its own, which Dispose removes with its contents.
 */
using Vantor.Engine.Net;

namespace Vantor.Engine.Tests.Net;

/// <summary>Local files read through the web request, as the packaged asset folder is on each platform.</summary>
public sealed class LocalFileRequestTests : IDisposable
{
    readonly string mFolder = Directory.CreateTempSubdirectory("vantor-file-request-").FullName;
    readonly HttpClientService mHttp = new();

    static HttpRequestOperation Wait(HttpRequestOperation op) => HttpClientServiceTests.Wait(op);

    [Fact]
    public void Plain_paths_and_file_urls_answer_the_bytes_with_status_200()
    {
        // The space in the folder name forces a %20 into the URL form, so the lookup succeeds only
        // if the path is unescaped.
        string dir = Path.Combine(mFolder, "shipped assets");
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "meta.collect");
        // 0xFF never occurs in valid UTF-8, so content passed through text decoding would come
        // back changed.
        File.WriteAllBytes(file, [1, 2, 3, 0xFF]);
        var fileUri = new Uri(file).AbsoluteUri;
        Assert.StartsWith("file:///", fileUri);
        Assert.Contains("%20", fileUri);

        foreach (string url in new[] { file, fileUri, "file://" + file.Replace('\\', '/'), "FILE://localhost" + new Uri(file).AbsolutePath })
        {
            var op = Wait(mHttp.Get(url, 5));
            Assert.True(op.Error == null, url + ": " + op.Error);
            Assert.Equal((200, 1f), (op.StatusCode, op.Progress));
            Assert.Equal(new byte[] { 1, 2, 3, 0xFF }, op.Body);
        }
    }

    [Fact]
    public void Missing_file_folder_remote_host_and_post_end_with_an_error_naming_the_path()
    {
        string missing = Path.Combine(mFolder, "nothing.u");
        var plain = Wait(mHttp.Get(missing, 5));
        Assert.Equal((0, "file not found: " + missing), (plain.StatusCode, plain.Error));
        Assert.Empty(plain.Body);
        // The URL form must report the same plain path as above, not the escaped address.
        Assert.Equal("file not found: " + missing, Wait(mHttp.Get(new Uri(missing).AbsoluteUri, 5)).Error);

        Assert.Equal("not a file: " + mFolder, Wait(mHttp.Get(mFolder, 5)).Error);
        Assert.Contains("another machine", Wait(mHttp.Get("file://fileserver/share/a.u", 5)).Error);

        // The file exists, so the error can only come from posting, not from a failed lookup.
        File.WriteAllText(Path.Combine(mFolder, "a.txt"), "x");
        var post = Wait(mHttp.PostForm(Path.Combine(mFolder, "a.txt"), new Dictionary<string, string>(), 5));
        Assert.StartsWith("cannot post to a local file", post.Error);
    }

    public void Dispose()
    {
        mHttp.Dispose();
        Directory.Delete(mFolder, true);
    }
}
