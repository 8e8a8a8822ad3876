/*
 * Checks texture encoding and reading the screen back. The encoding test writes a known pattern,
 * encodes it and decodes the files with StbImageSharp, an independent reader. The screen test
 * needs a routine, because the screen can be read only while a frame is being drawn.
 */
using StbImageSharp;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Routines;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Rendering;

[Collection("Static")]
public class ScreenReadBackTests
{
    /// <summary>
    /// Green rises from 0 to 255 across the row; at width 32, x = 1 gives 255 / 31 = 8. The width
    /// must be at least 2, or the division is by zero. Distinct bottom and top rows expose a
    /// flipped image.
    /// </summary>
    static Color32[] Pattern(int w, int h)
    {
        // rows bottom first: the bottom row red-ish, the top row blue-ish, x in green
        var p = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                p[y * w + x] = new Color32((byte)(y == 0 ? 250 : 10), (byte)(x * 255 / (w - 1)), (byte)(y == h - 1 ? 240 : 20));
        return p;
    }

    [Fact]
    public void PNG_encoding_is_lossless_and_upright_and_JPEG_decodes_within_a_tolerance()
    {
        using var t = new TestHost();
        const int w = 32, h = 16;
        var tex = t.Host.Renderer.CreateTexture(w, h, TexelFormat.RGB24, "pattern")!;
        var pattern = Pattern(w, h);
        Assert.True(tex.SetPixels32(pattern));

        var png = ImageResult.FromMemory(tex.EncodeToPNG()!, ColorComponents.RedGreenBlue);
        Assert.Equal((w, h), (png.Width, png.Height));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // the file's first row is the top: our last
                var c = pattern[(h - 1 - y) * w + x];
                Assert.Equal([c.R, c.G, c.B], png.Data.AsSpan((y * w + x) * 3, 3).ToArray());
            }

        var jpg = tex.EncodeToJPG()!;
        // These two bytes are the marker that opens a JPEG file.
        Assert.Equal([0xFF, 0xD8], jpg[..2]);
        var decoded = ImageResult.FromMemory(jpg, ColorComponents.RedGreenBlue);
        Assert.Equal((w, h), (decoded.Width, decoded.Height));
        // away from the edges where the rows change colour
        int Diff(int x, int y) => Math.Abs(decoded.Data[(y * w + x) * 3 + 1] - pattern[(h - 1 - y) * w + x].G);
        // JPEG is lossy, so green may be off by up to 24. The check covers columns 4 to 27 of a
        // middle row.
        Assert.All(Enumerable.Range(4, w - 8), x => Assert.InRange(Diff(x, h / 2), 0, 24));
    }

    /// <summary>
    /// Needs no members, as it exists only to run the routine.
    /// </summary>
    sealed class Host : Behaviour
    {
    }

    [Fact]
    public void At_the_end_of_a_frame_ReadPixels_with_no_active_target_reads_the_screen_of_that_frame()
    {
        using var log = new LogCapture();
        using var t = new TestHost();
        t.Host.ClearColor = new Color(0, 1, 0);
        var backend = t.Host.Renderer;
        var tex = backend.CreateTexture(backend.ScreenWidth, backend.ScreenHeight, TexelFormat.RGB24, "shot")!;
        bool read = false;
        // The routine is started before the frame and waits until its end, so the flag is set
        // inside RunFrame.
        t.Make("h").AddComponent<Host>().StartRoutine(Read());
        t.Host.RunFrame();
        Assert.True(read);
        // Nothing is drawn in this scene, so the texel holds the host's clear colour.
        Assert.Equal(new Color32(0, 255, 0), tex.GetPixels32()![12345]);

        // outside a frame there is no screen to read
        Assert.False(tex.ReadPixels(0, 0, 4, 4, 0, 0));
        Assert.Contains(log.Lines, l => l.Message.Contains("no frame is being drawn"));

        System.Collections.IEnumerator Read()
        {
            yield return WaitEndOfFrame.Instance;
            read = tex.ReadPixels(0, 0, tex.Width, tex.Height, 0, 0);
        }
    }
}
