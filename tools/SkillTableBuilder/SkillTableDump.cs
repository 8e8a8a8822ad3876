/*
 * Decodes a binary skill table and writes it as the JSON that SkillTableJson reads. DumpFile loads
 * and decodes the bytes, Dump opens the document, and Entry, Trail, Stage, Effect and Vector each
 * write one level of the record tree to the same writer. The __isset flags decide what appears, so
 * a field that was set to zero is written while one that was never set is left out. Key names must
 * match the reader's cases letter for letter, odd spellings included, because the reader rejects
 * unknown keys.
 */
using System.Text;
using System.Text.Json;
using Communication;
using Vantor.Logic.Skill;

namespace Vantor.Tools.SkillTableBuilder;

/// <summary>
/// Turns a table file back into the JSON form: every field the decoded records hold, so that building the
/// dump again writes what the records themselves would write.
/// </summary>
public static class SkillTableDump
{
    /// <summary>
    /// Read and decode failures both become SkillTableException with the path in front, the one
    /// type the command line turns into a plain message.
    /// </summary>
    public static string DumpFile(string bytesPath)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(bytesPath);
        }
        catch (IOException e)
        {
            throw new SkillTableException($"{bytesPath}: {e.Message}");
        }
        var table = new FlySkillConfigTable();
        try
        {
            // Bytes that are not a table can fail in many ways inside the decoder, so the catch
            // takes every exception type and puts its name in the message.
            ThriftSerialize.DeSerialize(table, bytes);
        }
        catch (Exception e)
        {
            throw new SkillTableException($"{bytesPath}: not a skill table: {e.GetType().Name} {e.Message}");
        }
        return Dump(table);
    }

    /// <summary>
    /// A table whose Data is null gives an empty "entries" array, which reads back as a table with
    /// no entries.
    /// </summary>
    public static string Dump(FlySkillConfigTable table)
    {
        using var ms = new MemoryStream();
        // The writer buffers its output, so its block must close before ms is read; otherwise the
        // end of the document could be missing.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("entries");
            foreach (var entry in table.Data ?? [])
                Entry(w, entry);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    static void Entry(Utf8JsonWriter w, FlySkillConfig c)
    {
        var f = c.__isset;
        w.WriteStartObject();
        if (f.id) w.WriteNumber("id", c.Id);
        if (f.time) w.WriteNumber("time", c.Time);
        if (f.delay) w.WriteNumber("delay", c.Delay);
        if (f.target_type) w.WriteNumber("target_type", c.Target_type);
        if (f.limit_type) w.WriteNumber("limit_type", c.Limit_type);
        if (f.limit_duration) w.WriteNumber("limit_duration", c.Limit_duration);
        if (f.limit_distance) w.WriteNumber("limit_distance", c.Limit_distance);
        // A set flag can go with a null reference, and the reader accepts no JSON null for a
        // string, so such a field is omitted.
        if (f.audiopath && c.AudioClipPath != null) w.WriteString("audiopath", c.AudioClipPath);
        if (f.trail && c.Trail != null) Trail(w, c.Trail);
        Stage(w, "effect_start", f.effect_start, c.Effect_start, c.Effect_start_list);
        Stage(w, "effect_fly", f.effect_fly, c.Effect_fly, c.Effect_fly_list);
        Stage(w, "effect_hit", f.effect_hit, c.Effect_hit, c.Effect_hit_list);
        Stage(w, "effect_damage", f.effect_damage, c.Effect_damage, c.Effect_damage_list);
        w.WriteEndObject();
    }

    /// <summary>
    /// One flag covers both forms of a stage, and each form has its own key. With a single effect
    /// and a list of two, effect_hit gives "effect_hit_single": {..} followed by "effect_hit":
    /// [{..}, {..}]. An empty list is still written, as [].
    /// </summary>
    static void Stage(Utf8JsonWriter w, string name, bool set, EffectInfoConfig? single, List<EffectInfoConfig>? list)
    {
        if (!set)
            return;
        if (single != null)
        {
            w.WritePropertyName(name + "_single");
            Effect(w, single);
        }
        if (list != null)
        {
            w.WriteStartArray(name);
            foreach (var e in list)
                Effect(w, e);
            w.WriteEndArray();
        }
    }

    static void Trail(Utf8JsonWriter w, TrailInfoConfig t)
    {
        var f = t.__isset;
        w.WriteStartObject("trail");
        if (f.type) w.WriteNumber("type", t.Type);
        if (f.start_speed) w.WriteNumber("start_speed", t.Start_speed);
        if (f.acc_spped) w.WriteNumber("acc_spped", t.Acc_spped);
        if (f.z_angle) w.WriteNumber("z_angle", t.Z_angle);
        if (f.high) w.WriteNumber("high", t.High);
        if (f.radom_radii) w.WriteNumber("radom_radii", t.Radom_radii);
        if (f.radom_distance) w.WriteNumber("radom_distance", t.Radom_distance);
        if (f.dur_time) w.WriteNumber("dur_time", t.Dur_time);
        if (f.rotate_speed) w.WriteNumber("rotate_speed", t.Rotate_speed);
        if (f.rotate_radii) w.WriteNumber("rotate_radii", t.Rotate_radii);
        if (f.cast_high) w.WriteNumber("cast_high", t.Cast_high);
        w.WriteEndObject();
    }

    static void Effect(Utf8JsonWriter w, EffectInfoConfig e)
    {
        var f = e.__isset;
        w.WriteStartObject();
        if (f.path && e.Path != null) w.WriteString("path", e.Path);
        if (f.offset && e.Offset != null) Vector(w, "offset", e.Offset);
        if (f.scale && e.Scale != null) Vector(w, "scale", e.Scale);
        if (f.rotation && e.Rotation != null) Vector(w, "rotation", e.Rotation);
        if (f.mount_point) w.WriteNumber("mount_point", e.Mount_point);
        if (f.mount_point_name && e.Mount_point_str != null) w.WriteString("mount_point_name", e.Mount_point_str);
        if (f.duration) w.WriteNumber("duration", e.Duration);
        if (f.modelopr && e.ModelOpration != null)
        {
            w.WriteStartArray("modelopr");
            foreach (int op in e.ModelOpration)
                w.WriteNumberValue(op);
            w.WriteEndArray();
        }
        if (f.isloop) w.WriteBoolean("isloop", e.IsLoop);
        if (f.islookat) w.WriteBoolean("islookat", e.IsLookAt);
        w.WriteEndObject();
    }

    /// <summary>
    /// The array form is only for vectors with all three parts set, since reading it back assigns
    /// all three. If just x = 500 and z = 0 are set, the result is {"x": 500, "z": 0}, which keeps
    /// y unset; with no part set it is {}.
    /// </summary>
    static void Vector(Utf8JsonWriter w, string name, ThriftVector3 v)
    {
        var f = v.__isset;
        if (f.x && f.y && f.z)
        {
            w.WriteStartArray(name);
            w.WriteNumberValue(v.X);
            w.WriteNumberValue(v.Y);
            w.WriteNumberValue(v.Z);
            w.WriteEndArray();
            return;
        }
        w.WriteStartObject(name);
        if (f.x) w.WriteNumber("x", v.X);
        if (f.y) w.WriteNumber("y", v.Y);
        if (f.z) w.WriteNumber("z", v.Z);
        w.WriteEndObject();
    }
}
