using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.Engine.Rendering;

/// <summary>
/// How a renderer draws: a shader, a render queue (lower first; 2000 opaque, 3000 and above blended), enabled
/// keywords and named float, colour or vector, matrix and texture properties (with a scale and offset per
/// texture). Colours and vectors are one kind of value. The main colour and texture are "_Color" and "_MainTex".
/// A material made on a shader starts with the defaults the shader declares.
/// </summary>
public sealed class Material : EngineObject
{
    public const string kColor = "_Color";
    public const string kMainTex = "_MainTex";
    public const int kOpaqueQueue = 2000;
    public const int kTransparentQueue = 3000;

    readonly Dictionary<string, float> mFloats = new();
    readonly Dictionary<string, Color> mColors = new();
    readonly Dictionary<string, Matrix4x4> mMatrices = new();
    readonly Dictionary<string, Texture?> mTextures = new();
    readonly Dictionary<string, Vector4> mTextureST = new();
    readonly Dictionary<string, Cubemap?> mCubemaps = new();
    readonly HashSet<string> mKeywords = new(StringComparer.Ordinal);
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
            TakeDefaults(s);
        }
    }

    /// <summary>A material drawn with <paramref name="shader"/>, taking its render queue and declared defaults.</summary>
    public Material(Shader shader, string name = "Material") : base(name)
    {
        mShaderName = shader.Name;
        mColors[kColor] = Color.White;
        Shader = shader;
        TakeDefaults(shader);
    }

    /// <summary>A copy with its own property tables and keywords.</summary>
    public Material(Material source) : base(source.Name)
    {
        mShaderName = source.mShaderName;
        mShader = source.mShader;
        RenderQueue = source.RenderQueue;
        HideFlags = source.HideFlags;
        foreach (var kv in source.mFloats)
            mFloats[kv.Key] = kv.Value;
        foreach (var kv in source.mColors)
            mColors[kv.Key] = kv.Value;
        foreach (var kv in source.mMatrices)
            mMatrices[kv.Key] = kv.Value;
        foreach (var kv in source.mTextures)
            mTextures[kv.Key] = kv.Value;
        foreach (var kv in source.mTextureST)
            mTextureST[kv.Key] = kv.Value;
        foreach (var kv in source.mCubemaps)
            mCubemaps[kv.Key] = kv.Value;
        mKeywords.UnionWith(source.mKeywords);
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

    /// <summary>How many passes drawing this material takes: its shader's.</summary>
    public int PassCount => Shader.PassCount;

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

    /// <summary>Whether the material holds a value of that name or its shader declares it.</summary>
    public bool HasProperty(string name) =>
        mFloats.ContainsKey(name) || mColors.ContainsKey(name) || mTextures.ContainsKey(name) || mMatrices.ContainsKey(name)
        || mCubemaps.ContainsKey(name) || Shader.HasProperty(name);

    public bool HasFloat(string name) => mFloats.ContainsKey(name);

    public bool HasColor(string name) => mColors.ContainsKey(name);

    public void SetFloat(string name, float value) => mFloats[name] = value;

    public float GetFloat(string name) => mFloats.TryGetValue(name, out var v) ? v : 0f;

    public void SetColor(string name, Color value) => mColors[name] = value;

    public Color GetColor(string name) => mColors.TryGetValue(name, out var v) ? v : Color.Clear;

    /// <summary>A four-component value; stored with the colours (a vector and a colour of one name are one value).</summary>
    public void SetVector(string name, Vector4 value) => mColors[name] = new Color(value.X, value.Y, value.Z, value.W);

    public Vector4 GetVector(string name) => mColors.TryGetValue(name, out var c) ? new Vector4(c.R, c.G, c.B, c.A) : Vector4.Zero;

    public void SetMatrix(string name, Matrix4x4 value) => mMatrices[name] = value;

    /// <summary>The setters by property id (<see cref="ShaderPropertyIds"/>).</summary>
    public void SetFloat(int id, float value) => SetFloat(ShaderPropertyIds.Name(id), value);

    public void SetVector(int id, Vector4 value) => SetVector(ShaderPropertyIds.Name(id), value);

    public void SetMatrix(int id, Matrix4x4 value) => SetMatrix(ShaderPropertyIds.Name(id), value);

    public void SetTexture(int id, Texture? value) => SetTexture(ShaderPropertyIds.Name(id), value);

    public bool HasProperty(int id) => HasProperty(ShaderPropertyIds.Name(id));

    public Matrix4x4 GetMatrix(string name) => mMatrices.TryGetValue(name, out var v) ? v : Matrix4x4.Identity;

    public void SetTexture(string name, Texture? value) => mTextures[name] = value;

    public Texture? GetTexture(string name) => mTextures.TryGetValue(name, out var v) ? v : null;

    /// <summary>A cube map property (a shader's "#property NAME cubemap", sampled by direction).</summary>
    public void SetCubemap(string name, Cubemap? value) => mCubemaps[name] = value;

    public Cubemap? GetCubemap(string name) => mCubemaps.TryGetValue(name, out var v) ? v : null;

    /// <summary>Texture coordinates are multiplied by the scale, then the offset is added (shaders see "name_ST" = (scale, offset)).</summary>
    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = TextureScaleOffset(name);
        mTextureST[name] = new Vector4(scale.X, scale.Y, st.Z, st.W);
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = TextureScaleOffset(name);
        mTextureST[name] = new Vector4(st.X, st.Y, offset.X, offset.Y);
    }

    public Vector2 GetTextureScale(string name)
    {
        var st = TextureScaleOffset(name);
        return new Vector2(st.X, st.Y);
    }

    public Vector2 GetTextureOffset(string name)
    {
        var st = TextureScaleOffset(name);
        return new Vector2(st.Z, st.W);
    }

    /// <summary>(scale x, scale y, offset x, offset y) of a texture property; (1, 1, 0, 0) unless set.</summary>
    public Vector4 TextureScaleOffset(string name) => mTextureST.TryGetValue(name, out var v) ? v : new Vector4(1, 1, 0, 0);

    public void EnableKeyword(string keyword)
    {
        if (!string.IsNullOrEmpty(keyword))
            mKeywords.Add(keyword);
    }

    public void DisableKeyword(string keyword)
    {
        if (keyword != null)
            mKeywords.Remove(keyword);
    }

    public bool IsKeywordEnabled(string keyword) => keyword != null && mKeywords.Contains(keyword);

    /// <summary>The enabled keywords; assigning replaces them.</summary>
    public string[] ShaderKeywords
    {
        get => [.. mKeywords.Order(StringComparer.Ordinal)];
        set
        {
            mKeywords.Clear();
            foreach (string k in value ?? [])
                EnableKeyword(k);
        }
    }

    public IReadOnlySet<string> Keywords => mKeywords;

    /// <summary>The float properties, for backends that hand them to shaders.</summary>
    public IReadOnlyDictionary<string, float> Floats => mFloats;

    /// <summary>The colour and vector properties, for backends that hand them to shaders.</summary>
    public IReadOnlyDictionary<string, Color> Colors => mColors;

    public IReadOnlyDictionary<string, Matrix4x4> Matrices => mMatrices;

    public IReadOnlyDictionary<string, Texture?> Textures => mTextures;

    public IReadOnlyDictionary<string, Cubemap?> Cubemaps => mCubemaps;

    // the concrete maps for the backends' per-draw walks: their enumerators are structs, the interfaces' are boxed
    internal Dictionary<string, float> FloatMap => mFloats;

    internal Dictionary<string, Color> ColorMap => mColors;

    internal Dictionary<string, Matrix4x4> MatrixMap => mMatrices;

    internal Dictionary<string, Texture?> TextureMap => mTextures;

    internal Dictionary<string, Cubemap?> CubemapMap => mCubemaps;

    /// <summary>Destroys the material: renderers skip it and restore records ignore it.</summary>
    public void Destroy() => MarkDestroyed();

    void TakeDefaults(Shader s)
    {
        foreach (var p in s.Properties)
        {
            switch (p.Kind)
            {
                case ShaderPropertyKind.Float:
                    mFloats.TryAdd(p.Name, p.Default.X);
                    break;
                case ShaderPropertyKind.Color or ShaderPropertyKind.Vector:
                    var c = new Color(p.Default.X, p.Default.Y, p.Default.Z, p.Default.W);
                    if (p.Name == kColor)
                        mColors[kColor] = c;
                    else
                        mColors.TryAdd(p.Name, c);
                    break;
            }
        }
    }
}
