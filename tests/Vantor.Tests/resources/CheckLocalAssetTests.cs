/*
 * Tests UBundleManager.CheckLocalAsset, which reads the list meta/resources.collect from the
 * shipped folder and copies the listed bundles that the resource folder lacks. Ship and Collect
 * prepare the shipped side, Run starts the routine on UCore.GameEnv and drives frames until it
 * reports, and CountingHttp passes requests on while noting them. The collection file in the
 * resource folder marks a finished copy: it appears only after a run without failures, and later
 * runs then request nothing.
 */
using Vantor.Engine.Net;

namespace Vantor.Tests.resources;

/// <summary>The first-run copy of loose bundles from the shipped folder (read as local file requests).</summary>
[Collection("Static")]
public sealed class CheckLocalAssetTests : IDisposable
{
    /// <summary>Local file requests, each noted with the frame it was made in.</summary>
    sealed class CountingHttp : IHttpService
    {
        readonly HttpClientService mInner = new();
        public readonly List<(string url, int frame)> Requests = [];
        public Func<int> Frame = () => 0;

        public HttpRequestOperation Get(string url, int timeoutSeconds)
        {
            // The list is locked while adding, and the frame is read at the moment of the request,
            // which lets a test see the requests made in one frame as a group.
            lock (Requests)
                Requests.Add((url, Frame()));
            return mInner.Get(url, timeoutSeconds);
        }

        public HttpRequestOperation PostForm(string url, IReadOnlyDictionary<string, string> fields, int timeoutSeconds = 0) =>
            mInner.PostForm(url, fields, timeoutSeconds);

        public HttpRequestOperation Post(string url, byte[] body, string contentType, int timeoutSeconds = 0) =>
            mInner.Post(url, body, contentType, timeoutSeconds);

        public void Dispose() => mInner.Dispose();
    }

    readonly CountingHttp mHttp = new();
    readonly BundleWorld mW;
    readonly string mShipped;

    public CheckLocalAssetTests()
    {
        mW = new BundleWorld(mHttp);
        // The world needs the HTTP service and the frame counter needs the world, so the counter
        // can be attached only now.
        mHttp.Frame = () => mW.Host.Host.Time.FrameCount;
        mShipped = Path.Combine(mW.Host.Folder, "data", "AssetBundles", "win64");
        Directory.CreateDirectory(mShipped);
    }

    public void Dispose() => mW.Dispose();

