/*
 * Tests how USceneData builds a scene from the scene list and its info, light and grid files. Most
 * tests pass ReadTree, which reads fixture files and records each path asked for; one goes through
 * the real file gateway instead. Loaded scenes are kept in static state, so it is reset before and
 * after each test, and the recorded paths show what was served without reading. Missing or broken
 * files leave their part of the scene null or empty, and the scene is still returned.
 */
using System.Numerics;
using Vantor.Data;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Tests.Support;

namespace Vantor.Tests.data;

[Collection("Static")]
public sealed class USceneDataTests : IDisposable
{
    /// <summary>
    /// The fixtures are looked up beside the test binaries, so they have to be copied to the output
    /// folder.
    /// </summary>
    static readonly string kRoot = Path.Combine(AppContext.BaseDirectory, "data", "fixtures", "scenes");
    readonly List<string> mReads = new();

    public USceneDataTests() => USceneData.Reset();

    public void Dispose() => USceneData.Reset();

    // Resource-relative names, lower-cased as the file gateway does outside development mode.
    UXmlElement? ReadTree(string path)
    {
        // Records the path before lower-casing, so it can be compared with kSceneList as it was
        // asked for.
        mReads.Add(path);
        string file = Path.Combine(kRoot, path.ToLowerInvariant());
        return File.Exists(file) ? UXMLParser.LoadXML(File.ReadAllText(file)) : null;
    }

    USceneData? Get(string scene) => USceneData.Get(scene, ReadTree);

    [Fact]
    public void A_scene_reads_its_info_light_and_grid_files()
    {
        using var log = new LogCapture();
        var town = Get("town")!;

        var cam = town.mCamera!;
        Assert.Equal((new Color(0.1f, 0.2f, 0.3f, 1), 1000f), (cam.mColor, cam.mFar));
        Assert.True(cam.mBloomEffect.mEnable);
        Assert.Equal(USceneData.UCameraData.UBloomEffect.EResolution.High, cam.mBloomEffect.mResolution);
        Assert.Equal((0.25f, 1), (cam.mBloomEffect.mThreshold, cam.mBloomEffect.mBlurIterations));
        var cc = cam.mColorCorrectionEffect;
        Assert.Equal((1.25f, 1f), (cc.mSaturation, cc.mExposure));
        Assert.Equal(3, cc.mCurveR.Length);
        Assert.Equal((WrapMode.Once, WrapMode.Loop), (cc.mCurveR.PreWrapMode, cc.mCurveR.PostWrapMode));
        Assert.Equal(new[] { (0f, 0f), (1f, 1f) }, cc.mCurveG.Keys.Select(k => (k.Time, k.Value)));

        var env = town.mEnvironment!;
        Assert.Equal((true, FogMode.ExponentialSquared, 300f, 0f), (env.mEnableFog, env.mFogMode, env.mLinearFogEnd, env.mLinearFogStart));
        Assert.Equal(new Dictionary<string, bool> { ["Models/House01.prefab"] = true, ["Models/Tree02.prefab"] = false }, town.Objects);

        Assert.Equal("Scenes/Town/Lightmaps", town.LightmapPath);
        Assert.Equal(2, town.Lightmap!.Length);
        // A map the light file does not name stays null, so users of a lightmap must expect gaps.
        Assert.Equal(("Scenes/Town/Lightmap-0_light.exr", "Scenes/Town/Lightmap-0_dir.png", (string?)null),
            (town.Lightmap[0].ColorMap, town.Lightmap[0].DirMap, town.Lightmap[0].ShadowMap));
        Assert.Equal(((string?)null, "Scenes/Town/Lightmap-1_shadow.png"), (town.Lightmap[1].DirMap, town.Lightmap[1].ShadowMap));

        var grid = town.mHeightmapData!;
        Assert.Equal((0.5f, 0f, 20f), (grid.mInterval, grid.mStepX, grid.mStepZ));
        Assert.Equal((-10f, 10f, -1.5f, 8f, -20f, 20f), (grid.mMinX, grid.mMaxX, grid.mMinY, grid.mMaxY, grid.mMinZ, grid.mMaxZ));
        Assert.Equal(new[] { new Vector3(1, 2, 3), new Vector3(4, 5.5f, -6) }, grid.mData);
        // The unreadable grid point is logged and skipped, leaving the two good points; nothing
        // else in this scene may log.
        Assert.Single(log.Lines);
        Assert.Contains("grid point (a,b,c) is no point", log.Lines[0].Msg);
    }

