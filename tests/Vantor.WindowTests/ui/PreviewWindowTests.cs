/*
 * Renders one preview task twice into the same small texture, changing nothing but its cube map
 * between the two frames, and compares two pixels of the results. The task is put into UIManager's
 * shared task list, where running a host frame draws it, and it must leave that list before its
 * model and target are destroyed.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;
using Color = Vantor.Engine.Core.Color;

namespace Vantor.WindowTests.UI;

/// <summary>An actor preview drawn in the window with and without its job's reflection cube map.</summary>
[Collection("BootWindow")]
public class PreviewWindowTests(BootWindowFixture window)
{
    /// <summary>
    /// Wraps a ready-made scene object as an actor, so the task can draw a plain sphere without
    /// loading a character.
    /// </summary>
    sealed class ModelActor : UActor
    {
        public ModelActor(SceneObject model) => mEntity = new UObject(model, false);
    }

    [WindowFact]
    public void A_preview_with_a_cube_map_differs_at_the_models_pixels_from_the_same_preview_without()
    {
        if (!Display.Require())
            return;
        var (plain, reflected, corner, cornerReflected) = window.Run(host =>
        {
            var model = new SceneObject(host.World, "preview ball") { Layer = UIManager.kPreviewLayer };
            var target = host.Renderer.CreateRenderTexture(96, 96, "preview")!;
            var cube = Cubemap.FromColors("blue sky", 4, new Color(0, 0, 1));
            RenderTask? task = null;
            try
            {
                var ball = model.AddComponent<MeshRenderer>();
                ball.Mesh = Mesh.Sphere;
                ball.Transform.LocalScale = new Vector3(3, 3, 3);
                ball.SharedMaterial = new Material(Shader.kLit) { Color = new Color(0.8f, 0.8f, 0.8f) };
                // Position and task index both come from the list's count before the task is
                // added, so they agree with the slot it will take.
                model.Transform.Position = UIManager.GetPreviewPosition(UIManager.mRenderTasks.Count);
                task = new RenderTask(target, new ModelActor(model), 0, 0, null, new Color(0.3f, 0.3f, 0.3f, 1), 1, true,
                    new Color(1, 1, 1, 1), 0.5f) { index = UIManager.mRenderTasks.Count };
                UIManager.mRenderTasks.Add(task);
                host.RunFrame();
                var a = Read(host, target);
                task.mCubeMap = cube;
                host.RunFrame();
                var b = Read(host, target);
                return (a.Centre, b.Centre, a.Corner, b.Corner);
            }
            finally
            {
                // The task is still null if the setup threw before creating it. Removal comes
                // first so that the closing frame does not draw into a released target.
                if (task != null)
                    UIManager.mRenderTasks.Remove(task);
                model.DestroyNow();
                target.Release();
                cube.Destroy();
                host.RunFrame();
            }
        });
        // The cube map is pure blue and the ball grey, so a reflection shows as extra blue; the
        // margin of 60 keeps small shading differences from passing.
        Assert.True(reflected.B > plain.B + 60, $"the ball's centre without the cube map {Text(plain)}, with it {Text(reflected)}");
        Assert.Equal(corner, cornerReflected);  // beyond the ball the preview is as it was
    }

    static string Text(Color32 c) => $"({c.R},{c.G},{c.B})";

    /// <summary>
    /// Samples the centre, which the ball covers, and a pixel near the corner, which it does not.
    /// </summary>
    static (Color32 Centre, Color32 Corner) Read(Vantor.Engine.Hosting.GameHost host, RenderTexture rt)
    {
        var px = host.Renderer.ReadPixels(rt.Texture)!;
        Color32 At(int x, int y)
        {
            // Four bytes per pixel, row after row: in the 96-wide target, (2, 2) starts at (2 * 96
            // + 2) * 4 = 776.
            int i = (y * rt.Width + x) * 4;
            return new Color32(px[i], px[i + 1], px[i + 2], px[i + 3]);
        }
        return (At(rt.Width / 2, rt.Height / 2), At(2, 2));
    }
}