    void Ship(string rel, string text = "bundle")
    {
        string p = Path.Combine(mShipped, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    /// <summary>
    /// An empty entry becomes an f element without a path: "a.u" and "" give
    /// &lt;root&gt;&lt;f&gt;&lt;p&gt;a.u&lt;/p&gt;&lt;/f&gt;&lt;f/&gt;&lt;/root&gt;. Names are not
    /// escaped, so they must be valid XML text.
    /// </summary>
    void Collect(params string[] entries) =>
        Ship("meta/resources.collect", "<root>" + string.Concat(entries.Select(e => e.Length == 0 ? "<f/>" : $"<f><p>{e}</p></f>")) + "</root>");

    bool? Run()
    {
        bool? result = null;
        int calls = 0;
        UCore.GameEnv!.StartRoutine(UBundleManager.CheckLocalAsset(ok => { result = ok; calls++; }));
        mW.RunUntil(() => result != null, "the check");
        // Ten more frames after the result would reveal a second call of the callback.
        for (int i = 0; i < 10; i++)
            mW.Host.Host.RunFrame();
        Assert.Equal(1, calls);
        return result;
    }

    [Fact]
    public void A_resource_folder_with_packs_is_in_place_at_once()
    {
        // The packages folder alone is enough to skip the copy; not even the collection file is
        // requested.
        Directory.CreateDirectory(Path.Combine(mW.Res, "packages"));
        Assert.True(Run());
        Assert.Empty(mHttp.Requests);
    }

    [Fact]
    public void Twelve_missing_files_are_fetched_in_groups_waiting_at_the_fifth_and_the_tenth()
    {
        var names = Enumerable.Range(0, 12).Select(i => $"b/f{i:00}_u.u").ToList();
        foreach (string n in names)
            Ship(n, n);
        // This bundle is listed but not shipped, so a request for it would fail the run. Its old
        // text proves that existing files are left alone.
        File.WriteAllText(mW["present.u"], "old");
        // The list names the bundles in upper case while the shipped files are lower case, so the
        // names have to be lowered before the request.
        Collect(["present.u", .. names.Select(n => n.ToUpperInvariant())]);
        USystemConfig.Instance.SynCreateRequestCount = 5;
        bool? result = null;
        bool allThereAtCheck = false;
        // Started directly and not through Run, because the files have to be checked at the moment
        // the callback fires.
        UCore.GameEnv!.StartRoutine(UBundleManager.CheckLocalAsset(ok =>
        {
            result = ok;
            allThereAtCheck = names.All(n => File.Exists(mW[n]));
        }));
        mW.RunUntil(() => result != null, "the check");

        Assert.True(result);
        Assert.True(allThereAtCheck);
        // The first request is for the collection file itself.
        var downloads = mHttp.Requests.Skip(1).ToList();
        Assert.Equal(names.Select(n => "/" + n), downloads.Select(d => d.url[d.url.LastIndexOf("/b/", StringComparison.Ordinal)..]));
        // Requests noted in the same frame form a group; with a limit of 5, twelve files give 5, 5
        // and 2.
        var groups = downloads.GroupBy(d => d.frame).Select(g => g.Count()).ToList();
        Assert.Equal([5, 5, 2], groups);
        Assert.All(names, n => Assert.Equal(n, File.ReadAllText(mW[n])));
        Assert.Equal("old", File.ReadAllText(mW["present.u"]));
        Assert.True(File.Exists(mW["meta/resources.collect"]));
        Assert.Empty(Directory.GetFiles(mW.Res, "*.tmp", SearchOption.AllDirectories));

        mHttp.Requests.Clear();
        Assert.True(Run()); // the collection file marks the copy as made
        Assert.Empty(mHttp.Requests);
    }

    [Fact]
    public void A_download_error_whose_text_holds_braces_is_logged_as_it_is()
    {
        // The file is never shipped, so its download fails. Braces in the logged text would break
        // a logger that took it as a format string.
        Collect("m{0}ss{x}.u");
        Assert.False(Run());
        Assert.True(mW.Log.Has("download error code = "));
        Assert.True(mW.Log.Has("m{0}ss{x}.u"));
    }

    [Fact]
    public void A_failed_file_and_entries_outside_the_folder_leave_the_copy_to_be_made_again()
    {
        Ship("a.u");
        Ship("c.u");
        // Good entries stand before and after the bad ones, to show that a failure or a skipped
        // entry does not stop the rest.
        Collect("a.u", "../../escape.u", "/etc/passwd", "", "missing.u", "c.u");

        Assert.False(Run());

        Assert.True(mW.Log.Has("download error code = "));
        Assert.True(mW.Log.Has("resource collect entry ../../escape.u leaves the resource folder; skipped"));
        Assert.True(mW.Log.Has("resource collect entry /etc/passwd leaves the resource folder; skipped"));
        Assert.DoesNotContain(mHttp.Requests, r => r.url.Contains("escape") || r.url.Contains("passwd"));
        Assert.True(File.Exists(mW["a.u"]));
        Assert.True(File.Exists(mW["c.u"]));
        Assert.False(File.Exists(mW["meta/resources.collect"]));

        // With the missing file supplied, the next run succeeds, although the entries that leave
        // the folder are still listed.
        Ship("missing.u");
        Assert.True(Run());
        Assert.True(File.Exists(mW["missing.u"]));
    }

    [Fact]
    public void On_a_phone_in_publish_mode_the_bundle_loader_copies_before_it_reads_the_manifest()
    {
        var platform = mW.Host.Host.Platform;
        platform.Simulate(Vantor.Engine.Platform.PlatformCode.Android);
        USystemConfig.ResetForTests();
        USystemConfig.Instance = new ULocalSetting { IsDevelopMode = false, IsPublishMode = true };
        UBundleManager.ReadBinaryFile = UFileAccessor.ReadBinaryFile;
        string content = Path.Combine(mW.Host.Folder, "content");
        SourceContent.Write(content);
        var report = Vantor.Engine.Bundles.ContentBuild.Run(content, platform.PackagedAssetFolder);
        // Collected names are requested in lower case, so the manifest must carry a lower-case
        // name where the file system tells case apart.
        File.Move(Path.Combine(platform.PackagedAssetFolder, "meta/GameRes"), Path.Combine(platform.PackagedAssetFolder, "meta/gameres"));
        string collect = "<root>" + string.Concat(report.Bundles.Append("meta/gameres").Select(b => $"<f><p>{b}</p></f>")) + "</root>";
        File.WriteAllText(Path.Combine(platform.PackagedAssetFolder, "meta/resources.collect"), collect);

        bool? created = null;
        UResourceManager.Create(false, ok => created = ok);
        // Create returns before the copy is done, so there is no result yet and assets are still
        // unknown; the frames that follow finish the work.
        Assert.Null(created);
        Assert.False(UResourceManager.IsAssetExist(SourceContent.kHero));
        mW.RunUntil(() => created != null, "the loader's creation");

        Assert.True(created);
        Assert.True(File.Exists(USystemConfig.ResourceFolder + "prefabs/hero_vobj.u"));
        Assert.True(UResourceManager.IsAssetExist(SourceContent.kHero));
        Assert.NotNull(UResourceManager.SynLoadResource<Vantor.Engine.Bundles.AssetObject>(SourceContent.kHero)?.Res);
    }

    [Fact]
    public void A_missing_collection_file_reports_false()
    {
        // Nothing was shipped, so the request for the collection file is the one that fails.
        Assert.False(Run());
        Assert.True(mW.Log.Has("load resource collect meta/Resources.collect failed"));
        Assert.False(File.Exists(mW["meta/resources.collect"]));
    }
}
