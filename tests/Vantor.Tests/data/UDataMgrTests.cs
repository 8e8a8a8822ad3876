/*
 * Checks that UDataMgr turns typed XML elements into vectors, quaternions and matrices, and that
 * loading the game database answers whether the file could be read, not whether its content was
 * good XML. The first class shares one parsed tree that its tests only read. The second writes a
 * real file under the resource folder while a GatewayScope is open, and joins the "Static"
 * collection so that it does not run in parallel with other tests of that collection.
 */
using System.Numerics;
using Vantor.Data;

namespace Vantor.Tests.data;

public sealed class UDataMgrTests
{
    static readonly UXmlElement kData = UXmlElement.FromString(
        "<node>" +
        "<pos type='eVT_Vec3'><data x='1' y='2' z='3'/></pos>" +
        "<uv type='eVT_Vec2'><data x='0.5' y='1'/></uv>" +
        "<tint type='eVT_Vec4'><data x='1' y='2' z='3' w='4'/></tint>" +
        "<rot type='eVT_Quaternion'><data x='0' y='0' z='0' w='1'/></rot>" +
        "<m type='eVT_Matrix'><data m00='1' m01='0' m02='0' m03='0' m10='0' m11='1' m12='0' m13='0' m20='0' m21='0' m22='1' m23='0' m30='5' m31='6' m32='7' m33='1'/></m>" +
        "</node>")!;

    [Fact]
    public void Values_are_read_from_a_child_or_from_the_element_itself()
    {
        Assert.Equal(new Vector3(1, 2, 3), UDataMgr.GetVector3(kData, "pos"));
        Assert.Equal(new Vector2(0.5f, 1), UDataMgr.GetVector2(kData, "uv"));
        Assert.Equal(new Vector4(1, 2, 3, 4), UDataMgr.GetVector4(kData, "tint"));
        Assert.Equal(Quaternion.Identity, UDataMgr.GetQuaternion(kData, "rot"));
        // The offsets sit in m30 to m32, the fourth row, where System.Numerics keeps the
        // translation.
        Assert.Equal(Matrix4x4.CreateTranslation(5, 6, 7), UDataMgr.GetMatrix(kData, "m"));
        Assert.Equal(new Vector3(1, 2, 3), UDataMgr.GetVector3(kData.SearchForChildByTag("pos")!));
        Assert.Same(UDataMgr.Instance, UDataMgr.Instance);
    }

    [Fact]
    public void A_missing_or_foreign_element_is_the_serialisers_error()
    {
        Assert.Throws<InvalidOperationException>(() => UDataMgr.GetVector3(kData, "nothing"));
        // The tag exists but is typed eVT_Vec2, so the failure is the cast and not the lookup.
        Assert.Throws<InvalidCastException>(() => UDataMgr.GetVector3(kData, "uv"));
    }
}

[Collection("Static")]
public sealed class UDataMgrGameDbTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("not xml at all <", true)]
    [InlineData("<db><row/></db>", true)]
    public void LoadGameDB_answers_whether_the_file_can_be_read(string? text, bool expected)
    {
        using var scope = new Vantor.Tests.Support.GatewayScope();
        string resources = UFileAccessor.GetPath("").TrimEnd('/');
        // A null text stands for a file that is never written.
        if (text != null)
        {
            Directory.CreateDirectory(resources + "/db");
            File.WriteAllText(resources + "/db/game.xml", text);
        }
        using var log = new LogCapture();
        Assert.Equal(expected, UDataMgr.LoadGameDB("db/game.xml"));
        // Malformed text still answers true; the parse error shows only in the log.
        Assert.Equal(text == "not xml at all <", log.Has("parser xml error"));
    }
}
