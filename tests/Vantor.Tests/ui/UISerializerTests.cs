/*
 * Pins down the bytes UISerializer writes for a UI panel, and the cases in which it refuses to
 * write. Panels are built in memory with Panel, Obj and Rec, serialized, and compared with literal
 * bytes or with output assembled from the serializer's own primitives. The refusal tests start
 * from a valid one-object panel, spoil one thing, and check the result, the target and the log
 * together. The last class holds the format document to the same writer, so a change of format has
 * to be made in both places.
 */
using System.Buffers;
using Vantor.UI;
using static Vantor.Tests.UI.Layouts;

namespace Vantor.Tests.UI;

/// <summary>
/// xUnit runs classes of one collection one after another. That matters here because
/// UISerializer.GuidMap is static and is read back after a call.
/// </summary>
[Collection("Static")]
public class UISerializerTests
{
    /// <summary>
    /// Gives the bytes of one record alone, so tests can use them as an expected value or to
    /// measure the tail of a whole panel.
    /// </summary>
    static byte[] Members(UIClassConfig record)
    {
        var w = new ArrayBufferWriter<byte>();
        UISerializer.SerializerUIClass(w, record);
        return w.WrittenSpan.ToArray();
    }

    [Fact]
    public void Members_without_a_value_are_left_out_and_not_counted()
    {
        // Of the three members only "a" has a value, so the leading count is 1 and not 3. 0x61 is
        // the letter a.
        Assert.Equal([1, 0, 1, 0, 0x61, 6, 0, 1], Members(Rec(("gone", null), ("a", true), ("also", null))));
    }

    [Fact]
    public void Integers_of_every_width_give_the_same_bytes_and_texts_naming_objects_become_their_index()
    {
        using var log = new LogCapture();
        // The last two bytes are the value as a little-endian 16-bit integer: -2 is 0xFFFE, hence
        // FE FF. The enum value 3 below gives 03 00 in the same way.
        byte[] expected = [0, 0, 0xFE, 0xFF];
        Assert.All(new object[] { (short)-2, -2, -2L }, v => Assert.Equal(expected, Value(v)));
        Assert.Equal([0, 0, 3, 0], Value(Kind.Three));

        // Pre-order numbering gives r = 0, x = 1 and y = 2, so the texts "x" and "y" become 1 and
        // 2, while "nobody" matches no object and stays text.
        var panel = Panel("r",
            ("r", Obj("R", ["x", "y"])),
            ("x", Obj("X")),
            ("y", Obj("Y", null, (Probe, Rec(("Ref", "x"), ("Text", "y"), ("Obj", "nobody"))))));
        var bytes = UISerializer.Serializer(panel)!;
        // Y is the last object written and the probe its last component, so the record is the tail
        // of the output. Its length is taken from the expected record.
        var members = bytes.AsSpan(bytes.Length - Members(Rec(("Ref", (short)1), ("Text", (short)2), ("Obj", "nobody"))).Length).ToArray();
        Assert.Equal(Members(Rec(("Ref", (short)1), ("Text", (short)2), ("Obj", "nobody"))), members);
        // the probe's Text is declared a text: written as a reference, it would come back as an integer
        Assert.True(log.Has("object y " + Probe + ".Text: the text y is an object identifier"));
    }

    enum Kind { Three = 3 }

    [Fact]
    public void Children_follow_their_child_lists_in_pre_order_whatever_the_dictionary_order()
    {
        // The dictionary order is d, b, root, c. The child lists give root, c, b, d instead, so D
        // is written last with parent index 2, which is B.
        var panel = Panel("root",
            ("d", Obj("D")),
            ("b", Obj("B", ["d"])),
            ("root", Obj("Root", ["c", "b"])),
            ("c", Obj("C")));
        var bytes = UISerializer.Serializer(panel)!;
        var w = new ArrayBufferWriter<byte>();
        w.Write<byte>([1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 4, 0]);
        foreach (var (parent, name) in new[] { (-1, "Root"), (0, "C"), (0, "B"), (2, "D") })
        {
            // The root has no parent, so no index is written for it; the other objects carry the
            // parent's index before their name.
            if (parent >= 0)
                UISerializer.SerializerInt(w, parent);
            UISerializer.SerializerString(w, name);
            UISerializer.SerializerBool(w, true);
            UISerializer.SerializerInt(w, 0);
        }
        Assert.Equal(w.WrittenSpan.ToArray(), bytes);
        Assert.Equal(new Dictionary<string, int> { ["root"] = 0, ["c"] = 1, ["b"] = 2, ["d"] = 3 }, UISerializer.GuidMap);
    }

