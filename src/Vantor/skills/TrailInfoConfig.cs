/*
 * Holds the flight parameters of a skill entry and moves them to and from a Thrift protocol. Each
 * value has a presence flag in __isset, which its property setter turns on. Reading dispatches on
 * the field id through Set and so through those setters, while writing and ToString both walk
 * Fields, which pairs each id and name with its flag and value. A new field therefore needs a
 * backing field, a flag, a property, a case in Set and a row in Fields, all with the same id.
 */
using System.Text;
using Thrift.Protocol;
using Thrift.Protocol.Entities;

namespace Vantor.Logic.Skill;

/// <summary>The flight trail of a skill entry: every field an optional i32, written only when set.</summary>
public sealed class TrailInfoConfig : TBase
{
    int _type;
    int _start_speed;
    int _acc_spped;
    int _z_angle;
    int _high;
    int _radom_radii;
    int _radom_distance;
    int _dur_time;
    int _rotate_speed;
    int _rotate_radii;
    int _cast_high;

    /// <summary>
    /// Must stay a field: the setters change its members in place, which C# does not allow on a
    /// struct returned by a property. Clearing a flag here drops the value from the output but
    /// leaves it readable through its property.
    /// </summary>
    public Isset __isset;

    public struct Isset
    {
        public bool type;
        public bool start_speed;
        public bool acc_spped;
        public bool z_angle;
        public bool high;
        public bool radom_radii;
        public bool radom_distance;
        public bool dur_time;
        public bool rotate_speed;
        public bool rotate_radii;
        public bool cast_high;
    }

    /// <summary>0 line, 1 link, 2 meteor; any other kind plays nothing.</summary>
    public int Type { get => _type; set { __isset.type = true; _type = value; } }
    public int Start_speed { get => _start_speed; set { __isset.start_speed = true; _start_speed = value; } }
    public int Acc_spped { get => _acc_spped; set { __isset.acc_spped = true; _acc_spped = value; } }
    public int Z_angle { get => _z_angle; set { __isset.z_angle = true; _z_angle = value; } }
    public int High { get => _high; set { __isset.high = true; _high = value; } }
    public int Radom_radii { get => _radom_radii; set { __isset.radom_radii = true; _radom_radii = value; } }
    public int Radom_distance { get => _radom_distance; set { __isset.radom_distance = true; _radom_distance = value; } }
    public int Dur_time { get => _dur_time; set { __isset.dur_time = true; _dur_time = value; } }
    public int Rotate_speed { get => _rotate_speed; set { __isset.rotate_speed = true; _rotate_speed = value; } }
    public int Rotate_radii { get => _rotate_radii; set { __isset.rotate_radii = true; _rotate_radii = value; } }
    public int Cast_high { get => _cast_high; set { __isset.cast_high = true; _cast_high = value; } }

    /// <summary>
    /// Blocks the calling thread until the asynchronous read ends; a failure is rethrown as itself,
    /// not wrapped in an AggregateException.
    /// </summary>
    public void Read(TProtocol iprot) => ReadAsync(iprot, CancellationToken.None).GetAwaiter().GetResult();

    public void Write(TProtocol oprot) => WriteAsync(oprot, CancellationToken.None).GetAwaiter().GetResult();

    /// <summary>
    /// Fields missing from the input keep their earlier value and flag, since nothing is cleared
    /// first.
    /// </summary>
    public Task ReadAsync(TProtocol iprot, CancellationToken ct) => SkillWire.ReadFields(iprot, ct, async f =>
    {
        // Ids are the odd numbers 1 to 21. Id 4, id 23 or a non-i32 id 3 gets false with its value
        // still unread; an i32 id 3 goes on to Start_speed.
        if (f.Type != TType.I32 || f.ID is < 1 or > 21 || f.ID % 2 == 0)
            return false;
        Set(f.ID, await iprot.ReadI32Async(ct));
        return true;
    });

    /// <summary>
    /// Assigns through the properties, not the backing fields, so a 0 that was read still counts as
    /// set and is written again.
    /// </summary>
    void Set(short id, int v)
    {
        switch (id)
        {
            case 1: Type = v; break;
            case 3: Start_speed = v; break;
            case 5: Acc_spped = v; break;
            case 7: Z_angle = v; break;
            case 9: High = v; break;
            case 11: Radom_radii = v; break;
            case 13: Radom_distance = v; break;
            case 15: Dur_time = v; break;
            case 17: Rotate_speed = v; break;
            case 19: Rotate_radii = v; break;
            case 21: Cast_high = v; break;
        }
    }

    /// <summary>
    /// Rows run in ascending id order, which is also the order of writing. Ids must match the cases
    /// in Set, or a written value would come back in another property.
    /// </summary>
    IEnumerable<(short id, string name, bool set, int value)> Fields()
    {
        yield return (1, "type", __isset.type, _type);
        yield return (3, "start_speed", __isset.start_speed, _start_speed);
        yield return (5, "acc_spped", __isset.acc_spped, _acc_spped);
        yield return (7, "z_angle", __isset.z_angle, _z_angle);
        yield return (9, "high", __isset.high, _high);
        yield return (11, "radom_radii", __isset.radom_radii, _radom_radii);
        yield return (13, "radom_distance", __isset.radom_distance, _radom_distance);
        yield return (15, "dur_time", __isset.dur_time, _dur_time);
        yield return (17, "rotate_speed", __isset.rotate_speed, _rotate_speed);
        yield return (19, "rotate_radii", __isset.rotate_radii, _rotate_radii);
        yield return (21, "cast_high", __isset.cast_high, _cast_high);
    }

    public Task WriteAsync(TProtocol oprot, CancellationToken ct) => SkillWire.WriteFields(oprot, "TrailInfoConfig", ct, async () =>
    {
        foreach (var (id, name, set, value) in Fields())
            if (set)
                await SkillWire.WriteI32(oprot, name, id, value, ct);
    });

    public override string ToString()
    {
        var sb = new SkillWire.Text("TrailInfoConfig");
        foreach (var (_, name, set, value) in Fields())
            sb.Add(set, name, value);
        return sb.ToString();
    }
}
