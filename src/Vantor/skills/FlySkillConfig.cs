/*
 * Holds one timed skill entry and converts it to and from Thrift fields with odd ids from 1 to 33.
 * Setters raise flags in __isset, and WriteAsync leaves out what is unflagged or null. Each of the
 * four stages (start, fly, hit, damage) has a single effect and a list, with separate ids but one
 * shared flag. Reading a single form fills both, while a list form replaces only the list, so the
 * singles must be written before the lists. ReadRun and WriteRun handle the list layout and must
 * stay in step with each other.
 */
using Thrift.Protocol;
using Thrift.Protocol.Entities;

namespace Vantor.Logic.Skill;

/// <summary>
/// One timed skill entry of a clip's table. The four stage lists travel as counted runs (an i32 count, then that
/// many effects, no list header), and a stage's single form also replaces its list when read.
/// </summary>
public sealed class FlySkillConfig : TBase
{
    int _id;
    int _time;
    string? audioClipPath;
    int _delay;
    EffectInfoConfig? _effect_start;
    EffectInfoConfig? _effect_fly;
    EffectInfoConfig? _effect_hit;
    EffectInfoConfig? _effect_damage;
    /// <summary>
    /// Assigning a single effect through its property leaves the list alone, and the reverse; only
    /// reading a single form sets the two together.
    /// </summary>
    List<EffectInfoConfig>? _effect_start_list;
    List<EffectInfoConfig>? _effect_fly_list;
    List<EffectInfoConfig>? _effect_hit_list;
    List<EffectInfoConfig>? _effect_damage_list;
    int _target_type;
    TrailInfoConfig? _trail;
    int _limit_type;
    int _limit_duration;
    int _limit_distance;

    public Isset __isset;

    public struct Isset
    {
        public bool id;
        public bool time;
        public bool audiopath;
        public bool delay;
        /// <summary>
        /// Covers fields 7 and 27 together; clearing it keeps both forms of the stage out of the
        /// output. The next three flags do the same for 9 and 29, 11 and 31, 13 and 33.
        /// </summary>
        public bool effect_start;
        public bool effect_fly;
        public bool effect_hit;
        public bool effect_damage;
        public bool target_type;
        public bool trail;
        public bool limit_type;
        public bool limit_duration;
        public bool limit_distance;
    }

    /// <summary>Skill identifier; -1 marks the restoring entry added at run time.</summary>
    public int Id { get => _id; set { __isset.id = true; _id = value; } }

    /// <summary>Milliseconds from the start of the clip.</summary>
    public int Time { get => _time; set { __isset.time = true; _time = value; } }

    public int Delay { get => _delay; set { __isset.delay = true; _delay = value; } }
    public EffectInfoConfig? Effect_start { get => _effect_start; set { __isset.effect_start = true; _effect_start = value; } }
    public EffectInfoConfig? Effect_fly { get => _effect_fly; set { __isset.effect_fly = true; _effect_fly = value; } }
    public EffectInfoConfig? Effect_hit { get => _effect_hit; set { __isset.effect_hit = true; _effect_hit = value; } }
    public EffectInfoConfig? Effect_damage { get => _effect_damage; set { __isset.effect_damage = true; _effect_damage = value; } }
    public int Target_type { get => _target_type; set { __isset.target_type = true; _target_type = value; } }
    public TrailInfoConfig? Trail { get => _trail; set { __isset.trail = true; _trail = value; } }
    public int Limit_type { get => _limit_type; set { __isset.limit_type = true; _limit_type = value; } }
    public int Limit_duration { get => _limit_duration; set { __isset.limit_duration = true; _limit_duration = value; } }
    public int Limit_distance { get => _limit_distance; set { __isset.limit_distance = true; _limit_distance = value; } }
    public string? AudioClipPath { get => audioClipPath; set { __isset.audiopath = true; audioClipPath = value; } }

    // One flag serves both forms of a stage.
    public List<EffectInfoConfig>? Effect_start_list { get => _effect_start_list; set { __isset.effect_start = true; _effect_start_list = value; } }
    public List<EffectInfoConfig>? Effect_fly_list { get => _effect_fly_list; set { __isset.effect_fly = true; _effect_fly_list = value; } }
    public List<EffectInfoConfig>? Effect_hit_list { get => _effect_hit_list; set { __isset.effect_hit = true; _effect_hit_list = value; } }
    public List<EffectInfoConfig>? Effect_damage_list { get => _effect_damage_list; set { __isset.effect_damage = true; _effect_damage_list = value; } }

    /// <summary>
    /// Runs ReadAsync to its end while the calling thread waits, without cancellation; exceptions
    /// come out unwrapped.
    /// </summary>
    public void Read(TProtocol iprot) => ReadAsync(iprot, CancellationToken.None).GetAwaiter().GetResult();

