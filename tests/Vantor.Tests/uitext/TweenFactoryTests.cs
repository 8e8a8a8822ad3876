/*
 * Checks that TweenFactoryTemp.GetTween turns animation records into tweens that move, scale,
 * colour or resize widgets as each record kind demands. sRules maps a rule's description to a
 * small scenario, and one theory runs every scenario in its own AnimScope. A scenario creates
 * widgets, plays a record through Play, advances frames and compares the state. The remaining
 * tests cover how tweens are set up and listed, records that cannot be built, lost targets and the
 * clean-up of the panel's tweenList.
 */
using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tweening;
using Vantor.Engine.UI;
using Vantor.Engine.UI.Extensions;
using Vantor.UI;
using Color = Vantor.Engine.Core.Color;

namespace Vantor.Tests.uitext;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because the engine keeps
/// static state.
/// </summary>
[Collection("Static")]
public class TweenFactoryTests
{
    // Frames of 0.25 s, tweens of 1 s: two frames reach half the time, three quarters of the way (ease-out).
    static Tween Play(AnimScope s, UIAnimationBase rec)
    {
        // Builds a tween, insists that one came out and starts it. GetTween alone does not start
        // anything, and the caller still has to advance the frames.
        var t = TweenFactoryTemp.GetTween(rec, s.Panel);
        Assert.NotNull(t);
        t!.Play();
        return t;
    }

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Sums the differences of the four channels, so the tolerance of 2e-3 covers the whole colour
    /// and not each channel.
    /// </summary>
    static void Near(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B)
                    + MathF.Abs(expected.A - actual.A) < 2e-3f, $"expected {expected}, got {actual}");

    /// <summary>Each builder's start, end and update rule: the state halfway (0.5 s) and at the end (1 s).</summary>
    static readonly Dictionary<string, Action<AnimScope>> sRules = new()
    {
        ["AniPosMoveBy adds increments, z kept"] = s =>
        {
            // Ease-out is 1 − (1 − t)², so half the time gives 0.75. From (10, 20) that is 10 + 75
            // = 85 and 20 + 30 = 50.
            var w = s.Widget("w");
            w.Transform.LocalPosition = new Vector3(10, 20, 5);
            Play(s, new AniPosMoveBy { guid = "w", endTime = 1, endPos = new(100, 40) });
            s.Frames(2);
            Near(new(85, 50, 5), w.Transform.LocalPosition);
            s.Frames(2);
            Near(new(110, 60, 5), w.Transform.LocalPosition);
        },
        ["two AniPosMoveBy on one widget add up"] = s =>
        {
            var w = s.Widget("w");
            Play(s, new AniPosMoveBy { guid = "w", endTime = 1, endPos = new(100, 0) });
            // This tween ends after 0.5 s, while the first is still running. Had either written
            // absolute positions, one axis would lose its move.
            Play(s, new AniPosMoveBy { guid = "w", endTime = 0.5f, endPos = new(0, 40) });
            s.Frames(4);
            Near(new(100, 40, 0), w.Transform.LocalPosition);
        },
        ["AniPosMove from startPos, z 0"] = s =>
        {
            var w = s.Widget("w");
            // The widget's own place and its z of 7 must have no effect: halfway is 1 + 10 × 0.75
            // = 8.5 and 2 + 20 × 0.75 = 17, with z 0.
            w.Transform.LocalPosition = new Vector3(-50, -50, 7);
            Play(s, new AniPosMove { guid = "w", endTime = 1, startPos = new(1, 2), endPos = new(11, 22) });
            s.Frames(2);
            Near(new(8.5f, 17, 0), w.Transform.LocalPosition);
            s.Frames(2);
            Near(new(11, 22, 0), w.Transform.LocalPosition);
        },
        ["AniPercentPosMoveBy scales by the parent's size"] = s =>
        {
            var w = s.Widget("w");
            Play(s, new AniPercentPosMoveBy { guid = "w", endTime = 1, endPos = new(0.5f, -1) });
            s.Frames(4);
            // The parent is 200 by 100, so the fractions (0.5, −1) become (100, −100).
            Near(new(100, -100, 0), w.Transform.LocalPosition);
        },
        ["AniPercentPosMove starts unscaled and ends scaled"] = s =>
        {
            var w = s.Widget("w");
            Play(s, new AniPercentPosMove { guid = "w", endTime = 1, startPos = new(10, 10), endPos = new(0.5f, 1) });
            s.Frames(2);
            // The start stays (10, 10) in plain units, while the end is 0.5 × 200 and 1 × 100.
            // Halfway is 10 + 90 × 0.75 = 77.5 on both axes.
            Near(new(77.5f, 77.5f, 0), w.Transform.LocalPosition);
            s.Frames(2);
            Near(new(100, 100, 0), w.Transform.LocalPosition);
        },
        ["AniScale z follows x"] = s =>
        {
            var w = s.Widget("w");
            Play(s, new AniScale { guid = "w", endTime = 1, startScale = new(1, 2), endScale = new(3, 4) });
            s.Frames(2);
            // X is 1 + 2 × 0.75 = 2.5 and y is 2 + 2 × 0.75 = 3.5. The record has only two
            // components, and z copies x.
            Near(new(2.5f, 3.5f, 2.5f), w.Transform.LocalScale);
            s.Frames(2);
            Near(new(3, 4, 3), w.Transform.LocalScale);
        },
        ["AniRotate sets Euler angles"] = s =>
        {
            var w = s.Widget("w");
            Play(s, new AniRotate { guid = "w", endTime = 1, endRotate = new(0, 0, 90) });
            s.Frames(4);
            Near(new(0, 0, 90), Rotations.ToEuler(w.Transform.LocalRotation));
        },
        ["AniColor from the record's start colour"] = s =>
        {
            var img = s.ImageWidget("w", Color.White);
            Play(s, new AniColor { guid = "w", endTime = 1, startColor = 0xFF000080, endColor = 0x0000FFFF });
            s.Frames(2);
            // The white of the image plays no part. Red falls from 1 to 0.25, blue rises to 0.75,
            // and alpha climbs from 128/255 three quarters of the way to 1.
            Near(new(0.25f, 0, 0.75f, 128 / 255f + (1 - 128 / 255f) * 0.75f), img.Color);
            s.Frames(2);
            Near(new(0, 0, 1, 1), img.Color);
        },
        ["AniColorBy raises channels, falling ones stay"] = s =>
        {
            var img = s.ImageWidget("w", new Color(0.2f, 0.6f, 0.6f, 1));
            Play(s, new AniColorBy { guid = "w", endTime = 1, endColor = 0xFF0000FF });
            s.Frames(4);
            // Red rises from 0.2 to its target 1. Green and blue have the lower target 0 and are
            // left at 0.6.
            Near(new(1, 0.6f, 0.6f, 1), img.Color);
        },
        ["AniAlpha keeps the colour, alpha from startAlpha"] = s =>
        {
            var img = s.ImageWidget("w", new Color(0.2f, 0.4f, 0.6f, 1));
            Play(s, new AniAlpha { guid = "w", endTime = 1, startAlpha = 0, endAlpha = 0.8f });
            s.Frames(2);
            // 0.8 × 0.75 = 0.6: the alpha runs from the record's 0, not from the image's 1.
            Near(new(0.2f, 0.4f, 0.6f, 0.6f), img.Color);
            s.Frames(2);
            Near(new(0.2f, 0.4f, 0.6f, 0.8f), img.Color);
        },
        ["AniAlphaBy adds to a colour changed meanwhile"] = s =>
        {
            var img = s.ImageWidget("w", new Color(0.2f, 0.4f, 0.6f, 1));
            Play(s, new AniAlphaBy { guid = "w", endTime = 1, endAlpha = 0.2f });
            s.Frames(2);
            // Changing red in mid-tween shows that only alpha increments are written; a colour
            // captured at the start would undo it. The final alpha of 0.2 also shows that endAlpha
            // is the value to reach, not an amount to add to 1.
            img.Color = img.Color with { R = 1 };
            s.Frames(2);
            Near(new(1, 0.4f, 0.6f, 0.2f), img.Color);
        },
        ["AniTransMove adds every value it passes"] = s =>
        {
            var w = s.Widget("w");
            Play(s, new AniTransMove { guid = "w", endTime = 1, endPos = new(16, 0) });
            // The whole current value is added at each update, not the change since the last one,
            // so the final place depends on the number of frames: 7 + 12 + 15 + 16 = 50.
            s.Frames(4);
            // values 7, 12, 15, 16 (ease-out at a quarter, a half, three quarters, the end)
            Near(new(50, 0, 0), w.Transform.LocalPosition);
        },
        ["AniTransStay adds endPos at every update"] = s =>
        {
            var w = s.Widget("w");
            Play(s, new AniTransStay { guid = "w", endTime = 1, endPos = new(3, 1) });
            s.Frames(6);
            // Four updates fit into 1 s, giving 4 × (3, 1). The two frames after that add nothing,
            // so the adding stops with the tween.
            Near(new(12, 4, 0), w.Transform.LocalPosition);
        },
        ["AniWorldPosMove sets the world position, local z 0"] = s =>
        {
            // The root's offset separates world from local: world (300, 200) is local (295, 195).
            // Local z is set to 0 even though the parent's z is 5.
            s.Root.Transform.LocalPosition = new Vector3(5, 5, 5);
            var w = s.Widget("w");
            Play(s, new AniWorldPosMove { guid = "w", endTime = 1, startPos = new(0, 0), endPos = new(300, 200) });
            s.Frames(4);
            Near(new(295, 195, 0), w.Transform.LocalPosition);
        },
        ["AniSizeChange adds increments to the size"] = s =>
        {
            var rt = s.Widget("w").GetComponent<RectTransform>()!;
            rt.SizeDelta = new Vector2(100, 50);
            Play(s, new AniSizeChange { guid = "w", endTime = 1, endWidth = 40, endHeight = 10 });
            s.Frames(2);
            // The 5 added halfway survives: the tween brings the width from 100 to 40 by
            // increments, and 40 + 5 = 45. The end sizes are targets, not amounts.
            rt.SizeDelta += new Vector2(5, 0);
            s.Frames(2);
            Assert.Equal(new Vector2(45, 10), rt.SizeDelta);
        },
        ["AniOutline without IsRestore keeps its end colour"] = s =>
        {
            var o = s.ImageWidget("w", Color.White).SceneObject.AddComponent<Outline>();
            Play(s, new AniOutline { guid = "w", endTime = 1, startColor = 0xFF0000FF, endColor = 0x0000FFFF });
            s.Frames(5);
            Near(new(0, 0, 1, 1), o.EffectColor);
        },
        ["AniOutline with IsRestore puts its alpha back"] = s =>
        {
            var o = s.ImageWidget("w", Color.White).SceneObject.AddComponent<Outline>();
            Play(s, new AniOutline { guid = "w", endTime = 1, IsRestore = true, startColor = 0xFF0000FF, endColor = 0x0000FFFF });
            // The fifth frame lies past the 1 s duration. By then alpha is back at the outline's
            // initial 0.5, while the blue of the end colour stays.
            s.Frames(5);
            Near(new(0, 0, 1, 0.5f), o.EffectColor);
        },
        ["AniOutLineAlpha restores only with IsRestore"] = s =>
        {
            var a = s.Widget("a").AddComponent<UText>();
            var b = s.Widget("b").AddComponent<UText>();
            Play(s, new AniOutLineAlpha { guid = "a", endTime = 1, endAlpha = 1 });
            Play(s, new AniOutLineAlpha { guid = "b", endTime = 1, endAlpha = 1, IsRestore = true });
            s.Frames(2);
            // The outline starts at alpha 0.5, so halfway to 1 it stands at 0.5 + 0.5 × 0.75 =
            // 0.875.
            Near(new(0, 0, 0, 0.875f), a.outlineColor);
            s.Frames(3);
            Assert.Equal((1f, 0.5f), (a.outlineColor.A, b.outlineColor.A));
        },
        ["AniGradient always restores both texts' alphas"] = s =>
        {
            var w = s.Widget("w");
            var ut = w.AddComponent<UText>();
            var ct = w.AddComponent<CText>();
            Play(s, new AniGradient { guid = "w", endTime = 1, endAlpha = 0.2f });
            s.Frames(2);
            // 1 + (0.2 − 1) × 0.75 = 0.4. One record drives both text components on the same
            // widget.
            Assert.Equal((0.4f, 0.4f), (MathF.Round(ut.topColor.A, 3), MathF.Round(ct.BottomColor.A, 3)));
            s.Frames(3);
            // The alphas return to 1 although the record leaves IsRestore false.
            Assert.Equal((1f, 1f, 1f, 1f), (ut.topColor.A, ut.bottomColor.A, ct.TopColor.A, ct.BottomColor.A));
        },
        ["CombineAni runs both after its own delay"] = s =>
        {
            var img = s.ImageWidget("w", Color.White);
            Play(s, new CombineAni
            {
                startTime = 0.5f,
                ani1 = new AniPosMove { guid = "w", endTime = 1, endPos = new(10, 0) },
                ani2 = new AniAlpha { guid = "w", endTime = 1, startAlpha = 1, endAlpha = 0 },
            });
            // Two frames use up the 0.5 s delay of the combination, and four more complete the 1 s
            // children together.
            s.Frames(2);
            Near(new(0, 0, 0), img.Transform.LocalPosition);
            s.Frames(4);
            Near(new(10, 0, 0), img.Transform.LocalPosition);
            Assert.Equal(0f, img.Color.A);
        },
        ["SequenceAni plays ani1 then ani2, its own times unread"] = s =>
        {
            var w = s.Widget("w");
            Play(s, new SequenceAni
            {
                startTime1 = 5, startTime2 = 5, interval = 5,
                ani1 = new AniPosMove { guid = "w", endTime = 1, endPos = new(10, 0) },
                ani2 = new AniPosMove { guid = "w", endTime = 1, startPos = new(10, 0), endPos = new(10, 20) },
            });
            // The start times and interval of 5 would hold everything back for longer than the 2 s
            // run here. Reaching both goals on time shows that only the children's own times
            // count.
            s.Frames(4);
            Near(new(10, 0, 0), w.Transform.LocalPosition);
            s.Frames(4);
            Near(new(10, 20, 0), w.Transform.LocalPosition);
        },
        ["SequenceAni whose ani2 builds nothing plays ani1 alone"] = s =>
        {
            var w = s.Widget("w");
            // CustomAni yields no tween. For the second record of a sequence that is accepted,
            // whereas CombineAni rejects such a child.
            Play(s, new SequenceAni { ani1 = new AniPosMove { guid = "w", endTime = 1, endPos = new(10, 0) }, ani2 = new CustomAni() });
            s.Frames(4);
            Near(new(10, 0, 0), w.Transform.LocalPosition);
        },
        ["a duration of 0 reaches its end once the delay has passed"] = s =>
        {
            var w = s.Widget("w");
            // The duration is endTime minus startTime, here 0. During the delay the widget keeps
            // its place and does not take startPos; the frame that completes 0.5 s takes it
            // straight to the end.
            Play(s, new AniPosMove { guid = "w", startTime = 0.5f, endTime = 0.5f, startPos = new(1, 1), endPos = new(9, 9) });
            s.Frames(1);
            Near(Vector3.Zero, w.Transform.LocalPosition);
            s.Frames(1);
            Near(new(9, 9, 0), w.Transform.LocalPosition);
        },
        ["the panel's root is the target of an empty guid"] = s =>
        {
            // The record leaves guid unset, and the tween then moves the panel's own root object.
            Play(s, new AniPosMove { endTime = 1, endPos = new(3, 4) });
            s.Frames(4);
            Near(new(3, 4, 0), s.Root.Transform.LocalPosition);
        },
    };

    /// <summary>
    /// Only the description is handed to the theory, and the scenario is looked up from it, so each
    /// rule shows up as a readable test case.
    /// </summary>
    public static IEnumerable<object[]> Rules => sRules.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Rules))]
    public void Each_builder_follows_its_rule(string rule)
    {
        using var s = new AnimScope();
        // A scenario passes only if it also leaves no line of warning level or above in the log.
        sRules[rule](s);
        Assert.DoesNotContain(s.Lines, l => l.Type >= ELogType.eLT_Warn);
    }

    [Fact]
    public void Building_sets_delay_duration_and_late_phase_lists_the_tween_and_does_not_start_it()
    {
        using var s = new AnimScope();
        var w = s.Widget("w");
        var rec = new CombineAni
        {
            startTime = 0.25f,
            ani1 = new AniPosMove { guid = "w", startTime = 0.5f, endTime = 2, endPos = new(9, 9) },
            ani2 = new AniScale { guid = "w", startTime = 1, endTime = 1.5f, startScale = Vector2.One, endScale = Vector2.One },
        };
        var t = TweenFactoryTemp.GetTween(rec, s.Panel)!;
        // Children are listed before the tween that holds them: the move at 0, the scale at 1 and
        // the combination at 2.
        var move = s.Panel.tweenList[0];
        // The record holds start and end times, the tween a delay and a duration: 2 − 0.5 = 1.5.
        Assert.Equal((0.5f, 1.5f, TweenPhase.Late), (move.Delay, move.Duration, move.Phase));
        Assert.Equal((0.25f, TweenPhase.Late), (t.Delay, t.Phase));
        Assert.Equal(3, s.Panel.tweenList.Count);
        Assert.Same(t, s.Panel.tweenList[2]);
        // Two seconds would be enough to show movement if building alone started the tween.
        s.Frames(8);
        Assert.False(t.IsPlaying);
        Assert.Equal(Vector3.Zero, w.Transform.LocalPosition);
    }

    [Fact]
    public void The_3D_point_kinds_start_at_the_object_on_the_interface_camera()
    {
        using var s = new AnimScope();
        var cam = s.Frame.Make("UICamera");
        cam.Tag = "UICamera";
        cam.AddComponent<Camera>();
        var target = s.Frame.Make("Target");
        // The target lies straight ahead of the default camera, so its point on the screen is the
        // centre, which keeps the expected numbers independent of the screen size.
        target.Transform.Position = new Vector3(0, 0, 10);
        var a = s.Widget("a");
        var b = s.Widget("b");

        // without isMove the widget jumps to the point at build; with it only once the tween starts
        TweenFactoryTemp.GetTween(new AniPercentPos3DObjMoveBy { guid = "a", obj = target, endTime = 1, endPos = new(1, 1) }, s.Panel)!.Play();
        TweenFactoryTemp.GetTween(new AniPercentPos3DObjMove { guid = "b", obj = target, isMove = true, startTime = 1, endTime = 2, endPos = new(7, 8) }, s.Panel)!.Play();
        var center = new Vector3(s.Frame.Host.Renderer.ScreenWidth / 2f, s.Frame.Host.Renderer.ScreenHeight / 2f, 0);
        Near(center, a.Transform.LocalPosition);
        Near(Vector3.Zero, b.Transform.LocalPosition);
        // Eight frames are 2 s, enough for b's delay of 1 s plus its duration of 1 s.
        s.Frames(8);
        // The end is endPos times the parent size, (1, 1) × (200, 100). The screen centre it
        // started from is not added.
        Near(new(200, 100, 0), a.Transform.LocalPosition);
        // With isMove the tween ends at endPos itself, unscaled.
        Near(new(7, 8, 0), b.Transform.LocalPosition);

        var c = s.Widget("c");
        TweenFactoryTemp.GetTween(new AniPercentPos3DObjMove { guid = "c", obj = target, endTime = 1, startPos = new(1, 1), endPos = new(4, 5) }, s.Panel)!.Play();
        s.Frames(4);
        // Without isMove the widget travels from the screen point by endPos − startPos, (4, 5) −
        // (1, 1) = (3, 4).
        Near(center + new Vector3(3, 4, 0), c.Transform.LocalPosition);
    }

    [Fact]
    public void RGB_splits_a_colour_word_into_its_bytes()
    {
        // The highest byte is red and the lowest is alpha, each divided by 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), TweenFactoryTemp.RGB(0xFF000080));
        Assert.Equal(new Color(0x12 / 255f, 0x34 / 255f, 0x56 / 255f, 0x78 / 255f), TweenFactoryTemp.RGB(0x12345678));
    }

    /// <summary>
    /// A record whose reported kind can disagree with its class or lie outside the known range.
    /// </summary>
    sealed class Forged(int type) : UIAnimationBase
    {
        public override int getType() => type;
    }

    /// <summary>
    /// Each row has a label, a function that makes the record and a fragment of the expected log
    /// line. The first function needs its cast because a lambda returning just null has no type of
    /// its own; the others get one from the record they create and convert by delegate variance.
    /// </summary>
    public static IEnumerable<object[]> BadRecords =>
    [
        ["no record", (Func<UIAnimationBase?>)(() => null), "no tween record"],
        ["unknown guid", () => new AniPosMove { guid = "nope", endTime = 1 }, "面板: Panel 上不存在Guid: nope"],
        ["no graphic", () => new AniColor { guid = "plain", endTime = 1 }, "AniColor on plain, which has no Graphic"],
        ["no outline", () => new AniOutline { guid = "plain", endTime = 1 }, "AniOutline on plain, which has no Outline"],
        ["no rectangle above", () => new AniPercentPosMove { guid = "", endTime = 1 }, "needs a parent rectangle"],
        ["kind 22", () => new Forged(22), "kind 22 has no builder"],
        ["kind -1", () => new Forged(-1), "kind -1 has no builder"],
        ["forged kind", () => new Forged(1), "a Forged reports the kind of AniPosMove"],
        ["combine missing a child", () => new CombineAni { ani1 = new AniPosMove() }, "CombineAni needs both"],
        ["combine child builds nothing", () => new CombineAni { ani1 = new AniPosMove(), ani2 = new CustomAni() }, "a record of a CombineAni builds no tween"],
        ["sequence without ani1", () => new SequenceAni { ani2 = new AniPosMove() }, "SequenceAni needs its first record"],
        ["3D kind without camera", () => new AniPercentPos3DObjMove { guid = "plain", endTime = 1 }, "needs its 3D object and a camera"],
    ];

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_record_it_cannot_build_gives_no_tween_and_a_clear_line(string what, Func<UIAnimationBase?> make, string line)
    {
        using var s = new AnimScope();
        // A widget with neither graphic nor outline, which the rows naming "plain" aim at.
        s.Widget("plain");
        var t = TweenFactoryTemp.GetTween(make(), s.Panel);
        Assert.Null(t);
        Assert.True(s.Has(line), what + ": " + string.Join(" | ", s.Lines.Select(l => l.Msg)));
        // A combination may build its first child before the second one fails. Whatever was listed
        // on the way must be killed, or it would linger in the panel.
        Assert.All(s.Panel.tweenList, x => Assert.True(x.IsKilled));
    }

    [Fact]
    public void CustomAni_builds_nothing_and_a_record_inside_itself_ends_in_a_warning()
    {
        using var s = new AnimScope();
        // The nested record is not built either, and the empty log shows that this outcome is not
        // treated as an error.
        Assert.Null(TweenFactoryTemp.GetTween(new CustomAni { anis = [new AniPosMove()] }, s.Panel));
        Assert.Empty(s.Panel.tweenList);
        Assert.Empty(s.Lines);

        var loop = new SequenceAni();
        // The record contains itself, so building would recurse without end if the depth were not
        // limited to 64.
        loop.ani1 = loop;
        Assert.Null(TweenFactoryTemp.GetTween(loop, s.Panel));
        Assert.True(s.Has("nested deeper than 64"));
    }

    [Fact]
    public void A_closed_panel_or_a_destroyed_widget_gives_no_target()
    {
        using var s = new AnimScope();
        // The guid is still known to the panel here but its object is gone, which gives a
        // different message from an unknown guid or a closed panel.
        s.Widget("w").DestroyNow();
        Assert.Null(TweenFactoryTemp.GetTween(new AniPosMove { guid = "w" }, s.Panel));
        Assert.True(s.Has("AniPosMove has no target widget (w)"));
        s.Panel.IsClose = true;
        Assert.Null(TweenFactoryTemp.GetTween(new AniPosMove { guid = "w" }, s.Panel));
        Assert.True(s.Has("PanelManager_GetBehbyGuid_对象被销毁仍调用接口"));
    }

    [Fact]
    public void A_destroyed_target_drops_its_tween_without_writing_or_completing()
    {
        using var s = new AnimScope();
        var w = s.Widget("w");
        var t = Play(s, new AniPosMove { guid = "w", endTime = 1, endPos = new(5, 5) });
        bool done = false;
        // The callback is set while the tween runs. The four frames after the widget's destruction
        // pass the 1 s mark, so a completion would have been seen.
        t.OnComplete = () => done = true;
        s.Frames(1);
        w.DestroyNow();
        s.Frames(4);
        Assert.False(done);
        Assert.True(t.IsKilled);
    }

    [Fact]
    public void A_long_lived_panel_lets_go_of_finished_tweens_but_keeps_running_ones()
    {
        using var s = new AnimScope();
        s.Widget("w");
        // A duration of a million seconds keeps this tween going through the 250 s simulated
        // below.
        var running = Play(s, new AniPosMove { guid = "w", endTime = 1e6f });
        for (int i = 0; i < 1000; i++)
        {
            Play(s, new AniScale { guid = "", endTime = 0, endScale = Vector2.One });
            Play(s, new AniPosMoveBy { guid = "w", endTime = 0 });
            s.Frames(1);
        }
        // The loop adds 2000 tweens of zero duration. The upper bound allows finished ones to wait
        // for a while but not to pile up, and the lower bound of 1 is the running tween.
        Assert.InRange(s.Panel.tweenList.Count, 1, 128);
        Assert.Contains(running, s.Panel.tweenList);
    }
}
