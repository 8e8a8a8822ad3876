/*
 * Tests how UTerrain turns a list of height points into a grid and answers height queries from it
 * with the sampling methods Square, Nearest, XAxis and ZAxis. Most tests build a small 3 x 3 map
 * through Make or Table, then query points whose answers can be worked out by hand; others feed
 * LoadHeightData sparse, oversized or reversed areas and read the log. A query with no answer
 * gives kNoHeight, while an empty cell itself holds negative infinity. ULevel.Instance is static,
 * so it is cleared before and after each test.
 */
using System.Numerics;
using Vantor.Data;

namespace Vantor.Tests.environment;

[Collection("Static")]
public sealed class UTerrainTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this and Dispose bracket
    /// every case.
    /// </summary>
    public UTerrainTests() => ULevel.Instance = null;

    public void Dispose() => ULevel.Instance = null;

    // 3 x 3 cells over 0..2, interval and steps 1; heights by cell, NaN for a cell without data
    static UTerrain Make(float[,] h, bool judge = true)
    {
        // The bounds are inclusive: 0 to 2 at an interval of 1 makes three cells a side, not two.
        var data = new USceneData.UHeightmapData { mInterval = 1, mStepX = 1, mStepZ = 1, mMaxX = 2, mMaxZ = 2, mMinY = -5, mMaxY = 50 };
        for (int x = 0; x < 3; x++)
            for (int z = 0; z < 3; z++)
                if (!float.IsNaN(h[x, z]))
                    data.mData.Add(new Vector3(x, h[x, z], z));
        var t = new UTerrain(judge);
        Assert.True(t.LoadHeightData(data));
        return t;
    }

    [Fact]
    public void Square_sampling_weighs_four_corners_and_averages_fewer()
    {
        // The first index is x. The corners around (0.5, 0.5) span exactly 3, which is still
        // allowed; those around (1.5, 1.5) are 3, 1, none and 3.
        var t = Make(new float[,] { { 0, 2, 2 }, { 1, 3, 1 }, { 1, float.NaN, 3 } });

        Assert.Equal(1.5f, t.GetHeight(0.5f, 0.5f, 1), 4);               // bilinear of 0, 1, 2, 3
        Assert.Equal((3 + 1 + 3) / 3f, t.GetHeight(1.5f, 1.5f, 1), 4);   // one corner without data: a plain average
        Assert.Equal(3, t.GetHeight(2, 2, 1), 4);                       // the far bound is inside
        Assert.Equal(UTerrain.kNoHeight, t.GetHeight(2.01f, 1, 1));
    }

    [Fact]
    public void Scripts_read_the_height_grid_cell_by_cell_with_its_lengths()
    {
        var t = Make(new float[,] { { 0, 2, 2 }, { 1, 3, 1 }, { 1, float.NaN, 3 } });
        using var env = Vantor.Tests.Script.GenTestEnv.Create();
        env.Env.Global.Set("terrain", t);
        // The script walks x outside and z inside, so the joined text lists the map row by row as
        // written above. Its empty cell reads as -math.huge and is printed as "none". Both indexes
        // outside the grid must give one and the same value, and after Release the lengths are 0.
        env.Env.DoString("""
            local cells = {}
            for x = 0, terrain:GetHeightDataLength(0) - 1 do
                for z = 0, terrain:GetHeightDataLength(1) - 1 do
                    local h = terrain:GetHeightData(x, z)
                    cells[#cells + 1] = h == -math.huge and "none" or string.format("%g", h)
                end
            end
            grid = table.concat(cells, " ")
            outside = terrain:GetHeightData(3, 0) == terrain:GetHeightData(-1, 0)
            terrain:Release()
            released = terrain:GetHeightDataLength(0) .. " " .. terrain:GetHeightDataLength(1)
            """);

        Assert.Equal("0 2 2 1 3 1 1 none 3 | true | 0 0", env.Eval("grid .. ' | ' .. tostring(outside) .. ' | ' .. released"));
        // A terrain that never loaded a map answers kNoHeight here, not the negative infinity of
        // an empty cell.
        Assert.Equal(UTerrain.kNoHeight, new UTerrain(true).GetHeightData(0, 0));
        Assert.Empty(env.Errors);
    }

    [Fact]
    public void A_jump_of_more_than_three_between_corners_is_no_height()
    {
        // Only the centre differs: the square from (0, 0) to (1, 1) has corners 0, 0, 0 and 3.5, a
        // jump of 3.5. The valid count is met, so the jump alone refuses the height.
        var t = Make(new float[,] { { 0, 0, 0 }, { 0, 3.5f, 0 }, { 0, 0, 0 } });

        Assert.Equal(UTerrain.kNoHeight, t.GetHeight(0.5f, 0.5f, 1));
    }

    [Fact]
    public void Before_any_load_the_level_has_no_height_and_the_widest_range()
    {
        // The constructor has just set Instance to null, so this read relies on the property
        // providing a level by itself.
        var level = ULevel.Instance!;

        // The literal is the lowest finite float, not negative infinity. The range runs from the
        // lowest to the highest finite float, so a height tested against it is not cut off before
        // a map is loaded.
        Assert.Equal(-3.4028235e38f, level.GetHeight(0, 0, 1));
        Assert.Equal((-3.4028235e38f, 3.4028235e38f), (level.GetMinHeight(), level.GetMaxHeight()));
        Assert.Null(level.GetHeightMap().HeightData);
    }

    [Fact]
    public void A_sparse_map_whose_points_cover_a_band_loads_and_answers_its_heights_in_the_band()
    {
        // 1200 x 1200 cells, 300,000 points over rows 0 to 249: a quarter of the grid the file's points justify
        var data = new USceneData.UHeightmapData { mInterval = 1, mStepX = 1, mStepZ = 1, mMaxX = 1199, mMaxZ = 1199, mMinY = -5, mMaxY = 50 };
        // At 4 bytes a cell the grid takes 5,760,000 bytes, while 300,000 points at 14 bytes make
        // 4,200,000. The load must succeed although the grid is the larger of the two.
        for (int z = 0; z < 250; z++)
            for (int x = 0; x < 1200; x++)
                data.mData.Add(new Vector3(x, 2 + x * 0.001f, z));
        var t = new UTerrain(true);

        Assert.True(t.LoadHeightData(data));
        // 2 + 500 * 0.001 = 2.5. The next query lies on row 249, the last with data, so only the
        // corners 2 and 2.001 count and their mean is 2.0005. Row 600 has no points at all.
        Assert.Equal(2.5f, t.GetHeight(500, 100, 1), 3);
        Assert.Equal(2.0005f, t.GetHeight(0.5f, 249, 1), 3);
        Assert.Equal(UTerrain.kNoHeight, t.GetHeight(500, 600, 1));
    }

    [Fact]
    public void A_vast_declared_area_with_few_points_is_refused_saying_what_and_why()
    {
        using var log = new LogCapture();
        // 99,999 / 1 + 1 gives 100,000 cells a side, and at 4 bytes each the 40,000,000,000 bytes
        // of the message. The refusal has to come before the grid is allocated, or the test itself
        // would ask for that memory.
        var data = new USceneData.UHeightmapData { mInterval = 1, mStepX = 1, mStepZ = 1, mMaxX = 99_999, mMaxZ = 99_999 };
        data.mData.Add(new Vector3(1, 1, 1));
        var t = new UTerrain(true);

        Assert.False(t.LoadHeightData(data));
        Assert.Null(t.HeightData);
        // Single also demands that the refusal is logged once, not repeated.
        string line = log.Lines.Single(l => l.Msg.Contains("the area of the height map")).Msg;
        Assert.Contains("100000 x 100000 cells (40000000000 bytes of grid) refused: its 1 points take at least 14 bytes", line);
    }

    [Fact]
    public void A_map_with_its_area_turned_round_is_refused()
    {
        using var log = new LogCapture();
        var t = new UTerrain(true);

        // The minimum x of 3 lies above the maximum of 1. The null map after it is refused with
        // its own message and a false result, not with an exception.
        Assert.False(t.LoadHeightData(new USceneData.UHeightmapData { mInterval = 1, mMinX = 3, mMaxX = 1 }));
        Assert.False(t.LoadHeightData(null));

        Assert.Null(t.HeightData);
        Assert.True(log.Has("the area of the height map"));
        Assert.True(log.Has("Can't find the height map!"));
    }

    // the table's map: cells [x][z] over 0..2 with interval and steps 1; "-" for a cell without data
    static readonly string[] kCells = ["0 1 1", "2 3 -", "1 - 9"];

    /// <summary>
    /// Builds the terrain from kCells with the given method, judge flag and steps. The load must
    /// succeed, so a test that expects a refusal can't use this helper.
    /// </summary>
    static UTerrain Table(UTerrain.ESampleMethod method, bool judge = true, float stepX = 1, float stepZ = 1)
    {
        var data = new USceneData.UHeightmapData { mInterval = 1, mStepX = stepX, mStepZ = stepZ, mMaxX = 2, mMaxZ = 2, mMinY = -5, mMaxY = 50 };
        for (int x = 0; x < 3; x++)
        {
            var row = kCells[x].Split(' ');
            // Positions are multiplied by the step so that cell x lands in column x again when the
            // index is computed. A step of 0 puts every x at 0, and a negative one is treated as 0
            // here.
            for (int z = 0; z < 3; z++)
                if (row[z] != "-")
                    data.mData.Add(new Vector3(x * Math.Max(stepX, 0), float.Parse(row[z]), z * Math.Max(stepZ, 0)));
        }
        var t = new UTerrain(judge) { SamplemMethod = method };
        Assert.True(t.LoadHeightData(data));
        return t;
    }

    /// <summary>
    /// The answer of a query that finds no height. It differs from NegInf, which Nearest hands
    /// through unchanged from an empty cell.
    /// </summary>
    const float None = UTerrain.kNoHeight;
    const float NegInf = float.NegativeInfinity;

    /// <summary>
    /// The cells come from kCells, x first. At (0.5, 1.5) the corners are 1, 1, 3 and none, so the
    /// average is 5 / 3; at (1.5, 1.5) 3 and 9 differ by 6 and give none. Not judged, (0.25, 1.5)
    /// uses only the pair 1 and 3: (0.375 + 0.375) / 0.5 = 1.5. Along x, z 0.4 rounds to row 0 and
    /// a quarter of the way from 0 to 2 is 0.5. Along z, x 0.6 rounds to column 1 and the middle of
    /// 2 and 3 is 2.5.
    /// </summary>
    public static TheoryData<string, UTerrain.ESampleMethod, bool, float, float, int, float> Queries() => new()
    {
        // what, method, judge, x, z, checkValid, height
        { "four corners within 3: bilinear", UTerrain.ESampleMethod.Square, true, 0.5f, 0.5f, 1, 1.5f },
        { "three corners: their plain average", UTerrain.ESampleMethod.Square, true, 0.5f, 1.5f, 1, (1 + 3 + 1) / 3f },
        { "a jump above 3 between corners: none", UTerrain.ESampleMethod.Square, true, 1.5f, 1.5f, 1, None },
        { "on the far bounds: inside, the neighbours clamped", UTerrain.ESampleMethod.Square, true, 2, 2, 1, 9 },
        { "past the far bound: none", UTerrain.ESampleMethod.Square, true, 2.001f, 1, 1, None },
        { "fewer valid corners than asked for, judged: none", UTerrain.ESampleMethod.Square, true, 0.5f, 1.5f, 4, None },
        { "fewer than asked, not judged: the first valid pair by weight", UTerrain.ESampleMethod.Square, false, 0.25f, 1.5f, 4, (0.75f * 0.5f * 1 + 0.25f * 0.5f * 3) / 0.5f },
        { "nearest: the cell as stored", UTerrain.ESampleMethod.Nearest, true, 1.4f, 0.6f, 1, 3 },
        { "nearest on a cell without data: negative infinity", UTerrain.ESampleMethod.Nearest, true, 1.4f, 1.6f, 1, NegInf },
        { "along x: linear between two cells", UTerrain.ESampleMethod.XAxis, true, 0.25f, 0.4f, 1, 0.5f },
        { "along x with a cell without data: none", UTerrain.ESampleMethod.XAxis, true, 1.5f, 1.6f, 1, None },
        { "along z: linear between two cells", UTerrain.ESampleMethod.ZAxis, true, 0.6f, 0.5f, 1, 2.5f },
        { "along z with a cell without data: none", UTerrain.ESampleMethod.ZAxis, true, 1.6f, 1.5f, 1, None },
        { "an unknown method: none", (UTerrain.ESampleMethod)7, true, 1, 1, 1, None },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void Each_sampling_method_answers_its_table(string what, UTerrain.ESampleMethod method, bool judge, float x, float z, int checkValid, float height)
    {
        var t = Table(method, judge);
        float got = t.GetHeight(x, z, checkValid);
        Assert.False(float.IsNaN(got), what);
        // The equality is needed for negative infinity: subtracting it from itself gives NaN,
        // which fails the tolerance check even when the answer is right.
        Assert.True(MathF.Abs(got - height) <= 1e-4f || got == height, $"{what}: {got} for {height}");
    }

    [Fact]
    public void A_zero_step_pins_every_method_to_column_0()
    {
        // stepX 0: every point lands in column 0, so the last point of each row wins there; x no longer matters
        foreach (var method in new[] { UTerrain.ESampleMethod.Nearest, UTerrain.ESampleMethod.XAxis, UTerrain.ESampleMethod.ZAxis, UTerrain.ESampleMethod.Square })
        {
            // Points are added by rising x, so the later ones overwrite column 0. It ends as 1, 3
            // and 9: row 1 keeps the 3 of x 1 because x 2 has no data there.
            var t = Table(method, judge: false, stepX: 0);
            Assert.Equal(t.GetHeight(0, 0.4f, 1), t.GetHeight(1.9f, 0.4f, 1));
            // Index 5 times a step of 0 is x 0, index 2 times a step of 1 is z 2, and the height
            // part stays 0.
            Assert.Equal(Vector3.Zero with { Z = 2 }, t.GetPosition(5, 2));
            if (method == UTerrain.ESampleMethod.Nearest)
                Assert.Equal(1f, t.GetHeight(1.9f, 0, 1));
        }
    }

    [Fact]
    public void No_valid_corner_is_no_height_even_when_none_are_asked_for()
    {
        // The map has no points, yet it loads, because an empty grid of a valid size is accepted.
        var data = new USceneData.UHeightmapData { mInterval = 1, mStepX = 1, mStepZ = 1, mMaxX = 2, mMaxZ = 2 };
        foreach (bool judge in new[] { true, false })
        {
            var t = new UTerrain(judge);
            Assert.True(t.LoadHeightData(data));
            // Asking for 0 valid corners is met by finding none, so the count alone would let the
            // query through to an average over nothing. The answer must be kNoHeight with the
            // judge flag on or off.
            Assert.Equal(UTerrain.kNoHeight, t.GetHeight(1, 1, 0));
            Assert.Equal(UTerrain.kNoHeight, t.GetHeight(1, 1, 1));
        }
    }

    [Fact]
    public void A_later_point_in_a_cell_wins_and_points_outside_the_grid_are_skipped_with_one_warning()
    {
        using var log = new LogCapture();
        var data = new USceneData.UHeightmapData { mInterval = 1, mStepX = 1, mStepZ = 1, mMaxX = 2, mMaxZ = 2, mMinY = -5, mMaxY = 50 };
        // (1.3, 0.8) rounds to cell (1, 1) and replaces the 4 stored there with 7. The points at x
        // 9 and at z -3 are the two skipped ones; the last point stays in.
        data.mData.AddRange([new Vector3(1, 4, 1), new Vector3(1.3f, 7, 0.8f), new Vector3(9, 1, 1), new Vector3(1, 1, -3), new Vector3(-0.7f, 2, 0)]);
        var t = new UTerrain(true) { SamplemMethod = UTerrain.ESampleMethod.Nearest };

        Assert.True(t.LoadHeightData(data));
        Assert.Equal(7, t.GetHeight(1, 1, 1));
        // −0.7 + 0.5 truncates to column 0, as the index rule says
        Assert.Equal(2, t.GetHeight(0, 0, 1));
        // Two points are skipped but one line is expected, so the count is gathered over the whole
        // load and logged once.
        Assert.Single(log.Lines, l => l.Msg.Contains("outside the 3 x 3 grid"));
        Assert.Contains("2 of 5", log.Lines.Single(l => l.Msg.Contains("outside")).Msg);
    }

    /// <summary>
    /// Both queries lie within the declared bounds of 1.6, so the bounds check lets them pass and
    /// the check of the computed index has to stop them. Without it they would read outside the
    /// array.
    /// </summary>
    [Fact]
    public void Indexes_that_the_steps_and_the_interval_put_outside_the_grid_answer_none()
    {
        // a step of 2 over an interval of 1: the nearest index of x 2 is 1, of z 1.9 is 1, and along x the row index of z 1.9 (interval) is 2
        var data = new USceneData.UHeightmapData { mInterval = 1, mStepX = 0.5f, mStepZ = 0.5f, mMaxX = 1.6f, mMaxZ = 1.6f, mMinY = -5, mMaxY = 50 };
        data.mData.Add(new Vector3(0, 3, 0));
        var t = new UTerrain(true) { SamplemMethod = UTerrain.ESampleMethod.Nearest };
        Assert.True(t.LoadHeightData(data));
        // mWidth is 1 (1.6 / 1), but the nearest index of x 1.6 by the half step is 3
        Assert.Equal(UTerrain.kNoHeight, t.GetHeight(1.6f, 0, 1));
        // The method is read at each query, so it can be changed on a loaded terrain without
        // loading again.
        t.SamplemMethod = UTerrain.ESampleMethod.XAxis;
        // z 1.6 rounds to row 2 against the interval: outside
        Assert.Equal(UTerrain.kNoHeight, t.GetHeight(0, 1.6f, 1));
    }

    [Fact]
    public void A_query_allocates_nothing()
    {
        var t = Table(UTerrain.ESampleMethod.Square);
        // A first call outside the measurement, so that one-time work does not count.
        t.GetHeight(0.5f, 0.5f, 1);
        // The counter covers only the current thread, so other threads do not disturb it. The loop
        // moves x from 0.5 to 1.49 and so passes through both the bilinear square and, from x 1
        // on, the square with an empty corner that is averaged.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            t.GetHeight(0.5f + i * 0.01f, 0.5f, 1);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
