/*
 * Checks UXMLSerializer against real files: a value is written by full path and read back, and
 * files without a usable value read as null. Each test opens its own GatewayScope, whose folder
 * holds the files.
 */
using Vantor.Data;
using Vantor.Tests.Support;

namespace Vantor.Tests.data;

[Collection("Static")]
public sealed class UXMLSerializerFileTests
{
    /// <summary>
    /// Runs before each test, because a class that is not registered reads back as null.
    /// </summary>
    public UXMLSerializerFileTests() => SerializerRecords.Register();

    [Fact]
    public void A_written_file_reads_back_by_its_full_path()
    {
        using var scope = new GatewayScope();
        string file = scope.Folder + "/out/inner.xml";
        Assert.True(UXMLSerializer.SerializeToXML(new SInner { mName = "n", mKind = EKind.eK_Fire }, "inner", file));
        // Back slashes are passed on purpose: the reader must turn them to find the file just
        // written.
        var back = UXMLSerializer.SerializeFromXML<SInner>(file.Replace('/', '\\'))!;
        Assert.Equal(("n", EKind.eK_Fire), (back.mName, back.mKind));

        // Writes to the same path again, so the vector has to replace the earlier record.
        Assert.True(UXMLSerializer.SerializeToXML(new System.Numerics.Vector3(1, 2, 3), "v", file));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), UXMLSerializer.SerializeFromXML<System.Numerics.Vector3>(file));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("<root>")]
    [InlineData("<root/>")]
    [InlineData("<root><v other='1'/></root>")]
    public void Missing_broken_or_empty_files_read_as_none(string? text)
    {
        using var scope = new GatewayScope();
        // Null stands for a file that is never written. The others are empty, cut off, without a
        // child, or with a child that has no type attribute.
        string file = text == null ? scope.Folder + "/none.xml" : scope.Write("f.xml", text);
        Assert.Null(UXMLSerializer.SerializeFromXML(file, typeof(object)));
        Assert.Null(UXMLSerializer.SerializeFromXML<SInner>(file));
    }
}
