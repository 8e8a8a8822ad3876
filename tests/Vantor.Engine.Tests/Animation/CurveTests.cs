/*
 * Checks AnimationCurve.Evaluate against exact values for Hermite segments, wrap modes, steps and
 * curves with one key or none. Cases supplies a label, a time and the expected value, and the test
 * picks the curve by that label. A label must therefore read the same in both places; one without
 * an arm of its own gets the plain Ease curve.
 */
using Vantor.Engine.Animation;

namespace Vantor.Engine.Tests.Animation;

public class CurveTests
{
    // flat tangents over two seconds: its value at 0.5 s is the one-second curve's at 0.25
    static AnimationCurve Ease() => new(new Keyframe(0, 0, 0, 0), new Keyframe(2, 1, 0, 0));

    /// <summary>
    /// With flat tangents the value at fraction u is 3u² - 2u³: at 0.25 that is 0.1875 - 0.03125 =
    /// 0.15625. The looped and ping-pong times fold to 0.5 s of the two-second curve, the same
    /// fraction: 2.5 - 2, -1.5 + 2 and 4 - 3.5.
    /// </summary>
    public static TheoryData<string, float, float> Cases => new()
    {
        { "linear line at its middle", 0.5f, 0.5f },
        { "flat tangents ease in and out", 0.5f, 0.5f },
        { "flat tangents at a quarter", 0.25f, 0.15625f },
        { "a steep out tangent overshoots", 0.5f, 0.875f },
        { "clamped after the end", 5f, 1f },
        { "clamped before the start", -3f, 0f },
        { "looped past the end", 2.5f, 0.15625f },
        { "looped before the start", -1.5f, 0.15625f },
        { "ping-pong runs back", 3.5f, 0.15625f },
        { "a step holds the left key", 1.9f, 0f },
        { "a step reaches the right key at its time", 2f, 1f },
        { "one key is constant", 7f, 3f },
        { "no key is zero", 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Curves_evaluate_with_Hermite_tangents_and_wrap_modes(string what, float time, float expected)
    {
        // The steep curve gets 0.5 from its end values plus 0.125 x 3 from the out tangent, 0.875
        // in all. An infinite out tangent marks a step. The clamped cases take the last arm, with
        // the wrap modes a new curve starts with.
        var curve = what switch
        {
            "linear line at its middle" => AnimationCurve.Linear(0, 0, 1, 1),
            "flat tangents ease in and out" => new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1)),
            "flat tangents at a quarter" => new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1)),
            "a steep out tangent overshoots" => new AnimationCurve(new Keyframe(0, 0, 0, 3), new Keyframe(1, 1, 0, 0)),
            "looped past the end" or "looped before the start" => WithWrap(Ease(), WrapMode.Loop),
            "ping-pong runs back" => WithWrap(Ease(), WrapMode.PingPong),
            "a step holds the left key" or "a step reaches the right key at its time" =>
                new AnimationCurve(new Keyframe(0, 0, 0, float.PositiveInfinity), new Keyframe(2, 1)),
            "one key is constant" => new AnimationCurve(new Keyframe(1, 3)),
            "no key is zero" => new AnimationCurve(),
            _ => Ease(),
        };
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    /// <summary>
    /// Sets both sides, as times before the first key and after the last follow separate modes. It
    /// changes the curve it is given; Ease builds a new one per call, so no case affects another.
    /// </summary>
    static AnimationCurve WithWrap(AnimationCurve c, WrapMode mode)
    {
        c.PreWrapMode = mode;
        c.PostWrapMode = mode;
        return c;
    }
}
