/*
 * Feeds the binary layout reader damaged bytes and checks that it refuses them without leaving
 * traces. The bytes come from a good demo file cut at each length, from hand-written records that
 * break one rule at a time, and from values nested around the depth limit. The refused cases end
 * in AssertRefused, which compares the scene and the log before and after the read. Reader state
 * such as the wait list is static, so the class belongs to the "Static" collection, whose tests
 * xUnit does not run in parallel with each other.
 */
using System.Buffers;
using Vantor.UI;
using static Vantor.Tests.UI.Layouts;

namespace Vantor.Tests.UI;

/// <summary>Broken binary layouts: an error line, no exception, nothing left in the scene, a port without panel.</summary>
[Collection("Static")]
public class UILayoutBadInputTests
{
    /// <summary>
    /// Reads the file and checks the four signs of a clean refusal: no panel, an unchanged number
    /// of scene roots, an error naming the cause, and an empty wait list.
    /// </summary>
    static void AssertRefused(LayoutScope s, byte[] file, string because)
    {
        // Counted on each call, since a scope may already hold a panel from an earlier good read.
        int roots = s.Roots;
        var port = s.Read(file);
        Assert.Null(port.panelmanager);
        Assert.Equal(roots, s.Roots);
        // The log grows over the scope's life, so only the last error belongs to this read. Last
        // throws when there is none, which also fails the test.
        var last = s.Ui.Lines.Last(l => l.Type == ELogType.eLT_Error);
        Assert.True(last.Msg.Contains(because, StringComparison.Ordinal), "expected an error with \"" + because + "\": " + last.Msg);
        // The wait list is static, so an entry left by a refused file would outlive the read and
        // reach the next one.
        Assert.Empty(UIDeserializer.WaitList);
    }

    [Fact]
    public void The_demo_file_cut_short_anywhere_is_refused()
    {
        using var s = new LayoutScope();
        var demo = DemoPanel.Bytes;
        // The whole file has to load first; otherwise a refusal of its prefixes would prove
        // nothing about the cut.
        Assert.NotNull(s.Read(demo).panelmanager);
        // Each length from 0 to one byte short of the whole is tried. Lengths 0 to 3 stop inside
        // the four-byte marker and get their own message.
        for (int n = 0; n < demo.Length; n++)
            AssertRefused(s, demo[..n], n < 4 ? "shorter than its marker" : "the panel is not built");
    }

