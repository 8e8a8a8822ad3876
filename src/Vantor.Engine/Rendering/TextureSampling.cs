namespace Vantor.Engine.Rendering;

/// <summary>How a texture is sampled outside 0..1; the numbers are the ones content files store.</summary>
public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
    Mirror = 2,
    MirrorOnce = 3,
}

/// <summary>How a texture is sampled between texels; the numbers are the ones content files store.</summary>
public enum TextureFilterMode
{
    Point = 0,
    Bilinear = 1,
    Trilinear = 2,
}
