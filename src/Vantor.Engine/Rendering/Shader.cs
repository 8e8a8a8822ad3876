using System.Numerics;
using System.Runtime.CompilerServices;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;

namespace Vantor.Engine.Rendering;

/// <summary>
/// A shader by name: a render queue and our shader source (docs/formats/shader.md): tags, declared
/// properties and keywords, and one or more named passes, each a GLSL 330 vertex and fragment stage. The
/// window backend compiles a pass for the set of enabled keywords on first use (one "#define" each) and keeps
/// it; a source that does not read or compile counts as unsupported and draws as "Vantor/Unlit". See
/// docs/engine.md for the uniforms and attributes the backend provides.
/// </summary>
public sealed class Shader : EngineObject
{
    public const string kUnlit = "Vantor/Unlit";
    public const string kLit = "Vantor/Lit";
    public const string kTransparentDiffuse = "Vantor/Transparent/Diffuse";

    static readonly Lock sLock = new();
    static readonly Dictionary<string, Shader> sRegistered = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Shader> sMissing = new(StringComparer.Ordinal);
    static readonly ConditionalWeakTable<ShaderAsset, Shader> sFromAssets = [];

    readonly ShaderSource.Parsed mParsed;
    string? mCompileError;

    Shader(string name, int renderQueue, string source, bool missing) : base(name)
    {
        RenderQueue = renderQueue;
        Source = source;
        IsMissing = missing;
        mParsed = missing ? new ShaderSource.Parsed([], new Dictionary<string, string>(), [], [], "no shader of this name") : ShaderSource.Parse(source);
        if (mParsed.Passes.Count > 0)
        {
            VertexSource = mParsed.Passes[0].Stage(true, []);
            FragmentSource = mParsed.Passes[0].Stage(false, []);
        }
        IsInterfaceKind = FragmentSource == null || FragmentSource.Contains(kBatchSampler, StringComparison.Ordinal);
        ProjectsItself = !missing && System.Text.RegularExpressions.Regex.IsMatch(source, @"\buniform\s+mat4\s+_Projector\s*;");
        if (!missing && mParsed.Error != null)
            EngineLog.Error("shader " + name + " cannot be read: " + mParsed.Error);
    }

    static Shader() => BuiltinShaders.RegisterAll();

    /// <summary>Queue a material takes when this shader is set on it.</summary>
    public int RenderQueue { get; }

    public string Source { get; }

    /// <summary>The first pass's vertex stage as compiled without keywords, or null when the source has none.</summary>
    public string? VertexSource { get; }

    /// <summary>The first pass's fragment stage as compiled without keywords, or null when the source has none.</summary>
    public string? FragmentSource { get; }

    /// <summary>A stand-in for a name no shader has; it draws as "Vantor/Unlit".</summary>
    public bool IsMissing { get; }

    /// <summary>The texture an interface shader samples: the interface batch binds its texture there.</summary>
    public const string kBatchSampler = "texture0";

    /// <summary>
    /// An interface shader: it samples the batch's <see cref="kBatchSampler"/>, so interface and world triangles
    /// drawn with it go through the interface batch (vertex colour and one texture, the material's colours).
    /// Every other shader draws world triangles (particles, sprites, world text) as it draws meshes, with the
    /// material's textures, their scale and offset, and its other values. A shader without a stage counts as one.
    /// </summary>
    public bool IsInterfaceKind { get; }

    /// <summary>
    /// A projector shader of its own: it declares "uniform mat4 _Projector;" (world to the projector's clip space),
    /// so a projector with a material on it draws its receivers with it rather than through "Hidden/Projector".
    /// </summary>
    public bool ProjectsItself { get; }

    /// <summary>
    /// Whether this shader can draw here: its source reads and the running host's backend compiles every pass
    /// (headless, reading is enough). A missing shader is not supported.
    /// </summary>
    public bool IsSupported
    {
        get
        {
            if (IsMissing || mParsed.Error != null || mCompileError != null)
                return false;
            return GameHost.Current?.Renderer.Supports(this) ?? true;
        }
    }

    /// <summary>Why the source did not read, or the compiler's log of the pass that failed; null when neither happened.</summary>
    public string? Error => mParsed.Error ?? mCompileError;

    /// <summary>Called by a backend whose compiler refused a pass.</summary>
    internal void MarkUnsupported(string log) => mCompileError ??= log;

    public IReadOnlyList<ShaderPass> Passes => mParsed.Passes;

    public int PassCount => mParsed.Passes.Count;