    public void Write(TProtocol oprot) => WriteAsync(oprot, CancellationToken.None).GetAwaiter().GetResult();

    public Task ReadAsync(TProtocol iprot, CancellationToken ct) => SkillWire.ReadFields(iprot, ct, async f =>
    {
        // A known id with another type is reported as not handled, just like an unknown id. A
        // field that occurs twice keeps the last value.
        switch (f.ID, f.Type)
        {
            case (1, TType.I32): Id = await iprot.ReadI32Async(ct); return true;
            case (3, TType.I32): Time = await iprot.ReadI32Async(ct); return true;
            case (5, TType.I32): Delay = await iprot.ReadI32Async(ct); return true;
            // The effect is read in full before either field changes, so a failed read leaves both
            // as they were. The fields are filled directly and not through the setters, so the
            // flag has to be raised by hand.
            case (7, TType.Struct): ReadSingle(await ReadEffect(iprot, ct), out _effect_start, out _effect_start_list); __isset.effect_start = true; return true;
            case (9, TType.Struct): ReadSingle(await ReadEffect(iprot, ct), out _effect_fly, out _effect_fly_list); __isset.effect_fly = true; return true;
            case (11, TType.Struct): ReadSingle(await ReadEffect(iprot, ct), out _effect_hit, out _effect_hit_list); __isset.effect_hit = true; return true;
            case (13, TType.Struct): ReadSingle(await ReadEffect(iprot, ct), out _effect_damage, out _effect_damage_list); __isset.effect_damage = true; return true;
            case (15, TType.I32): Target_type = await iprot.ReadI32Async(ct); return true;
            case (17, TType.Struct):
                var trail = new TrailInfoConfig();
                await trail.ReadAsync(iprot, ct);
                Trail = trail;
                return true;
            case (19, TType.I32): Limit_type = await iprot.ReadI32Async(ct); return true;
            case (21, TType.I32): Limit_duration = await iprot.ReadI32Async(ct); return true;
            case (23, TType.I32): Limit_distance = await iprot.ReadI32Async(ct); return true;
            case (25, TType.String): AudioClipPath = await iprot.ReadStringAsync(ct); return true;
            // Replaces the list that field 7 may have made and keeps the single effect. For
            // example, a stage saved with single A and list [A, B] is read as single A and list
            // [A] at field 7, then gets list [A, B] here, whose A is a separate object. In the
            // other order field 7 would cut the list down to [A].
            case (27, TType.Struct): Effect_start_list = await ReadRun(iprot, ct); return true;
            case (29, TType.Struct): Effect_fly_list = await ReadRun(iprot, ct); return true;
            case (31, TType.Struct): Effect_hit_list = await ReadRun(iprot, ct); return true;
            case (33, TType.Struct): Effect_damage_list = await ReadRun(iprot, ct); return true;
            default: return false;
        }
    });

    /// <summary>
    /// Single and list share one object, so a change made through one shows in the other until a
    /// run replaces the list.
    /// </summary>
    static void ReadSingle(EffectInfoConfig e, out EffectInfoConfig? single, out List<EffectInfoConfig>? list)
    {
        single = e;
        list = [e];
    }

    static async Task<EffectInfoConfig> ReadEffect(TProtocol iprot, CancellationToken ct)
    {
        var e = new EffectInfoConfig();
        await e.ReadAsync(iprot, ct);
        return e;
    }

    // Each effect costs at least its stop byte, so a count beyond the bytes left is refused before anything is
    // made (a lying count would otherwise make an effect of every byte that follows); the list is not sized from
    // it either. A count of zero or below gives an empty list.
    static async Task<List<EffectInfoConfig>> ReadRun(TProtocol iprot, CancellationToken ct)
    {
        int count = await iprot.ReadI32Async(ct);
        if (count > 0)
            iprot.Transport.CheckReadBytesAvailable(count);
        var list = new List<EffectInfoConfig>();
        // Effects follow each other without separators; each one ends at its own stop field. An
        // exception part way discards the whole list, since the caller assigns it only on return.
        for (int i = 0; i < count; i++)
            list.Add(await ReadEffect(iprot, ct));
        return list;
    }

    /// <summary>
    /// Counterpart of ReadRun. The run must hold no null element: the header and count are already
    /// out when an element is reached, so a failure there leaves a partial field behind. An empty
    /// run is written as count 0 and comes back as an empty list.
    /// </summary>
    static async Task WriteRun(TProtocol oprot, string name, short id, List<EffectInfoConfig> run, CancellationToken ct)
    {
        // Declared as a struct because ReadAsync matches these ids on that type, though the value
        // opens with a count. A reader that does not know the id cannot skip it as an ordinary
        // struct, since the count stands where a field header would.
        await oprot.WriteFieldBeginAsync(new TField(name, TType.Struct, id), ct);
        await oprot.WriteI32Async(run.Count, ct);
        foreach (var e in run)
            await e.WriteAsync(oprot, ct);
        await oprot.WriteFieldEndAsync(ct);
    }

