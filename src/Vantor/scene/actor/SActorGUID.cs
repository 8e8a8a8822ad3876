using System.Globalization;

namespace Vantor;

/// <summary>An actor's identity: its number within its type and the type number the scripts define.</summary>
public struct SActorGUID
{
    public int mID;
    public int mType;

    public SActorGUID(int type, int id)
    {
        mID = id;
        mType = type;
    }

    /// <summary>"type_id", e.g. 3_1001.</summary>
    public override readonly string ToString() =>
        mType.ToString(CultureInfo.InvariantCulture) + "_" + mID.ToString(CultureInfo.InvariantCulture);
}
