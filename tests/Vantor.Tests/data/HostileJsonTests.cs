using System.Text;
using Vantor.Data;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Storage;
using Vantor.Native;
using Vantor.Tests.UI;
using Vantor.Tools.LayoutBuilder;
using Vantor.Tools.SkillTableBuilder;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;
using static Vantor.Tests.UI.Layouts;

namespace Vantor.Tests.Data;

/// <summary>
/// Tests that every reader of JSON text, in the client and in its tools, answers the same hostile texts (lone
/// surrogate escapes in names and values, raw invalid UTF-8, truncation, deep nesting, a value of the wrong kind)
/// with its documented error result and one error line naming the file or message, and never with an exception.
/// </summary>
[Collection("Static")]
public class HostileJsonTests
{
    /// <summary>
    /// A reader: its template holds "@N" where the reader reads a name and "@V" where it reads a text (both inside
    /// quotes; <see cref="Name"/> and <see cref="Value"/> fill them in the readable control). <see cref="Run"/>
    /// feeds one text through the reader's real entry and gives the reader's one error line, or null when the text
    /// was taken; it fails the test when more than one line came out or something was left half-built.
    /// </summary>
    public sealed record Reader(string Template, Func<Input, string?> Run, string Source, string Name = "k", string Value = "v")
    {
        /// <summary>The reader gets the text through the file gateway, which replaces undecodable bytes (with its own warning).</summary>
        public bool Decoded { get; init; }

        /// <summary>A value of the wrong kind at "@V" is refused; otherwise it is documented as taken (a default or the raw text).</summary>
        public bool RefusesWrongKind { get; init; } = true;
    }

    /// <summary>One text as bytes and as a .NET string (for the raw case the string holds the lone surrogate itself).</summary>
    public sealed record Input(byte[] Utf8, string Text);

    static readonly string kDeep = new string('[', 1000) + new string(']', 1000);

    /// <summary>The hostile forms of a template; "control" is the readable one.</summary>
    static Input Make(Reader r, string shape)
    {
        string Fill(string name, string value) => r.Template.Replace("@N", name, StringComparison.Ordinal).Replace("@V", value, StringComparison.Ordinal);
        Input Plain(string text) => new(Encoding.UTF8.GetBytes(text), text);
        switch (shape)
        {
            case "control":
                return Plain(Fill(r.Name, r.Value));
            case "lone high escape in a name":
                return Plain(Fill(@"\ud800", r.Value));
            case "lone low escape in a value":
                return Plain(Fill(r.Name, @"\udc00"));
            case "high escape before a plain escape":
                return Plain(Fill(r.Name, @"\ud800\u0041"));
            case "raw invalid UTF-8":
            {
                // the UTF-8 form of a lone surrogate and a byte no UTF-8 has; the string form holds the surrogate itself
                string marked = Fill(r.Name, "@V");
                var bytes = Encoding.UTF8.GetBytes(marked).ToList();
                int at = Encoding.UTF8.GetByteCount(marked.AsSpan(0, marked.IndexOf("@V", StringComparison.Ordinal)));
                bytes.RemoveRange(at, 2);
                bytes.InsertRange(at, [0xED, 0xA0, 0x80, 0xFF]);
                return new Input([.. bytes], Fill(r.Name, "\ud800"));
            }
            case "truncated":
            {
                string full = Fill(r.Name, r.Value);
                return Plain(full[..(full.Length / 2)]);
            }
            case "deep nesting":
                return Plain(r.Template.Replace("\"@V\"", kDeep, StringComparison.Ordinal).Replace("@N", r.Name, StringComparison.Ordinal));
            case "wrong kind":
                return Plain(r.Template.Replace("\"@V\"", "17", StringComparison.Ordinal).Replace("@N", r.Name, StringComparison.Ordinal));
            default:
                throw new ArgumentException(shape);
        }
    }

    static readonly string[] kShapes =
    [
        "control", "lone high escape in a name", "lone low escape in a value", "high escape before a plain escape",
        "raw invalid UTF-8", "truncated", "deep nesting", "wrong kind",
    ];

