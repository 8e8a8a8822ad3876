/*
 * Draws real meshes in a window and compares single pixels of a screenshot with colours worked out
 * by hand. The scene is built and rendered inside the fixture's callback, while the log capture
 * and the projected point outlive it, so the assertions can run after the scene is gone. One test
 * covers sub-mesh materials, lighting, blending and the fallback for a shader that fails to
 * compile.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Rendering;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Platform.Raylib;

[Collection("Window")]
public class WindowMeshTests(WindowFixture window)
{
    [WindowFact]
    public void Sub_meshes_draw_with_their_materials_lit_blended_and_a_broken_shader_falls_back_to_unlit()
    {
        if (!Display.Require())
            return;
        string shot = Pixels.NewCapturePath(nameof(Sub_meshes_draw_with_their_materials_lit_blended_and_a_broken_shader_falls_back_to_unlit));
        // Opened before the callback so that it hears the compile error raised while frames are
        // drawn.
        using var log = new LogCapture();
        var cam = Vector3.Zero;
        window.Run(host =>
        {
            var w = host.World;
            w.LoadScene("meshes");
            host.Lighting.Ambient = new Color(0.25f, 0.25f, 0.25f);
            // 1 world unit is about 104 pixels at z = 0: tan 30° x 3 units span half the 360-pixel height
            var c = new SceneObject(w, "cam").AddComponent<Camera>();
            c.Transform.LocalPosition = new Vector3(0, 0, 3);
            c.Transform.SetLocalEuler(new Vector3(0, 180, 0));
            c.BackgroundColor = Color.FromBytes(40, 40, 40);
            var sun = new SceneObject(w, "sun").AddComponent<Light>();
            sun.Transform.SetLocalEuler(new Vector3(0, 180, 0));
            sun.Color = new Color(0.5f, 0.5f, 0.5f);

            // Two quads give two sub-meshes, and the material array is matched to them by index:
            // red on the left, green on the right.
            var strip = Quad(w, "strip", new Vector3(-2, 0, 0), 2);
            strip.SharedMaterials = [new Material(Shader.kUnlit) { Color = Color.Red }, new Material(Shader.kLit) { Color = Color.Green }];

            var broken = Shader.Register("Test/Broken", 2000, "#shader vertex\n#version 330\nvoid main() { nonsense }\n#shader fragment\n#version 330\nvoid main() {}\n");
            Quad(w, "broken", new Vector3(0.5f, 0, 0), 1).SharedMaterial = new Material(broken) { Color = new Color(1, 1, 0) };

            // Lies half a unit behind the glass quad, so the glass has an opaque colour to blend
            // with.
            Quad(w, "behind", new Vector3(-1, -1.5f, -0.5f), 1).SharedMaterial = new Material(Shader.kUnlit) { Color = Color.Blue };
            Quad(w, "glass", new Vector3(-1, -1.5f, 0), 1).SharedMaterial =
                new Material(Shader.kTransparentDiffuse) { Color = new Color(1, 0, 0, 0.5f) };

            host.RunFrame();
            host.RequestScreenshot(shot);
            host.RunFrame();
            // Projected while the camera still exists; the scene load on the next line removes it.
            cam = c.WorldToScreenPoint(new Vector3(-1.5f, 0.5f, 0));
            w.LoadScene("empty");
            // Ambient light belongs to the shared host and was changed above, so the default is
            // put back for later tests.
            host.Lighting.Ambient = new LightingSettings().Ambient;
            return 0;
        });

        // Two frames were drawn with the broken shader, yet exactly one error may name it.
        Assert.Single(log.Errors, e => e.Contains("Test/Broken", StringComparison.Ordinal));
        // 180 / (3 x tan 30°) is 103.9 pixels per unit, so x = 320 - 1.5 x 103.9 = 164 and y = 180
        // - 0.5 x 103.9 = 128.
        Assert.Equal((164, 128), ((int)MathF.Round(cam.X), (int)MathF.Round(cam.Y)));
        // For the glass, red is lit to 0.25 + 0.5 = 0.75 and halved by alpha: 0.375 x 255 = 96.
        // Half of the blue behind it remains: 128.
        Pixels.AssertColours(shot,
            (164, 128, 255, 0, 0, "unlit sub-mesh 0"),
            (268, 128, 0, 191, 0, "lit sub-mesh 1 (ambient 0.25 + light 0.5 head-on)"),
            (424, 128, 255, 255, 0, "broken shader drawn unlit"),
            (268, 284, 96, 0, 128, "half-transparent lit red over unlit blue"),
            (600, 340, 40, 40, 40, "background"));
    }

    static MeshRenderer Quad(World w, string name, Vector3 at, int quads)
    {
        var r = new SceneObject(w, name).AddComponent<MeshRenderer>();
        r.Transform.LocalPosition = at;
        r.Mesh = MeshTests.Strip(name, quads, 1);
        return r;
    }
}
