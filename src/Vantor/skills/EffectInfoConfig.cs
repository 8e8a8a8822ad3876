/*
 * Holds one effect's settings and converts them to and from Thrift fields. Each property setter
 * stores its value and raises the matching flag in __isset; ReadAsync goes through those setters,
 * so the flags also record which fields arrived. WriteAsync consults the flags and leaves out
 * unset fields and null references, so a new instance writes no fields. Field ids are odd numbers
 * from 1 to 19, and reader and writer must agree on the id and type of each. SkillWire drives both
 * directions and calls the lambdas given here.
 */
using Communication;
using Thrift.Protocol;
using Thrift.Protocol.Entities;

namespace Vantor.Logic.Skill;

/// <summary>The effect of one skill stage: template, placement, lifetime and model operations.</summary>
public sealed class EffectInfoConfig : TBase
{
    string? _path;
    ThriftVector3? _offset;
    ThriftVector3? _scale;
    ThriftVector3? _rotation;
    int _mount_point;
    string? _mount_point_str;
    int _duration;
    bool _isloop;
    bool _islookat;
    List<int>? _ModelOpration;

    /// <summary>
    /// All flags start false. Being a field and not a property, it lets a caller clear a single
    /// flag in place, which keeps the value but drops it from WriteAsync.
    /// </summary>
    public Isset __isset;

    public struct Isset
    {
        public bool path;
        public bool offset;
        public bool scale;
        public bool rotation;
        public bool mount_point;
        public bool duration;
        public bool modelopr;
        public bool mount_point_name;
        public bool isloop;
        public bool islookat;
    }

    /// <summary>
    /// Assigning null still raises the flag; WriteAsync tests for null separately, so nothing is
    /// written then.
    /// </summary>
    public string? Path { get => _path; set { __isset.path = true; _path = value; } }
    public ThriftVector3? Offset { get => _offset; set { __isset.offset = true; _offset = value; } }
    public ThriftVector3? Scale { get => _scale; set { __isset.scale = true; _scale = value; } }
    public ThriftVector3? Rotation { get => _rotation; set { __isset.rotation = true; _rotation = value; } }

    /// <summary>0 or more: under the bone named by <see cref="Mount_point_str"/>; -1 at the caster; -2 or less at the target point.</summary>
    public int Mount_point { get => _mount_point; set { __isset.mount_point = true; _mount_point = value; } }

    /// <summary>Milliseconds; negative loops the stage.</summary>
    public int Duration { get => _duration; set { __isset.duration = true; _duration = value; } }

    /// <summary>1 hide the caster's renderers, 2 black out the camera, 3 show them again, 4 restore the camera.</summary>
    public List<int>? ModelOpration { get => _ModelOpration; set { __isset.modelopr = true; _ModelOpration = value; } }

    /// <summary>
    /// Travels as mount_point_name, field 15, and its flag carries that name too.
    /// </summary>
    public string? Mount_point_str { get => _mount_point_str; set { __isset.mount_point_name = true; _mount_point_str = value; } }
    public bool IsLoop { get => _isloop; set { __isset.isloop = true; _isloop = value; } }
    public bool IsLookAt { get => _islookat; set { __isset.islookat = true; _islookat = value; } }

    /// <summary>
    /// Blocks the calling thread until the asynchronous read ends; a failure surfaces as the
    /// original exception, not wrapped in an AggregateException.
    /// </summary>
    public void Read(TProtocol iprot) => ReadAsync(iprot, CancellationToken.None).GetAwaiter().GetResult();

    public void Write(TProtocol oprot) => WriteAsync(oprot, CancellationToken.None).GetAwaiter().GetResult();

    public Task ReadAsync(TProtocol iprot, CancellationToken ct) => SkillWire.ReadFields(iprot, ct, async f =>
    {
        // Id and type must both match: field 9 sent as a string falls to the default case. A
        // repeated field overwrites the earlier value, and a flag is raised only once its value
        // has been read in full.
        switch (f.ID, f.Type)
        {
            case (1, TType.String): Path = await iprot.ReadStringAsync(ct); return true;
            case (3, TType.Struct): Offset = await ReadVector(iprot, ct); return true;
            case (5, TType.Struct): Scale = await ReadVector(iprot, ct); return true;
            case (7, TType.Struct): Rotation = await ReadVector(iprot, ct); return true;
            case (9, TType.I32): Mount_point = await iprot.ReadI32Async(ct); return true;
            case (11, TType.I32): Duration = await iprot.ReadI32Async(ct); return true;
            case (13, TType.List): ModelOpration = await ReadOperations(iprot, ct); return true;
            case (15, TType.String): Mount_point_str = await iprot.ReadStringAsync(ct); return true;
            case (17, TType.Bool): IsLoop = await iprot.ReadBoolAsync(ct); return true;
            case (19, TType.Bool): IsLookAt = await iprot.ReadBoolAsync(ct); return true;
            // False reports that nothing of the field's value has been consumed here.
            default: return false;
        }
    });

