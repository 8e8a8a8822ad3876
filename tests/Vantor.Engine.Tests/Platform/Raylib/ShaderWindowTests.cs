/*
 * Registers small shaders from source text, draws with them into render targets and compares the
 * pixels read back. One test sends a colour through a chain of blits, where each step samples what
 * an earlier one wrote, so their order decides every expected value. The other draws three cubes
 * through a replacement shader picked by tag, then registers source that cannot compile. Both
 * gather results in a tuple inside window.Run, free what they made in a finally block and assert
 * afterwards.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Platform.Raylib;

/// <summary>Our shader format compiled by the window: passes, keyword variants, target formats, blits, replacement drawing.</summary>
[Collection("Window")]
public class ShaderWindowTests(WindowFixture window)
{
    /// <summary>
    /// Passes are numbered in the order they stand here: Fill is 0 and Half is 1 in the Blit calls.
    /// The common section is there for both, though only Half calls halved. _Tint starts as opaque
    /// green, which is what Fill writes until RED_ON is enabled.
    /// </summary>
    const string kTwoPass = """
        #property _Tint color 0 1 0 1
        #keywords RED_ON
        #shader common
        vec4 halved(vec4 c) { return c * 0.5; }
        #pass Fill
        #shader vertex
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main() { fragTexCoord = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        #shader fragment
        uniform vec4 _Tint;
        in vec2 fragTexCoord;
        out vec4 finalColor;
        void main()
        {
        #ifdef RED_ON
            finalColor = vec4(1.0, 0.0, 0.0, 1.0);
        #else
            finalColor = _Tint;
        #endif
        }
        #pass Half
        #shader vertex
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main() { fragTexCoord = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        #shader fragment
        uniform sampler2D _MainTex;
        out vec4 finalColor;
        in vec2 fragTexCoord;
        void main() { finalColor = halved(texture(_MainTex, fragTexCoord)); }
        """;

    /// <summary>
    /// The doubled dollar sign makes only double braces insert values, so the single braces of the
    /// shader code stay as they are. The rgb text is pasted in unchecked, which lets a caller pass
    /// an undefined name to get a program that fails to compile.
    /// </summary>
    static string Solid(string tag, string rgb) => $$"""
        #tags Kind={{tag}}
        #shader vertex
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        #shader fragment
        out vec4 finalColor;
        void main() { finalColor = vec4({{rgb}}, 1.0); }
        """;

    [WindowFact]
    public void Passes_and_keyword_variants_blit_through_chained_targets_of_every_format()
    {
        if (!Display.Require())
            return;
        var r = window.Run(host =>
        {
            var be = host.Renderer;
            var shader = Shader.Register("Test/TwoPass", 2000, kTwoPass);
            var mat = new Material(shader);
            var rgba = be.CreateRenderTexture(32, 32, RenderTextureFormat.Default, 0, "rgba")!;
            var r8 = be.CreateRenderTexture(32, 32, RenderTextureFormat.R8, 0, "r8")!;
            var half = be.CreateRenderTexture(32, 32, RenderTextureFormat.RHalf, 0, "half")!;
            // Creation may give null here, and that is the result under test, so depth has no
            // null-forgiving mark and is released with a null check.
            var depth = be.CreateRenderTexture(32, 32, RenderTextureFormat.Depth, 0, "depth");
            try
            {
                // No source is needed, because the Fill pass samples no texture.
                be.Blit(null, rgba, mat, 0);
                var green = Pixel(be, rgba);
                // The keyword stays on for the later blits with this material, but the Half pass
                // does not test it.
                mat.EnableKeyword("RED_ON");
                be.Blit(null, rgba, mat, 0);
                var red = Pixel(be, rgba);
                // Red's 1.0 is halved to 0.5, so the single channel holds about 128.
                be.Blit(rgba.Texture, r8, mat, 1);      // half of red's first channel, in one channel
                var single = Pixel(be, r8);
                be.Blit(r8.Texture, rgba, null, -1);    // one channel samples as grey
                var grey = Pixel(be, rgba);
                // The source is now the grey of 128 from the step before, so halving it leaves
                // about 64 in the half-float target.
                be.Blit(rgba.Texture, half, mat, 1);
                be.Blit(half.Texture, rgba, null, -1);  // half-float reads as (v, 0, 0)
                var quarter = Pixel(be, rgba);
                return (green, red, single, grey, quarter, depth != null, shader.IsSupported);
            }
            finally
            {
                foreach (var t in new[] { rgba, r8, half, depth })
                    t?.Release();
            }
        });
        Assert.Equal(new Color32(0, 255, 0, 255), r.green);
        Assert.Equal(new Color32(255, 0, 0, 255), r.red);
        Near(128, 128, 128, r.single, "R8 target read back");
        Near(128, 128, 128, r.grey, "R8 sampled as grey");
        Near(64, 0, 0, r.quarter, "half-float target");
        Assert.True(r.Item6, "a depth-only target is complete");
        Assert.True(r.Item7);
    }

    [WindowFact]
    public void Replacement_drawing_keeps_only_renderers_whose_tag_a_pass_matches_and_a_refused_program_is_unsupported_with_its_log()
    {
        if (!Display.Require())
            return;
        var r = window.Run(host =>
        {
            var w = host.World;
            var target = host.Renderer.CreateRenderTexture(64, 32, "replaced")!;
            var cam = new SceneObject(w, "replacing").AddComponent<Camera>();
            var a = new SceneObject(w, "a").AddComponent<MeshRenderer>();
            var b = new SceneObject(w, "b").AddComponent<MeshRenderer>();
            var c = new SceneObject(w, "c").AddComponent<MeshRenderer>();
            try
            {
                cam.Enabled = false;
                cam.TargetTexture = target;
                cam.BackgroundColor = Color.Black;
                cam.Orthographic = true;
                cam.OrthographicSize = 1;
                // The target shows 2 units in 32 rows, or 16 pixels a unit. The cube at X = 1 is
                // centred on column 16 and about 14 pixels wide, covering columns 9 to 23; the one
                // at X = -1 is centred on column 48.
                cam.Transform.Position = new Vector3(0, 0, -5);
                // looking along +Z, world +X is on the left of the picture
                foreach (var (renderer, x, shader) in new[] { (a, 1f, "A"), (b, -1f, "B"), (c, 0f, "") })
                {
                    renderer.Mesh = Mesh.Cube;
                    renderer.Transform.Position = new Vector3(x, 0, 0);
                    renderer.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
                    renderer.Material = new Material(shader.Length == 0 ? Shader.kUnlit : "Test/Kind" + shader);
                }
                // Both cubes' own shaders paint white, so blue in the picture can come only from
                // the replacement's pass.
                Shader.Register("Test/KindA", 2000, Solid("A", "1.0, 1.0, 1.0"));
                Shader.Register("Test/KindB", 2000, Solid("B", "1.0, 1.0, 1.0"));
                // The materials were made before these two shaders were registered, so the
                // registered ones are looked up and assigned here.
                a.Material!.Shader = Shader.Find("Test/KindA")!;
                b.Material!.Shader = Shader.Find("Test/KindB")!;
                var replacement = Shader.Register("Test/OnlyA", 2000, Solid("A", "0.0, 0.0, 1.0"));
                cam.RenderWithShader(replacement, "Kind");
                var px = host.Renderer.ReadPixels(target.Texture)!;
                // Alpha is left out of the colour, and the expected values are built the same way,
                // so the comparison covers red, green and blue. Row 16 is the middle one, where
                // the cubes show whichever way up the rows run.
                Color32 At(int x, int y) => new(px[(y * 64 + x) * 4], px[(y * 64 + x) * 4 + 1], px[(y * 64 + x) * 4 + 2]);

                var broken = Shader.Register("Test/Broken", 2000, Solid("A", "undefinedThing"));
                return (left: At(12, 16), middle: At(32, 16), right: At(52, 16), broken.IsSupported, broken.Error ?? "");
            }
            finally
            {
                // This test loads no scene of its own, so it must remove its objects itself or
                // they would show up in later tests. The camera goes before the target it draws
                // into.
                foreach (var o in new Component[] { cam, a, b, c })
                    o.SceneObject.DestroyNow();
                target.Release();
            }
        });
        Assert.Equal(new Color32(0, 0, 255), r.left);      // A, at +X: drawn with the replacement's pass
        Assert.Equal(new Color32(0, 0, 0), r.middle);      // no tag: not drawn
        Assert.Equal(new Color32(0, 0, 0), r.right);       // B: no pass of the replacement matches
        Assert.False(r.IsSupported);
        Assert.Contains("undefinedThing", r.Item5);
    }

    /// <summary>
    /// Reads the middle pixel; each blit here fills its target with one colour, so any pixel would
    /// stand for the whole.
    /// </summary>
    static Color32 Pixel(IRenderBackend be, RenderTexture rt)
    {
        var px = be.ReadPixels(rt.Texture)!;
        int i = (rt.Height / 2 * rt.Width + rt.Width / 2) * 4;
        return new Color32(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>
    /// Compares within the shared tolerance because halves such as 127.5 may round either way.
    /// Alpha is not checked.
    /// </summary>
    static void Near(int r, int g, int b, Color32 c, string what) =>
        Assert.True(Math.Abs(c.R - r) <= Pixels.kTolerance && Math.Abs(c.G - g) <= Pixels.kTolerance && Math.Abs(c.B - b) <= Pixels.kTolerance,
            $"{what}: expected {r},{g},{b} got {c.R},{c.G},{c.B}");
}