    static readonly Dictionary<string, Reader> sReaders = new()
    {
        ["text layout"] = new(
            """{"UIName":"@V","UIroot":"r","GameObjectDic":{"r":{"objname":"R","IsActive":true,"Child_List":["@N"],"CompoentsDic":{}},"@N":{"objname":"C","IsActive":true,"Child_List":[],"CompoentsDic":{}}}}""",
            TextLayout, "Hostile.txt"),
        ["text layout identifier file"] = new("""{"@N":"r","b":"@V"}""", TextLayoutGuids, "Hostile_Guid.guid", Value: "r") { Decoded = true },
        ["binary layout identifier file"] = new("""[{"UIGuid":"@V","GameObjectIndex":0,"UIType":0,"@N":1}]""", BinaryLayoutGuids, "Hostile_Guid.guid")
        {
            Decoded = true,
            RefusesWrongKind = false,
        },
        ["panel animation"] = new("""{"uiName":"@V","PanelAnimatorDic":{"@N":{"TotalFrame":10,"Times":1}}}""", PanelAnimation, "Test_Animation.ani") { Decoded = true },
        ["cutscene records"] = new("""{"CutsceneName":"@V","TotalTime":1,"@N":1}""", Cutscene, "cutscene hostile") { Decoded = true },
        ["curve cutscene records"] = new("""{"CutsceneName":"@V","curvesDic":{"@N":null}}""", CurveCutscene, ""),
        ["skill table builder"] = new("""{"entries":[{"@N":1,"audiopath":"@V"}]}""", SkillTable, "hostile.json", Name: "id"),
        ["layout builder"] = new("""{"@N":"r","b":"@V"}""", LayoutBuilder, "Hostile_Guid.guid", Value: "r") { Decoded = true },
        ["SDK platform message"] = new("""{"modulename":"m","methodname":"f","result":"@V","@N":1}""", PlatformMessage, "raw message of") { RefusesWrongKind = false },
        ["SDK answer"] = new("""{"code":1,"data":{"@N":"@V"}}""", SdkAnswer, "the answer of m.f") { RefusesWrongKind = false },
        ["SDK stand-in settings"] = new("""{"account_id":"@V","@N":1}""", StandIn, "SDK stand-in: settings") { RefusesWrongKind = false },
        ["interface configuration"] = new("""[{"mColorName":"@V","r":1,"g":1,"b":1,"a":1,"@N":1}]""", InterfaceConfig, UIManager.kColorConfig) { Decoded = true },
        ["stored settings"] = new("""{"@N":1,"b":"@V"}""", Stored, "stored.json") { RefusesWrongKind = false },
        ["content version answer"] = new(
            """{"version":1,"files":[{"name":"@V","size":1,"sha256":"0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef"}],"@N":1}""",
            VersionAnswer, ""),
        ["glTF model"] = new(
            """{"asset":{"version":"2.0","generator":"@V"},"scenes":[{"nodes":[0]}],"scene":0,"nodes":[{"name":"n"}],"extras":{"@N":1}}""",
            Gltf, "hostile.gltf") { RefusesWrongKind = false },
    };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (string reader in sReaders.Keys)
            foreach (string shape in kShapes)
                data.Add(reader, shape);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_JSON_reader_refuses_hostile_text_with_one_error_line(string reader, string shape)
    {
        var r = sReaders[reader];
        string? error = r.Run(Make(r, shape));
        bool mayTake = shape == "control"
            || (shape == "raw invalid UTF-8" && r.Decoded)
            || (shape == "wrong kind" && !r.RefusesWrongKind);
        if (shape == "control")
            Assert.Null(error);
        else if (!mayTake)
            Assert.NotNull(error);
        if (error == null)
            return;
        Assert.DoesNotContain('\n', error);
        // a replaced byte may make the text refused for what it then says, under another line
        if (!(shape == "raw invalid UTF-8" && r.Decoded))
            Assert.Contains(r.Source, error, StringComparison.Ordinal);
    }

    /// <summary>The one line of <paramref name="level"/> or worse among <paramref name="lines"/>, or null; two are a failure.</summary>
    static string? One(IEnumerable<(bool Bad, string Msg)> lines)
    {
        var bad = lines.Where(l => l.Bad).Select(l => l.Msg).ToList();
        Assert.True(bad.Count <= 1, "more than one error line: " + string.Join(" | ", bad));
        return bad.SingleOrDefault();
    }

