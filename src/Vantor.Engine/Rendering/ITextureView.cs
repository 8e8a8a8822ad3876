namespace Vantor.Engine.Rendering;

/// <summary>A graphic that shows one whole texture (an image quad, a raw image); what a video player's target is shown on.</summary>
public interface ITextureView
{
    Texture? Texture { get; set; }
}
