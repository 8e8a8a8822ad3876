using Vantor.Engine.Core;

namespace Vantor.Engine.Rendering;

/// <summary>
/// Six square faces of a reflection environment (+X, −X, +Y, −Y, +Z, −Z). The lit shaders take no reflection
/// yet, so a cube map is only carried as the scene's custom reflection for now.
/// </summary>
public sealed class Cubemap : EngineObject
{
    readonly Texture?[] mFaces = new Texture?[6];

    public Cubemap(string name, int size) : base(name) => Size = Math.Max(1, size);

    public int Size { get; }

    public Texture? GetFace(int face) => face is >= 0 and < 6 ? mFaces[face] : null;

    /// <summary>False for a face number outside 0..5.</summary>
    public bool SetFace(int face, Texture? texture)
    {
        if (face is < 0 or >= 6)
            return false;
        mFaces[face] = texture;
        return true;
    }
}
