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

    // the engine's built-in shaders enter this registry when the shader type first starts
    static Shaders() => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Rendering.Shader).TypeHandle);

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
}
