using System.Reflection;
using Vantor.Engine.Bundles;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Tests.Support;

namespace Vantor.Tests.environment;

/// <summary>
/// A headless host with the content shaders registered by name (as the development loader does), a main
/// camera object and a directional light; the shader registry, the options and the logger are put back at the end.
/// </summary>
public sealed class EffectsWorld : IDisposable
{
    public EffectsWorld(bool shaders = true, bool light = true)
    {
        UShaderManager.ResetForTests();
        UGameSettings.ResetToDefaults();
        if (shaders)
            RegisterContentShaders();
        Host = new FrameworkHost();
        Camera = Host.Make("MainCamera").AddComponent<Camera>();
        if (light)
        {
            Light = Host.Make("Sun").AddComponent<Light>();
            Light.Shadows = LightShadows.Soft;
            Light.Transform.SetLocalEuler(new(50, 30, 0));
        }
    }

    public FrameworkHost Host { get; }

    public Camera Camera { get; }

    public Light? Light { get; }

    public RecordingBackend Recorder => (RecordingBackend)Host.Host.Renderer;

    public SceneObject Make(string name) => Host.Make(name);

    public static string RepoRoot => Path.GetFullPath(typeof(EffectsWorld).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "RepoRoot").Value!);

    /// <summary>Every shader source of the sample content, read by the content builder's reader.</summary>
    public static IEnumerable<ShaderAsset> ContentShaders()
    {
        var warnings = new List<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(RepoRoot, "content/sample/shaders"), "*.vshader").Order(StringComparer.Ordinal))
            if (ContentBuild.ReadSource(file, "shaders/" + Path.GetFileName(file), warnings) is { Asset: ShaderAsset s })
                yield return s;
    }

    public static void RegisterContentShaders()
    {
        foreach (var s in ContentShaders())
            UShaderManager.RegisterShader(s);
    }

    /// <summary>The blits of the last frame drawn with a shader of that name.</summary>
    public List<BlitCommand> Blits(string shader) => Recorder.LastFrame!.Of<BlitCommand>().Where(b => b.Shader == shader).ToList();

    public void Dispose()
    {
        Host.Dispose();
        UShaderManager.ResetForTests();
        UGameSettings.ResetToDefaults();
    }
}
