/*
 * Covers timed walks along a path, mesh queries, obstacles cut into the height map, and the
 * manager that installs mesh data. A walk is built in steps: a path is calculated into the shared
 * UNavHelper.path, each NavMeshLogicPos(speed, time) call appends a point to mLogicPosList, and
 * NavMeshResultPos(t) interpolates between those points. Path, walk, mesh data and level are all
 * static, so the constructor and Dispose both clear them.
 */
using System.Numerics;
using Vantor.Data;
using Vantor.Engine.Navigation;

namespace Vantor.Tests.scene.motion;

[Collection("Static")]
public sealed class UNavHelperTests : IDisposable
{
    public UNavHelperTests()
    {
        NavMesh.RemoveAllNavMeshData();
        // the shared path is whatever the last walk left: tests here start from an empty one
        UNavHelper.path.ClearCorners();
        UNavHelper.NavMeshInit();
        ULevel.Instance = null;
    }

    public void Dispose()
    {
        // The manager keeps its own list and instance count, so emptying NavMesh alone would leave
        // those behind for the next test.
        UNavMeshManager.Reset();
        NavMesh.RemoveAllNavMeshData();
        UNavHelper.path.ClearCorners();
        UNavHelper.NavMeshInit();
        ULevel.Instance = null;
    }

    /// <summary>
    /// Fills the shared path with one straight leg along X. The strip reaches 1 past both ends, so
    /// nothing bends the path and it has just two corners, start and end.
    /// </summary>
    static void StraightPath(float length)
    {
        NavMesh.AddNavMeshData(NavData.Rects("strip", (-1, -1, length + 1, 1)));
        Assert.True(NavMesh.CalculatePath(Vector3.Zero, new Vector3(length, 0, 0), NavMesh.AllAreas, UNavHelper.path));
        Assert.Equal(2, UNavHelper.path.CornerCount);
    }

    [Fact]
    public void A_timed_walk_appends_the_points_reached_slice_by_slice_and_stops_at_the_last_corner()
    {
        StraightPath(10);

        // Speed 2 for 3 seconds covers 6 of the 10 units. The first call also puts the start
        // point, with time 0, into the list.
        UNavHelper.NavMeshLogicPos(2, 3);
        Assert.Equal([new(Vector3.Zero, 0), new(new Vector3(6, 0, 0), 3)], UNavHelper.mLogicPosList);
        UNavHelper.NavMeshLogicPos(2, 3);
        // Only 4 units are left of the 6 this slice could cover, so the point stops at the corner
        // and its time is 4 / 2 = 2. The time stored is the length of the slice, not the time
        // since the start.
        Assert.Equal(new UNavHelper.LogicPos(new Vector3(10, 0, 0), 2), UNavHelper.mLogicPosList[2]);
        Assert.Equal(1, UNavHelper.index);
        // The walk has passed the last corner, so a further slice adds no point.
        UNavHelper.NavMeshLogicPos(2, 3);
        Assert.Equal(3, UNavHelper.mLogicPosList.Count);
    }

    [Fact]
    public void A_slice_exactly_as_long_as_the_leg_lands_on_the_corner_without_passing_it()
    {
        StraightPath(6);

        UNavHelper.NavMeshLogicPos(2, 3);

        Assert.Equal(new UNavHelper.LogicPos(new Vector3(6, 0, 0), 3), UNavHelper.mLogicPosList[1]);
        // 2 * 3 equals the leg of 6, and index moves on only when a slice goes beyond the corner.
        // The next slice therefore starts on a leg with no length left, which the theory below
        // relies on.
        Assert.Equal(0, UNavHelper.index);
    }

