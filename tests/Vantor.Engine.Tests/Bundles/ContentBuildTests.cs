/*
 * Checks the content builder from source folder to finished bundles, and the naming rules it
 * relies on. The first two tests run ContentBuild on a temporary folder and look at its report,
 * the bundle files and the manifest. The other two feed asset paths straight to BundleNames, which
 * normalises a path and then derives the bundle file name from it.
 */
using Vantor.Engine.Bundles;

namespace Vantor.Engine.Tests.Bundles;

public class ContentBuildTests
{
    [Fact]
    public void Builds_one_bundle_per_asset_named_after_its_path_and_a_manifest_with_dependencies()
    {
        using var f = new TempFolder();
        SampleContent.Write(f);
        var report = ContentBuild.Run(f["content"], f["out"]);
        Assert.True(report.Ok, string.Join("\n", report.Errors));
        // A file of unknown kind is skipped with a warning and does not fail the build.
        Assert.Contains(report.Warnings, w => w.Contains("misc/notes.xyz"));
        foreach (string b in new[] { "shaders/standard_vshader.u", "textures/stone_png.u", "material/stone_vmat.u", "prefabs/hero_vobj.u", "levels/town_vscene.u", "font/main_ttf.u", "data/readme_txt.u" })
            Assert.True(File.Exists(f["out/" + b]), b);

        var meta = AssetBundle.LoadFromMemory(File.ReadAllBytes(f["out/meta/GameRes"]))!;
        try
        {
            var manifest = meta.LoadAsset<BundleManifest>(BundleFormat.kManifestAssetName)!;
            Assert.Equal(report.Bundles, manifest.GetAllAssetBundles());
            Assert.Equal(["material/stone_vmat.u"], manifest.GetDirectDependencies("prefabs/hero_vobj.u"));
            // The indirect dependencies follow the chain from the scene to the prefab, to its
            // material, and on to the texture and shader. The order is part of what is compared.
            Assert.Equal(["prefabs/hero_vobj.u", "material/stone_vmat.u", "textures/stone_png.u", "shaders/standard_vshader.u"],
                manifest.GetAllDependencies("levels/town_vscene.u"));
            Assert.Empty(manifest.GetAllDependencies("font/main_ttf.u"));
            Assert.Empty(manifest.GetAllDependencies("unknown_u.u"));
        }
        finally { meta.Unload(true); }
    }

    [Fact]
    public void Missing_reference_and_bad_template_text_fail_the_build_naming_file_and_line()
    {
        using var f = new TempFolder();
        f.Write("content/a.vobj", "object A\n  component X\n    m = @nowhere/thing.png\n");
        // The three-space indent on the second line is the mistake, hence the expected prefix
        // "b.vobj:2:".
        f.Write("content/b.vobj", "object B\n   layer = 1\n");
        var report = ContentBuild.Run(f["content"], f["out"]);
        Assert.False(report.Ok);
        Assert.Contains(report.Errors, e => e.Contains("a.vobj") && e.Contains("nowhere/thing.png"));
        Assert.Contains(report.Errors, e => e.StartsWith("b.vobj:2:", StringComparison.Ordinal));
        // A failed build must leave no manifest behind.
        Assert.False(File.Exists(f["out/meta/GameRes"]));
    }

    /// <summary>
    /// In the last row the dot belongs to a folder, so it stays and the file just gains ".u".
    /// </summary>
    [Theory]
    [InlineData("material/ui/uigray.mat", "material/ui/uigray_mat.u")]
    [InlineData("ui/tongyong/an_hui.png", "ui/tongyong/an_hui_png.u")]
    [InlineData("font/main.ttf", "font/main_ttf.u")]
    [InlineData("a.b/noext", "a.b/noext.u")]
    public void Bundle_file_is_the_asset_path_with_its_last_dot_made_an_underscore(string asset, string bundle)
        => Assert.Equal(bundle, BundleNames.BundlePathOf(asset));

    /// <summary>
    /// Backslashes become slashes, letters become lower case, and a leading "assets/" and then
    /// "resources/" are removed. A prefix counts only at the start and with its slash, so
    /// "assets/resources" keeps "resources".
    /// </summary>
    [Theory]
    [InlineData(@"Assets\Resources\Material\UI\UIGray.mat", "material/ui/uigray.mat")]
    [InlineData("Resources/material/ui/uigray.mat", "material/ui/uigray.mat")]
    [InlineData("assets/resources/", "")]
    [InlineData("ui/assets/a.png", "ui/assets/a.png")]
    [InlineData("ASSETS/x", "x")]
    [InlineData("assets/resources", "resources")]
    public void Asset_paths_are_normalised_before_naming(string path, string key)
        => Assert.Equal(key, BundleNames.NormalizeAssetPath(path));
}
