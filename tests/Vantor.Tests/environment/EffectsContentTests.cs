/*
 * Checks the sample content that the effects rely on. It first parses every sample shader and
 * confirms that those the effect classes look up by name are present, then builds a reduced copy
 * of the content in a temp folder and reads the dependencies of the effects scene from the built
 * manifest. The repository's own content is only read.
 */
using Vantor.Engine.Bundles;
using Vantor.Engine.Rendering;

namespace Vantor.Tests.environment;

[Collection("Static")]
public sealed class EffectsContentTests
{
    [Fact]
    public void Every_sample_shader_reads_and_the_effects_scene_bundle_depends_on_its_shaders_and_depth_map()
    {
        var names = new List<string>();
        foreach (var asset in EffectsWorld.ContentShaders())
        {
            var s = Shader.FromAsset(asset);
            // Shader.FromAsset reports a parse failure in Error, so the message adds the asset
            // name to show which shader failed.
            Assert.True(s.Error == null, asset.Name + ": " + s.Error);
            names.Add(asset.Name);
        }
        // Superset takes the required names first, so further shaders in the content do not break
        // the test.
        Assert.Superset(new HashSet<string>
        {
            UBloom.kShaderName, UMetalGlow.kShaderName, UColorCorrection.kShaderName, UMotionBlur.kShaderName,
            UDepthRenderer.kShaderName, UMetalGlow.kFetchMetalShader, Engine.USimpleShadow.kCasterShader, Engine.USimpleShadow.kBlurShader,
        }, names.ToHashSet());
        Assert.Equal(6, Shader.FromAsset(EffectsWorld.ContentShaders().Single(a => a.Name == Engine.USimpleShadow.kBlurShader)).PassCount);

        string folder = Directory.CreateTempSubdirectory("vantor-effects-").FullName;
        try
        {
            string content = Path.Combine(folder, "content");
            // Only what the scene needs is copied. Relative paths are brought to forward slashes
            // first, so that the prefix filters also match on Windows.
            foreach (string rel in Directory.GetFiles(Path.Combine(EffectsWorld.RepoRoot, "content/sample"), "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(Path.Combine(EffectsWorld.RepoRoot, "content/sample"), f).Replace('\\', '/'))
                .Where(r => r.StartsWith("shaders/") || r.StartsWith("textures/") || r.StartsWith("material/effects_") || r == "levels/effects_test.vscene"))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(content, rel))!);
                File.Copy(Path.Combine(EffectsWorld.RepoRoot, "content/sample", rel), Path.Combine(content, rel));
            }
            var report = ContentBuild.Run(content, Path.Combine(folder, "out"));
            Assert.True(report.Ok, string.Join("\n", report.Errors));
            var meta = AssetBundle.LoadFromMemory(File.ReadAllBytes(Path.Combine(folder, "out", BundleNames.kManifestFile)))!;
            try
            {
                // The bundle name comes from the asset path with its dot turned into an underscore
                // and ".u" added: "levels/effects_test.vscene" becomes
                // "levels/effects_test_vscene.u".
                var deps = meta.LoadAsset<BundleManifest>(BundleFormat.kManifestAssetName)!.GetAllDependencies("levels/effects_test_vscene.u");
                Assert.Superset(new HashSet<string>
                {
                    "shaders/shadow_receiver_vshader.u", "shaders/water_vshader.u", "shaders/metal_vshader.u", "textures/water_deep_png.u",
                    "textures/sky_vcube.u",
                }, deps.ToHashSet());
            }
            finally
            {
                meta.Unload(true);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
