/*
 * Runs camera draws against a backend that records commands, then compares the recorded list with
 * the expected one. The first test lets a behaviour swap the camera's target around the draw and
 * attaches command buffers on both sides of the image effects, so the order of the list proves the
 * order of the stages. The second renders on request with a replacement shader and checks which
 * renderers take part and with which pass. Both register their own shader from the same two-pass
 * source.
 */
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Rendering;

[Collection("Static")]
public class CameraPipelineTests
{
    /// <summary>
    /// Passes A and B have the indices 0 and 1 that the tests refer to. The RenderType tag above
    /// the passes holds for a pass without its own, which the replacement test relies on.
    /// </summary>
    const string kTwoPasses = """
        #tags RenderType=Opaque
        #keywords GLOBAL_ON
        #pass A
        #shader vertex
        void main() { gl_Position = vec4(0.0); }
        #shader fragment
        out vec4 c;
        void main() { c = vec4(1.0); }
        #pass B
        #shader vertex
        void main() { gl_Position = vec4(0.0); }
        #shader fragment
        out vec4 c;
        void main() { c = vec4(0.0); }
        """;

    /// <summary>
    /// Renders the camera into a temporary texture and copies it to the screen, the way an image
    /// effect does. The texture is taken before the draw and given back after it, so the two hooks
    /// must run as a pair.
    /// </summary>
    sealed class Retargeting : Behaviour
    {
        public readonly List<string> Heard = [];
        public Material? Effect;
        RenderTexture? mSource;

        protected override void OnPreRender()
        {
            Heard.Add("pre");
            mSource = RenderTexture.GetTemporary(64, 32, 16);
            // Set during the hook, the target must still apply to the draw that is about to begin.
            GetComponent<Camera>()!.TargetTexture = mSource;
        }

        protected override void OnPostRender()
        {
            Heard.Add("post");
            // A null destination is the screen, and the last argument picks pass 1 of the effect.
            Graphics.Blit(mSource, null, Effect, 1);
            // Cleared before the release so the camera never points at a texture that is back in
            // the pool.
            GetComponent<Camera>()!.TargetTexture = null;
            RenderTexture.ReleaseTemporary(mSource);
        }
    }

    [Fact]
    public void A_camera_draw_runs_pre_render_hooks_its_scene_the_buffers_around_the_image_effects_and_gives_temporaries_back()
    {
        using var t = new TestHost();
        var rec = (RecordingBackend)t.Host.Renderer;
        var shader = Shader.Register("Test/PipelineTwoPasses", 2000, kTwoPasses);
        var mat = new Material(shader, "effect");
        var cube = t.Make("cube").AddComponent<MeshRenderer>();
        cube.Mesh = Mesh.Cube;
        var camObj = t.Make("main");
        var cam = camObj.AddComponent<Camera>();
        var hooks = camObj.AddComponent<Retargeting>();
        hooks.Effect = mat;
        var before = new CommandBuffer("before");
        // Draws sub-mesh 0 with pass 1, which tells this command apart from the cube's normal
        // draw, recorded as pass -1.
        before.DrawRenderer(cube, mat, 0, 1);
        int temp = ShaderPropertyIds.Of("_PipelineTemp");
        var after = new CommandBuffer("after");
        after.GetTemporaryRT(temp, 8, 8, 0, TextureFilterMode.Point, RenderTextureFormat.R8);
        after.Blit(RenderTargetId.CameraTarget, RenderTargetId.Temporary(temp), mat, 0);
        after.ReleaseTemporaryRT(temp);
        cam.AddCommandBuffer(CameraEvent.BeforeImageEffects, before);
        cam.AddCommandBuffer(CameraEvent.AfterImageEffects, after);
        // Switched on for the whole backend, but only the shader that declares the keyword reports
        // it; the cube's ordinary draw lists none.
        rec.Globals.EnableKeyword("GLOBAL_ON");

        t.Host.RunFrame();
        var cmds = rec.LastFrame!.Commands;
        // Reduces each command to a line of text. Kinds that don't matter here become an empty
        // string and are filtered out below.
        string Describe(DrawCommand c) => c switch
        {
            BeginTargetCommand b => "into " + b.TargetName,
            EndTargetCommand => "end",
            MeshCommand m => "mesh " + m.ObjectName + " pass " + m.Pass + " [" + string.Join(",", m.Keywords) + "]",
            BlitCommand b => "blit " + b.SourceName + " > " + b.TargetName + " " + b.Format + " pass " + b.Pass,
            _ => "",
        };
        // The first buffer lands before "end", so it still draws into the temporary target. The
        // second runs after the post-render hook has reset the target, so its source is the
        // screen, recorded with an empty name.
        Assert.Equal(
            ["into TempBuffer 64x32", "mesh cube pass -1 []", "mesh cube pass 1 [GLOBAL_ON]", "end",
             "blit TempBuffer 64x32 > screen Default pass 1", "blit  > TempBuffer 8x8 R8 pass 0"],
            cmds.Select(Describe).Where(static d => d.Length > 0));
        Assert.Equal(["pre", "post"], hooks.Heard);
        // Both the hook's 64x32 texture and the buffer's 8x8 one must have been returned.
        Assert.Equal(0, t.Host.RenderTexturePool.InUseCount);
        // Running a buffer doesn't detach it; both stay until they are removed.
        Assert.Equal(2, cam.CommandBufferCount);
        cam.RemoveAllCommandBuffers();
        Assert.Empty(cam.GetCommandBuffers(CameraEvent.AfterImageEffects));
    }

    [Fact]
    public void Rendering_with_a_replacement_shader_draws_matched_renderers_with_the_matched_pass_and_no_canvases()
    {
        using var t = new TestHost();
        var rec = (RecordingBackend)t.Host.Renderer;
        // Pass B gets its own tag, so the shader now offers pass 0 for opaque and pass 1 for
        // transparent materials.
        var replacement = Shader.Register("Test/PipelineReplacement", 2000, kTwoPasses.Replace("#pass B", "#pass B\n#tags RenderType=Transparent"));
        var lit = t.Make("lit").AddComponent<MeshRenderer>();
        lit.Mesh = Mesh.Cube;
        lit.Material = new Material(Shader.kLit);
        var glass = t.Make("glass").AddComponent<MeshRenderer>();
        glass.Mesh = Mesh.Cube;
        glass.Material = new Material(Shader.kTransparentDiffuse);
        var untagged = t.Make("untagged").AddComponent<MeshRenderer>();
        untagged.Mesh = Mesh.Cube;
        untagged.Material = new Material("Vantor/UI/Default");
        var cam = t.Make("hidden").AddComponent<Camera>();
        // A disabled camera takes no part in normal frames, but the explicit call below still
        // renders it.
        cam.Enabled = false;
        cam.TargetTexture = rec.CreateRenderTexture(16, 16, RenderTextureFormat.Depth, 0, "depth");

        cam.RenderWithShader(replacement, "RenderType");
        var meshes = rec.OffscreenFrames[^1].Of<MeshCommand>().Select(m => (m.ObjectName, m.Shader, m.Pass));
        // Each renderer's own RenderType value selects the pass. The third renderer finds no
        // matching pass and is left out instead of being drawn with pass 0.
        Assert.Equal([("lit", "Test/PipelineReplacement", 0), ("glass", "Test/PipelineReplacement", 1)], meshes);
        Assert.Equal(RenderTextureFormat.Depth, rec.OffscreenFrames[^1].Of<BeginTargetCommand>().Single().Format);
        Assert.Equal(0, cam.TargetTexture!.Depth);
    }
}
