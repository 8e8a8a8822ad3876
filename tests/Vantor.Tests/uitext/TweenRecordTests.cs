/*
 * Pins down the data side of the tween records: the number each class reports through getType, the
 * matching AniType name, and the empty state of a fresh record. A second test fills records from a
 * Lua script and reads them back in C#, to prove that both sides work on the same objects and
 * values.
 */
using System.Numerics;
using Vantor.Tests.Script;
using Vantor.UI;

namespace Vantor.Tests.uitext;

[Collection("Static")]
public class TweenRecordTests
{
    /// <summary>
    /// The numbers are a contract between the record classes and AniType. A renumbered or swapped
    /// entry fails here, and a new record class needs a row of its own to be covered.
    /// </summary>
    public static IEnumerable<object[]> Kinds =>
    [
        [typeof(AniPosMoveBy), 0], [typeof(AniPosMove), 1], [typeof(AniPercentPosMoveBy), 2], [typeof(AniPercentPosMove), 3],
        [typeof(AniScale), 4], [typeof(AniRotate), 5], [typeof(AniColor), 6], [typeof(AniColorBy), 7], [typeof(AniAlpha), 8],
        [typeof(AniAlphaBy), 9], [typeof(CombineAni), 10], [typeof(SequenceAni), 11], [typeof(AniPercentPos3DObjMoveBy), 12],
        [typeof(AniPercentPos3DObjMove), 13], [typeof(CustomAni), 14], [typeof(AniTransMove), 15], [typeof(AniOutline), 16],
        [typeof(AniGradient), 17], [typeof(AniOutLineAlpha), 18], [typeof(AniTransStay), 19], [typeof(AniWorldPosMove), 20],
        [typeof(AniSizeChange), 21],
    ];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_record_reports_its_kind_and_starts_empty(Type type, int kind)
    {
        var rec = (UIAnimationBase)Activator.CreateInstance(type)!;
        Assert.Equal(kind, rec.getType());
        // One name differs in a single capital between class and enum, AniOutLineAlpha against
        // AniOutlineAlpha, so the comparison has to map it.
        Assert.Equal(type.Name == "AniOutLineAlpha" ? "AniOutlineAlpha" : type.Name, ((AniType)kind).ToString());
        Assert.Equal((null, 0f, 0f, false, null), (rec.guid, rec.startTime, rec.endTime, rec.IsRestore, rec.trans));
        // every own field is zero, false or null
        foreach (var f in type.GetFields().Where(f => f.DeclaringType == type))
        {
            object? v = f.GetValue(rec);
            Assert.True(v == null || v.Equals(Activator.CreateInstance(f.FieldType)), f.Name);
        }
        // The base class also reports 0, the number of AniPosMoveBy, so the number alone does not
        // tell the two apart.
        Assert.Equal(0, new UIAnimationBase().getType());
    }

    [Fact]
    public void Scripts_fill_records_own_fields_through_wrappers_and_the_shared_ones_through_reflection()
    {
        using var t = GenTestEnv.Create();
        // The variables are Lua globals on purpose, because Eval reads them after the chunk has
        // ended. Times such as 0.25 and 1.5 are exact in binary, so they can be compared without a
        // tolerance.
        t.Env.DoString("""
            local UI = CS.Vantor.UI
            move = UI.AniPosMove()
            move.guid = "title"
            move.startTime = 0.25
            move.endTime = 1.5
            move.IsRestore = true
            move.startPos = CS.System.Numerics.Vector2(1, 2)
            move.endPos = CS.System.Numerics.Vector2(3, 4)
            seq = UI.SequenceAni()
            seq.ani1 = move
            seq.interval = 2
            kind, guid, restore = seq.ani1:getType(), seq.ani1.guid, move.IsRestore
            colour = UI.AniColor()
            colour.endColor = 0xFF000080
            word = colour.endColor
            """);
        // Checked first, so that a script error is reported as such and not as a missing value
        // further down.
        Assert.Empty(t.Errors);
        var move = Assert.IsType<AniPosMove>(t.Eval("move"));
        Assert.Equal(("title", 0.25f, 1.5f, true), (move.guid, move.startTime, move.endTime, move.IsRestore));
        Assert.Equal((new Vector2(1, 2), new Vector2(3, 4)), (move.startPos, move.endPos));
        var seq = Assert.IsType<SequenceAni>(t.Eval("seq"));
        // The record stored in the sequence is the very object the script filled, not a copy.
        Assert.Same(move, seq.ani1);
        Assert.Equal(2f, seq.interval);
        // Numbers are converted to long before comparing, so the test does not depend on the
        // numeric type Eval returns.
        Assert.Equal((1L, "title", true), (Convert.ToInt64(t.Eval("kind")), t.Eval("guid"), t.Eval("restore")));
        // 0xFF000080 does not fit into a signed 32-bit integer, so a wrong conversion on the way
        // in or out would come back negative or cut off.
        Assert.Equal(0xFF000080L, Convert.ToInt64(t.Eval("word")));
    }
}
