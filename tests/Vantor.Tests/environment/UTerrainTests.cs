using System.Numerics;
using Vantor.Data;

namespace Vantor.Tests.environment;

[Collection("Static")]
public sealed class UTerrainTests : IDisposable
{
    public UTerrainTests() => ULevel.Instance = null;

    public void Dispose() => ULevel.Instance = null;

    // 3 x 3 cells over 0..2, interval and steps 1; heights by cell, NaN for a cell without data
    static UTerrain Make(float[,] h, bool judge = true)
    {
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
        var t = Make(new float[,] { { 0, 2, 2 }, { 1, 3, 1 }, { 1, float.NaN, 3 } });

        Assert.Equal(1.5f, t.GetHeight(0.5f, 0.5f, 1), 4);               // bilinear of 0, 1, 2, 3
        Assert.Equal((3 + 1 + 3) / 3f, t.GetHeight(1.5f, 1.5f, 1), 4);   // one corner without data: a plain average
        Assert.Equal(3, t.GetHeight(2, 2, 1), 4);                       // the far bound is inside
        Assert.Equal(UTerrain.kNoHeight, t.GetHeight(2.01f, 1, 1));
    }

    [Fact]
    public void A_jump_of_more_than_three_between_corners_is_no_height()
    {
        var t = Make(new float[,] { { 0, 0, 0 }, { 0, 3.5f, 0 }, { 0, 0, 0 } });

        Assert.Equal(UTerrain.kNoHeight, t.GetHeight(0.5f, 0.5f, 1));
    }

    [Fact]
    public void Before_any_load_the_level_has_no_height_and_the_widest_range()
    {
        var level = ULevel.Instance!;

        Assert.Equal(-3.4028235e38f, level.GetHeight(0, 0, 1));
        Assert.Equal((-3.4028235e38f, 3.4028235e38f), (level.GetMinHeight(), level.GetMaxHeight()));
        Assert.Null(level.GetHeightMap().HeightData);
    }

    [Fact]
    public void A_map_with_its_area_turned_round_is_refused()
    {
        using var log = new LogCapture();
        var t = new UTerrain(true);

        Assert.False(t.LoadHeightData(new USceneData.UHeightmapData { mInterval = 1, mMinX = 3, mMaxX = 1 }));
        Assert.False(t.LoadHeightData(null));

        Assert.Null(t.HeightData);
        Assert.True(log.Has("the area of the height map"));
        Assert.True(log.Has("Can't find the height map!"));
    }
}
