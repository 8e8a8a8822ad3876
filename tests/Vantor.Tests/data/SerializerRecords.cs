/*
 * Supplies plain record classes that between them cover the member shapes a serialiser has to
 * handle: scalars, nested collections, engine value types, statics, constants, ignored members and
 * self-reference. Calling Register touches the holder class, which runs its static constructor,
 * and that hands the record types to UTypeCache. The runtime runs a static constructor once per
 * process, so repeated calls register nothing twice.
 */
using System.Numerics;
using Vantor.Data;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;

namespace Vantor.Tests.data;

// Record classes the serialiser tests write and read; registered once, as a game's records would be.
public static class SerializerRecords
{
    static SerializerRecords()
    {
        // Lists the record classes only; the enum EKind is reached through members and has no
        // entry.
        UTypeCache.Register(typeof(SCamera), typeof(SPair), typeof(SOrdered), typeof(SEverything), typeof(SInner),
            typeof(SFieldAndProperty), typeof(SConst), typeof(SNode), typeof(SPrivateSetter), typeof(SHolder));
    }

    /// <summary>
    /// Empty on purpose: the call itself forces the static constructor to run first.
    /// </summary>
    public static void Register() { }
}

public enum EKind
{
    eK_None = 0,
    eK_Fire = 1,
    eK_Ice = 2,
}

public class SCamera
{
    public Color mColor = new(1, 0.5f, 0, 1);
    public float mFar = 1000;
}

public class SPair
{
    public string? mNone;
    public int mFive = 5;
}

/// <summary>
/// Mixes fields, properties, a static and ignored members out of kind order, each with a different
/// non-zero value, so a member written wrongly or out of place can be told by its number.
/// </summary>
public class SOrdered
{
    public static int sStatic = 3;
    public int PropA { get; set; } = 1;
    public int mFirst = 2;
    [UIgnoreSerialize] public int mSecret = 9;
    [UIgnoreSerialize] public int Hidden { get; set; } = 8;
    public int PropB { get; set; } = 4;
    public int mLast = 5;
}

public class SInner
{
    public string? mName;
    public EKind mKind;
}

public class SEverything
{
    public byte mByte;
    public sbyte mSByte;
    public short mShort;
    public int mInt;
    public long mLong;
    public ushort mUShort;
    public uint mUInt;
    public ulong mULong;
    public bool mBool;
    public string? mText;
    public float mFloat;
    public double mDouble;
    public EKind mKind;
    public List<int>? mList;
    public List<EKind>? mKinds;
    public List<List<int>>? mNested;
    public int[]? mArray;
    public SInner[]? mInners;
    public Dictionary<EKind, string>? mMap;
    public Dictionary<string, List<float>>? mMapOfLists;
    public Vector2 mVec2;
    public Vector3 mVec3;
    public Vector4 mVec4;
    public Quaternion mQuat;
    public Matrix4x4 mMatrix;
    public Color mColor;
    public Color32 mColor32;
    public Keyframe mKey;
    public AnimationCurve? mCurve;
    public SInner? mInner;
    public string? Title { get; set; }
}

/// <summary>
/// Initial values differ from the type defaults, so a member left alone (42) can be told from one
/// reset to zero.
/// </summary>
public class SFieldAndProperty
{
    public int mField = -1;
    public string Prop { get; set; } = "ctor";
    public int mUntouched = 42;
}

public class SConst
{
    public const int kLimit = 7;
    public int mValue;
}

public class SNode
{
    public int mId;
    public SNode? mNext;
}

public class SPrivateSetter
{
    public int Locked { get; private set; } = 1;
    public int mOpen;
}

/// <summary>
/// Both members start non-null, so an explicit null read into them is distinguishable from no
/// assignment.
/// </summary>
public class SHolder
{
    public object? mAny = "ctor";
    public string mName = "ctor";
}