    [Fact]
    public void The_walk_answers_positions_by_time_and_stays_at_its_last_point_after_it()
    {
        StraightPath(10);
        UNavHelper.NavMeshLogicPos(2, 3);
        UNavHelper.NavMeshLogicPos(2, 3);

        Assert.Equal(new Vector3(6, 0, 0), UNavHelper.NavMeshResultPos(3));
        // The points lie at 0, 3 and 5 seconds. A time exactly on the border still belongs to the
        // earlier leg, so moveIndex stays 0.
        Assert.Equal(0, UNavHelper.moveIndex);
        Assert.Equal(new Vector3(3, 0, 0), UNavHelper.NavMeshResultPos(1.5f));
        // One second into the second leg, which takes 2 seconds for 4 units: 6 + 4 * 1 / 2 = 8.
        // updateTime is then 3, the time used up by the finished leg.
        Assert.Equal(new Vector3(8, 0, 0), UNavHelper.NavMeshResultPos(4));
        Assert.Equal((1, 3f), (UNavHelper.moveIndex, UNavHelper.updateTime));
        Assert.Equal(new Vector3(10, 0, 0), UNavHelper.NavMeshResultPos(60));
    }

    [Theory]
    [InlineData(0f, 1f)]   // no speed, after a slice landed on the last corner
    [InlineData(2f, 0f)]   // no time
    [InlineData(0f, 0f)]
    [InlineData(-2f, 1f)]
    public void A_walk_stays_finite_for_no_speed_no_time_and_zero_length_legs(float speed, float time)
    {
        StraightPath(6);
        UNavHelper.NavMeshLogicPos(2, 3);            // lands exactly on the last corner, without passing it
        UNavHelper.NavMeshLogicPos(speed, time);     // a leg of no length from there
        UNavHelper.NavMeshLogicPos(2, 3);

        // A NaN or infinity in one part makes the whole sum non-finite, so one check covers all
        // four values.
        Assert.All(UNavHelper.mLogicPosList, p => Assert.True(float.IsFinite(p.pos.X + p.pos.Y + p.pos.Z + p.time), p.ToString()));
        foreach (float at in new[] { 0f, 1f, 3f, 3.5f, 10f })
            Assert.True(float.IsFinite(UNavHelper.NavMeshResultPos(at).X), "at " + at);
        Assert.Equal(new Vector3(6, 0, 0), UNavHelper.NavMeshResultPos(10));

        // from the start of a fresh walk: no speed or no time stays at the first corner
        UNavHelper.NavMeshInit();
        UNavHelper.NavMeshLogicPos(speed, time);
        // This holds for the negative speed too: it must not carry the walk backwards past the
        // first corner.
        Assert.Equal(Vector3.Zero, UNavHelper.mLogicPosList[^1].pos);
        Assert.Equal(Vector3.Zero, UNavHelper.NavMeshResultPos(1));
    }

    [Fact]
    public void A_walk_over_an_empty_path_has_no_points_and_answers_the_zero_vector()
    {
        UNavHelper.NavMeshLogicPos(2, 3);

        Assert.Empty(UNavHelper.mLogicPosList);
        Assert.Equal(Vector3.Zero, UNavHelper.NavMeshResultPos(1));
    }

    [Fact]
    public void Rays_report_unblocked_with_distance_minus_one_and_blocked_with_the_stop()
    {
        NavMesh.AddNavMeshData(NavData.Rects("box", (0, 0, 4, 4)));

        var free = UNavHelper.NavMeshRaycast(new Vector3(1, 0, 1), new Vector3(3, 0, 3));
        var stopped = UNavHelper.NavMeshRaycast(new Vector3(1, 0, 1), new Vector3(6, 0, 1));

        Assert.Equal((false, -1f), (free.hit, free.distance));
        // The ray starts at x = 1 and leaves the box at x = 4, hence distance 3.
        Assert.Equal((true, 3f, new Vector3(4, 0, 1)), (stopped.hit, stopped.distance, stopped.position));
        // The point is 0.1 from the side x = 0 and 0.2 from the side z = 4, so the nearer side x =
        // 0 wins.
        Assert.Equal(new Vector3(0, 0, 3.8f), UNavHelper.NavMeshFindCloseEdge(new Vector3(0.1f, 0, 3.8f)));
        // The height limit is inclusive: 0.5 above the mesh still counts with a range of 0.5, 0.6
        // does not.
        Assert.True(UNavHelper.IsPositionOnNavMesh(new Vector3(2, 0.5f, 2), 0.5f));
        Assert.False(UNavHelper.IsPositionOnNavMesh(new Vector3(2, 0.6f, 2), 0.5f));
    }

