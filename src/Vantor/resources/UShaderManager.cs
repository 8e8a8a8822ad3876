using Vantor.Engine.Bundles;
using Vantor.Engine.Rendering;

namespace Vantor;

/// <summary>
/// The one place shaders are looked up by name. Shader bundles register their shader and are held, with
/// their dependencies, until <see cref="ClearCache"/> at quit; names the registry does not know are asked
/// of the engine and remembered.
/// </summary>
public static class UShaderManager
{
    static readonly List<IResource> mAssets = [];
    // The references each registration took, in release order, so quitting gives back exactly those.
    static readonly List<List<IResource>> mAssetInfos = [];
    static readonly Dictionary<string, ShaderAsset> mShaders = new(StringComparer.Ordinal);

    /// <summary>Registers the shader loaded as the main asset of <paramref name="asset"/>; the first shader of a name stays.</summary>
    public static void RegisterShader(IResource? asset, ShaderAsset? shader)
    {
        if (asset?.Res == null)
            return;
        if (!mAssets.Contains(asset))
        {
            // One hold per asset: a second registration of the same bundle takes no second reference,
            // because the quit releases each asset once.
            var info = UBundleManager.GetAssetInfo(asset, true);
            foreach (var r in info)
                r.AddRef();
            info.Reverse();
            mAssets.Add(asset);
            mAssetInfos.Add(info);
        }
        if (shader != null)
            mShaders.TryAdd(shader.Name, shader);
    }

    /// <summary>Registers a shader that has no bundle behind it.</summary>
    public static void RegisterShader(ShaderAsset? shader)
    {
        if (shader == null)
            return;
        ULogger.Info("register shader {0}", shader.Name);
        mShaders.TryAdd(shader.Name, shader);
    }

    /// <summary>The shader of that exact name: registered, remembered, or found by the engine; null when none knows it.</summary>
    public static ShaderAsset? FindShader(string? name)
    {
        if (name == null)
            return null;
        if (mShaders.TryGetValue(name, out var s))
            return s;
        s = EngineFind(name);
        if (s != null)
            mShaders[name] = s;
        return s;
    }

    /// <summary>The drawable shader of that name (<see cref="FindShader"/> turned into the engine's shader object); null when none knows it.</summary>
    internal static Shader? FindDrawable(string? name) => FindShader(name) is { } asset ? Shader.FromAsset(asset) : null;

    /// <summary>The engine's own lookup; replaceable so that tests can count lookups.</summary>
    internal static Func<string, ShaderAsset?> EngineFind { get; set; } = Shaders.FindOrEngine;

    /// <summary>Forgets every shader and releases each registered bundle: the shader's own first, then its dependencies last to first.</summary>
    public static void ClearCache()
    {
        mShaders.Clear();
        foreach (var info in mAssetInfos)
            foreach (var r in info)
                r.Release();
        mAssets.Clear();
        mAssetInfos.Clear();
    }

    /// <summary>The assets whose bundles the registry holds, in registration order.</summary>
    public static IReadOnlyList<IResource> Assets => mAssets;

    internal static void ResetForTests()
    {
        mShaders.Clear();
        mAssets.Clear();
        mAssetInfos.Clear();
        EngineFind = Shaders.FindOrEngine;
    }
}