    /// <summary>
    /// Holds a label, the change that spoils the panel, and a piece of the expected message. 40000
    /// and -40000 fall outside the 16-bit range of -32768 to 32767, and é takes two bytes in UTF-8,
    /// so 20000 of them make 40000 bytes. Array positions in messages count from zero.
    /// </summary>
    public static TheoryData<string, Action<UIPanelConfig>, string> Refusals => new()
    {
        { "integer too large", p => p.GameObjectDic["r"].CompoentsDic[Probe] = Rec(("I", 40000)), "object r " + Probe + ".I: the integer 40000" },
        { "negative integer too small", p => p.GameObjectDic["r"].CompoentsDic[Probe] = Rec(("Arr", new object[] { (short)1, -40000L })), ".Arr[1]: the integer -40000" },
        { "null element", p => p.GameObjectDic["r"].CompoentsDic[Probe] = Rec(("Arr", new object?[] { 1.0, null })), ".Arr[1]: an array element without a value" },
        { "long text", p => p.GameObjectDic["r"].CompoentsDic[Probe] = Rec(("Text", new string('é', 20000))), ".Text: a text of 40000 bytes" },
        { "other kind", p => p.GameObjectDic["r"].CompoentsDic[Probe] = Rec(("V", Rec(("X", DateTime.UnixEpoch)))), ".V.X: a DateTime is no kind of value" },
        { "unreachable", p => p.GameObjectDic["lost"] = Obj("Lost"), "object lost is not reached from the root" },
        { "reached twice", p => p.GameObjectDic["r"].Child_List.Add("r"), "object r is reached twice" },
        { "missing child", p => p.GameObjectDic["r"].Child_List.Add("ghost"), "child ghost of r names no object" },
        { "missing root", p => p.UIroot = "nobody", "the root nobody names no object" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_panel_the_format_cannot_hold_is_refused_naming_the_member_and_nothing_is_written(string what, Action<UIPanelConfig> spoil, string named)
    {
        using var log = new LogCapture();
        var panel = Panel("r", ("r", Obj("R")));
        spoil(panel);
        using var stream = new MemoryStream();
        Assert.False(UISerializer.Serializer(panel, stream));
        // An empty stream shows that a refusal leaves no partial output behind.
        Assert.Equal(0, stream.Length);
        // The label and the captured lines go into the failure text, because a bare false would
        // not tell which message was missing.
        Assert.True(log.Lines.Any(l => l.Type == ELogType.eLT_Error && l.Msg.Contains("Test: ", StringComparison.Ordinal) && l.Msg.Contains(named, StringComparison.Ordinal)),
            what + ": " + string.Join(" | ", log.Lines.Select(l => l.Msg)));
    }

    [Fact]
    public void A_refused_write_to_a_file_leaves_the_old_file()
    {
        using var log = new LogCapture();
        string dir = Directory.CreateTempSubdirectory("vantor-layout-").FullName;
        try
        {
            string path = Path.Combine(dir, "P.byte");
            var panel = Panel("r", ("r", Obj("R")));
            Assert.True(UISerializer.SerializerToFile(panel, path));
            var before = File.ReadAllBytes(path);
            // 1 << 20 is 1048576, too large for 16 bits, so the second write is refused after the
            // first has left a good file.
            panel.GameObjectDic["r"].CompoentsDic[Probe] = Rec(("I", 1 << 20));
            Assert.False(UISerializer.SerializerToFile(panel, path));
            Assert.Equal(before, File.ReadAllBytes(path));
            // The listing also proves that no temporary file stays beside the old one.
            Assert.Equal(["P.byte"], Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

[Collection("Static")]
public class PanelLayoutDocumentTests
{
    static string Doc => File.ReadAllText(Path.Combine(Vantor.Tests.environment.EffectsWorld.RepoRoot, "docs", "formats", "panel-layout.md"));

    [Fact]
    public void The_document_s_two_object_example_is_what_the_writer_gives_and_it_lists_the_whole_vocabulary()
    {
        var panel = Panel("r", ("r", Obj("R", ["a"])), ("a", Obj("A", null, ("Vantor.Engine.UI.Image", Rec(("FillAmount", 0.5), ("Color", Rec(("A", 0.5))))))));
        string hex = string.Join(" ", UISerializer.Serializer(panel)!.Select(b => b.ToString("X2")));
        // the example's bytes, its comments left out
        var lines = Doc.Split('\n').SkipWhile(l => !l.StartsWith("### Two objects", StringComparison.Ordinal)).Skip(1)
            .SkipWhile(l => l != "```").Skip(1).TakeWhile(l => l != "```");
        // Takes the leading two-digit hex tokens of a line and stops at the first other token, so
        // "01 00 count" gives "01 00". Lines without bytes drop out. The document must use capital
        // digits, since X2 produces them and the comparison is exact.
        string documented = string.Join(" ", lines.Select(l => string.Join(" ", l.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .TakeWhile(t => t.Length == 2 && Uri.IsHexDigit(t[0]) && Uri.IsHexDigit(t[1])))).Where(l => l.Length > 0));
        Assert.Equal(hex, documented);
        // A type added to the table must also be named in the document, between backticks, or this
        // fails.
        Assert.All(UILayoutTypes.Table(), e => Assert.Contains("`" + e.Name + "`", Doc));
    }
}
