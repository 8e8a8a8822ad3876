/*
 * Builds one scene that mixes many kinds of drawing, lets it settle, then counts the bytes the
 * current thread allocates while the host runs more frames. The work happens inside the callback
 * given to the window fixture; the byte count and the draw count leave it through captured locals
 * and are asserted afterwards. Three small behaviours supply per-frame work: one emits immediate
 * interface events, one rebuilds a command buffer, and one counts draws of the lit quad. A
 * screenshot taken after the measurement proves that the scene was really on screen.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Rendering;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.UI;
using Vantor.Engine.UI.Immediate;

namespace Vantor.Engine.Tests.Platform.Raylib;

/// <summary>
/// Tests that a steady frame in the window allocates no managed memory: the counts of the window thread's
/// allocated bytes are exact, unlike its timings.
/// </summary>
[Collection("Window")]
public class WindowFrameAllocationTests(WindowFixture window)
{
    sealed class Overlay : Behaviour, IImmediateHandler
    {
        public void OnImmediateEvent(ImmediateUI ui)
        {
            ui.Label("overlay");
            ui.BeginHorizontal();
            ui.Button("a");
            ui.Button("b");
            ui.EndHorizontal();
        }
    }

    // fills its camera's buffers again every frame, as a projected blob shadow does: a draw into a target, a
    // temporary target, blits through it and its release
    sealed class Refiller : Behaviour
    {
        public Camera? Cam;
        public Renderer? Caster;
        public RenderTexture? Target;
        /// <summary>
        /// One buffer is kept for the component's life and refilled, so the rebuild itself needs no
        /// new object per frame.
        /// </summary>
        readonly CommandBuffer mBuffer = new("refilled");
        /// <summary>
        /// The name is turned into an id once for the type, which keeps the lookup out of the
        /// measured frames.
        /// </summary>
        static readonly int kTemp = ShaderPropertyIds.Of("_RefillTemp");

        protected override void OnFrame()
        {
            // The three fields are assigned only after AddComponent has returned, so a frame
            // without them does nothing.
            if (Cam == null || Caster == null || Target == null)
                return;
            // Detaching before attaching again keeps exactly one buffer on the camera; without it
            // the same buffer would be added once more every frame.
            Cam.RemoveAllCommandBuffers();
            mBuffer.Clear();
            mBuffer.DrawRenderer(Caster, Caster.SharedMaterial!);
            mBuffer.GetTemporaryRT(kTemp, Target.Width, Target.Height);
            mBuffer.Blit(Target, RenderTargetId.Temporary(kTemp));
            mBuffer.Blit(RenderTargetId.Temporary(kTemp), Target);
            mBuffer.ReleaseTemporaryRT(kTemp);
            Cam.AddCommandBuffer(CameraEvent.AfterImageEffects, mBuffer);
        }
    }

    sealed class Watcher : Behaviour
    {
        /// <summary>
        /// Running total since the component was added. Readers take a difference, because the
        /// warm-up frames count too.
        /// </summary>
        public int Told;

        protected override void OnWillRenderObject() => Told++;
    }

    [WindowFact]
    public void A_steady_frame_of_lit_skinned_see_through_interface_and_refilled_command_buffer_draws_allocates_nothing()
    {
        if (!Display.Require())
            return;
        string shot = Pixels.NewCapturePath(nameof(A_steady_frame_of_lit_skinned_see_through_interface_and_refilled_command_buffer_draws_allocates_nothing));
        // Starts at a value the final assertion rejects, so the test can't pass if the callback
        // never gets as far as measuring.
        long allocated = -1;
        int told = 0;
        window.Run(host =>
        {
            var w = host.World;
            w.LoadScene("steady");
            var c = new SceneObject(w, "cam").AddComponent<Camera>();
            c.Transform.LocalPosition = new Vector3(0, 0, 3);
            c.Transform.SetLocalEuler(new Vector3(0, 180, 0));
            c.BackgroundColor = Color.FromBytes(40, 40, 40);
            var sun = new SceneObject(w, "sun").AddComponent<Light>();
            sun.Transform.SetLocalEuler(new Vector3(0, 180, 0));
            var lamp = new SceneObject(w, "lamp").AddComponent<Light>();
            lamp.Kind = LightKind.Point;
            lamp.Range = 4;

            var lit = Quad(w, "lit", new Vector3(-2, 0, 0));
            lit.SharedMaterial = new Material(Shader.kLit) { Color = Color.Green };
            var watcher = lit.SceneObject.AddComponent<Watcher>();
            Quad(w, "glass", new Vector3(0, 0, 0)).SharedMaterial = new Material(Shader.kTransparentDiffuse) { Color = new Color(1, 0, 0, 0.5f) };
            var skinned = new SceneObject(w, "skinned").AddComponent<SkinnedMeshRenderer>();
            skinned.SharedMesh = MeshTests.Strip("arm", 2, 2);
            var bone0 = new SceneObject(w, "bone0");
            var bone1 = new SceneObject(w, "bone1");
            bone1.Transform.LocalPosition = new Vector3(1, 0, 0);
            skinned.Bones = [bone0.Transform, bone1.Transform];
            skinned.SharedMaterial = new Material(Shader.kLit) { Color = Color.White };
            skinned.Transform.LocalPosition = new Vector3(1, -1.5f, 0);
            var lod = new SceneObject(w, "lod").AddComponent<LODGroup>();
            // A single level with a low threshold keeps the detail group's selection at work each
            // frame without a level change that would disturb the steady state.
            lod.SetLODs([new LOD(0.01f, [Quad(w, "near", new Vector3(-2, -1.5f, 0))])]);

            var canvas = UITree.Canvas(w, "canvas");
            UITree.Image(canvas.SceneObject, "box", new Vector2(0, 1), new Vector2(20, -20), new Vector2(60, 30), Color.Blue);
            var text = UITree.Rect(canvas.SceneObject, "label", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(160, 40)).SceneObject.AddComponent<Text>();
            text.Value = "steady";
            new SceneObject(w, "overlay").AddComponent<Overlay>();
            new SceneObject(w, "rect").AddComponent<RectGraphic>();
            var side = new SceneObject(w, "side camera").AddComponent<Camera>();
            side.TargetTexture = host.Renderer.CreateRenderTexture(64, 64, "refilled target");
            // An empty mask keeps scene objects out of this camera's own pass. It draws the lit
            // quad only through the refilled command buffer, and the expected count of 90 shows
            // that such a draw doesn't notify the quad's behaviour.
            side.CullingMask = 0;
            var refiller = side.SceneObject.AddComponent<Refiller>();
            (refiller.Cam, refiller.Caster, refiller.Target) = (side, lit, side.TargetTexture);

            // the first frames upload meshes, compile programs and fill the caches
            host.RunFrames(120);
            // The baseline leaves out the draws heard during the 120 warm-up frames.
            int start = watcher.Told;
            // the runtime itself may allocate a few bytes once while it recompiles hot code: the least of three
            // rounds is the frames' own count (what the frame code allocates shows in every round)
            allocated = long.MaxValue;
            // Example: rounds of 0, 48 and 0 bytes give 0, while a frame path that allocates 24
            // bytes each time gives at least 720 in every round.
            for (int round = 0; round < 3; round++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.RunFrames(30);
                allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            // Read before the screenshot frame, which would otherwise raise the count from 90 to
            // 91.
            told = watcher.Told - start;
            host.RequestScreenshot(shot);
            host.RunFrame();
            // Other tests use the same window host, so this scene's objects must not stay behind.
            w.LoadScene("empty");
            return 0;
        });

        Assert.Equal(0, allocated);
        // the lit quad's behaviour heard of every draw
        Assert.Equal(90, told);
        // The quad starts at x = -2 and is one unit wide, so its centre (-1.5, 0.5) lies about 156
        // pixels left of and 52 above the middle of a 640x360 view: (164, 128).
        Pixels.AssertColours(shot, (164, 128, 0, 255, 0, "the lit quad"), (600, 340, 40, 40, 40, "background"));
    }

    /// <summary>
    /// The position is the quad's lower left corner, not its centre. No material is set here;
    /// callers that need a particular one assign it to the result.
    /// </summary>
    static MeshRenderer Quad(World w, string name, Vector3 at)
    {
        var r = new SceneObject(w, name).AddComponent<MeshRenderer>();
        r.Transform.LocalPosition = at;
        r.Mesh = MeshTests.Strip(name, 1, 1);
        return r;
    }
}
