using System.Numerics;
using Vantor.Logic.Skill;
using Vantor.Tests.Support;

namespace Vantor.Tests.Skills;

[Collection("Static")]
public class SkillUtilityTests
{
    sealed class Counted : Singleton<Counted>
    {
        public static int Made;

        public Counted() => Interlocked.Increment(ref Made);
    }

    [Fact]
    public void A_singleton_is_made_once_whatever_reads_it_and_a_second_construction_is_refused()
    {
        var seen = new Counted[64];
        Parallel.For(0, seen.Length, i => seen[i] = Counted.Instance);

        Assert.Equal(1, Counted.Made);
        Assert.All(seen, s => Assert.Same(Counted.Instance, s));
        var e = Assert.Throws<InvalidOperationException>(() => new Counted());
        Assert.Equal("You have tried to create a new singleton class where you should have instanced it. Replace your \"new class()\" with \"class.Instance\"", e.Message);
    }

    [Fact]
    public void A_light_shape_draws_one_point_per_one_to_three_and_a_half_units_rebuilds_every_third_frame_and_starts_blank_when_reused()
    {
        using var h = new FrameworkHost();
        UGlobalFunction.Reset();
        var shape = h.Make("Link").AddComponent<LightShape>();
        h.Host.RunFrame();
        Assert.Empty(shape.Points); // blank until a rebuild with a length
        var counts = new HashSet<int>();
        for (int i = 0; i < 500; i++)
        {
            shape.SetLength(Vector3.Zero, 10, Vector3.Zero);
            counts.Add(shape.m_LinePartCount);
        }
        Assert.Equal(Enumerable.Range(5, 9).ToHashSet(), counts); // trunc(10 / 3.5) + 3 to trunc(10 / 1) + 3
        shape.SetLength(new Vector3(0, 0, 10), float.PositiveInfinity, Vector3.Zero);
        Assert.Equal(3, shape.m_LinePartCount); // a broken length makes no unbounded line

        shape.SetLength(new Vector3(0, 0, 10), 10, new Vector3(0, 0, 0));
        int n = shape.m_LinePartCount;
        h.Host.RunFrames(2); // the third frame since the start rebuilds from the last length
        var first = shape.Points.ToArray();
        Assert.Equal(n, first.Length);
        h.Host.RunFrames(2);
        Assert.Equal(first, shape.Points); // then every third frame
        h.Host.RunFrame();
        Assert.NotEqual(first, shape.Points);

        var p = shape.Points;
        Assert.Equal(n, p.Count);
        Assert.Equal((Vector3.Zero, new Vector3(0, 0, 10)), (p[0], p[^1]));
        for (int j = 1; j < n - 1; j++)
        {
            Assert.Equal(10f / n * j, p[j].Z, 1e-4f); // spaced d / n: the last segment is twice as long
            Assert.Equal(0f, p[j].Y);
            float steps = (p[j].X + 0.4f) / 0.1f;
            Assert.InRange(steps, -1e-3f, 8.001f);
            Assert.Equal(MathF.Round(steps), steps, 1e-3f);
        }

        // taken from its pool again, it starts blank rather than showing the last cast's lightning
        shape.SceneObject.SetActive(false);
        shape.SceneObject.SetActive(true);
        Assert.Empty(shape.Points);
        h.Host.RunFrames(3);
        Assert.Empty(shape.Points); // and draws nothing until it is given a length
    }
}
