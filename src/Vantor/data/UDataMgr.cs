using System.Numerics;
using Vantor.Data;

namespace Vantor;

/// <summary>
/// Script-facing check of the game database file, and reads of vectors, rotations and matrices out of XML elements the scripts hold, in the
/// serialiser's element form.
/// </summary>
public partial class UDataMgr
{
    static UDataMgr? mInstance;

    public static UDataMgr Instance => mInstance ??= new UDataMgr();

    /// <summary>
    /// Whether the game database file can be read: false when it is missing or empty, true otherwise, also
    /// when it is no XML (the parser's warning is logged then). Nothing is kept.
    /// </summary>
    public static bool LoadGameDB(string db)
    {
        string? text = UFileAccessor.ReadStringFile(db);
        if (string.IsNullOrEmpty(text))
            return false;
        UXMLParser.LoadXML(text);
        return true;
    }

    public static Vector2 GetVector2(UXmlElement data, string tag) => Read<Vector2>(Child(data, tag));

    public static Vector3 GetVector3(UXmlElement data, string tag) => Read<Vector3>(Child(data, tag));

    public static Vector4 GetVector4(UXmlElement data, string tag) => Read<Vector4>(Child(data, tag));

    public static Quaternion GetQuaternion(UXmlElement data, string tag) => Read<Quaternion>(Child(data, tag));

    public static Matrix4x4 GetMatrix(UXmlElement data, string tag) => Read<Matrix4x4>(Child(data, tag));

    public static Vector2 GetVector2(UXmlElement data) => Read<Vector2>(data);

    public static Vector3 GetVector3(UXmlElement data) => Read<Vector3>(data);

    public static Vector4 GetVector4(UXmlElement data) => Read<Vector4>(data);

    public static Quaternion GetQuaternion(UXmlElement data) => Read<Quaternion>(data);

    public static Matrix4x4 GetMatrix(UXmlElement data) => Read<Matrix4x4>(data);

    static UXmlElement? Child(UXmlElement? data, string tag) => data?.SearchForChildByTag(tag);

    // A missing element or one of another form is the serialiser's error, passed on as it gives it.
    static T Read<T>(UXmlElement? e) where T : struct => UXMLSerializer.SerializeFromXML<T>(e);
}
