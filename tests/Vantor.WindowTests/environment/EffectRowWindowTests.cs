/*
 * Draws the sample effect row through a camera of its own and judges the effects by comparing
 * captures. Four pictures are taken in order: the first frame, one 55 frames later, the next one,
 * and one after the sword's trail has been stopped. World positions are turned into pixels while
 * the scene still exists, and everything needed later leaves the closure in a Shots record. The
 * assertions then work on files and coordinates only, after the scene has been torn down and the
 * overlays shown again.
 */
using System.Numerics;
using Raylib_cs;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.TestSupport;
using Vantor.Tools.ModelGen;
using Camera = Vantor.Engine.Rendering.Camera;
using Color = Vantor.Engine.Core.Color;

namespace Vantor.WindowTests.Effects;

/// <summary>
/// The row of sample effect templates drawn in the window mid-run, checked by pixels (the captures stay in
/// window-captures): the swelling sphere, the cyan quad, the sheet's tile, the sword's ribbon and the bolt.
/// </summary>
[Collection("BootWindow")]
public class EffectRowWindowTests(BootWindowFixture window)
{
    /// <summary>
    /// Serves both as the camera's clear colour and as the reference for judging whether the ribbon
    /// is lit or gone.
    /// </summary>
    static readonly Color kBackground = Color.FromBytes(10, 10, 20);

    /// <summary>
    /// Holds capture paths, pixel positions and a tile index, and no scene objects, since those are
    /// destroyed before it is read.
    /// </summary>
    sealed record Shots(string First, string Mid, string Next, string Faded, (int X, int Y) Sphere, (int X, int Y) Quad,
        (int X, int Y) Sheet, int Tile, (int X, int Y) Ribbon, (int X0, int Y0, int X1, int Y1) Bolt);

    static (int X, int Y) Pixel(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    [WindowFact]
    public void Mid_run_the_sphere_has_grown_the_quad_is_cyan_the_sheet_shows_its_tile_the_ribbon_trails_the_blade_and_the_bolt_flickers()
    {
        if (!Display.Require())
            return;
        var s = window.Run(host =>
        {
            var overlays = BootWindowFixture.HideOverlays(host);
            var camObj = new SceneObject(host.World, "row camera");
            // Stays null if an earlier step throws, so the cleanup disposes the row only when it
            // was built.
            EffectRowScene? row = null;
            try
            {
                var cam = camObj.AddComponent<Camera>();
                cam.Depth = 100;
                cam.BackgroundColor = kBackground;
                cam.Transform.LocalPosition = new Vector3(0, 1.2f, -9);
                row = new EffectRowScene(host.World);
                string first = Pixels.Capture(host, "effect-row-first");
                var sphere = Pixel(cam, row["GlowSphere"].Transform.Position);
                host.RunFrames(55);
                string mid = Pixels.Capture(host, "effect-row-mid");
                var sheet = row["SpriteSheet"].GetComponent<UEff_UVAnimation>()!;
                // The index is read after the mid-run capture but its colour is looked for in the
                // next one, so the sheet must still show that tile there.
                int tile = sheet.mPreviousIndex;
                // The ribbon has three vertices to a row, so 3 * 20 + 1 = 61 is the middle vertex
                // of row 20. Vertices are relative to the trail, hence its position is added.
                var trail = row["TrailSword"].GetComponentInChildren<UWeaponTrail>()!;
                // the ribbon's middle, a third of its length behind the head
                var ribbon = trail.Transform.Position + trail.mVertexPool!.mVertices[3 * 20 + 1];
                // Two opposite world corners around the bolt. Screen y runs against world y, so
                // the Min and Max calls below sort them into a proper rectangle.
                var a = Pixel(cam, row["LightningChain"].Transform.Position + new Vector3(-1.1f, 0.4f, 0));
                var b = Pixel(cam, row["LightningChain"].Transform.Position + new Vector3(1.1f, 1.2f, 0));
                string next = Pixels.Capture(host, "effect-row-next");
                // The 20 frames must outlast the 0.25 fade, because the trail's object is expected
                // to be inactive afterwards.
                trail.StopSmoothly(0.25f);
                host.RunFrames(20);
                string faded = Pixels.Capture(host, "effect-row-faded");
                Assert.False(trail.SceneObject.ActiveSelf, "the smooth stop ended the trail");
                return new Shots(first, mid, next, faded, sphere, Pixel(cam, row["HueQuad"].Transform.Position),
                    Pixel(cam, row["SpriteSheet"].Transform.Position), tile, Pixel(cam, ribbon),
                    (Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y)));
            }
            finally
            {
                camObj.DestroyNow();
                row?.Dispose();
                overlays.ForEach(o => o.SetActive(true));
                UShaderManager.ResetForTests();
                host.RunFrame();
            }
        });

        var bg = kBackground.ToColor32();
        var (sx, sy) = s.Sphere;
        int grownFrom = Pixels.Matching(s.First, sx - 120, sy - 120, sx + 120, sy + 120, c => c.R > 150 && c.G > 120);
        int grownTo = Pixels.Matching(s.Mid, sx - 120, sy - 120, sx + 120, sy + 120, c => c.R > 150 && c.G > 120);
        // The factor applies to area: 1000 matching pixels at first call for more than 1400 later,
        // which is roughly 18 percent more radius.
        Assert.True(grownTo > grownFrom * 1.4, $"sphere pixels {grownFrom} at the first frame, {grownTo} mid-run ({s.First}, {s.Mid})");

        var quad = Pixels.At(s.Mid, s.Quad.X, s.Quad.Y);
        Assert.True(quad.R < 60 && quad.G > 200 && quad.B > 200, $"the quad is cyan: {quad} ({s.Mid})");

        var (tr, tg, tb) = EffectModels.TileColour(s.Tile);
        Pixels.AssertColours(s.Next, (s.Sheet.X, s.Sheet.Y, tr, tg, tb, "tile " + s.Tile + " of the sheet"));

        var lit = Pixels.At(s.Next, s.Ribbon.X, s.Ribbon.Y);
        // The background's red is 10, so the lit ribbon needs red above 130 and well above its
        // blue; after the stop, red must be below 50 at the same pixel.
        Assert.True(lit.R > bg.R + 120 && lit.R > lit.B + 80, $"the ribbon behind the blade at {s.Ribbon}: {lit} ({s.Next})");
        var gone = Pixels.At(s.Faded, s.Ribbon.X, s.Ribbon.Y);
        Assert.True(gone.R < bg.R + 40, $"after the smooth stop at {s.Ribbon}: {gone} ({s.Faded})");

        var (x0, y0, x1, y1) = s.Bolt;
        bool Bolt(Pixels.Rgb c) => c.B > 150 && c.B > c.R + 40;
        int boltMid = Pixels.Matching(s.Mid, x0, y0, x1, y1, Bolt);
        int boltNext = Pixels.Matching(s.Next, x0, y0, x1, y1, Bolt);
        // Both pictures must contain the bolt, so one that simply vanished would not pass as
        // flicker in the difference check below.
        Assert.True(boltMid > 20 && boltNext > 20, $"bolt pixels {boltMid} and {boltNext} ({s.Mid}, {s.Next})");
        int changed = Pixels.Differing(s.Mid, s.Next, x0, y0, x1, y1);
        Assert.True(changed > 20, $"{changed} bolt pixels changed between two frames ({s.Mid}, {s.Next})");
    }
}
