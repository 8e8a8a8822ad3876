/*
 * Checks the skill table tool in both directions: SkillTableJson turns JSON sources into binary
 * tables, and SkillTableDump turns tables back into JSON. The sample tables in the repository and
 * the hand-made byte arrays in Fixtures serve as expected results and are compared byte for byte.
 * Bad input of either kind must end in a SkillTableException whose message begins with the file.
 * Files are written under the system's temporary folder and deleted in finally blocks.
 */
using System.Reflection;
using Vantor.Tools.SkillTableBuilder;

namespace Vantor.Tests.tools;

public class SkillTableBuilderTests
{
    /// <summary>
    /// The repository path is read from assembly metadata under the key RepoRoot, so it does not
    /// depend on the working directory. First throws when the attribute is missing.
    /// </summary>
    static string RepoRoot => Path.GetFullPath(typeof(SkillTableBuilderTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "RepoRoot").Value!);

    [Theory]
    [InlineData("attack", 1001, 0)]
    [InlineData("attack01", 2001, 0)]
    [InlineData("attack02", 2002, 1)]
    [InlineData("attack03", 2003, 2)]
    public void The_sample_humanoids_tables_are_what_the_tool_writes_from_their_sources(string clip, int id, int trail)
    {
        string folder = Path.Combine(RepoRoot, "content/sample/models/humanoid_anibytes");
        // The GUID keeps theory rows and parallel runs from writing to the same file.
        string output = Path.Combine(Path.GetTempPath(), "vantor-" + clip + "-" + Guid.NewGuid().ToString("N") + ".bytes");
        try
        {
            var (_, entries) = SkillTableJson.BuildFile(Path.Combine(folder, clip + ".json"), output);
            Assert.Equal(1, entries);
            // A change to a source or to the writer fails here until the stored .bytes file is
            // built again.
            Assert.Equal(File.ReadAllBytes(Path.Combine(folder, clip + ".bytes")), File.ReadAllBytes(output));
        }
        finally
        {
            File.Delete(output);
        }
        var table = SkillTableJson.Parse(File.ReadAllText(Path.Combine(folder, clip + ".json")), clip + ".json");
        Assert.Equal((id, trail), (table.Data![0].Id, table.Data[0].Trail!.Type));
        // Splitting first makes this a match on a whole list element; a longer entry that merely
        // contains the pair does not count.
        Assert.Contains(clip + "=" + clip, File.ReadAllText(Path.Combine(folder, "humanoid.bytes")).Split(','));
    }

    /// <summary>
    /// The place is a path from the root $ with list indices, down to the element at fault:
    /// modelopr[1] is the "x" in [1, "x"]. 3000000000 fails because it is above 2147483647, the
    /// largest 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("""{ "entries": [ { "id": 1, "trail": { "tpye": 0 } } ] }""", "a.json: $.entries[0].trail: unknown key \"tpye\"")]
    [InlineData("""{ "entries": [ { "time": 3000000000 } ] }""", "a.json: $.entries[0].time: expected a 32-bit integer")]
    [InlineData("""{ "entries": [ { "effect_hit": [ { "offset": [1, 2] } ] } ] }""", "a.json: $.entries[0].effect_hit[0].offset: expected [x, y, z]")]
    [InlineData("""{ "entries": [ { "effect_start": [ { "modelopr": [1, "x"] } ] } ] }""", "a.json: $.entries[0].effect_start[0].modelopr[1]: expected a 32-bit integer")]
    [InlineData("""{ "entries": {} }""", "a.json: $.entries: expected array, found object")]
    [InlineData("""{ "entries": [""", "a.json: not JSON")]
    public void A_bad_source_names_the_file_and_the_place(string json, string message)
    {
        var e = Assert.Throws<SkillTableException>(() => SkillTableJson.Parse(json, "a.json"));
        // Only the beginning is compared, which leaves room for further detail after it, such as a
        // parser's own message.
        Assert.StartsWith(message, e.Message);
    }