    static string? Errors(IEnumerable<(ELogType Type, string Msg)> lines) => One(lines.Select(l => (l.Type >= ELogType.eLT_Error, l.Msg)));

    static string Put(UIScope s, string relative, byte[] bytes)
    {
        string path = s.Gateway.Write("app/Data/Resources/" + relative, "");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    static string? TextLayout(Input input)
    {
        using var s = new LayoutScope();
        int roots = s.Roots;
        var port = UILoader.LoadTextUIData("Data/bytes/Hostile.txt", input.Utf8, true, null);
        string? error = Errors(s.Ui.Lines);
        if (error != null)
        {
            Assert.Null(port.panelmanager);
            Assert.Equal(roots, s.Roots);
        }
        return error;
    }

    static string? TextLayoutGuids(Input input)
    {
        using var s = new LayoutScope();
        Put(s.Ui, "Data/bytes/Hostile_Guid.guid", input.Utf8);
        var panel = Panel("r", ("r", Obj("R", null, ("Vantor.Engine.UI.Image", Rec()))));
        var m = UILoader.LoadTextUIData("Data/bytes/Hostile.txt", UILayoutJson.WritePanel(panel), true, null).panelmanager!;
        string? error = Errors(s.Ui.Lines);
        // an unreadable identifier file gives the panel no widgets, as for a binary layout
        if (error != null)
            Assert.Empty(m.BehPort_Dic);
        else
            Assert.NotEmpty(m.BehPort_Dic);
        return error;
    }

    static string? BinaryLayoutGuids(Input input)
    {
        using var s = new LayoutScope();
        Put(s.Ui, "Data/bytes/Hostile_Guid.guid", input.Utf8);
        var m = s.Read(PanelScope.RootOnly(), "Data/bytes/Hostile.byte").panelmanager!;
        string? error = Errors(s.Ui.Lines);
        if (error != null)
            Assert.Empty(m.BehPort_Dic);
        return error;
    }

    static string? PanelAnimation(Input input)
    {
        using var s = new LayoutScope();
        var m = s.Build(Panel("r", ("r", Obj("R")))).panelmanager!;
        Put(s.Ui, m.AnimationPath, input.Utf8);
        m.PlayAnimation("none", 1, null, null, false);
        return Errors(s.Ui.Lines);
    }

    static string? Cutscene(Input input)
    {
        using var s = new UIScope();
        Put(s, "Data/Cutscene/hostile.txt", input.Utf8);
        bool started = Vantor.Cutscene.CutsceneManager.LoadCutScene("hostile", false);
        // a readable file goes on to its set-up, which this bare scene cannot give everything it asks for
        string? error = One(s.Lines.Select(l => (l.Type >= ELogType.eLT_Error && l.Msg.Contains("cutscene hostile:", StringComparison.Ordinal), l.Msg)));
        if (error != null)
        {
            Assert.False(started);
            Assert.False(Vantor.Cutscene.CutsceneManager.logic.IsAlive());
        }
        else
            Vantor.Cutscene.CutsceneManager.CloseCutScene();
        return error;
    }

    static string? CurveCutscene(Input input)
    {
        try
        {
            CurveCutsceneJson.Read(input.Text);
            return null;
        }
        catch (JsonRecordException e)
        {
            return e.Message;
        }
    }

    static string? SkillTable(Input input)
    {
        try
        {
            SkillTableJson.Parse(input.Text, "hostile.json");
            return null;
        }
        catch (SkillTableException e)
        {
            return e.Message;
        }
    }

    static string? LayoutBuilder(Input input)
    {
        string dir = Path.Combine(Path.GetTempPath(), "vantor-hostile-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "src"));
            File.WriteAllBytes(Path.Combine(dir, "src", "Hostile.txt"), UILayoutJson.WritePanel(Panel("r", ("r", Obj("R", null, ("Vantor.Engine.UI.Image", Rec()))))));
            File.WriteAllBytes(Path.Combine(dir, "src", "Hostile_Guid.guid"), input.Utf8);
            var log = new StringWriter();
            var errors = new StringWriter();
            int code = LayoutBuild.BuildFolder(Path.Combine(dir, "src"), Path.Combine(dir, "out"), log, errors);
            string? error = One(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => (true, l)));
            Assert.Equal(error == null ? 0 : 1, code);
            return error;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    static string? Native(Action run)
    {
        var saved = NativeLog.Sink;
        var lines = new List<(int Level, string Msg)>();
        NativeLog.Sink = (l, m) => lines.Add((l, m));
        try
        {
            run();
        }
        finally
        {
            NativeLog.Sink = saved;
        }
        return One(lines.Select(l => (l.Level >= NativeLog.kError, l.Msg)));
    }

    sealed class Seen : IHubKitCallBack
    {
        public int Count;

        public void OnCallBack(string moduleName, string funcName, string result) => Count++;

        public void OnException(int code, string msg) => Count++;
    }

    static string? PlatformMessage(Input input)
    {
        var previous = HubKit.Instance;
        var seen = new Seen();
        HubKit.Instance = new HubKit(null);
        HubKit.Instance.Init("root", seen);
        try
        {
            string? error = Native(() => PlatformCallHubKit.CallBack(input.Text));
            Assert.Equal(error == null ? 1 : 0, seen.Count);
            return error;
        }
        finally
        {
            HubKit.Instance = previous;
        }
    }

    sealed class SdkProbe : SDKImpl
    {
        public SdkProbe() : base(() => null) { }

        public static int Code(string result) => ReadCode("m", "f", result, out _);
    }

    static string? SdkAnswer(Input input)
    {
        using var log = new LogCapture();
        int code = SdkProbe.Code(input.Text);
        string? warning = One(log.Lines.Select(l => (l.Type >= ELogType.eLT_Warn, l.Msg)));
        Assert.Equal(warning == null ? 1 : SDKImpl.kUnreadableCode, code);
        return warning;
    }

    static string? StandIn(Input input)
    {
        StandInSettings? settings = null;
        string? error = Native(() => settings = StandInSettings.Parse(input.Text));
        // refused settings are the defaults, never half read
        if (error != null)
            Assert.Equal(new StandInSettings().AccountId, settings!.AccountId);
        return error;
    }

    static string? InterfaceConfig(Input input)
    {
        using var s = new LayoutScope();
        Put(s.Ui, UIManager.kColorConfig, input.Utf8);
        int before = s.Ui.Lines.Count;
        UIManager.ColorConfigInit();
        return One(s.Ui.Lines.Skip(before).Select(l => (l.Type >= ELogType.eLT_Error, l.Msg)));
    }

    static string? Stored(Input input)
    {
        string dir = Path.Combine(Path.GetTempPath(), "vantor-hostile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var saved = EngineLog.Sink;
        var lines = new List<(EngineLogLevel Level, string Msg)>();
        EngineLog.Sink = (l, m) => lines.Add((l, m));
        try
        {
            string file = Path.Combine(dir, "stored.json");
            File.WriteAllBytes(file, input.Utf8);
            var settings = new StoredSettings(file);
            string? error = One(lines.Select(l => (l.Level >= EngineLogLevel.Error, l.Msg)));
            // every value kept reads back as text without throwing
            foreach (string key in new[] { "k", "b" })
                _ = settings.GetString(key);
            if (error != null)
                Assert.True(File.Exists(file + ".corrupt"));
            return error;
        }
        finally
        {
            EngineLog.Sink = saved;
            Directory.Delete(dir, true);
        }
    }

    static string? VersionAnswer(Input input) => UVersionAnswer.Parse(input.Utf8, out string error) == null ? error : null;

    static string? Gltf(Input input)
    {
        string dir = Path.Combine(Path.GetTempPath(), "vantor-hostile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "hostile.gltf");
            File.WriteAllBytes(file, input.Utf8);
            GltfImporter.Import(file, "hostile.gltf", []);
            return null;
        }
        catch (FormatException e)
        {
            return e.Message;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_lenient_reader_never_throws_and_gives_nothing_for_cut_or_deep_text()
    {
        // its format keeps every \u escape as a character reference, so a lone surrogate never reaches a string
        Assert.Equal("&#xd800;", Assert.IsType<Dictionary<string, object?>>(UJson.JsonDecode("""{"\ud800":"\udc00"}"""))
            .Keys.Single());
        Assert.Null(UJson.JsonDecode("""{"a":["b","""));
        Assert.Null(UJson.JsonDecode(kDeep));
        Assert.Null(UJson.JsonDecode("{\"a\":\"\ud800"));
    }
}
