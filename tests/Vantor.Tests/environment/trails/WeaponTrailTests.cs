/*
 * Checks a weapon trail, a ribbon mesh drawn behind two blade points from a history of samples,
 * together with the vertex and element pools under it. Trail sets up the two points and the
 * component, and Place moves both points between frames, so each frame of 0.125 s takes one new
 * sample. The tests read the pool's arrays directly: a row of the ribbon is three vertices, so 3 ×
 * row + 1 is the middle one, and row 0 is the head. Fades are counted in updates.
 */
using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Tests.environment.effects;

namespace Vantor.Tests.environment.trails;

[Collection("Static")]
public sealed class WeaponTrailTests : IDisposable
{
    /// <summary>
    /// The step of 0.125 s is exact in binary, so fade times add up without rounding and can be
    /// compared for equality.
    /// </summary>
    readonly EffectRig mRig = new(0.125);
    /// <summary>
    /// Filled in by Trail, so Place can only be used by a test after Trail has run.
    /// </summary>
    SceneObject mStart = null!, mEnd = null!;

    public void Dispose() => mRig.Dispose();

    /// <summary>A trail on its own object with the blade's two points one unit apart along y, at x.</summary>
    UWeaponTrail Trail(float x = 0, Action<UWeaponTrail>? set = null)
    {
        mStart = mRig.Make("start", active: true);
        mEnd = mRig.Make("end", active: true);
        // The points are placed before the component is added, so that its first samples are taken
        // at x.
        Place(x);
        return mRig.Add<UWeaponTrail>(mRig.Make("trail"), t =>
        {
            t.mPointStart = mStart.Transform;
            t.mPointEnd = mEnd.Transform;
            t.mMaterial = new Material(Shader.kUnlit, "trail");
            set?.Invoke(t);
        });
    }

    void Place(float x)
    {
        mStart.Transform.Position = new Vector3(x, 0, 0);
        mEnd.Transform.Position = new Vector3(x, 1, 0);
    }

    [Theory]
    [InlineData(108, 216, 216 + 4)]    // equal counts count as full: 108 grows by 216
    [InlineData(4, 108, 112)]      // exactly the fresh four
    [InlineData(3, 0, 4)]
    [InlineData(0, 0, 4)]
    public void A_vertex_request_that_reaches_the_end_grows_the_buffers_by_whole_blocks(int vcount, int growth, int total)
    {
        var pool = new UVertexPool(null, null);
        var seg = pool.GetVertices(vcount, 0);
        // A new pool already holds 4 vertices, which are subtracted here. The expected growths fit
        // (vcount / 108 + 1) × 108 in whole division: a request for 4 adds 108 and one for 108
        // adds 216, while 0 and 3 fit and add nothing.
        Assert.Equal(growth, pool.mVertexTotal - 4);
        Assert.Equal(total, pool.mVertices.Length);
        Assert.Equal((0, vcount), (seg.mVertStart, seg.mVertCount));
        Assert.Equal(pool.mVertices.Length, pool.mColors.Length);
    }

    [Fact]
    public void The_default_trail_asks_180_vertices_and_708_indices_of_a_pool_that_ends_at_220_and_762()
    {
        var t = Trail();
        var pool = t.mVertexPool!;
        // The default 60 rows need 3 × 60 = 180 vertices, and the 59 gaps between them need 12 ×
        // 59 = 708 indices. The vertex total is the 4 at the start plus a growth of 216.
        Assert.Equal((220, 762, 180, 708), (pool.mVertexTotal, pool.mIndexTotal, pool.mVertexUsed, pool.mIndexUsed));
        // a second segment starts after the first
        var next = pool.GetVertices(10, 12);
        // This request fits into what is left, so the segment begins exactly where the used counts
        // stood.
        Assert.Equal((180, 708), (next.mVertStart, next.mIndexStart));
        Assert.Equal((1f, 14), (t.TrailWidth, t.mSpline.ControlPoints.Count));
        Assert.Equal((t.mVertexSegment!.mVertStart + 3, t.mVertexSegment.mVertStart + 4), (pool.mIndices[0], pool.mIndices[1]));
        // Unused indices must stay zero: three equal indices make a triangle without area, so the
        // tail of the buffer draws nothing.
        Assert.All(pool.mIndices.AsSpan(708).ToArray(), i => Assert.Equal(0, i));
    }