    static async Task<ThriftVector3> ReadVector(TProtocol iprot, CancellationToken ct)
    {
        var v = new ThriftVector3();
        await v.ReadAsync(iprot, ct);
        return v;
    }

    // Every element is read as an i32 whatever type the list header declares: older files declare others.
    static async Task<List<int>> ReadOperations(TProtocol iprot, CancellationToken ct)
    {
        var header = await iprot.ReadListBeginAsync(ct);
        var list = new List<int>();
        // A count of zero gives an empty list, not null, so the field is written again on output.
        for (int i = 0; i < header.Count; i++)
            list.Add(await iprot.ReadI32Async(ct));
        await iprot.ReadListEndAsync(ct);
        return list;
    }

    public Task WriteAsync(TProtocol oprot, CancellationToken ct) => SkillWire.WriteFields(oprot, "EffectInfoConfig", ct, async () =>
    {
        if (_path != null && __isset.path)
            await SkillWire.WriteString(oprot, "path", 1, _path, ct);
        if (_offset != null && __isset.offset)
            await SkillWire.WriteStruct(oprot, "offset", 3, _offset, ct);
        if (_scale != null && __isset.scale)
            await SkillWire.WriteStruct(oprot, "scale", 5, _scale, ct);
        if (_rotation != null && __isset.rotation)
            await SkillWire.WriteStruct(oprot, "rotation", 7, _rotation, ct);
        // Numbers and booleans have no null to test, so the flag alone decides: an assigned 0 is
        // written, an untouched 0 is not.
        if (__isset.mount_point)
            await SkillWire.WriteI32(oprot, "mount_point", 9, _mount_point, ct);
        if (__isset.duration)
            await SkillWire.WriteI32(oprot, "duration", 11, _duration, ct);
        if (_ModelOpration != null && __isset.modelopr)
        {
            await oprot.WriteFieldBeginAsync(new TField("modelopr", TType.List, 13), ct);
            // The element type is declared as i32 whatever the list had when it was read, and the
            // count must match the elements that follow because the reader loops on it.
            await oprot.WriteListBeginAsync(new TList(TType.I32, _ModelOpration.Count), ct);
            foreach (int op in _ModelOpration)
                await oprot.WriteI32Async(op, ct);
            await oprot.WriteListEndAsync(ct);
            await oprot.WriteFieldEndAsync(ct);
        }
        if (_mount_point_str != null && __isset.mount_point_name)
            await SkillWire.WriteString(oprot, "mount_point_name", 15, _mount_point_str, ct);
        if (__isset.isloop)
            await SkillWire.WriteBool(oprot, "isloop", 17, _isloop, ct);
        if (__isset.islookat)
            await SkillWire.WriteBool(oprot, "islookat", 19, _islookat, ct);
    });

    public override string ToString()
    {
        var t = new SkillWire.Text("EffectInfoConfig");
        // Labels are property names, not wire names, and a property set to null is still passed
        // with a true flag, unlike in WriteAsync.
        t.Add(__isset.path, "Path", _path);
        t.Add(__isset.offset, "Offset", _offset);
        t.Add(__isset.scale, "Scale", _scale);
        t.Add(__isset.rotation, "Rotation", _rotation);
        t.Add(__isset.mount_point, "Mount_point", _mount_point);
        t.Add(__isset.duration, "Duration", _duration);
        t.Add(__isset.modelopr, "ModelOpration", _ModelOpration);
        t.Add(__isset.mount_point_name, "Mount_point_str", _mount_point_str);
        t.Add(__isset.isloop, "IsLoop", _isloop);
        t.Add(__isset.islookat, "IsLookAt", _islookat);
        return t.ToString();
    }
}
