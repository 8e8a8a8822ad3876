namespace Vantor.Engine.Bundles;

/// <summary>
/// The engine's shader lookup by exact name: shaders built into the engine, then shaders loaded from
/// bundles that are still alive.
/// </summary>
public static class Shaders
{
    static readonly Lock sLock = new();
    static readonly Dictionary<string, ShaderAsset> sBuiltIn = [];
    static readonly List<ShaderAsset> sLoaded = [];
    static readonly Dictionary<string, ShaderAsset> sEngineMirrors = [];

    /// <summary>Makes a shader findable for the whole run; a second shader of the same name is ignored.</summary>
    public static void RegisterBuiltIn(ShaderAsset shader)
    {
        lock (sLock)
            sBuiltIn.TryAdd(shader.Name, shader);
    }

    internal static void OnLoaded(ShaderAsset shader)
    {
        lock (sLock)
        {
            sLoaded.RemoveAll(s => !s.IsAlive);
            sLoaded.Add(shader);
        }
    }

    /// <summary>The shader of that exact name, or null.</summary>
    public static ShaderAsset? Find(string name)
    {
        lock (sLock)
        {
            if (sBuiltIn.TryGetValue(name, out var s))
                return s;
            return sLoaded.Find(x => x.IsAlive && x.Name == name);
        }
    }

    /// <summary>
    /// The shader of that exact name as <see cref="Find"/> has it, or else one of the engine's own shaders
    /// ("Vantor/Lit" and the others built in), as an asset whose drawable shader is the built-in itself; null when
    /// neither knows the name.
    /// </summary>
    public static ShaderAsset? FindOrEngine(string name)
    {
        if (Find(name) is { } asset)
            return asset;
        if (Rendering.Shader.FindRegistered(name) is not { IsMissing: false } s)
            return null;
        lock (sLock)
        {
            if (!sEngineMirrors.TryGetValue(name, out var mirror))
                sEngineMirrors[name] = mirror = new ShaderAsset { Name = name, RenderQueue = s.RenderQueue, Source = s.Source };
            return mirror;
        }
    }
}
