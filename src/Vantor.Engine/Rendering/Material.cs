using Vantor.Engine.Core;

namespace Vantor.Engine.Rendering;

/// <summary>
/// How a renderer draws: a shader by name, a render queue (lower first; 2000 opaque, 3000 transparent) and named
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

    public Material(string shaderName = "Default", string name = "Material") : base(name)
    {
        ShaderName = shaderName;
        mColors[kColor] = Color.White;
    }

    /// <summary>A copy with its own property tables.</summary>
    public Material(Material source) : base(source.Name)
    {
        ShaderName = source.ShaderName;
        RenderQueue = source.RenderQueue;
        foreach (var kv in source.mFloats)
            mFloats[kv.Key] = kv.Value;
        foreach (var kv in source.mColors)
            mColors[kv.Key] = kv.Value;
        foreach (var kv in source.mTextures)
            mTextures[kv.Key] = kv.Value;
    }

    public string ShaderName { get; set; }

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

    public void SetFloat(string name, float value) => mFloats[name] = value;

    public float GetFloat(string name) => mFloats.TryGetValue(name, out var v) ? v : 0f;

    public void SetColor(string name, Color value) => mColors[name] = value;

    public Color GetColor(string name) => mColors.TryGetValue(name, out var v) ? v : Color.Clear;

    public void SetTexture(string name, Texture? value) => mTextures[name] = value;

    public Texture? GetTexture(string name) => mTextures.TryGetValue(name, out var v) ? v : null;
}
