using Vantor.Engine.Core;

namespace Vantor.Engine.Rendering;

/// <summary>An image on the drawing backend. Made by <see cref="IRenderBackend.LoadTexture"/>.</summary>
public sealed class Texture : EngineObject
{
    internal Texture(string name, int width, int height, object? handle, bool rowsBottomUp = false) : base(name)
    {
        Width = width;
        Height = height;
        Handle = handle;
        RowsBottomUp = rowsBottomUp;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The backend's own object behind this texture.</summary>
    internal object? Handle { get; }

    /// <summary>Stored rows bottom first (a render target's image): drawing flips it upright.</summary>
    internal bool RowsBottomUp { get; }

    internal void Release() => MarkDestroyed();
}

/// <summary>A TTF font rasterised by the drawing backend at a base size.</summary>
public sealed class Font : EngineObject
{
    internal Font(string name, int baseSize, object? handle) : base(name)
    {
        BaseSize = baseSize;
        Handle = handle;
    }

    public int BaseSize { get; }

    internal object? Handle { get; }

    internal void Release() => MarkDestroyed();
}
