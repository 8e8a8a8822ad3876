/*
 * Draws particles with small red and green textures and reads single pixels back to see which
 * texel landed where. Each test makes a ScenePassRig inside window.Run, sets up a material, gets a
 * particle system from OneParticle, draws, and returns the colours; the assertions follow outside
 * the window call. Positions are given in world space, and since the camera looks along +Z, world
 * +X is on the left of the picture. The interface shader and a content shader loaded by Additive
 * are both covered.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;
using Vantor.TestSupport;

namespace Vantor.Engine.Tests.Platform.Raylib;

/// <summary>Particles drawn in the window with their material's texture: its scale and offset, a texture sheet, a content shader.</summary>
[Collection("Window")]
public class ParticleWindowTests(WindowFixture window)
{
    static readonly Color32 kRed = new(255, 0, 0, 255), kGreen = new(0, 255, 0, 255);

    /// <summary>One still particle two units across at the origin, seen from the front (world +X on the left).</summary>
    static ParticleSystem OneParticle(ScenePassRig rig, Material material, float lifetime = 100)
    {
        var o = new SceneObject(rig.World, "particles");
        var ps = StillParticles.Add(o, 1, lifetime);
        ps.StartSize = 2;
        ps.Renderer!.SharedMaterial = material;
        ps.Emit(1);
        // An orthographic view keeps a particle's place and size in the picture the same at any
        // depth, so the last test can read pixels for particles at different z.
        rig.Camera.Orthographic = true;
        rig.Camera.OrthographicSize = 2;
        rig.Camera.Transform.Position = new Vector3(0, 0, -5);
        return ps;
    }

    /// <summary>
    /// The particle spans x -1 to 1, so these points are the middles of its halves, well away from
    /// its rim and from the line where the texels meet.
    /// </summary>
    static (Color32 Left, Color32 Right) Halves(ScenePassRig rig) => (rig.At(new Vector3(0.5f, 0, 0)), rig.At(new Vector3(-0.5f, 0, 0)));

    /// <summary>
    /// Alpha is left out: only the colour seen in the picture is compared.
    /// </summary>
    static bool Near(Color32 a, Color32 b) =>
        Math.Abs(a.R - b.R) <= Pixels.kTolerance && Math.Abs(a.G - b.G) <= Pixels.kTolerance && Math.Abs(a.B - b.B) <= Pixels.kTolerance;

    /// <summary>
    /// The file has a header, a "---" line and the shader's text; the split into at most two parts
    /// keeps any later "---" in the text. The line must end in a bare line feed, or there is no
    /// second part and the index throws.
    /// </summary>
    static Shader Additive() => // the content shader "Vantor/Effect/Additive", registered under a test name of its own
        Shader.Register("Test/Effect/Additive", 3000,
        File.ReadAllText(Path.Combine(Repo.Root, "content/sample/shaders/effect_additive.vshader")).Split("---\n", 2)[1]);

    [WindowFact]
    public void A_red_green_texture_at_half_scale_and_half_offset_shows_green_on_the_interface_and_a_content_shader()
    {
        if (!Display.Require())
            return;
        var seen = window.Run(host =>
        {
            using var rig = new ScenePassRig(host, 160, 160);
            var texture = rig.Texels(2, 1, kRed, kGreen);
            var shown = new List<(string, Color32, Color32)>();
            // Both shaders must apply the texture's scale and offset, so the same picture is
            // expected from each.
            foreach (var shader in new[] { Shader.Find("Vantor/UI/Default")!, Additive() })
            {
                var m = new Material(shader) { MainTexture = texture, RenderQueue = Material.kTransparentQueue };
                m.SetColor("_TintColor", Color.White);
                // With the offset below, the coordinate u becomes u * 0.5 + 0.5: the range 0 to 1
                // maps to 0.5 to 1, which is the green texel alone. Were either value ignored, red
                // would show in the left half.
                m.SetTextureScale(Material.kMainTex, new Vector2(0.5f, 1));
                m.SetTextureOffset(Material.kMainTex, new Vector2(0.5f, 0));
                var ps = OneParticle(rig, m);
                rig.Draw();
                var (l, r) = Halves(rig);
                shown.Add((shader.Name, l, r));
                // Removed at once, because the rig is shared by both rounds and the first particle
                // would otherwise be in the second picture.
                ps.SceneObject.DestroyNow();
            }
            return shown;
        });
        foreach (var (shader, left, right) in seen)
            Assert.True(Near(left, kGreen) && Near(right, kGreen), $"{shader}: {ScenePassRig.Text(left)} {ScenePassRig.Text(right)}, both green expected");
    }

    [WindowFact]
    public void A_particle_sheet_shows_its_second_tile_from_the_middle_of_the_particles_life()
    {
        if (!Display.Require())
            return;
        var (early, late) = window.Run(host =>
        {
            using var rig = new ScenePassRig(host, 160, 160);
            var m = new Material(Shader.Find("Vantor/UI/Default")!) { MainTexture = rig.Texels(2, 1, kRed, kGreen), RenderQueue = Material.kTransparentQueue };
            // A lifetime of 1 makes the simulated seconds equal to the share of life that has
            // passed.
            var ps = OneParticle(rig, m, lifetime: 1);
            var sheet = ps.TextureSheetAnimation;
            sheet.Enabled = true;
            // The sheet is two tiles wide, one texel each, so a tile fills the whole particle with
            // one colour and its centre is enough to read.
            sheet.TilesX = 2;
            // At age 0.4 the tile is the whole part of 0.4 * 2, tile 0.
            ps.Simulate(0.4f);
            rig.Draw();
            var a = rig.At(Vector3.Zero);
            // Simulate goes on from the age reached: 0.4 + 0.2 = 0.6, and 0.6 * 2 = 1.2 gives tile
            // 1.
            ps.Simulate(0.2f);
            rig.Draw();
            return (a, rig.At(Vector3.Zero));
        });
        Assert.True(Near(early, kRed), $"the first tile in the first half of its life: {ScenePassRig.Text(early)}");
        Assert.True(Near(late, kGreen), $"the second tile after it: {ScenePassRig.Text(late)}");
    }

    [WindowFact]
    public void A_textured_particle_on_the_additive_content_shader_shows_both_texels()
    {
        if (!Display.Require())
            return;
        var (left, right) = window.Run(host =>
        {
            using var rig = new ScenePassRig(host, 160, 160);
            var m = new Material(Additive()) { MainTexture = rig.Texels(2, 1, kRed, kGreen) };
            OneParticle(rig, m);
            rig.Draw();
            return Halves(rig);
        });
        // Red is the texture's first texel, so this also shows that the picture isn't mirrored,
        // though world +X is on the left.
        Assert.True(Near(left, kRed), $"the left texel on the left: {ScenePassRig.Text(left)}");
        Assert.True(Near(right, kGreen), $"the right texel on the right: {ScenePassRig.Text(right)}");
    }

    [WindowFact]
    public void More_particles_than_16_bit_indices_reach_on_a_content_shader_are_all_drawn()
    {
        if (!Display.Require())
            return;
        var (near, far) = window.Run(host =>
        {
            using var rig = new ScenePassRig(host, 160, 160);
            var m = new Material(Additive()) { MainTexture = rig.Texels(1, 1, kGreen) };
            var ps = OneParticle(rig, m);
            // The limit is raised before Emit so that there is room for all 18,000, and Clear
            // drops the one particle OneParticle emitted.
            ps.MaxParticles = 18_000;
            ps.Clear();
            // At four corners each, these need 72,000 vertices, more than the 65,536 that a 16-bit
            // index can tell apart.
            ps.Emit(18_000);
            var all = new Particle[18_000];
            ps.GetParticles(all);
            // the far ones are drawn first, filling more than the first run of 65,535 indices
            for (int i = 0; i < all.Length; i++)
                all[i].Position = i < 12_000 ? new Vector3(-1, 0, 0.5f) : new Vector3(1, 0, 0);
            // The changed positions count only once the array is handed back to the system.
            ps.SetParticles(all, all.Length);
            ps.StartSize = 0.5f;
            rig.Draw();
            // One pixel is read from each group: if drawing stopped after the first run of
            // indices, the group at x 1 would be missing.
            return (rig.At(new Vector3(1, 0, 0)), rig.At(new Vector3(-1, 0, 0.5f)));
        });
        // Only strong green is asked for, not an exact colour, since thousands of particles lie on
        // top of each other here.
        Assert.True(near.G > 200, $"the particles drawn last: {ScenePassRig.Text(near)}");
        Assert.True(far.G > 200, $"the particles drawn first: {ScenePassRig.Text(far)}");
    }
}
