/*
 * Steps sprite sheet players and texture scrollers frame by frame and compares the scale, offset
 * or UVs they produce with values worked out by hand. Most tests make a quad, add one component
 * through the rig with its settings, run a few frames and read the material back; one reads the
 * drawn particle quads instead. Expected values depend on the exact number of frames run, and on
 * whether a component already advances in its first frame, so changing a step or a frame count
 * means working them out again.
 */
using System.Numerics;
using Vantor.Engine.Effects;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.Tests.environment.effects;

/// <summary>Sprite sheets and scrolling textures.</summary>
[Collection("Static")]
public sealed class TextureAnimationTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so summed frame times carry no rounding error and
    /// a boundary such as 1.0 is hit exactly.
    /// </summary>
    readonly EffectRig mRig = new(0.125);

    public void Dispose() => mRig.Dispose();

    MeshRenderer Quad(string name = "sheet")
    {
        var o = mRig.Make(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Plane;
        // The material gets its own instance for each quad, so offsets written by one component do
        // not show up on another quad in the same test.
        r.SharedMaterial = new Material(Shader.kUnlit, name);
        return r;
    }

    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }

    /// <summary>
    /// X is the column over 4, and Y is 1 - (row + 1) / 4 because V grows upwards. Tile 5 is column
    /// 1, row 1, giving (0.25, 0.5); tile 15 is in the bottom row, so its Y is 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0.75f)]
    [InlineData(5, 0.25f, 0.5f)]
    [InlineData(15, 0.75f, 0f)]
    [InlineData(3, 0.75f, 0.75f)]
    public void Tiles_of_a_4_by_4_sheet_count_rows_from_the_top(int tile, float x, float y) =>
        Near(new Vector2(x, y), USheetTiles.Offset(tile, 4, 4));

    [Fact]
    public void A_sheet_that_does_not_loop_stops_when_the_index_wraps_with_the_last_tile_it_landed_on()
    {
        var r = Quad();
        var fx = mRig.Add<UEff_UVAnimation>(r.SceneObject, c => c.mIsLoop = false);
        var offsets = new List<Vector2>();
        for (int i = 0; i < 7; i++)
        {
            mRig.Frames(1);
            offsets.Add(r.Material!.GetTextureOffset("_MainTex"));
        }
        // 3.75 tiles a frame at 30 per second: indices 0, 3, 7, 11, 15, then 18 wraps to 2 and stops
        Near(new Vector2(0, 0.75f), offsets[0]);
        Near(new Vector2(0.75f, 0.75f), offsets[1]);
        Near(new Vector2(0.75f, 0f), offsets[4]);
        // The wrapped index 2 would give (0.5, 0.75). The offset still equals that of tile 15, so
        // the wrap is noticed before anything is written to the material.
        Near(offsets[4], offsets[6]);
        Assert.False(fx.mCanUpdate);
        Near(new Vector2(0.25f, 0.25f), r.Material!.GetTextureScale("_MainTex"));
    }

    [Fact]
    public void Reverse_playback_shows_the_sheet_from_its_last_tile_and_blending_never_wraps_past_the_end()
    {
        var r = Quad();
        var fx = mRig.Add<UEff_UVAnimation>(r.SceneObject, c =>
        {
            c.mIsReverse = true;
            c.mIsInterpolateFrames = true;
            c.TextureNames = [ETextureShaderProperties._MainTex, ETextureShaderProperties._Mask];
        });
        mRig.Frames(1);
        var m = r.Material!;
        // In reverse, index 0 shows tile 15, which is column 3 of the bottom row. Both listed
        // textures have to receive the same offset.
        Near(new Vector2(0.75f, 0f), m.GetTextureOffset("_MainTex"));
        Near(new Vector2(0.75f, 0f), m.GetTextureOffset("_Mask"));
        // next of index 0 is index 1: tile 14
        Assert.Equal(new Vector4(0.25f, 0.25f, 0.5f, 0f), m.GetVector("_Tex_NextFrame"));
        Assert.Equal(1f, m.GetFloat("InterpolationValue"));
        // Setting the index by hand reaches the end of the sheet without playing up to it. After
        // index 14 comes index 15, which in reverse is tile 0 at (0, 0.75). From index 15 the next
        // frame stays at 15, so the last two expectations are equal.
        fx.mPreviousIndex = 14;
        fx.SetSpriteAnimationIterpolated();
        Assert.Equal(new Vector4(0.25f, 0.25f, 0f, 0.75f), m.GetVector("_Tex_NextFrame"));
        fx.mPreviousIndex = 15;
        fx.SetSpriteAnimationIterpolated();
        Assert.Equal(new Vector4(0.25f, 0.25f, 0f, 0.75f), m.GetVector("_Tex_NextFrame"));
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, -1)]
    public void A_sheet_with_fewer_than_one_tile_on_an_axis_does_not_animate_and_warns_once(int x, int y)
    {
        var r = Quad();
        var fx = mRig.Add<UEff_UVAnimation>(r.SceneObject, c => (c.mTilesX, c.mTilesY) = (x, y));
        mRig.Frames(2);
        // Switching the object off and on enables the component a second time, which must not log
        // the warning again.
        r.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        mRig.Frames(1);
        Assert.False(fx.mCanUpdate);
        Assert.Single(mRig.Log.Lines, l => l.Msg.Contains("does not animate"));

        var old = Quad("old");
        var legacy = mRig.Add<UUVAnimation>(old.SceneObject, c => (c.mUVX, c.mUVY) = (x, y));
        mRig.Frames(3);
        // The count covers both components: one warning from the first sheet and one from this
        // one, even after three frames.
        Assert.Equal(2, mRig.Log.Lines.Count(l => l.Msg.Contains("does not animate")));
        Near(Vector2.Zero, old.Material!.GetTextureOffset("_MainTex"));
    }

    [Fact]
    public void A_scroll_offset_grows_by_speed_times_time_and_survives_a_disable()
    {
        var r = Quad();
        var fx = mRig.Add<UEff_UVScroll>(r.SceneObject, c =>
        {
            c.mUVScrollMultiplier = new Vector2(2, -1);
            c.mTextureName = ETextureShaderProperties._DistortTex;
        });
        mRig.Frames(4);
        r.SceneObject.SetActive(false);
        mRig.Frames(2);
        r.SceneObject.SetActive(true);
        mRig.Frames(4);
        // Only enabled frames count: 4 + 4 frames of 0.125 s make 1 s, so the offset equals the
        // speed. Counting the two disabled frames would give (2.5, -1.25), and a reset on enable
        // would give (1, -0.5).
        Near(new Vector2(2, -1), r.Material!.GetTextureOffset("_DistortTex"));
        Near(new Vector2(2, -1), fx.mUVOffset);
    }

    [Theory]
    [InlineData(4, 2, 8f, true)]      // one tile a frame: lands on the last tile (7) and holds it
    [InlineData(4, 2, 16f, false)]    // two tiles a frame skip the last one: no hold, it keeps looping
    [InlineData(1, 4, 8f, false)]     // one column: the last tile's offset is (0, 0), which never holds
    public void Playing_once_holds_the_last_tile_only_when_a_frame_lands_on_it(int columns, int rows, float speed, bool holds)
    {
        var r = Quad();
        var fx = mRig.Add<UUVAnimation>(r.SceneObject, c =>
        {
            c.mOnceFlg = true;
            (c.mUVX, c.mUVY, c.mAnimeSpeed) = (columns, rows, speed);
        });
        var seen = new HashSet<Vector2>();
        for (int i = 0; i < 24; i++)
        {
            mRig.Frames(1);
            // The first 12 frames let a full pass of up to 8 tiles finish. The 12 frames sampled
            // after it are longer than one pass, so a sheet that still loops shows several offsets
            // and a held one shows a single offset.
            if (i >= 12)
                seen.Add(r.Material!.GetTextureOffset("_MainTex"));
        }
        var last = USheetTiles.Offset(columns * rows - 1, columns, rows);
        Assert.Equal(holds, seen.Count == 1);
        // The held offset is kept in mInitOffset, and zero there means nothing is held. That is
        // why a last tile whose own offset is (0, 0), as in the 1 by 4 sheet, cannot be told from
        // no hold.
        Assert.Equal(holds ? last : Vector2.Zero, fx.mInitOffset);
    }

    [Fact]
    public void A_sheet_tied_to_a_stopped_particle_system_is_hidden_and_rewound_and_a_tint_cycles_each_second()
    {
        var r = Quad();
        r.SharedMaterial!.SetColor("_TintColor", new(1, 1, 1, 1));
        var ps = mRig.Add<ParticleSystem>(r.SceneObject, p => p.PlayOnAwake = false);
        var grad = new Vantor.Engine.Animation.Gradient();
        grad.SetKeys([new(new(0, 0, 0), 0), new(new(1, 1, 1), 1)], null);
        var fx = mRig.Add<UUVAnimation>(r.SceneObject, c =>
        {
            (c.mUVX, c.mUVY, c.mDelay) = (4, 4, 0.25f);
            c.gradientColor = grad;
        });
        ps.Play();
        mRig.Frames(4);
        // Four frames make 0.5 s: the first 0.25 s uses up the delay, and the rest goes to the
        // timer.
        Assert.Equal((0f, 0.25f), (fx.mDelay, fx.mTimer));
        Near(new Vector2(0.25f, 0.25f), r.Material!.GetTextureScale("_MainTex"));
        // The gradient runs from black to white over one second, and 0.375 is three steps of
        // 0.125. The tint therefore moves on during the delay too, and its first frame sits at the
        // start of the gradient.
        Assert.Equal(0.375f, r.Material!.GetColor("_TintColor").R, 4);
        ps.Stop();
        mRig.Frames(1);
        Near(Vector2.Zero, r.Material!.GetTextureScale("_MainTex"));
        Near(Vector2.Zero, r.Material!.GetTextureOffset("_MainTex"));
        // Stopping also puts the delay back to its configured 0.25, so the next play waits again.
        Assert.Equal((0f, 0.25f), (fx.mTimer, fx.mDelay));
    }

    [Fact]
    public void The_sheet_players_and_the_scroller_animate_the_quads_of_a_particle_system()
    {
        new SceneObject(mRig.World, "cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        ParticleSystem Particles(string name, float x)
        {
            var o = mRig.Make(name, active: true);
            // The systems stand 3 units apart on X, because the drawn quads are later told apart
            // by their average X alone.
            o.Transform.Position = new Vector3(x, 0, 0);
            return Vantor.TestSupport.StillParticles.Add(o, 1);
        }
        var sheet = Particles("sheet", 0);
        mRig.Add<UEff_UVAnimation>(sheet.SceneObject, c => c.mFPS = 8);
        var scroll = Particles("scroll", 3);
        mRig.Add<UEff_UVScroll>(scroll.SceneObject, c => c.mUVScrollMultiplier = new Vector2(0.5f, 0));
        var tied = Particles("tied", 6);
        // this one looks for "_MainTex" on the material, which the default particle material does not have
        tied.Renderer!.SharedMaterial = new Material("Vantor/UI/Default", "sheet") { MainTexture = mRig.Host.Host.Renderer.CreateTexture(4, 4, TexelFormat.RGBA32, "sheet") };
        mRig.Add<UUVAnimation>(tied.SceneObject, c => (c.mUVX, c.mUVY, c.mAnimeSpeed) = (2, 1, 4));
        // emitted once the components are on (activating the objects again empties the systems)
        foreach (var ps in new[] { sheet, scroll, tied })
            ps.Emit(1);
        mRig.Frames(3);

        // the quads' corners, lower left and upper right, after the material's scale and offset
        var quads = mRig.Host.Host.Renderer is RecordingBackend rec ? rec.LastFrame!.Of<UIMeshCommand>().ToList() : [];
        (Vector2, Vector2) Corners(float x)
        {
            var q = quads.Single(q => MathF.Abs(q.Vertices.Average(v => v.Position.X) - x) < 0.01f);
            return (q.Vertices[0].UV, q.Vertices[2].UV);
        }
        // The sheet shows tile 0 in its first frame, so three frames amount to 0.25 s of play,
        // while the scroller already moves in its first frame and gets 0.375 s.
        Assert.Equal(3, quads.Count);
        // the sheet: 0.25 s at 8 tiles a second is tile 2 of the 4 x 4 sheet
        Assert.Equal((new Vector2(0.5f, 0.75f), new Vector2(0.75f, 1f)), Corners(0));
        // the scroll: three frames of 0.125 s at half a unit a second
        Assert.Equal((new Vector2(0.1875f, 0), new Vector2(1.1875f, 1)), Corners(3));
        // the tied sheet: the system is not playing (it was emitted into), so the sheet is hidden at scale 0
        Assert.Equal((Vector2.Zero, Vector2.Zero), Corners(6));
    }

    [Fact]
    public void Scroll_mode_moves_the_main_texture_and_jumps_back_once_y_passes_1_and_a_graphic_material_is_used()
    {
        var o = mRig.Make("panel fx");
        var img = o.AddComponent<Image>();
        img.Material = new Material(Shader.kUnlit, "ui");
        mRig.Add<UUVAnimation>(o, c =>
        {
            c.mOffsetAnimeYFlg = true;
            c.mOffsetSpd = new Vector2(0, 2);
        });
        mRig.Frames(4);
        // At 2 units a second each frame adds 0.25, so the fourth lands exactly on 1. Only a value
        // above 1 jumps back, which the fifth frame reaches with 1.25.
        Near(new Vector2(0, 1), img.Material.GetTextureOffset("_MainTex"));
        mRig.Frames(1);
        Near(Vector2.Zero, img.Material.GetTextureOffset("_MainTex"));
    }

    [Fact]
    public void The_burst_scroller_scrolls_about_half_a_unit_in_the_first_second_holds_then_jumps_back_each_interval()
    {
        // This test needs a finer step than the shared rig: 16 frames make one second, and each
        // moves the texture by 0.03125.
        using var rig = new EffectRig(0.0625);
        var o = rig.Make("banner");
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Shader.kUnlit, "banner");
        var fx = rig.Add<UUVScroller>(o);
        rig.Frames(16);
        Assert.Equal(0.5f, r.Material!.GetTextureOffset("_MainTex").Y, 4);
        rig.Frames(1);
        // one frame more than the duration scrolls
        Assert.Equal(0.53125f, r.Material!.GetTextureOffset("_Cutout").Y, 4);
        Assert.False(fx.mCanScroll);
        rig.Frames(40);
        Assert.Equal(0.53125f, r.Material!.GetTextureOffset("_MainTex").Y, 4);
        // the interval counts down from the second frame: 80 frames of 1/16 s, then the jump back
        rig.Frames(81 - 57);
        Assert.False(fx.mCanScroll);
        rig.Frames(1);
        Assert.True(fx.mCanScroll);
        Assert.Equal(0.03125f, r.Material!.GetTextureOffset("_MainTex").Y, 4);
    }

    [Fact]
    public void A_scroller_with_no_duration_scrolls_through_the_interval_and_a_slot_beyond_the_materials_animates_nothing()
    {
        var o = mRig.Make("river");
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Shader.kUnlit, "river");
        mRig.Add<UUVScroller>(o, c => (c.mScrollDuration, c.mTimeInterval, c.mSpeedX) = (0, 1, 1));
        // the frame that starts an interval does not count it down: nine frames of 0.125 s per burst
        mRig.Frames(9);
        // The starting frame plus the eight that count down 1 s give nine steps, hence 1.125. The
        // tenth frame starts over and leaves a single step of 0.125.
        Assert.Equal(1.125f, r.Material!.GetTextureOffset("_MainTex").X, 4);
        mRig.Frames(1);
        Assert.Equal(0.125f, r.Material!.GetTextureOffset("_MainTex").X, 4);

        var other = Quad("other");
        // The quad has one material, so slot 3 does not exist; the component has to leave the
        // material alone and not fail.
        mRig.Add<UUVScroller>(other.SceneObject, c => c.mTargetMaterialSlot = 3);
        mRig.Frames(2);
        Near(Vector2.Zero, other.SharedMaterial!.GetTextureOffset("_MainTex"));
    }

    [Fact]
    public void Equipment_scrolls_its_layer_texture_along_the_direction()
    {
        var r = Quad("armour");
        mRig.Add<UEquipUVAnim>(r.SceneObject, c => (c.Direction, c.Speed) = (new Vector2(1, 0.5f), 2));
        mRig.Frames(4);
        // Half a second at speed 2 gives a factor of 1, so the offset equals the direction as set.
        // It is not normalised, which would give about (0.894, 0.447).
        Near(new Vector2(1, 0.5f), r.Material!.GetTextureOffset(UEquipUVAnim.kLayerTex));
    }
}