    /// <summary>
    /// Puts the ten leading bytes before whatever the body writes, so a body starts at the count of
    /// objects.
    /// </summary>
    static byte[] File(Action<ArrayBufferWriter<byte>> body)
    {
        var w = new ArrayBufferWriter<byte>();
        w.Write<byte>([1, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
        body(w);
        return w.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Writes the object count and then the root's record. The root carries no parent index, while
    /// later objects start with one. Both counts are only claims: a caller may write fewer objects
    /// or components than announced.
    /// </summary>
    static void Root(ArrayBufferWriter<byte> w, int objects, int components)
    {
        UISerializer.SerializerInt(w, objects);
        UISerializer.SerializerString(w, "Root");
        UISerializer.SerializerBool(w, true);
        UISerializer.SerializerInt(w, components);
    }

    /// <summary>
    /// Writes the member list of a component whose only member is a record, whose only member is a
    /// record, and so on. Nested(2) gives 1 "V" 4, 1 "V" 4, 0: two records, the inner one without
    /// members.
    /// </summary>
    static Action<ArrayBufferWriter<byte>> Nested(int depth) => w =>
    {
        for (int i = 0; i < depth; i++)
        {
            UISerializer.SerializerInt(w, 1);
            UISerializer.SerializerString(w, "V");
            UISerializer.SerializerInt(w, 4);
        }
        UISerializer.SerializerInt(w, 0);
    };

    /// <summary>
    /// Each row has a label, the bytes and a part of the expected error. Counts far beyond the few
    /// bytes that follow must be refused by comparison with what is left. In the row "parent not
    /// read yet" the second object has index 1 and names 1, itself, as its parent.
    /// </summary>
    public static TheoryData<string, byte[], string> Files => new()
    {
        { "huge object count", File(w => Root(w, short.MaxValue, 0)), "32767 objects" },
        { "negative object count", File(w => Root(w, -1, 0)), "negative count of objects" },
        { "no root", File(w => UISerializer.SerializerInt(w, 0)), "no root object" },
        { "huge component count", File(w => Root(w, 1, 30000)), "30000 components" },
        { "negative component count", File(w => Root(w, 1, -2)), "negative count of components" },
        { "huge member count", ProbeFile(w => UISerializer.SerializerInt(w, 20000)), "20000 members" },
        { "huge array count", ProbeFile(w => { UISerializer.SerializerInt(w, 1); UISerializer.SerializerString(w, "Arr"); UISerializer.SerializerInt(w, 5); UISerializer.SerializerInt(w, 12000); }), "12000 elements" },
        { "text longer than the file", File(w => { UISerializer.SerializerInt(w, 1); UISerializer.SerializerInt(w, 900); w.Write<byte>([0x41, 0x42, 0, 0, 0, 0]); }), "runs past the end" },
        { "negative text length", File(w => { UISerializer.SerializerInt(w, 1); UISerializer.SerializerInt(w, -5); w.Write<byte>([0, 0, 0, 0, 0, 0]); }), "negative length" },
        { "parent not read yet", File(w => { Root(w, 2, 0); UISerializer.SerializerInt(w, 1); UISerializer.SerializerString(w, "A"); UISerializer.SerializerBool(w, true); UISerializer.SerializerInt(w, 0); }), "names parent 1" },
        { "negative parent", File(w => { Root(w, 2, 0); UISerializer.SerializerInt(w, -1); UISerializer.SerializerString(w, "A"); UISerializer.SerializerBool(w, true); UISerializer.SerializerInt(w, 0); }), "names parent -1" },
        { "records nested too deep", ProbeFile(Nested(UIDeserializer.kMaxDepth + 1)), "nest deeper than" },
        { "objects nested too deep", File(w =>
            {
                // Builds one chain in which object i hangs under object i - 1, so the last lies
                // kMaxTreeDepth + 1 links below the root.
                Root(w, UIDeserializer.kMaxTreeDepth + 2, 0);
                for (int i = 1; i < UIDeserializer.kMaxTreeDepth + 2; i++)
                {
                    UISerializer.SerializerInt(w, i - 1);
                    UISerializer.SerializerString(w, "");
                    UISerializer.SerializerBool(w, true);
                    UISerializer.SerializerInt(w, 0);
                }
            }), "deeper than 512 levels" },
        // a tag outside 0..6 has no payload, so what follows is read as the next member: here a nameless one
        // holding an array whose count runs past the end
        { "unknown tag", ProbeFile(w => { UISerializer.SerializerInt(w, 2); UISerializer.SerializerString(w, "I"); w.Write<byte>([7, 0, 0, 0, 5, 0, 0, 0x70]); }), "cannot fit" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Broken_files_are_refused(string what, byte[] file, string because)
    {
        using var s = new LayoutScope();
        AssertRefused(s, file, because);
        // The label serves to tell the rows apart in the test's name; this line only makes use of
        // the parameter.
        Assert.NotEmpty(what);
    }

    /// <summary>
    /// The bytes of a value nesting <paramref name="levels"/> records and arrays, their kinds taken in turn from
    /// <paramref name="kinds"/> ('r' a record of one member, 'a' an array of one element); the innermost is empty.
    /// A record's member is <see cref="LayoutNode.Next"/> when a record follows, <see cref="LayoutNode.Items"/> when an array does.
    /// </summary>
    static byte[] Nest(int levels, string kinds)
    {
        // For example, Nest(3, "ra") writes 4, 1, "Items", then 5, 1, then 4, 0: a record holding
        // an array holding an empty record.
        var w = new ArrayBufferWriter<byte>();
        for (int i = 0; i < levels; i++)
        {
            bool record = kinds[i % kinds.Length] == 'r';
            UISerializer.SerializerInt(w, record ? 4 : 5);
            // The innermost level announces no content, so the value ends there and is well formed
            // apart from its depth.
            UISerializer.SerializerInt(w, i == levels - 1 ? 0 : 1);
            // Array elements have no names, so only a record with something inside writes one.
            if (record && i < levels - 1)
                UISerializer.SerializerString(w, kinds[(i + 1) % kinds.Length] == 'r' ? "Next" : "Items");
        }
        return w.WrittenSpan.ToArray();
    }

    /// <summary>
    /// The rows vary the member that holds the value, because a known record, list or array member
    /// and an unknown member must all obey the same limit.
    /// </summary>
    [Theory]
    [InlineData("records in a real record member, at the limit", "Node", 0, "r", false)]
    [InlineData("records in a real record member, one past the limit", "Node", 1, "r", true)]
    [InlineData("records and arrays in turn under a real record member, one past", "Node", 1, "ra", true)]
    [InlineData("arrays and records in turn under a real list member, one past", "Nodes", 1, "ar", true)]
    [InlineData("arrays in a real array member, one past", "Arr", 1, "a", true)]
    [InlineData("arrays in a member the probe does not have, one past", "Nope", 1, "a", true)]
    public void Values_nesting_past_the_depth_limit_are_refused_wherever_they_are_read(string what, string member, int past, string kinds, bool refused)
    {
        using var s = new LayoutScope();
        var file = ProbeFile(Members((member, Nest(UIDeserializer.kMaxDepth + past, kinds))));
        if (refused)
            AssertRefused(s, file, "nest deeper than " + UIDeserializer.kMaxDepth);
        else
        {
            // At the limit the file must load in full. Even the innermost, empty record becomes a
            // node, so following Next counts exactly kMaxDepth nodes.
            var node = ProbeOf(s.Read(file)).Node;
            int depth = 0;
            for (; node != null; node = node.Next)
                depth++;
            Assert.True(depth == UIDeserializer.kMaxDepth, what + ": " + depth);
        }
    }
}
