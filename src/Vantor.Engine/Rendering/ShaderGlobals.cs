using System.Numerics;

namespace Vantor.Engine.Rendering;

/// <summary>
/// Shader inputs shared by every draw of one backend: keywords, floats, vectors, matrices and textures by
/// name. A material's own value of the same name wins over a global one; a global keyword counts for every
/// shader that declares it. <see cref="Shader"/>'s static SetGlobal… calls reach the running host's.
/// </summary>
public sealed class ShaderGlobals
{
    readonly HashSet<string> mKeywords = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> mFloats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> mVectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Matrix4x4> mMatrices = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> mTextures = new(StringComparer.Ordinal);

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

    public IReadOnlySet<string> Keywords => mKeywords;

    public void SetFloat(string name, float value) => mFloats[name] = value;

    public void SetVector(string name, Vector4 value) => mVectors[name] = value;

    public void SetMatrix(string name, Matrix4x4 value) => mMatrices[name] = value;

    public void SetTexture(string name, Texture? value) => mTextures[name] = value;

    public float GetFloat(string name) => mFloats.TryGetValue(name, out var v) ? v : 0f;

    public Vector4 GetVector(string name) => mVectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public Matrix4x4 GetMatrix(string name) => mMatrices.TryGetValue(name, out var v) ? v : Matrix4x4.Identity;

    public Texture? GetTexture(string name) => mTextures.TryGetValue(name, out var v) ? v : null;

    public IReadOnlyDictionary<string, float> Floats => mFloats;

    public IReadOnlyDictionary<string, Vector4> Vectors => mVectors;

    public IReadOnlyDictionary<string, Matrix4x4> Matrices => mMatrices;

    public IReadOnlyDictionary<string, Texture?> Textures => mTextures;

    // the concrete maps for the backends' per-draw walks: their enumerators are structs, the interfaces' are boxed
    internal Dictionary<string, float> FloatMap => mFloats;

    internal Dictionary<string, Vector4> VectorMap => mVectors;

    internal Dictionary<string, Matrix4x4> MatrixMap => mMatrices;

    internal Dictionary<string, Texture?> TextureMap => mTextures;
}
