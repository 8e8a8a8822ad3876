/*
 * Parses JSON skill tables strictly and serializes them to the binary form. BuildFile reads the
 * text, Parse turns it into records, and ThriftSerialize encodes them. Below Parse, the Table,
 * Entry, Trail, Stage, Effect and Vector methods follow the nesting of the document, and Expect,
 * Int, Str and Bool check the kind of each value. A Place is handed down with every element, so an
 * error can name the file and the path to the value. The first error stops the build.
 */
using System.Text.Json;
using Communication;
using Vantor.Engine.Storage;
using Vantor.Logic.Skill;

namespace Vantor.Tools.SkillTableBuilder;

/// <summary>A source table that cannot be built; the message names the file and the place.</summary>
public sealed class SkillTableException(string message) : Exception(message);

/// <summary>
/// Reads the JSON form of a clip's skill table (docs/formats/skill-table.md) into the records and writes them
/// with the records' own writer. Unknown keys and values of the wrong kind are errors, not silently dropped.
/// </summary>
public static class SkillTableJson
{
    /// <summary>
    /// Parsing and encoding finish before the output is touched, so a faulty source leaves an
    /// existing output file as it was. The returned count is the number of entries in the table.
    /// </summary>
    public static (string output, int entries) BuildFile(string jsonPath, string outputPath)
    {
        string text;
        try
        {
            text = File.ReadAllText(jsonPath);
        }
        catch (IOException e)
        {
            throw new SkillTableException($"{jsonPath}: {e.Message}");
        }
        var table = Parse(text, jsonPath);
        byte[] bytes = ThriftSerialize.Serialize(table)!;
        // The full path gives a bare file name a directory to work with; null means the path is a
        // root.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(outputPath));
        if (dir != null)
            Directory.CreateDirectory(dir);
        File.WriteAllBytes(outputPath, bytes);
        return (outputPath, table.Data!.Count);
    }

    /// <summary>The table of a JSON text; <paramref name="source"/> names it in errors.</summary>
    public static FlySkillConfigTable Parse(string json, string source)
    {
        // The document is disposed when Parse returns. That is fine for the records, as they hold
        // only numbers, booleans and strings copied out of the elements.
        using var doc = JsonText.Parse(json, JsonText.Lenient, out string? error)
                        ?? throw new SkillTableException($"{source}: not JSON: {error}");
        var at = new Place(source, "$");
        try
        {
            return Table(doc.RootElement, at);
        }
        catch (Exception e) when (e is not SkillTableException && JsonText.IsTextFault(e))
        {
            // Faults in the text itself can surface only when a value is read. They are reported
            // at the root, "$", because the deeper place is not known here.
            throw at.Error(JsonText.Describe(e));
        }
    }