    [Fact]
    public void A_scene_is_read_once_and_unlisted_scenes_are_none()
    {
        var first = Get("town");
        int reads = mReads.Count;
        Assert.Same(first, Get("town"));
        // The second Get is answered from memory, without touching any file.
        Assert.Equal(reads, mReads.Count);
        Assert.Null(Get("nowhere"));
        Assert.True(USceneData.GetDataMap(ReadTree).ContainsKey("bare"));
        // The list is read once although four calls needed it.
        Assert.Equal(1, mReads.Count(r => r == USceneData.kSceneList));
    }

    [Fact]
    public void Missing_files_leave_their_parts_empty_and_only_the_info_logs()
    {
        using var log = new LogCapture();
        var bare = Get("bare")!;
        Assert.Equal((null, null, null, null), (bare.mCamera, bare.mEnvironment, bare.Lightmap, bare.mHeightmapData));
        Assert.Empty(bare.Objects);
        // Only the info file is treated as required; missing light and grid files pass without a
        // message.
        Assert.Equal(new[] { "[Error]:error to load scene info." }, log.Lines.Select(l => l.Msg));
        // A scene with empty parts is kept like any other, so its missing files are not looked for
        // on each call.
        Assert.Same(bare, Get("bare"));
    }

    [Fact]
    public void Broken_info_and_grid_files_are_logged_and_the_scene_still_loads()
    {
        using var log = new LogCapture();
        var broken = Get("broken")!;
        Assert.Null(broken.mCamera);
        Assert.Null(broken.mHeightmapData);
        Assert.True(log.Has("parser xml error"));
        Assert.True(log.Has("error to load scene info."));
        // The message names the first bound that is absent, and the whole grid is dropped for it.
        Assert.True(log.Has("error to load scene grid. data/scenes/broken_grid.xml grid desc has no mMaxX"));
    }

    [Fact]
    public void A_missing_scene_list_is_logged_and_tried_again()
    {
        using var log = new LogCapture();
        Func<string, UXmlElement?> none = p =>
        {
            mReads.Add(p);
            return null;
        };
        Assert.Empty(USceneData.GetDataMap(none));
        Assert.Null(USceneData.Get("town", none));
        // An empty result is not kept: each of the two calls asks for the list again, which is why
        // the working reader succeeds afterwards.
        Assert.Equal(2, mReads.Count);
        Assert.Equal(2, log.Lines.Count(l => l.Msg == "[Error]:error to load scene map."));
        Assert.NotNull(Get("town"));
    }

    [Fact]
    public void The_public_forms_read_through_the_file_gateway()
    {
        // Development mode is off because the fixtures are found by lower-cased names.
        using var scope = new GatewayScope(develop: false);
        string resources = UFileAccessor.GetPath("").TrimEnd('/');
        foreach (var file in Directory.GetFiles(kRoot, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(resources, Path.GetRelativePath(kRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Assert.True(USceneData.IsExist("town"));
        // Scene names are case-sensitive even though file paths are lower-cased.
        Assert.False(USceneData.IsExist("Town"));
        Assert.Equal(new[] { "town", "bare", "broken" }, USceneData.DataMap.Keys);
        var town = USceneData.Get("town")!;
        Assert.Equal(1000f, town.mCamera!.mFar);
        Assert.Equal(2, town.mHeightmapData!.mData.Count);
        Assert.Same(town, USceneData.Get("town"));
        // Get and DataMap hand out the same instance, so a change made through one is seen through
        // the other.
        Assert.Same(town, USceneData.DataMap["town"]);
    }

    [Theory]
    [InlineData("Assets/Scenes/A", "Scenes/A")]
    [InlineData("abcdefgFolder", "Folder")]
    [InlineData("Assets/", "")]
    [InlineData("Ab", "")]
    public void The_lightmap_folder_loses_its_first_seven_characters(string path, string expected)
    {
        // Seven is the length of "Assets/", but the prefix itself is not checked: "abcdefgFolder"
        // loses "abcdefg". A path of seven characters or fewer gives an empty string and no range
        // error.
        var root = new UXmlElement("lightmaps");
        root.AddAttribute("path", path);
        var data = new USceneData();
        data.LoadLight(root);
        Assert.Equal(expected, data.LightmapPath);
        // A root without children gives an empty array, whereas a missing light file leaves
        // Lightmap null.
        Assert.Empty(data.Lightmap!);
    }
}
