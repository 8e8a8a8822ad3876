/*
 * Checks which rectangle of a texture a single motionless particle shows. Each test emits one
 * particle under the camera made in the constructor, sets up the sheet or the material, and lets
 * Drawn render a frame and return the bounds of the quad's texture coordinates. Time passes only
 * through Simulate, because Drawn freezes the clock before its frame. Coordinates run upward from
 * the lower-left corner, so the top row of a 2 x 2 sheet starts at v = 0.5.
 */
using System.Numerics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Rendering;
using Vantor.Engine.Tests.Support;
using Vantor.TestSupport;

namespace Vantor.Engine.Tests.Effects;

/// <summary>Which part of its material's texture a particle quad shows: the sheet's tile by age, then the texture's scale and offset.</summary>
[Collection("Static")]
public sealed class ParticleTextureTests : IDisposable
{
    readonly TestHost mHost = new(0.02);
    readonly LogCapture mLog = new();

    /// <summary>
    /// xUnit builds a new instance for each case, so every case gets its own host and camera.
    /// </summary>
    public ParticleTextureTests()
    {
        var cam = mHost.Make("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
    }

    public void Dispose()
    {
        mLog.Dispose();
        mHost.Dispose();
    }

    /// <summary>
    /// With the default lifetime of 1 s the particle's age in seconds is also the fraction of its
    /// life, which lets the sheet cases use age directly.
    /// </summary>
    ParticleSystem One(float lifetime = 1)
    {
        var ps = StillParticles.Add(mHost.Make("fx"), 4, lifetime);
        ps.Emit(1);
        return ps;
    }

    /// <summary>The texture coordinates of the one quad drawn this frame: lower-left and upper-right corner.</summary>
    (Vector2 Min, Vector2 Max, UIMeshCommand Quad) Drawn()
    {
        // With a step of 0 the frame draws the particle at the age the test gave it. The clock
        // stays frozen for the rest of the test.
        mHost.Clock.StepPerFrame = 0;
        mHost.Host.RunFrame();
        var q = Assert.Single(((RecordingBackend)mHost.Host.Renderer).LastFrame!.Of<UIMeshCommand>());
        // Taking the smallest and largest coordinates makes the result independent of the order of
        // the quad's corners.
        var uv = q.Vertices.Select(v => v.UV).ToArray();
        return (new Vector2(uv.Min(u => u.X), uv.Min(u => u.Y)), new Vector2(uv.Max(u => u.X), uv.Max(u => u.Y)), q);
    }

    /// <summary>
    /// The frame is the whole part of age × cycles × frames, wrapped at the end of a cycle. At age
    /// 0.6 that is 2.4, so tile 2, the lower left at (0, 0). With two cycles, age 0.55 gives 1.1
    /// cycles, so 0.1 into the second one and tile 0 again.
    /// </summary>
    [Theory]
    // a 2 x 2 sheet, row by row from the top-left tile, its four frames over the life
    [InlineData(ParticleSheetAnimation.WholeSheet, 1, 0.1f, 0f, 0.5f)]
    [InlineData(ParticleSheetAnimation.WholeSheet, 1, 0.3f, 0.5f, 0.5f)]
    [InlineData(ParticleSheetAnimation.WholeSheet, 1, 0.6f, 0f, 0f)]
    [InlineData(ParticleSheetAnimation.WholeSheet, 1, 0.9f, 0.5f, 0f)]
    // two cycles: the last frame comes at half the life, then the first again
    [InlineData(ParticleSheetAnimation.WholeSheet, 2, 0.45f, 0.5f, 0f)]
    [InlineData(ParticleSheetAnimation.WholeSheet, 2, 0.55f, 0f, 0.5f)]
    // one row (the second, bottom one) across the life
    [InlineData(ParticleSheetAnimation.SingleRow, 1, 0.2f, 0f, 0f)]
    [InlineData(ParticleSheetAnimation.SingleRow, 1, 0.7f, 0.5f, 0f)]
    public void A_sheet_shows_the_tile_of_the_particles_age(ParticleSheetAnimation mode, int cycles, float age, float u, float v)
    {
        var ps = One();
        var sheet = ps.TextureSheetAnimation;
        sheet.Enabled = true;
        sheet.TilesX = 2;
        sheet.TilesY = 2;
        sheet.Animation = mode;
        // Set in every case, but only the SingleRow ones use it; the WholeSheet cases still begin
        // in the top row.
        sheet.RowIndex = 1;
        sheet.Cycles = cycles;
        ps.Simulate(age);
        var (min, max, _) = Drawn();
        Assert.Equal(new Vector2(u, v), min);
        // A tile of a 2 x 2 sheet covers half the texture each way, so the upper-right corner lies
        // 0.5 beyond the lower-left one.
        Assert.Equal(new Vector2(u + 0.5f, v + 0.5f), max);
    }

    [Fact]
    public void The_interface_shader_gets_the_scale_and_offset_in_its_coordinates_and_a_content_shader_applies_them_itself()
    {
        var ps = One();
        var m = ps.Renderer!.Material!;
        m.SetTextureScale(Material.kMainTex, new Vector2(0.5f, 1));
        m.SetTextureOffset(Material.kMainTex, new Vector2(0.5f, 0));
        var (min, max, quad) = Drawn();
        // A scale of 0.5 and an offset of 0.5 turn u from 0..1 into 0.5..1, while v keeps its full
        // range.
        Assert.Equal((new Vector2(0.5f, 0), new Vector2(1, 1)), (min, max));

        // This vertex stage applies _MainTex_ST itself. Were the quad's coordinates already
        // transformed as for the interface shader, u would be scaled twice and run from 0.75 to 1.
        var content = Shader.Register("Test/ContentParticle", 3000, """
            #shader vertex
            in vec3 vertexPosition;
            in vec2 vertexTexCoord;
            uniform mat4 mvp;
            uniform vec4 _MainTex_ST;
            out vec2 uv;
            void main() { uv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw; gl_Position = mvp * vec4(vertexPosition, 1.0); }
            #shader fragment
            uniform sampler2D _MainTex;
            in vec2 uv;
            out vec4 finalColor;
            void main() { finalColor = texture(_MainTex, uv); }
            """);
        Assert.False(content.IsInterfaceKind);
        Assert.True(Shader.Find("Vantor/UI/Default")!.IsInterfaceKind);
        m.Shader = content;
        (min, max, quad) = Drawn();
        // The coordinates arrive untouched, and the transform travels with the command as scale x,
        // scale y, offset x, offset y.
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector4(0.5f, 1, 0.5f, 0)), (min, max, quad.MainTextureScaleOffset));
    }

    [Fact]
    public void A_template_plays_a_sheet_with_its_curve_and_warns_about_a_key_it_does_not_know()
    {
        var node = TemplateText.Parse("""
            object Fx
              component ParticleSystem
                textureSheet = {tilesX: 4, tilesY: 2, animation: "SingleRow", rowIndex: 1, cycles: 3, frameOverTime: [[0, 0], [1, 0.5]], speed: 2}
            """, "fx.vobj")[0];
        var ps = TemplateInstantiator.Instantiate(node, null, mHost.World).GetComponent<ParticleSystem>()!;
        var s = ps.TextureSheetAnimation;
        // The template has no enabled key: giving a textureSheet is enough to switch the animation
        // on.
        Assert.Equal((true, 4, 2, ParticleSheetAnimation.SingleRow, 1, 3), (s.Enabled, s.TilesX, s.TilesY, s.Animation, s.RowIndex, s.Cycles));
        Assert.Equal(0.5f, s.FrameOverTime.Evaluate(1));
        // Only the unknown key speed is reported, and the values checked above show that the keys
        // beside it were still applied.
        Assert.Single(mLog.Lines, l => l.Level == EngineLogLevel.Warning && l.Message.Contains("textureSheet speed", StringComparison.Ordinal));
    }
}
