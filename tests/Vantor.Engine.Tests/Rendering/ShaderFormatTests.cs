/*
 * Checks the text format that shaders are written in, from parsing to what materials make of it.
 * The first two tests call ShaderSource.Parse and compare the passes, properties, keywords and
 * error it returns; the others go through Shader.Register or Shader.Find and ask the resulting
 * shader or a material built on it. Most sources are a few directives joined to the shared kStages
 * text, so a case spells out just what it varies.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Rendering;

[Collection("Static")]
public class ShaderFormatTests
{
    /// <summary>
    /// The raw string ends without a newline, so directives put before it must end in one and text
    /// appended after it must start with one. Otherwise two directives would run together on one
    /// line.
    /// </summary>
    const string kStages = """
        #shader vertex
        void main() { gl_Position = vec4(0.0); }
        #shader fragment
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    [Fact]
    public void Passes_tags_properties_keywords_and_states_are_read_and_keywords_become_defines()
    {
        // Tags, properties, keywords and the common block stand above the first #pass; First then
        // adds its own tag and state, while Second brings nothing but its stages.
        var parsed = ShaderSource.Parse("""
            #tags RenderType=Opaque Queue="Geometry"
            #property _Step float 10
            #property _Tint color 1 0 0
            #property _Focus vector 0.5 0.5 1 0
            #property _Curves texture
            #keywords A_ON B_ON
            #shader common
            float shared_() { return 1.0; }
            #pass First
            #tags Glow=Metal
            #state blend=add zwrite=off cull=off ztest=always
            #shader vertex
            #version 330
            void main() { gl_Position = vec4(shared_()); }
            #shader fragment
            out vec4 finalColor;
            void main() { finalColor = vec4(1.0); }
            #pass Second
            """ + "\n" + kStages);

        Assert.Null(parsed.Error);
        Assert.Equal(["First", "Second"], parsed.Passes.Select(p => p.Name));
        // First reads RenderType and Queue from the tags above the passes, with the quotes around
        // Geometry dropped, and Glow from its own. Second gets an empty string for Glow, not null
        // and not First's value.
        Assert.Equal(("Opaque", "Geometry", "Metal", ""), (parsed.Passes[0].Tag("RenderType"), parsed.Passes[0].Tag("Queue"),
            parsed.Passes[0].Tag("Glow"), parsed.Passes[1].Tag("Glow")));
        // ztest=always reads as false, as the two "off" values do. Second has no #state line and
        // must have the defaults, so state does not carry over from the pass before.
        Assert.Equal(new PassState(PassBlend.Add, false, false, false), parsed.Passes[0].State);
        Assert.Equal(new PassState(), parsed.Passes[1].State);
        // Components left out are filled in by kind: float 10 becomes (10, 0, 0, 0), the
        // three-number colour gets alpha 1, and a texture without a value gets all ones.
        Assert.Equal(
            [("_Step", ShaderPropertyKind.Float, new Vector4(10, 0, 0, 0)), ("_Tint", ShaderPropertyKind.Color, new Vector4(1, 0, 0, 1)),
             ("_Focus", ShaderPropertyKind.Vector, new Vector4(0.5f, 0.5f, 1, 0)), ("_Curves", ShaderPropertyKind.Texture, Vector4.One)],
            parsed.Properties.Select(p => (p.Name, p.Kind, p.Default)));
        Assert.Equal(["A_ON", "B_ON"], parsed.Keywords);

        // The #version line has to come first in GLSL, so the define goes after it, yet before the
        // common code so that this code can test it. A_ON is declared but not passed in, and gets
        // no define.
        string vertex = parsed.Passes[0].Stage(true, ["B_ON"]);
        Assert.StartsWith("#version 330\n#define B_ON\nfloat shared_()", vertex);
        Assert.StartsWith("#version 330\nfloat shared_()", parsed.Passes[1].Stage(false, []));   // a missing version line is 330

        // stages before the first pass serve the passes without their own
        var shared = ShaderSource.Parse(kStages + "\n#pass Own\n#shader fragment\nvoid main() {}\n#pass Borrowed\n");
        Assert.Null(shared.Error);
        // Own replaces just the fragment stage and keeps the vertex stage from above the passes;
        // Borrowed declares none and takes both.
        Assert.Equal((shared.Passes[0].VertexSource, "void main() {}\n"), (shared.Passes[1].VertexSource, shared.Passes[0].FragmentSource));
        Assert.Contains("finalColor", shared.Passes[1].FragmentSource);
    }

    [Fact]
    public void Long_keyword_property_and_error_lists_keep_the_first_keywords_the_last_properties_and_the_first_reasons()
    {
        // Names are numbered modulo n / 2, so each of the 10,000 keywords and properties appears
        // twice: _P0 is declared with 0 and again with 10000, and the second value must win.
        const int n = 20_000;
        var source = new System.Text.StringBuilder();
        source.Append("#keywords");
        for (int i = 0; i < n; i++)
            source.Append(" K").Append(i % (n / 2));
        source.Append('\n');
        for (int i = 0; i < n; i++)
            source.Append("#property _P").Append(i % (n / 2)).Append(" float ").Append(i).Append('\n');
        for (int i = 0; i < n; i++)
            source.Append("junk ").Append(i).Append('\n');
        var parsed = ShaderSource.Parse(source + kStages);
        // the keywords past the 65th are not kept: the source is refused for them
        Assert.Equal(Enumerable.Range(0, ShaderSource.kMaxKeywords + 1).Select(i => "K" + i), parsed.Keywords);
        // each property declared twice: its later declaration, in the order of the later declarations
        Assert.Equal(Enumerable.Range(n / 2, n / 2).Select(i => ("_P" + (i - n / 2), (float)i)), parsed.Properties.Select(p => (p.Name, p.Default.X)));
        // the long list is held in parts: read by place across a part's end, and past the last
        var props = parsed.Properties;
        Assert.Equal(("_P8191", "_P8192", "_P9999"), (props[8191].Name, props[8192].Name, props[n / 2 - 1].Name));
        Assert.Throws<ArgumentOutOfRangeException>(() => props[n / 2]);
        // the first reasons in full, the rest counted
        Assert.Equal(string.Join("; ", Enumerable.Range(0, 16).Select(i => $"line {n + 2 + i}: text outside a stage")) + $"; and {n - 16 + 1} more", parsed.Error);
    }

    /// <summary>
    /// Apart from the missing fragment stage and the empty source, each case puts one bad line
    /// before valid stages, so that line alone can cause the error.
    /// </summary>
    [Theory]
    [InlineData("#shader vertex\nvoid main() {}\n", "needs a vertex and a fragment stage")]
    [InlineData("#property _X banana\n" + kStages, "property kind")]
    [InlineData("#property _X float ten\n" + kStages, "is not a number")]
    [InlineData("#shader geometry\n" + kStages, "unknown stage")]
    [InlineData("#state blend=sometimes\n" + kStages, "unknown state")]
    [InlineData("#tags NoValue\n" + kStages, "is not key=value")]
    [InlineData("loose text\n" + kStages, "text outside a stage")]
    [InlineData("", "no pass")]
    public void Malformed_sources_read_as_unsupported_with_the_reason(string source, string reason)
    {
        // Registering a bad source does not throw: it returns a shader that carries the error. The
        // reason is part of the name so that each case registers its own shader.
        var s = Shader.Register("Test/Malformed " + reason, 2000, source);
        Assert.False(s.IsSupported);
        Assert.Contains(reason, s.Error);
    }

    [Fact]
    public void The_built_in_shaders_are_single_pass_sources_in_the_format_and_a_replacement_pass_is_matched_by_tag_value()
    {
        foreach (string name in new[] { Shader.kUnlit, Shader.kLit, Shader.kTransparentDiffuse, "Vantor/UI/Default", "Hidden/BlitCopy" })
        {
            var s = Shader.Find(name)!;
            // Uses Assert.True with a message so that a failure names the shader in the loop and
            // its error.
            Assert.True(s.Error == null, name + ": " + s.Error);
            Assert.Equal(1, s.PassCount);
        }
        Assert.Equal("Opaque", Shader.Find(Shader.kLit)!.GetTag("RenderType"));
        Assert.Equal("Transparent", Shader.Find(Shader.kTransparentDiffuse)!.GetTag("RenderType"));

        var replacement = Shader.Register("Test/Replacement", 2000,
            "#pass T\n#tags RenderType=Transparent\n" + kStages + "\n#pass O\n#tags RenderType=Opaque\n" + kStages);
        // Pass T has index 0 and O index 1. The lit shader is tagged Opaque, so it selects 1, and
        // the transparent one selects 0. Neither replacement pass has a Glow tag, so the last
        // lookup gives -1.
        Assert.Equal(1, replacement.ReplacementPass(Shader.Find(Shader.kLit)!, "RenderType"));
        Assert.Equal(0, replacement.ReplacementPass(Shader.Find(Shader.kTransparentDiffuse)!, "RenderType"));
        Assert.Equal(-1, replacement.ReplacementPass(Shader.Find(Shader.kLit)!, "Glow"));
    }

    [Fact]
    public void Materials_carry_keywords_vectors_matrices_texture_scale_and_offset_and_the_shaders_declared_defaults()
    {
        var shader = Shader.Register("Test/Declared", 2000, "#property _Step float 10\n#property _Focus vector 0.5 0.5 1 0\n#property _Curves texture\n#keywords K\n" + kStages);
        var m = new Material(shader);
        // Nothing has been set on the material yet, so these values come from the shader's
        // #property lines.
        Assert.Equal((10f, new Vector4(0.5f, 0.5f, 1, 0), 1), (m.GetFloat("_Step"), m.GetVector("_Focus"), m.PassCount));
        Assert.True(m.HasProperty("_Curves"));           // declared, not yet set
        Assert.False(m.HasProperty("_Elsewhere"));

        // _Balance is not declared by the shader, and the material must still store it.
        m.SetVector("_Balance", new Vector4(1, 2, 3, 0));
        Assert.Equal(new Color(1, 2, 3, 0), m.GetColor("_Balance"));    // a vector and a colour are one value
        m.SetMatrix("_VP", Matrix4x4.CreateScale(2));
        m.SetTextureScale("_MainTex", new Vector2(2, 3));
        m.SetTextureOffset("_MainTex", new Vector2(0.5f, 0.25f));
        m.EnableKeyword("K");
        m.EnableKeyword("NOT_DECLARED");
        var copy = new Material(m);
        Assert.Equal(Matrix4x4.CreateScale(2), copy.GetMatrix("_VP"));
        // Scale and offset come back packed in one vector: scale in X and Y, offset in Z and W.
        Assert.Equal(new Vector4(2, 3, 0.5f, 0.25f), copy.TextureScaleOffset("_MainTex"));
        Assert.Equal(["K", "NOT_DECLARED"], copy.ShaderKeywords);
        // The copy has its own keyword set, so turning K off there must leave it on in the source
        // material.
        copy.DisableKeyword("K");
        Assert.True(m.IsKeywordEnabled("K"));

        // only declared keywords make a variant; a global one counts as the material's own
        var globals = new ShaderGlobals();
        // m has K and NOT_DECLARED enabled, and K alone gives 1. The copy has just NOT_DECLARED
        // left and gives 0, until the global K raises it to 1.
        Assert.Equal(1UL, shader.VariantKey(m.Keywords, globals));
        Assert.Equal(0UL, shader.VariantKey(copy.Keywords, globals));
        globals.EnableKeyword("K");
        Assert.Equal(1UL, shader.VariantKey(copy.Keywords, globals));
    }
}