    [Theory]
    [InlineData(0.05f, false)]  // sampled onto the mesh, then a free ray
    [InlineData(0.2f, true)]    // more than 0.1 off: no walk, no ray
    public void The_raycast_result_needs_both_ends_within_a_tenth_of_the_mesh(float above, bool blocked)
    {
        NavMesh.AddNavMeshData(NavData.Rects("box", (0, 0, 4, 4)));

        // True means blocked, and it is also the answer when an end is too far from the mesh for a
        // ray to be cast.
        Assert.Equal(blocked, UNavHelper.NavMeshRaycastResult(new Vector3(1, above, 1), new Vector3(3, 0, 3)));
    }

    [Fact]
    public void Without_mesh_every_query_answers_its_nothing_found()
    {
        // With no mesh the answer is blocked, so a caller can't take a missing mesh for a clear
        // way.
        Assert.True(UNavHelper.NavMeshRaycastResult(Vector3.Zero, Vector3.One));
        Assert.Equal(Vector3.Zero, UNavHelper.NavMeshFindCloseEdge(Vector3.One));
        Assert.Equal(0, UNavHelper.GetPathLength(null, Vector3.One));
        Assert.Equal(Vector3.Zero, UNavHelper.NavMeshCalculatePath(0));
        Assert.True(UNavHelper.NavMeshAgentRaycastResult(null, Vector3.One));
    }

    static UTerrain FlatTerrain()
    {
        // 5 x 5 cells, 1 apart, every height 2
        var data = new USceneData.UHeightmapData { mInterval = 1, mStepX = 1, mStepZ = 1, mMinX = 0, mMaxX = 4, mMinZ = 0, mMaxZ = 4, mMinY = 0, mMaxY = 10 };
        for (int x = 0; x <= 4; x++)
            for (int z = 0; z <= 4; z++)
                data.mData.Add(new Vector3(x, 2, z));
        // The constructor set Instance to null, so this read has to yield a new level, and the
        // height map belongs to that one.
        var terrain = ULevel.Instance!.GetHeightMap();
        Assert.True(terrain.LoadHeightData(data));
        return terrain;
    }

    [Fact]
    public void A_zone_obstacle_clears_the_cells_inside_it_and_destroy_puts_them_back_once()
    {
        var terrain = FlatTerrain();

        var o = UNavHelper.NavMeshBuildZoneObstacle([new(0.5f, 0, 0.5f), new(2.5f, 0, 0.5f), new(2.5f, 0, 2.5f), new(0.5f, 0, 2.5f)]);

        // The square runs from 0.5 to 2.5 on both axes, so it holds the grid points 1 and 2 on
        // each: four cells, saved with their height 2 for Destroy to put back.
        Assert.Equal([new(1, 2, 1), new(1, 2, 2), new(2, 2, 1), new(2, 2, 2)], o.mHeights);
        Assert.Equal(UTerrain.kNoHeight, terrain.HeightData![2, 2]);
        float h = ULevel.Instance!.GetHeight(1.5f, 1.5f, 1);
        // A hole shows as a height outside the range between minimum and maximum, so that range is
        // what a caller has to test.
        Assert.False(h > ULevel.Instance.GetMinHeight() && h < ULevel.Instance.GetMaxHeight());
        o.Destroy();
        Assert.Equal(2, ULevel.Instance.GetHeight(1.5f, 1.5f, 1));
        // A value other than the saved 2 shows whether the second Destroy writes again; it must
        // leave the 7 alone.
        terrain.HeightData![2, 2] = 7;
        o.Destroy();
        Assert.Equal(7, terrain.HeightData[2, 2]);
    }