    [Fact]
    public void The_first_frame_ribbon_runs_back_to_the_enable_position_and_gains_a_sample_a_frame_up_to_the_history()
    {
        var t = Trail(0);
        Place(4);
        mRig.Frames(1);
        // One sample was added by this frame to the two that the enable left.
        Assert.Equal(3, t.mSnapshotList.Count);
        var v = t.mVertexPool!.mVertices;
        // row 0 at the head, the last row near the enable position; the trail object sits at the origin
        Assert.Equal(new Vector3(4, 0.5f, 0), v[1]);
        // Vertex 3 × 59 + 1 is the middle of the last of the 60 rows.
        Assert.True(v[3 * 59 + 1].X < 0.5f, "last row " + v[3 * 59 + 1]);
        // the width stays the measured one, across from the start point to the end point
        Assert.Equal(new Vector3(4, 1, 0), v[0]);
        Assert.Equal(new Vector3(4, 0, 0), v[2]);
        Assert.Equal((new Vector2(0, 0), new Vector2(0.5f, 0)), (t.mVertexPool.mUVs[0], t.mVertexPool.mUVs[1]));
        // With 21 frames run, far more than 14 samples have been taken. The element pool's count
        // of 14 shows that dropped samples are reused and not replaced by new ones.
        mRig.Frames(20);
        Assert.Equal(14, t.mSnapshotList.Count);
        Assert.Equal(14, t.mElemPool!.Count);
    }

