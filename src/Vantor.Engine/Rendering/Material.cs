using Vantor.Engine.Core;

namespace Vantor.Engine.Rendering;

/// <summary>
/// How a renderer draws: a shader, a render queue (lower first; 2000 opaque, 3000 and above blended) and named
/// float, colour and texture properties. The main colour and texture are the properties "_Color" and "_MainTex".
/// </summary>
public sealed class Material : EngineObject
{
    public const string kColor = "_Color";
    public const string kMainTex = "_MainTex";
    public const int kOpaqueQueue = 2000;
    public const int kTransparentQueue = 3000;

    readonly Dictionary<string, float> mFloats = new();
    readonly Dictionary<string, Color> mColors = new();
    readonly Dictionary<string, Texture?> mTextures = new();
    string mShaderName;
    Shader? mShader;

    /// <summary>A material drawn with the shader of that name, at the shader's render queue (2000 for an unknown name).</summary>
    public Material(string shaderName = Shader.kUnlit, string name = "Material") : base(name)
    {
        mShaderName = shaderName;
        mColors[kColor] = Color.White;
        if (Shader.Find(shaderName) is { } s)
        {
            mShader = s;
            RenderQueue = s.RenderQueue;
        }
    }

    /// <summary>A material drawn with <paramref name="shader"/>, taking its render queue.</summary>
    public Material(Shader shader, string name = "Material") : this(shader.Name, name) => Shader = shader;

    /// <summary>A copy with its own property tables.</summary>
    public Material(Material source) : base(source.Name)
    {
        mShaderName = source.mShaderName;
        mShader = source.mShader;
        RenderQueue = source.RenderQueue;
        foreach (var kv in source.mFloats)
            mFloats[kv.Key] = kv.Value;
        foreach (var kv in source.mColors)
            mColors[kv.Key] = kv.Value;
        foreach (var kv in source.mTextures)
            mTextures[kv.Key] = kv.Value;
    }

    /// <summary>The name of the shader; setting it looks the shader up again and keeps the render queue.</summary>
    public string ShaderName
    {
        get => mShaderName;
        set
        {
            mShaderName = value ?? "";
            mShader = null;
        }
    }

    /// <summary>
    /// The shader object. A name no shader has gives a stand-in that draws as "Vantor/Unlit". Setting a shader
    /// also sets the render queue to the shader's own.
    /// </summary>
    public Shader Shader
    {
        get
        {
            if (mShader == null || mShader.IsMissing)
                mShader = Shader.Find(mShaderName) ?? Shader.Missing(mShaderName);
            return mShader;
        }
        set
        {
            var s = value ?? Shader.Missing("");
            mShader = s;
            mShaderName = s.Name;
            RenderQueue = s.RenderQueue;
        }
    }

    public int RenderQueue { get; set; } = kOpaqueQueue;

    public Color Color
    {
        get => GetColor(kColor);
        set => SetColor(kColor, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(kMainTex);
        set => SetTexture(kMainTex, value);
    }

    public bool HasProperty(string name) => mFloats.ContainsKey(name) || mColors.ContainsKey(name) || mTextures.ContainsKey(name);

    public bool HasFloat(string name) => mFloats.ContainsKey(name);

    public bool HasColor(string name) => mColors.ContainsKey(name);

    public void SetFloat(string name, float value) => mFloats[name] = value;

    public float GetFloat(string name) => mFloats.TryGetValue(name, out var v) ? v : 0f;

    public void SetColor(string name, Color value) => mColors[name] = value;

    public Color GetColor(string name) => mColors.TryGetValue(name, out var v) ? v : Color.Clear;

    public void SetTexture(string name, Texture? value) => mTextures[name] = value;

    public Texture? GetTexture(string name) => mTextures.TryGetValue(name, out var v) ? v : null;

    /// <summary>The float properties, for backends that hand them to shaders.</summary>
    public IReadOnlyDictionary<string, float> Floats => mFloats;

    /// <summary>The colour properties, for backends that hand them to shaders.</summary>
    public IReadOnlyDictionary<string, Color> Colors => mColors;

    /// <summary>Destroys the material: renderers skip it and restore records ignore it.</summary>
    public void Destroy() => MarkDestroyed();
}