    [Fact]
    public void Overlapping_obstacles_restore_the_first_heights_only_in_reverse_order()
    {
        var terrain = FlatTerrain();
        var a = UNavHelper.NavMeshBuildZoneObstacle([new(0.5f, 0, 0.5f), new(2.5f, 0, 0.5f), new(2.5f, 0, 2.5f), new(0.5f, 0, 2.5f)]);
        // Both squares hold cell (2, 2), which a has already emptied when b is built, so only a
        // has saved its height 2. That is why b is destroyed first and a last.
        var b = UNavHelper.NavMeshBuildZoneObstacle([new(1.5f, 0, 1.5f), new(3.5f, 0, 1.5f), new(3.5f, 0, 3.5f), new(1.5f, 0, 3.5f)]);

        b.Destroy();
        a.Destroy();

        for (int x = 0; x <= 4; x++)
            for (int z = 0; z <= 4; z++)
                Assert.Equal(2, terrain.HeightData![x, z]);
    }

    [Fact]
    public void A_two_vertex_obstacle_and_one_without_height_map_change_nothing()
    {
        var terrain = FlatTerrain();

        var line = UNavHelper.NavMeshBuildZoneObstacle(new UVertices());
        var two = UNavHelper.NavMeshBuildZoneObstacle([new(0, 0, 0), new(4, 0, 4)]);
        // Fewer than three vertices enclose no area, so the list of saved heights is empty, though
        // not null.
        Assert.Empty(line.mHeights!);
        Assert.Empty(two.mHeights!);
        terrain.Release();
        var none = UNavHelper.NavMeshBuildZoneObstacle([new(0, 0, 0), new(4, 0, 0), new(4, 0, 4)]);

        Assert.Null(none.mTerrain);
        // Destroy has to cope with an obstacle that never got a terrain.
        none.Destroy();
    }

    [Fact]
    public void Build_adds_every_data_on_each_call_and_one_reset_removes_them_all()
    {
        UNavMeshManager.Add(NavData.Res("levels/a_navmesh.asset"), NavData.Rects("a", (0, 0, 1, 1)));
        UNavMeshManager.Add(NavData.Res("levels/b_navmesh.asset"), NavData.Rects("b", (5, 0, 6, 1)));

        UNavMeshManager.Build();
        UNavMeshManager.Build();
        // Two data times two calls makes 4: Build doesn't skip what it has already added, so
        // callers need a Reset between builds to avoid duplicates.
        Assert.Equal((4, 4), (UNavMeshManager.InstanceCount, NavMesh.InstanceCount));
        UNavMeshManager.Reset();

        Assert.Equal((0, 0), (UNavMeshManager.InstanceCount, NavMesh.InstanceCount));
        Assert.Empty(UNavMeshManager.NavMeshes);
    }

    [Fact]
    public void Refused_data_is_logged_with_its_asset_and_the_rest_is_built()
    {
        using var log = new LogCapture();
        var bad = NavData.Rects("broken", (0, 0, 1, 1));
        // Points one triangle corner far past the vertices of a single rectangle, which gets the
        // data refused.
        bad.Triangles[1] = 99;
        UNavMeshManager.Add(NavData.Res("levels/broken_navmesh.asset"), bad);
        UNavMeshManager.Add(NavData.Res("levels/b_navmesh.asset"), NavData.Rects("b", (5, 0, 6, 1)));

        UNavMeshManager.Build();

        Assert.Equal(1, NavMesh.InstanceCount);
        Assert.True(log.Has("levels/broken_navmesh.asset"));
        // The point lies inside the refused rectangle, so no part of it may have reached the mesh.
        Assert.False(UNavHelper.IsPositionOnNavMesh(new Vector3(0.5f, 0, 0.5f), 0.1f));
    }
}
