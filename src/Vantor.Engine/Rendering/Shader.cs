using System.Runtime.CompilerServices;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;

namespace Vantor.Engine.Rendering;

/// <summary>
/// A shader by name: a render queue and GLSL 330 source holding a vertex and a fragment stage, each starting
/// at a line "#shader vertex" or "#shader fragment". The window backend compiles it on first use; a source
/// that does not compile logs one error line and draws as "Vantor/Unlit". See docs/engine.md for the
/// uniforms and attributes the backend provides.
/// </summary>
public sealed class Shader : EngineObject
{
    public const string kUnlit = "Vantor/Unlit";
    public const string kLit = "Vantor/Lit";
    public const string kTransparentDiffuse = "Vantor/Transparent/Diffuse";
    const string kVertexMark = "#shader vertex";
    const string kFragmentMark = "#shader fragment";

    static readonly Lock sLock = new();
    static readonly Dictionary<string, Shader> sRegistered = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Shader> sMissing = new(StringComparer.Ordinal);
    static readonly ConditionalWeakTable<ShaderAsset, Shader> sFromAssets = [];

    Shader(string name, int renderQueue, string source, bool missing) : base(name)
    {
        RenderQueue = renderQueue;
        Source = source;
        IsMissing = missing;
        (VertexSource, FragmentSource) = Split(source);
    }

    static Shader() => BuiltinShaders.RegisterAll();

    /// <summary>Queue a material takes when this shader is set on it.</summary>
    public int RenderQueue { get; }

    public string Source { get; }

    /// <summary>The vertex stage, or null when the source has none.</summary>
    public string? VertexSource { get; }

    /// <summary>The fragment stage, or null when the source has none.</summary>
    public string? FragmentSource { get; }

    /// <summary>A stand-in for a name no shader has; it draws as "Vantor/Unlit".</summary>
    public bool IsMissing { get; }

    /// <summary>All of ours run everywhere the engine runs.</summary>
    public bool IsSupported => true;

    /// <summary>Makes a shader findable by name for the whole run; a later one of the same name replaces it.</summary>
    public static Shader Register(string name, int renderQueue, string source)
    {
        var s = new Shader(name, renderQueue, source, false);
        lock (sLock)
            sRegistered[name] = s;
        return s;
    }

    /// <summary>
    /// The shader of that exact name: registered ones (the built-in three among them) first, then shader assets of
    /// open bundles; null when none has it.
    /// </summary>
    public static Shader? Find(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        lock (sLock)
            if (sRegistered.TryGetValue(name, out var s))
                return s;
        return Shaders.Find(name) is { } asset ? FromAsset(asset) : null;
    }

    /// <summary>"Vantor/Unlit", the shader every failure falls back to.</summary>
    public static Shader Unlit => Find(kUnlit)!;

    /// <summary>The shader object of a shader asset; one per asset.</summary>
    public static Shader FromAsset(ShaderAsset asset)
    {
        lock (sLock)
        {
            if (!sFromAssets.TryGetValue(asset, out var s))
            {
                s = new Shader(asset.Name, asset.RenderQueue, asset.Source, false);
                sFromAssets.Add(asset, s);
            }
            return s;
        }
    }

    /// <summary>The stand-in for a name no shader has (one per name).</summary>
    internal static Shader Missing(string name)
    {
        lock (sLock)
        {
            if (!sMissing.TryGetValue(name, out var s))
                sMissing[name] = s = new Shader(name, Material.kOpaqueQueue, "", true);
            return s;
        }
    }

    static (string?, string?) Split(string source)
    {
        int v = source.IndexOf(kVertexMark, StringComparison.Ordinal);
        int f = source.IndexOf(kFragmentMark, StringComparison.Ordinal);
        if (v < 0 || f < 0)
            return (null, null);
        string Stage(int at, int end) => source[(at + kVertexMark.Length)..end].TrimStart('\r', '\n');
        return v < f
            ? (Stage(v, f), source[(f + kFragmentMark.Length)..].TrimStart('\r', '\n'))
            : (source[(v + kVertexMark.Length)..].TrimStart('\r', '\n'), source[(f + kFragmentMark.Length)..v].TrimStart('\r', '\n'));
    }
}