    public Task WriteAsync(TProtocol oprot, CancellationToken ct) => SkillWire.WriteFields(oprot, "FlySkillConfig", ct, async () =>
    {
        // For numbers the flag alone decides, so an assigned 0 is written.
        if (__isset.id)
            await SkillWire.WriteI32(oprot, "id", 1, _id, ct);
        if (__isset.time)
            await SkillWire.WriteI32(oprot, "time", 3, _time, ct);
        if (__isset.delay)
            await SkillWire.WriteI32(oprot, "delay", 5, _delay, ct);
        if (_effect_start != null && __isset.effect_start)
            await SkillWire.WriteStruct(oprot, "effect_start", 7, _effect_start, ct);
        // The single form of fly, hit and damage goes out only beside a non-null list, while start
        // needs only its own value and the flag.
        if (_effect_fly != null && _effect_fly_list != null && __isset.effect_fly)
            await SkillWire.WriteStruct(oprot, "effect_fly", 9, _effect_fly, ct);
        if (_effect_hit != null && _effect_hit_list != null && __isset.effect_hit)
            await SkillWire.WriteStruct(oprot, "effect_hit", 11, _effect_hit, ct);
        if (_effect_damage != null && _effect_damage_list != null && __isset.effect_damage)
            await SkillWire.WriteStruct(oprot, "effect_damage", 13, _effect_damage, ct);
        if (__isset.target_type)
            await SkillWire.WriteI32(oprot, "target_type", 15, _target_type, ct);
        if (_trail != null && __isset.trail)
            await SkillWire.WriteStruct(oprot, "trail", 17, _trail, ct);
        if (__isset.limit_type)
            await SkillWire.WriteI32(oprot, "limit_type", 19, _limit_type, ct);
        if (__isset.limit_duration)
            await SkillWire.WriteI32(oprot, "limit_duration", 21, _limit_duration, ct);
        if (__isset.limit_distance)
            await SkillWire.WriteI32(oprot, "limit_distance", 23, _limit_distance, ct);
        if (audioClipPath != null && __isset.audiopath)
            await SkillWire.WriteString(oprot, "audiopath", 25, audioClipPath, ct);
        // The lists reuse the names of the single forms; the reader goes by id, so 7 and 27 stay
        // distinct. They follow the singles in the stream, which ReadAsync relies on to keep lists
        // longer than one.
        if (_effect_start_list != null && __isset.effect_start)
            await WriteRun(oprot, "effect_start", 27, _effect_start_list, ct);
        if (_effect_fly_list != null && __isset.effect_fly)
            await WriteRun(oprot, "effect_fly", 29, _effect_fly_list, ct);
        if (_effect_hit_list != null && __isset.effect_hit)
            await WriteRun(oprot, "effect_hit", 31, _effect_hit_list, ct);
        if (_effect_damage_list != null && __isset.effect_damage)
            await WriteRun(oprot, "effect_damage", 33, _effect_damage_list, ct);
    });

    public override string ToString()
    {
        var t = new SkillWire.Text("FlySkillConfig");
        t.Add(__isset.id, "Id", _id);
        t.Add(__isset.time, "Time", _time);
        t.Add(__isset.delay, "Delay", _delay);
        t.Add(__isset.effect_start, "Effect_start", _effect_start);
        t.Add(__isset.effect_fly, "Effect_fly", _effect_fly);
        t.Add(__isset.effect_hit, "Effect_hit", _effect_hit);
        t.Add(__isset.effect_damage, "Effect_damage", _effect_damage);
        t.Add(__isset.target_type, "Target_type", _target_type);
        t.Add(__isset.trail, "Trail", _trail);
        t.Add(__isset.limit_type, "Limit_type", _limit_type);
        t.Add(__isset.limit_duration, "Limit_duration", _limit_duration);
        t.Add(__isset.limit_distance, "Limit_distance", _limit_distance);
        t.Add(__isset.audiopath, "AudioClipPath", audioClipPath);
        // The flag is the one already used for the single form, so a stage set only as a list also
        // passes a null single under a true flag.
        t.Add(__isset.effect_start, "Effect_start_list", _effect_start_list);
        t.Add(__isset.effect_fly, "Effect_fly_list", _effect_fly_list);
        t.Add(__isset.effect_hit, "Effect_hit_list", _effect_hit_list);
        t.Add(__isset.effect_damage, "Effect_damage_list", _effect_damage_list);
        return t.ToString();
    }
}