    /// <summary>The shader's own tags (each pass may add its own).</summary>
    public IReadOnlyDictionary<string, string> Tags => mParsed.Tags;

    public IReadOnlyList<ShaderProperty> Properties => mParsed.Properties;

    /// <summary>The keywords the source declares: only these turn into "#define" lines.</summary>
    public IReadOnlyList<string> Keywords => mParsed.Keywords;

    /// <summary>The value of a tag: the shader's own, else its first pass's; "" when neither has it.</summary>
    public string GetTag(string key)
    {
        if (mParsed.Tags.TryGetValue(key, out var v))
            return v;
        return mParsed.Passes.Count > 0 ? mParsed.Passes[0].Tag(key) : "";
    }

    public bool HasProperty(string name) => FindProperty(name) != null;

    public ShaderProperty? FindProperty(string name)
    {
        foreach (var p in mParsed.Properties)
            if (p.Name == name)
                return p;
        return null;
    }

    /// <summary>The index of the pass of that name, or -1.</summary>
    public int FindPass(string name)
    {
        for (int i = 0; i < mParsed.Passes.Count; i++)
            if (mParsed.Passes[i].Name == name)
                return i;
        return -1;
    }

    /// <summary>
    /// As a replacement shader: the first pass whose tag <paramref name="key"/> has the value the drawn shader
    /// gives that tag; -1 (not drawn) when the drawn shader has no such tag or no pass matches it.
    /// </summary>
    public int ReplacementPass(Shader drawn, string key)
    {
        string value = drawn.GetTag(key);
        if (value.Length == 0)
            return -1;
        for (int i = 0; i < mParsed.Passes.Count; i++)
            if (mParsed.Passes[i].Tag(key) == value)
                return i;
        return -1;
    }

    /// <summary>
    /// The declared keywords that are on (enabled on the material or globally) as one bit each, in declaration
    /// order: the key of a compiled variant.
    /// </summary>
    public ulong VariantKey(IReadOnlySet<string>? materialKeywords, ShaderGlobals? globals)
    {
        ulong key = 0;
        var kw = mParsed.Keywords;
        for (int i = 0; i < kw.Count && i < ShaderSource.kMaxKeywords; i++)
            if ((materialKeywords?.Contains(kw[i]) ?? false) || (globals?.IsKeywordEnabled(kw[i]) ?? false))
                key |= 1UL << i;
        return key;
    }

    /// <summary>The declared keywords a variant key turns on.</summary>
    public IEnumerable<string> VariantKeywords(ulong key)
    {
        var kw = mParsed.Keywords;
        for (int i = 0; i < kw.Count && i < ShaderSource.kMaxKeywords; i++)
            if ((key & (1UL << i)) != 0)
                yield return kw[i];
    }

    /// <summary>The running host's shared inputs; null without a host.</summary>
    static ShaderGlobals? Globals => GameHost.Current?.Renderer.Globals;

    public static void EnableKeyword(string keyword) => Globals?.EnableKeyword(keyword);

    public static void DisableKeyword(string keyword) => Globals?.DisableKeyword(keyword);

    public static bool IsKeywordEnabled(string keyword) => Globals?.IsKeywordEnabled(keyword) ?? false;

    public static void SetGlobalFloat(string name, float value) => Globals?.SetFloat(name, value);

    public static void SetGlobalVector(string name, Vector4 value) => Globals?.SetVector(name, value);

    public static void SetGlobalColor(string name, Color value) => Globals?.SetVector(name, new Vector4(value.R, value.G, value.B, value.A));

    public static void SetGlobalMatrix(string name, Matrix4x4 value) => Globals?.SetMatrix(name, value);

    public static void SetGlobalTexture(string name, Texture? value) => Globals?.SetTexture(name, value);

    public static Texture? GetGlobalTexture(string name) => Globals?.GetTexture(name);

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

    /// <summary>A registered shader (a built-in one, or one registered by code) of that exact name; null when none is.</summary>
    internal static Shader? FindRegistered(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        lock (sLock)
            return sRegistered.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>"Vantor/Unlit", the shader every failure falls back to.</summary>
    public static Shader Unlit => Find(kUnlit)!;

    /// <summary>The shader object of a shader asset; one per asset (a built-in shader's own mirror gives the built-in).</summary>
    public static Shader FromAsset(ShaderAsset asset)
    {
        lock (sLock)
        {
            if (sRegistered.TryGetValue(asset.Name, out var reg) && reg.Source == asset.Source)
                return reg;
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
}