    /// <summary>
    /// An object without "entries" gives an empty table. If the key is repeated, the entries of
    /// each array are added to the same list, while the index in error messages starts again at 0.
    /// </summary>
    static FlySkillConfigTable Table(JsonElement root, Place at)
    {
        Expect(root, JsonValueKind.Object, at);
        var data = new List<FlySkillConfig>();
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name != "entries")
                throw at.Error($"unknown key \"{p.Name}\"");
            Expect(p.Value, JsonValueKind.Array, at.Key("entries"));
            int i = 0;
            foreach (var e in p.Value.EnumerateArray())
                data.Add(Entry(e, at.Key("entries").Index(i++)));
        }
        return new FlySkillConfigTable(data);
    }

    /// <summary>
    /// Where in the document a value sits. Key and Index return extended copies, so a caller can go
    /// on using its own place for the next sibling. Steps add up to paths such as
    /// $.entries[2].effect_hit[0].path.
    /// </summary>
    readonly record struct Place(string File, string Path)
    {
        public Place Key(string k) => this with { Path = Path + "." + k };

        public Place Index(int i) => this with { Path = Path + "[" + i + "]" };

        public SkillTableException Error(string what) => new($"{File}: {Path}: {what}");
    }

    static void Expect(JsonElement e, JsonValueKind kind, Place at)
    {
        if (e.ValueKind != kind)
            throw at.Error($"expected {kind.ToString().ToLowerInvariant()}, found {e.ValueKind.ToString().ToLowerInvariant()}");
    }

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything but a number. Fractions such
    /// as 1.5 and values beyond the range, such as 3000000000, come back false and are refused, not
    /// rounded or cut.
    /// </summary>
    static int Int(JsonElement e, Place at)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v))
            throw at.Error("expected a 32-bit integer");
        return v;
    }

    /// <summary>
    /// JSON null has a kind of its own and fails the check, so the result is never null.
    /// </summary>
    static string Str(JsonElement e, Place at)
    {
        Expect(e, JsonValueKind.String, at);
        return e.GetString()!;
    }

    /// <summary>
    /// True and false are two separate kinds in JsonValueKind, so Expect, which compares with one
    /// kind, can't be used.
    /// </summary>
    static bool Bool(JsonElement e, Place at)
    {
        if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw at.Error("expected true or false");
        return e.GetBoolean();
    }

    /// <summary>
    /// Only keys present in the JSON are assigned; the other fields stay as the constructor left
    /// them. No key is required, and the last of a repeated key wins.
    /// </summary>
    static FlySkillConfig Entry(JsonElement e, Place at)
    {
        Expect(e, JsonValueKind.Object, at);
        var c = new FlySkillConfig();
        foreach (var p in e.EnumerateObject())
        {
            var here = at.Key(p.Name);
            switch (p.Name)
            {
                case "id": c.Id = Int(p.Value, here); break;
                case "time": c.Time = Int(p.Value, here); break;
                case "delay": c.Delay = Int(p.Value, here); break;
                case "target_type": c.Target_type = Int(p.Value, here); break;
                case "limit_type": c.Limit_type = Int(p.Value, here); break;
                case "limit_duration": c.Limit_duration = Int(p.Value, here); break;
                case "limit_distance": c.Limit_distance = Int(p.Value, here); break;
                case "audiopath": c.AudioClipPath = Str(p.Value, here); break;
                case "trail": c.Trail = Trail(p.Value, here); break;
                // The plain stage key fills the list and the _single key fills the lone effect.
                // They are separate fields, so one entry may carry both.
                case "effect_start": c.Effect_start_list = Stage(p.Value, here); break;
                case "effect_fly": c.Effect_fly_list = Stage(p.Value, here); break;
                case "effect_hit": c.Effect_hit_list = Stage(p.Value, here); break;
                case "effect_damage": c.Effect_damage_list = Stage(p.Value, here); break;
                case "effect_start_single": c.Effect_start = Effect(p.Value, here); break;
                case "effect_fly_single": c.Effect_fly = Effect(p.Value, here); break;
                case "effect_hit_single": c.Effect_hit = Effect(p.Value, here); break;
                case "effect_damage_single": c.Effect_damage = Effect(p.Value, here); break;
                // Reported at the enclosing object, as the message already carries the key.
                default: throw at.Error($"unknown key \"{p.Name}\"");
            }
        }
        return c;
    }

    static TrailInfoConfig Trail(JsonElement e, Place at)
    {
        Expect(e, JsonValueKind.Object, at);
        var t = new TrailInfoConfig();
        foreach (var p in e.EnumerateObject())
        {
            // All trail fields are integers, so the value is read before the key is looked at. An
            // unknown key with a non-integer value is therefore reported for its value first.
            int v = Int(p.Value, at.Key(p.Name));
            switch (p.Name)
            {
                case "type": t.Type = v; break;
                case "start_speed": t.Start_speed = v; break;
                case "acc_spped": t.Acc_spped = v; break;
                case "z_angle": t.Z_angle = v; break;
                case "high": t.High = v; break;
                case "radom_radii": t.Radom_radii = v; break;
                case "radom_distance": t.Radom_distance = v; break;
                case "dur_time": t.Dur_time = v; break;
                case "rotate_speed": t.Rotate_speed = v; break;
                case "rotate_radii": t.Rotate_radii = v; break;
                case "cast_high": t.Cast_high = v; break;
                default: throw at.Error($"unknown key \"{p.Name}\"");
            }
        }
        return t;
    }

    /// <summary>
    /// An empty array gives an empty list, not null. Effects keep their order from the JSON.
    /// </summary>
    static List<EffectInfoConfig> Stage(JsonElement e, Place at)
    {
        Expect(e, JsonValueKind.Array, at);
        var list = new List<EffectInfoConfig>();
        int i = 0;
        foreach (var item in e.EnumerateArray())
            list.Add(Effect(item, at.Index(i++)));
        return list;
    }

    static EffectInfoConfig Effect(JsonElement e, Place at)
    {
        Expect(e, JsonValueKind.Object, at);
        var fx = new EffectInfoConfig();
        foreach (var p in e.EnumerateObject())
        {
            var here = at.Key(p.Name);
            switch (p.Name)
            {
                case "path": fx.Path = Str(p.Value, here); break;
                case "offset": fx.Offset = Vector(p.Value, here); break;
                case "scale": fx.Scale = Vector(p.Value, here); break;
                case "rotation": fx.Rotation = Vector(p.Value, here); break;
                case "mount_point": fx.Mount_point = Int(p.Value, here); break;
                case "mount_point_name": fx.Mount_point_str = Str(p.Value, here); break;
                case "duration": fx.Duration = Int(p.Value, here); break;
                case "isloop": fx.IsLoop = Bool(p.Value, here); break;
                case "islookat": fx.IsLookAt = Bool(p.Value, here); break;
                case "modelopr":
                    Expect(p.Value, JsonValueKind.Array, here);
                    int i = 0;
                    // Select is lazy and its lambda advances i; ToList runs it once, in order, so
                    // an error names the right element.
                    fx.ModelOpration = p.Value.EnumerateArray().Select(x => Int(x, here.Index(i++))).ToList();
                    break;
                default: throw at.Error($"unknown key \"{p.Name}\"");
            }
        }
        return fx;
    }

    // Thousandths, as the files keep them: [x, y, z] integers, or {"x": .., "z": ..} for some of them.
    static ThriftVector3 Vector(JsonElement e, Place at)
    {
        // The object form assigns only the parts it names: {"x": 500} leaves Y and Z untouched,
        // and {} gives a vector with no part assigned.
        if (e.ValueKind == JsonValueKind.Object)
        {
            var part = new ThriftVector3();
            foreach (var p in e.EnumerateObject())
            {
                int v = Int(p.Value, at.Key(p.Name));
                switch (p.Name)
                {
                    case "x": part.X = v; break;
                    case "y": part.Y = v; break;
                    case "z": part.Z = v; break;
                    default: throw at.Error($"unknown key \"{p.Name}\"");
                }
            }
            return part;
        }
        Expect(e, JsonValueKind.Array, at);
        // The length is checked before indexing, so a short array gives an error with its place
        // instead of an index exception, and a fourth number is refused instead of ignored.
        if (e.GetArrayLength() != 3)
            throw at.Error("expected [x, y, z]");
        return new ThriftVector3 { X = Int(e[0], at.Index(0)), Y = Int(e[1], at.Index(1)), Z = Int(e[2], at.Index(2)) };
    }
}
