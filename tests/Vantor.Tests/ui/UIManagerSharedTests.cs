/*
 * Checks the reference counting by which UIManager shares loaded resources and sprites between
 * callers. SynGetRes and SynGetSprite keep one counted entry per path, in mResMap and mSpriteMap,
 * and the matching release calls lower the count. The two differ at zero: a resource waits in the
 * map for ReleaseAllRes, while a sprite is destroyed and dropped at once. Tests that load
 * resources install a counting loader, which must come after the UIScope because its constructor
 * destroys the resource manager.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.UI;
using Vantor.TestSupport;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Tests.UI;

[Collection("Static")]
public class UIManagerSharedTests
{
    static Texture Tex(UIScope s, int w = 64, int h = 64) => s.Backend.CreateTexture(w, h, TexelFormat.RGBA32, "atlas");

    [Fact]
    public void A_path_with_and_without_the_resources_prefix_shares_one_entry_that_is_unloaded_once()
    {
        using var s = new UIScope();
        var loader = new CountingResLoader();
        UResourceManager.UseReadyLoader(loader);
        var seen = new List<(ResQuote Quote, int Count)>();
        UIManager.SynGetRes("assets/resources/ui/a.png", q => seen.Add((q, q.index)), false);
        UIManager.SynGetRes("ui/a.png", q => seen.Add((q, q.index)), false);

        // the callback sees the count before its increment
        Assert.Equal([0, 1], seen.Select(x => x.Count));
        var quote = Assert.Single(UIManager.mResMap).Value;
        Assert.All(seen, x => Assert.Same(quote, x.Quote));
        Assert.Equal((2, "ui/a.png"), (quote.index, quote.path));
        // Only the first request reaches the loader, under the shortened path; the second is
        // answered from the map.
        Assert.Equal(["ui/a.png"], loader.Loads);

        UIManager.ReleaseRes(quote);
        UIManager.ReleaseRes(quote);
        // Two releases match the two requests and bring the count to zero, but the entry survives
        // until the sweep below unloads it.
        Assert.Single(UIManager.mResMap);
        UIManager.ReleaseAllRes();
        Assert.Same(quote.res, Assert.Single(loader.Unloaded));
        Assert.Empty(UIManager.mResMap);
    }

    [Fact]
    public void Releases_beyond_the_count_are_warned_and_change_nothing()
    {
        using var s = new UIScope();
        UResourceManager.UseReadyLoader(new CountingResLoader());
        ResQuote? res = null;
        UIManager.SynGetRes("ui/a.png", q => res = q, false);
        UIManager.ReleaseRes(res);
        UIManager.ReleaseRes(res);
        Assert.Equal(0, res!.index);
        var sprite = UIManager.SynGetSprite("ui/s.png", Tex(s))!;
        UIManager.ReleaseSprite(sprite);
        UIManager.ReleaseSprite(sprite);
        UIManager.ReleaseSprite(null);
        UIManager.ReleaseRes(null);
        Assert.Equal(0, sprite.index);
        // One warning each for the surplus resource release, the surplus sprite release and the
        // two null releases; the first release of each is valid and silent.
        Assert.Equal(4, s.Lines.Count(l => l.Type == ELogType.eLT_Warn));
        // still at zero, so the resource goes at the next release
        UIManager.ReleaseAllRes();
        Assert.Empty(UIManager.mResMap);
    }

    [Fact]
    public void Two_asynchronous_requests_for_one_path_end_in_one_entry()
    {
        using var s = new UIScope();
        var loader = new CountingResLoader();
        UResourceManager.UseReadyLoader(loader);
        var got = new List<ResQuote>();
        UIManager.SynGetRes("ui/a.png", got.Add, true);
        UIManager.SynGetRes("ui/a.png", got.Add, true);
        // Nothing is in the map until a delivery, so the second request cannot see the first and
        // starts a load of its own.
        Assert.Equal(2, loader.PendingCount);
        Assert.Empty(got);
        loader.Deliver();
        loader.Deliver();

        var quote = Assert.Single(UIManager.mResMap).Value;
        // The second delivery finds the path taken, so its callback receives the existing entry,
        // whose count rises to 2.
        Assert.Equal([quote, quote], got);
        Assert.Equal(2, quote.index);
        // the late duplicate went back to the loader; the mapped one is still held
        var late = Assert.Single(loader.Unloaded);
        Assert.NotSame(quote.res, late);
    }

    [Fact]
    public void A_failed_load_is_shared_without_a_resource_and_a_throwing_callback_still_counts()
    {
        using var s = new UIScope();
        var loader = new CountingResLoader();
        loader.Missing.Add("ui/none.png");
        UResourceManager.UseReadyLoader(loader);
        // The callback's exception must be caught and logged inside SynGetRes. The count is raised
        // after the callback, so letting the exception escape would leave it at 0.
        UIManager.SynGetRes("ui/none.png", _ => throw new InvalidOperationException("boom"), false);
        var quote = UIManager.mResMap["ui/none.png"];
        Assert.Null(quote.res);
        // A failed load still gets a counted entry, so its callers release it like any other.
        Assert.Equal(1, quote.index);
        Assert.Contains(s.Lines, l => l.Type == ELogType.eLT_Error && l.Msg.Contains("boom"));

        // before the resource manager exists the load answers nothing, on the spot
        UResourceManager.Destroy();
        ResQuote? early = null;
        UIManager.SynGetRes("ui/early.png", q => early = q, true);
        // The request was asynchronous, yet the callback has already run when the call returns,
        // since no loader exists to wait for.
        Assert.NotNull(early);
        Assert.Null(early!.res);
    }

    [Fact]
    public void The_second_request_for_a_sprite_gets_the_first_sprite_until_the_last_release()
    {
        using var s = new UIScope();
        var first = Tex(s);
        var q1 = UIManager.SynGetSprite("ui/s.png", first)!;
        // The 8x8 texture is ignored because the path already has an entry; only the count
        // changes.
        var q2 = UIManager.SynGetSprite("ui/s.png", Tex(s, 8, 8))!;
        Assert.Same(q1, q2);
        Assert.Equal(2, q1.index);
        var sprite = q1.sprite!;
        Assert.Same(first, sprite.Texture);
        Assert.Equal("Sprite: ui/s.png", sprite.Name);
        // no atlas entry: the whole texture; no border entry: no border
        Assert.Equal(new RectF(0, 0, 64, 64), sprite.Rect);
        Assert.Equal(Vector4.Zero, sprite.Border);

        // The count goes from 2 to 1, so the sprite must survive for the other holder; the next
        // release destroys it.
        UIManager.ReleaseSprite(q1);
        Assert.False(sprite.IsDestroyed);
        UIManager.ReleaseSprite(q1);
        Assert.True(sprite.IsDestroyed);
        Assert.Empty(UIManager.mSpriteMap);

        // a request without a texture keeps a null sprite under its path until released
        var none = UIManager.SynGetSprite("ui/t.png", null)!;
        Assert.Null(none.sprite);
        // The path alone decides the answer: the existing entry is returned with its null sprite
        // although a texture is now supplied.
        Assert.Null(UIManager.SynGetSprite("ui/t.png", first)!.sprite);
    }

    [Fact]
    public void An_atlas_sprite_covers_its_rectangle_from_the_lower_left_corner_with_its_border()
    {
        using var s = new UIScope();
        // Both tables are keyed by the sprite's path, one for the rectangle in the atlas and one
        // for the border. They are filled before the request because the sprite is built from them
        // then.
        UIManager.texturedic["ui/icon/a.png"] = new BorderData { _x = 2, _y = 4, _w = 32, _h = 16, path = "ui/atlas/common.png" };
        UIManager.spritedic["ui/icon/a.png"] = new SpriteData { x = 1, y = 2, z = 3, w = 4 };
        var atlas = Tex(s, 128, 64);
        var sprite = UIManager.SynGetSprite("ui/icon/a.png", atlas)!.sprite!;
        Assert.Equal(new RectF(2, 4, 32, 16), sprite.Rect);
        Assert.Equal(new Vector4(1, 2, 3, 4), sprite.Border);
        Assert.Equal((new Vector2(0.5f, 0.5f), 100f), (sprite.Pivot, sprite.PixelsPerUnit));
        var (min, max) = sprite.UV;
        // UVs are the rectangle's edges divided by the 128x64 atlas: the far corner lies at 2 + 32
        // = 34 and 4 + 16 = 20.
        Assert.Equal(new Vector2(2 / 128f, 4 / 64f), min);
        Assert.Equal(new Vector2(34 / 128f, 20 / 64f), max);
        // top-left source for the backend: 64 − 4 − 16 = 44 rows down
        Assert.Equal(new RectF(2, 44, 32, 16), sprite.TopLeftSourceRect);
    }

    [Fact]
    public void The_hidden_material_is_made_once_from_the_shader_registry()
    {
        using var s = new UIScope();
        var m = UIManager.GetHideMaterial();
        Assert.NotNull(m);
        Assert.Equal("UI/Particles/Hidden", m!.Shader.Name);
        // Same compares references, so a second material built from the same shader would fail
        // here.
        Assert.Same(m, UIManager.GetHideMaterial());
    }
}