    [Fact]
    public void A_weapon_standing_still_draws_a_ribbon_of_no_length_once_a_frame_after_all_updates()
    {
        var cam = mRig.Make("cam", active: true).AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -5);
        var t = Trail(2);
        mRig.Frames(3);
        var v = t.mVertexPool!.mVertices;
        // Every row's middle falls on the same point, so the ribbon has width but no length.
        Assert.All(Enumerable.Range(0, 60), j => Assert.Equal(new Vector3(2, 0.5f, 0), v[3 * j + 1]));
        var recorder = (RecordingBackend)mRig.Host.Host.Renderer;
        var draw = Assert.Single(recorder.LastFrame!.Of<MeshCommand>(), m => m.MaterialName == "trail");
        Assert.Equal(t.mVertexPool.mMesh.InstanceId, draw.MeshId);
        Assert.Equal(220, t.mVertexPool.mMesh.VertexCount);
        // Both flags are down after a frame, so the changed buffers have been passed on to the
        // mesh.
        Assert.False(t.mVertexPool.mVertCountChanged || t.mVertexPool.mIndiceChanged);
    }

    [Fact]
    public void A_smooth_stop_of_one_second_reaches_zero_on_the_8th_update_and_deactivates_on_the_9th()
    {
        var t = Trail();
        mRig.Frames(1);
        t.StopSmoothly(1);
        // Each update takes 0.125 off the fade, so 8 of them reach exactly 0. The object is still
        // active at that point, and only the next update switches it off.
        mRig.Frames(8);
        Assert.Equal(0f, t.mFadeT);
        Assert.True(t.SceneObject.ActiveSelf);
        mRig.Frames(1);
        Assert.False(t.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_smooth_stop_keeps_the_time_faded_and_changes_only_the_duration()
    {
        var t = Trail();
        t.StopSmoothly(1);
        mRig.Frames(2);
        t.StopSmoothly(2);
        mRig.Frames(2);
        // Four updates make 0.5 s in all, and 1 − 0.5 / 2 = 0.75. Had the second stop restarted
        // the clock, the values would be 0.25 and 0.875.
        Assert.Equal((0.5f, 0.75f), (t.mFadeElapsedime, t.mFadeT));
        // the rows are squeezed towards the head
        Assert.True(t.mFadeT < 1);
    }

    [Fact]
    public void Activate_on_an_active_trail_keeps_its_pools_resets_the_fade_and_collapses_the_history()
    {
        var t = Trail(0);
        // a full history: every control point belongs to a sample
        for (int i = 1; i <= 14; i++)
        {
            Place(i);
            mRig.Frames(1);
        }
        t.StopSmoothly(3);
        mRig.Frames(1);
        var (pool, elems, mesh) = (t.mVertexPool, t.mElemPool, t.mVertexPool!.mMesh);
        // The blade moves but no frame runs before the checks, so Activate itself must read the
        // points and rewrite both the samples and the vertices.
        Place(9);
        t.Activate();
        Assert.Same(pool, t.mVertexPool);
        Assert.Same(elems, t.mElemPool);
        Assert.False(mesh.IsDestroyed);
        Assert.Equal((1f, false, 0f), (t.mFadeT, t.mIsFading, t.mFadeElapsedime));
        Assert.All(t.mSnapshotList, e => Assert.Equal(new Vector3(9, 0.5f, 0), e.Pos));
        Assert.All(Enumerable.Range(0, 60), j => Assert.Equal(9f, pool!.mVertices[3 * j + 1].X, 4));
    }

    [Fact]
    public void Enabling_again_builds_new_pools_and_destroys_the_old_mesh_while_activating_a_faded_trail_brings_it_back()
    {
        var t = Trail();
        mRig.Frames(1);
        var oldMesh = t.mVertexPool!.mMesh;
        // A duration of zero must finish within one update, without an undefined fade from
        // dividing by it.
        t.StopSmoothly(0);
        mRig.Frames(1);
        Assert.False(t.SceneObject.ActiveSelf);
        // Waking the inactive object enables the component again, which is why the old mesh is
        // gone here, while Activate on an active trail keeps it.
        t.Activate();
        Assert.True(t.SceneObject.ActiveSelf);
        Assert.True(oldMesh.IsDestroyed);
        Assert.Equal(1f, t.mFadeT);
        // Two more updates show that the finished fade was cleared and does not switch the trail
        // off again.
        mRig.Frames(2);
        Assert.True(t.SceneObject.ActiveSelf);
        var mesh = t.mVertexPool!.mMesh;
        t.SceneObject.DestroyNow();
        Assert.True(mesh.IsDestroyed);
    }

    [Theory]
    [InlineData(1, 3, 0)]     // one row: vertices, no triangle
    [InlineData(0, 0, 0)]     // no row: nothing written
    [InlineData(2, 6, 12)]
    [InlineData(UWeaponTrail.kMaxGranularity, 3 * UWeaponTrail.kMaxGranularity, 12 * UWeaponTrail.kMaxGranularity - 12)]
    [InlineData(UWeaponTrail.kMaxGranularity + 1, 3 * UWeaponTrail.kMaxGranularity, 12 * UWeaponTrail.kMaxGranularity - 12)] // lowered to the bound
    [InlineData(-7, 0, 0)]
    public void Granularity_sets_the_rows_and_below_two_there_is_no_triangle(int rows, int vertices, int indices)
    {
        var t = Trail(0, x => x.mGranularity = rows);
        mRig.Frames(1);
        // Each row has 3 vertices and each gap between rows 12 indices, so 2 rows give 6 and 12,
        // while a single row has no gap.
        Assert.Equal((vertices, indices), (t.mVertexSegment!.mVertCount, t.mVertexSegment.mIndexCount));
        Assert.All(t.mVertexPool!.mIndices, i => Assert.True(indices > 0 || i == 0));
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(-5, 2)]
    [InlineData(UWeaponTrail.kMaxFrames, UWeaponTrail.kMaxFrames)]
    [InlineData(UWeaponTrail.kMaxFrames + 1, UWeaponTrail.kMaxFrames)]
    [InlineData(int.MaxValue, UWeaponTrail.kMaxFrames)]
    public void A_history_below_two_samples_is_raised_to_two_and_one_beyond_the_bound_lowered_to_it_with_a_warning(int frames, int used)
    {
        var t = Trail(0, x => x.mMaxFrame = frames);
        mRig.Frames(3);
        Assert.Equal(used, t.mMaxFrame);
        Assert.Equal(used, t.mSpline.ControlPoints.Count);
        // The warning must appear exactly when the value was changed, so a history already at the
        // bound stays silent.
        Assert.Equal(frames != used, mRig.Log.Lines.Any(l => l.Msg.Contains("samples taken as")));
        Assert.All(t.mVertexPool!.mVertices, v => Assert.False(float.IsNaN(v.X)));
    }

    [Fact]
    public void A_trail_without_its_points_draws_nothing_and_warns_once()
    {
        var t = mRig.Add<UWeaponTrail>(mRig.Make("loose"));
        mRig.Frames(3);
        // Activating by hand tries the setup again, and the missing points must not be reported a
        // second time.
        t.Activate();
        Assert.False(t.mInited);
        Assert.Single(mRig.Log.Lines, l => l.Msg.Contains("has no start or end point"));
    }

    [Fact]
    public void Releasing_the_element_on_top_of_the_idle_stack_is_an_error_but_still_pushed()
    {
        var pool = new UWeaponTrail.UElementPool(2);
        var e = pool.Get();
        Assert.Equal((2, 1, 1), (pool.Count, pool.CountInactive, pool.CountActive));
        pool.Release(e);
        pool.Release(e);
        Assert.Contains(mRig.Log.Lines, l => l.Msg.Contains("Trying to destroy object that is already released to pool."));
        // One element was idle and two releases were pushed, so the stack holds e twice: three
        // entries for two elements.
        Assert.Equal(3, pool.CountInactive);
        pool.Get();
        pool.Get();
        pool.Get();
        pool.Get();
        // Three of the four calls empty the stack, and the fourth has to create an element, which
        // raises the count from 2 to 3.
        Assert.Equal(3, pool.Count);
    }
}
