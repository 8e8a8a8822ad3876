/*
 * Writes a small content tree into a TempFolder for tests that run the builder. The sources refer
 * to one another, from level to prefab to material to texture, so changing a path here also means
 * changing the reference to it.
 */
using System.Buffers.Binary;

namespace Vantor.Engine.Tests.Bundles;

/// <summary>A small content folder with one asset of each kind the builder takes.</summary>
static class SampleContent
{
    public static byte[] Png(int w, int h)
    {
        // Holds the 8-byte signature and one IHDR chunk of 25 bytes, with width and height
        // big-endian at 16 and 20. The checksum stays zero and no pixel data follows, so the
        // result suits code that reads the header, not a full decoder.
        byte[] png = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 }.CopyTo(png, 0);
        "IHDR"u8.CopyTo(png.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), h);
        png[24] = 8;
        png[25] = 6;
        return png;
    }

    /// <summary>
    /// This array is shared by its users: readonly fixes the reference, not the bytes.
    /// </summary>
    public static readonly byte[] kFont = [0x00, 0x01, 0x00, 0x00, 0x00, 0x0A, 0x00, 0x80, 1, 2, 3, 4, 5];

    public static void Write(TempFolder f)
    {
        f.Write("content/Shaders/Standard.vshader", "name = \"Vantor/Lit\"\nrenderQueue = 2450\n---\nvoid main() {}\n");
        f.Write("content/Textures/Stone.png", Png(4, 2));
        f.Write("content/Material/Stone.vmat", """
            # authored queue differs from the shader's
            shader = "Vantor/Lit"
            renderQueue = 3000
            _Color = [1, 0.5, 0.25, 1]
            _MainTex = @Textures/Stone.png
            _Gloss = 0.5
            """);
        f.Write("content/Prefabs/Hero.vobj", """
            object Hero
              layer = 8
              tag = "Player"
              component Transform
                position = [0, 1.5, -2]
              component MeshRenderer
                material = @material/stone.vmat
                cast = {shadows: true, mode: "twoSided"}
              object Weapon
                active = false
                component Transform
                  position = [0.5, 0, 0]
            """);
        f.Write("content/Levels/Town.vscene", """
            object Ground
              component Transform
                position = [0, 0, 0]
            object Spawn
              component Spawner
                template = @prefabs/hero.vobj
            """);
        f.Write("content/Font/Main.ttf", kFont);
        f.Write("content/Data/Readme.txt", "hello");
        f.Write("content/misc/notes.xyz", "not an asset");
    }
}
