/*
 * Checks that render textures are refused outside the size limits and that uploads count only when
 * the length fits and the target is alive.
 */
using Vantor.Engine.Rendering;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Rendering;

[Collection("Static")]
public class RenderTextureTests
{
    /// <summary>
    /// The cases are a zero width, a negative height and a width one above the maximum.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    [InlineData(RenderTexture.kMaxSize + 1, 4)]
    public void A_size_outside_the_limits_makes_nothing_and_says_so(int width, int height)
    {
        using var log = new LogCapture();
        Assert.Null(new RecordingBackend().CreateRenderTexture(width, height, "bad"));
        Assert.Contains(log.Errors, e => e.Contains("render texture bad: size", StringComparison.Ordinal));
    }

    [Fact]
    public void Uploads_of_the_wrong_length_or_after_release_are_refused_and_release_frees_the_colour_image_too()
    {
        using var log = new LogCapture();
        var rec = new RecordingBackend();
        var rt = rec.CreateRenderTexture(4, 2, "target")!;
        // Four bytes per pixel make 4 * 2 * 4 = 32.
        Assert.Equal((4, 2, 32), (rt.Texture.Width, rt.Texture.Height, rt.ByteSize));

        rec.Upload(rt, new byte[32]);
        rec.Upload(rt, new byte[31]);
        // Only the 32-byte upload counts; the one a byte short is logged as an error.
        Assert.Equal(1, rt.UploadCount);
        Assert.Contains(log.Errors, e => e.Contains("upload of 31 bytes, expected 32", StringComparison.Ordinal));

        rec.Unload(rt);
        Assert.True(rt.IsDestroyed && rt.Texture.IsDestroyed);
        // The length is right this time, so only the release can be the reason for the refusal.
        rec.Upload(rt, new byte[32]);
        Assert.Equal(1, rt.UploadCount);
    }
}