    // Hand-made compact-protocol files, one per deviation, in the form the records write.
    public static TheoryData<string, byte[]> Fixtures => new()
    {
        {
            "a single start form beside its run, a trail, a run with an operation list and an empty run",
            [
                0x19, 0x1C, // field 1: a list of one struct
                0x15, 0xD2, 0x0F, // id 1001
                0x25, 0xD8, 0x04, // time 300
                0x4C, 0x18, 0x01, 0x61, 0xA5, 0xA0, 0x06, 0x00, // 7: the single start form {path "a", duration 400}
                0xAC, 0x15, 0x04, 0xA5, 0xF0, 0x2E, 0x00, // 17: trail {type 2, radom_radii 3000}
                0xAC, 0x02, 0x18, 0x01, 0x62, 0xC9, 0x25, 0x02, 0x04, 0x00, // 27: header struct, count 1, {path "b", modelopr [1, 2]}
                0x4C, 0x00, // 31: an empty hit run
                0x00,
                0x00,
            ]
        },
        {
            "the fly stage's single form written beside its list, a part vector, booleans and negative values",
            [
                0x19, 0x1C,
                0x15, 0x01, // id -1
                0x45, 0x64, // delay 50
                0x4C, 0x3C, 0x15, 0xB8, 0x17, 0x00, 0x65, 0x03, 0x81, 0x22, 0x00, // 9: {offset {x 1500}, mount_point -2, isloop, not islookat}
                0xA5, 0x02, // limit_type 1
                0x68, 0x05, 0x73, 0x2E, 0x77, 0x61, 0x76, // audiopath "s.wav"
                0x4C, 0x04, 0x00, 0xF8, 0x04, 0x48, 0x53, 0x5F, 0x78, 0x00, // 29: count 2, {}, {mount_point_name "HS_x"}
                0x00,
                0x00,
            ]
        },
        { "a table without entries", [0x19, 0x0C, 0x00] },
    };

    /// <summary>
    /// To read a fixture: the high half of a field byte is the step from the previous field number,
    /// the low half the type, and integers are zigzag varints. So 0x15 0xD2 0x0F is field 1, a
    /// 32-bit integer, with 0x52 + 15 * 128 = 2002, which halves to 1001; an odd raw value is
    /// negative, so 0x01 is -1. A run holds its count in the same form and then its elements, as in
    /// 0x02 for one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fixtures))]
    public void A_file_dumped_to_json_builds_back_to_the_same_bytes(string what, byte[] fixture)
    {
        string dir = Directory.CreateTempSubdirectory("vantor-dump-").FullName;
        try
        {
            string bytes = Path.Combine(dir, "in.bytes"), json = Path.Combine(dir, "out.json"), again = Path.Combine(dir, "again.bytes");
            File.WriteAllBytes(bytes, fixture);
            File.WriteAllText(json, SkillTableDump.DumpFile(bytes));
            SkillTableJson.BuildFile(json, again);
            // Bytes are compared, not values, so a field that the dump drops, adds or moves to its
            // other form fails. The message carries the JSON to show where it went wrong.
            Assert.True(fixture.AsSpan().SequenceEqual(File.ReadAllBytes(again)), what + "\n" + File.ReadAllText(json));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_dump_names_single_forms_and_part_vectors_and_a_broken_file_is_refused_by_name()
    {
        var table = new Vantor.Logic.Skill.FlySkillConfigTable();
        // A theory row is an object array of description and bytes; this takes the bytes of the
        // second row, the one with the fly stage's single form.
        Communication.ThriftSerialize.DeSerialize(table, Fixtures.Select(f => (byte[])f[1]).ElementAt(1));
        string json = SkillTableDump.Dump(table);
        Assert.Contains("\"effect_fly_single\": {", json, StringComparison.Ordinal);
        // A vector with only x set is dumped as an object, which keeps the absent components
        // absent; an [x, y, z] list would have to fill them in.
        Assert.Contains("\"offset\": {\n", json, StringComparison.Ordinal);
        Assert.Contains("\"x\": 1500", json, StringComparison.Ordinal);

        string bad = Path.Combine(Path.GetTempPath(), "vantor-bad-" + Guid.NewGuid().ToString("N") + ".bytes");
        // The data ends right after the field byte of the id: a list of one struct is announced,
        // but the integer's value never comes.
        File.WriteAllBytes(bad, [0x19, 0x1C, 0x15]);
        try
        {
            var e = Assert.Throws<SkillTableException>(() => SkillTableDump.DumpFile(bad));
            Assert.StartsWith(bad + ": not a skill table", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(bad);
        }
    }
}
