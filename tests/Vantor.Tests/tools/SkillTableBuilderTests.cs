using System.Reflection;
using Vantor.Tools.SkillTableBuilder;

namespace Vantor.Tests.tools;

public class SkillTableBuilderTests
{
    static string RepoRoot => Path.GetFullPath(typeof(SkillTableBuilderTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "RepoRoot").Value!);

    [Fact]
    public void The_sample_attack_table_is_what_the_tool_writes_from_its_source()
    {
        string folder = Path.Combine(RepoRoot, "content/sample/models/humanoid_anibytes");
        string output = Path.Combine(Path.GetTempPath(), "vantor-attack-" + Guid.NewGuid().ToString("N") + ".bytes");
        try
        {
            var (_, entries) = SkillTableJson.BuildFile(Path.Combine(folder, "attack.json"), output);
            Assert.Equal(1, entries);
            Assert.Equal(File.ReadAllBytes(Path.Combine(folder, "attack.bytes")), File.ReadAllBytes(output));
        }
        finally
        {
            File.Delete(output);
        }
        var table = SkillTableJson.Parse(File.ReadAllText(Path.Combine(folder, "attack.json")), "attack.json");
        Assert.Equal((1001, 300), (table.Data![0].Id, table.Data[0].Time));
    }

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
        Assert.StartsWith(message, e.Message);
    }
}
