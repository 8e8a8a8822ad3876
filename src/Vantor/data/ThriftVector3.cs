/*
 * Stores each axis as an int and offers float views that scale by 0.001 on reading and round back
 * to thousandths on assignment. The float setters go through the matching int property, so both
 * ways of assigning raise the axis flag. WriteAsync and ToString consult those flags, while the
 * getters and the vector and quaternion conversions ignore them and give 0 for an untouched axis.
 * ReadAsync assigns through the same properties and clears nothing beforehand, so an instance that
 * is read into again keeps its earlier values for fields absent from the new input.
 */
using System.Numerics;
using System.Text;
using Thrift.Protocol;
using Thrift.Protocol.Entities;
using Thrift.Protocol.Utilities;

namespace Communication;

/// <summary>
/// Fixed-point vector of the skill configuration: three optional i32 fields in thousandths
/// (x id 1, y id 3, z id 5). Only fields whose flag is set are written.
/// </summary>
public sealed class ThriftVector3 : TBase
{
    int _x;
    int _y;
    int _z;

    /// <summary>Which fields hold a value: raised by assignment and by reading.</summary>
    public Isset __isset;

    /// <summary>
    /// A mutable struct held in a public field, so flags change in place; clearing one keeps the
    /// stored number but leaves that axis out of writing and text.
    /// </summary>
    public struct Isset
    {
        public bool x;
        public bool y;
        public bool z;
    }

    public int X
    {
        get => _x;
        set
        {
            __isset.x = true;
            _x = value;
        }
    }

    public int Y
    {
        get => _y;
        set
        {
            __isset.y = true;
            _y = value;
        }
    }

    public int Z
    {
        get => _z;
        set
        {
            __isset.z = true;
            _z = value;
        }
    }

    public float fX
    {
        get => _x * 0.001f;
        set => X = ToFixed(value);
    }

    public float fY
    {
        get => _y * 0.001f;
        set => Y = ToFixed(value);
    }

    public float fZ
    {
        get => _z * 0.001f;
        set => Z = ToFixed(value);
    }

    /// <summary>Thousandths rounded half away from zero, in single precision as the files were made.</summary>
    static int ToFixed(float v)
    {
        float scaled = v * 1000f;
        // The cast below truncates toward zero, so half a unit is first added away from zero:
        // 0.0625 gives 62.5, then 63, and -0.0625 gives -63. Zero takes the minus branch, and -0.5
        // still truncates to 0.
        float shifted = v > 0f ? scaled + 0.5f : scaled - 0.5f;
        return (int)shifted;
    }

    public Vector3 GetVector3() => new(_x * 0.001f, _y * 0.001f, _z * 0.001f);

    public void SetVector3(Vector3 point)
    {
        fX = point.X;
        fY = point.Y;
        fZ = point.Z;
    }

    /// <summary>
    /// Raises all three flags here, even for axes unset in the other vector, because each value
    /// goes through a float setter.
    /// </summary>
    public void SetThriftVector3(ThriftVector3 other)
    {
        ArgumentNullException.ThrowIfNull(other);
        fX = other.X * 0.001f;
        fY = other.Y * 0.001f;
        fZ = other.Z * 0.001f;
    }

    /// <summary>
    /// The rotation of the Euler angles (x, y, z) in degrees, applied z first, then x, then y
    /// (roll, pitch, yaw) as the engine composes them.
    /// </summary>
    public Quaternion getQuaternaion()
    {
        const float kDegToRad = MathF.PI / 180f;
        // The arguments are yaw, pitch, roll, hence the order y, x, z; a stored (0, 90000, 0)
        // becomes a yaw of π/2.
        return Quaternion.CreateFromYawPitchRoll(_y * 0.001f * kDegToRad, _x * 0.001f * kDegToRad, _z * 0.001f * kDegToRad);
    }

    public void Read(TProtocol iprot) => ReadAsync(iprot, CancellationToken.None).GetAwaiter().GetResult();

    public void Write(TProtocol oprot) => WriteAsync(oprot, CancellationToken.None).GetAwaiter().GetResult();

    public async Task ReadAsync(TProtocol iprot, CancellationToken cancellationToken)
    {
        // Stands outside the try, so a call refused at the depth limit is not followed by a
        // decrement without its increment.
        iprot.IncrementRecursionDepth();
        try
        {
            await iprot.ReadStructBeginAsync(cancellationToken);
            while (true)
            {
                TField field = await iprot.ReadFieldBeginAsync(cancellationToken);
                if (field.Type == TType.Stop)
                    break;
                switch (field.ID)
                {
                    case 1 when field.Type == TType.I32:
                        X = await iprot.ReadI32Async(cancellationToken);
                        break;
                    case 3 when field.Type == TType.I32:
                        Y = await iprot.ReadI32Async(cancellationToken);
                        break;
                    case 5 when field.Type == TType.I32:
                        Z = await iprot.ReadI32Async(cancellationToken);
                        break;
                    // Unknown ids and known ids of another type land here; their payload must
                    // still be consumed, or the next field header would be read from the middle of
                    // it.
                    default:
                        await TProtocolUtil.SkipAsync(iprot, field.Type, cancellationToken);
                        break;
                }
                await iprot.ReadFieldEndAsync(cancellationToken);
            }
            await iprot.ReadStructEndAsync(cancellationToken);
        }
        finally
        {
            iprot.DecrementRecursionDepth();
        }
    }

    public async Task WriteAsync(TProtocol oprot, CancellationToken cancellationToken)
    {
        oprot.IncrementRecursionDepth();
        try
        {
            await oprot.WriteStructBeginAsync(new TStruct("ThriftVector3"), cancellationToken);
            if (__isset.x)
                await WriteField(oprot, "x", 1, _x, cancellationToken);
            if (__isset.y)
                await WriteField(oprot, "y", 3, _y, cancellationToken);
            if (__isset.z)
                await WriteField(oprot, "z", 5, _z, cancellationToken);
            // This marker ends the loop in ReadAsync, so it is written even when no flag is set.
            await oprot.WriteFieldStopAsync(cancellationToken);
            await oprot.WriteStructEndAsync(cancellationToken);
        }
        finally
        {
            oprot.DecrementRecursionDepth();
        }
    }

    static async Task WriteField(TProtocol oprot, string name, short id, int value, CancellationToken cancellationToken)
    {
        await oprot.WriteFieldBeginAsync(new TField(name, TType.I32, id), cancellationToken);
        await oprot.WriteI32Async(value, cancellationToken);
        await oprot.WriteFieldEndAsync(cancellationToken);
    }

    public override string ToString()
    {
        var sb = new StringBuilder("ThriftVector3(");
        bool first = true;
        Append(sb, ref first, __isset.x, "X: ", _x);
        Append(sb, ref first, __isset.y, "Y: ", _y);
        Append(sb, ref first, __isset.z, "Z: ", _z);
        return sb.Append(')').ToString();
    }

    /// <summary>
    /// Lowers first only after printing an axis, so commas fall just between printed ones: Y 1500
    /// and Z -20 alone give "Y: 1500, Z: -20".
    /// </summary>
    static void Append(StringBuilder sb, ref bool first, bool isSet, string label, int value)
    {
        if (!isSet)
            return;
        if (!first)
            sb.Append(", ");
        sb.Append(label).Append(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        first = false;
    }
}
