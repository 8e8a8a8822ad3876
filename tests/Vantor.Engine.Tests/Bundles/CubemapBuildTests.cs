/*
 * Checks the path of a cube map from its ".vcube" source and PNG images to a bundle and on to a
 * Cubemap with six faces. The images are generated with one flat colour per face, so a pixel read
 * back shows which source face ended up where. Built runs the builder, loads the bundle and
 * converts the asset. The remaining tests cover sources that the build must refuse and stored data
 * that the decoder must refuse.
 */
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Bundles;

/// <summary>Cube map sources (".vcube": six faces or one cross) built into bundles and decoded into faces.</summary>
public sealed class CubemapBuildTests
{
    // a colour per face, +X, -X, +Y, -Y, +Z, -Z
    static readonly (byte R, byte G, byte B)[] kFaces = [(255, 0, 0), (0, 255, 0), (0, 0, 255), (255, 255, 0), (0, 255, 255), (255, 0, 255)];

    /// <summary>A horizontal cross of 4-pixel faces: +Y above the second column, -X +Z +X -Z across, -Y below.</summary>
    static byte[] Cross()
    {
        (int C, int R)[] at = [(2, 1), (0, 1), (1, 0), (1, 2), (1, 1), (3, 1)];
        // Dividing by 4 turns a pixel into its cell, and the index of that cell in the table is
        // the face: pixel (9, 5) lies in cell (2, 1), which is face 0, +X. Cells outside the cross
        // are not found and become transparent.
        return Png.Image(16, 12, (x, y) =>
        {
            int f = Array.IndexOf(at, (x / 4, y / 4));
            return f < 0 ? ((byte)0, (byte)0, (byte)0, (byte)0) : (kFaces[f].R, kFaces[f].G, kFaces[f].B, (byte)255);
        });
    }

    static Cubemap Built(TempFolder f, string asset)
    {
        // This builds the whole content folder, not just the asset asked for, so the other sources
        // in it must be valid too.
        var report = ContentBuild.Run(f["content"], f["out"]);
        Assert.True(report.Ok, string.Join("\n", report.Errors));
        var bundle = AssetBundle.LoadFromMemory(File.ReadAllBytes(f["out/" + BundleNames.BundlePathOf(asset)]))!;
        try
        {
            var data = bundle.LoadAsset<CubemapData>(asset)!;
            // The conversion has to happen before the finally block, because Unload(true) kills
            // the loaded data. The returned cube map must not depend on it.
            return TemplateInstantiator.ToCubemap(data)!;
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    [Fact]
    public void A_cross_and_six_faces_build_into_cube_maps_with_each_face_in_its_place()
    {
        using var f = new TempFolder();
        f.Write("content/sky/cross.png", Cross());
        f.Write("content/sky/cross.vcube", "cross = \"cross.png\"\n");
        // The names follow the order of kFaces, which is also the order of the list in the source
        // text and of the face index in GetPixel.
        string[] names = ["px", "nx", "py", "ny", "pz", "nz"];
        for (int i = 0; i < 6; i++)
            f.Write($"content/sky/faces/{names[i]}.png", Png.Solid(2, 2, kFaces[i].R, kFaces[i].G, kFaces[i].B));
        f.Write("content/sky/faces/all.vcube", "faces = [" + string.Join(", ", names.Select(n => $"\"{n}.png\"")) + "]\n");

        var cross = Built(f, "sky/cross.vcube");
        var faces = Built(f, "sky/faces/all.vcube");
        Assert.Equal((4, 2), (cross.Size, faces.Size));
        for (int i = 0; i < 6; i++)
        {
            var want = new Color32(kFaces[i].R, kFaces[i].G, kFaces[i].B, 255);
            Assert.Equal(want, cross.GetPixel(i, 1, 2));
            Assert.Equal(want, faces.GetPixel(i, 1, 1));
        }
    }

    [Theory]
    [InlineData("cross = \"wide.png\"", "4 x 3")]
    [InlineData("faces = [\"a.png\", \"a.png\", \"a.png\", \"a.png\", \"a.png\", \"tall.png\"]", "square")]
    [InlineData("cross = \"../outside.png\"", "inside the cube map's folder")]
    [InlineData("cross = \"notes.txt\"", "not a PNG")]
    [InlineData("faces = [\"a.png\"]", "neither faces")]
    [InlineData("cross = \"huge.png\"", "larger than 1024")]
    public void A_cube_map_whose_images_do_not_fit_fails_the_build_naming_the_file_and_the_reason(string text, string reason)
    {
        using var f = new TempFolder();
        f.Write("content/env/a.png", Png.Solid(2, 2, 1, 2, 3));
        f.Write("content/env/tall.png", Png.Solid(2, 3, 1, 2, 3));
        f.Write("content/env/wide.png", Png.Solid(8, 4, 1, 2, 3));
        f.Write("content/env/notes.txt", "no image");
        // At 8 by 6 this is a proper 4 x 3 cross, so its place outside the folder is the only
        // reason to refuse it.
        f.Write("content/outside.png", Png.Solid(8, 6, 1, 2, 3));
        // only the header is read for the size: a cross of 1025-pixel faces is refused before it is decoded
        var huge = Png.Solid(1, 1, 0, 0, 0);
        // In a PNG the width is at byte 16 and the height at byte 20, both big-endian. 4100 / 4
        // and 3075 / 3 are both 1025, so the shape is right and just the size limit is broken.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 4100);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(20), 3075);
        f.Write("content/env/huge.png", huge);
        f.Write("content/env/sky.vcube", text + "\n");
        var report = ContentBuild.Run(f["content"], f["out"]);
        Assert.False(report.Ok);
        Assert.Contains(report.Errors, e => e.StartsWith("env/sky.vcube", StringComparison.Ordinal) && e.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_cube_map_with_the_wrong_number_of_images_for_its_layout_is_refused()
    {
        var data = new CubemapData { Name = "bad", Layout = CubemapLayout.Faces };
        // The Faces layout needs six images and gets one. Encode writes that without complaint, so
        // the check belongs to decoding.
        data.Images.Add(Png.Solid(2, 2, 0, 0, 0));
        var bytes = data.Encode();
        Assert.Throws<BundleFormatException>(() => AssetObject.Decode(ClassIds.kCubemap, new BundleReader(bytes, bigEndian: false)));
    }
}
