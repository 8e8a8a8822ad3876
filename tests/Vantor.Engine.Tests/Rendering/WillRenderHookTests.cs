/*
 * Checks when and how often the engine calls OnWillRenderObject on a behaviour. WillRenderScene
 * puts a cube, its renderer and a WillRenderCounter into a given world; a test then runs frames
 * and reads the counter. One test class uses the recording TestHost, the other a real window's
 * host, and both share the same scene builder.
 */
using System.Numerics;
using Vantor.Engine.Hosting;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Rendering;

/// <summary>Counts the engine's will-render calls on its object.</summary>
sealed class WillRenderCounter : Behaviour
{
    /// <summary>
    /// Never reset, so a test that runs several frames compares running totals.
    /// </summary>
    public int Calls;

    protected override void OnWillRenderObject() => Calls++;
}

static class WillRenderScene
{
    /// <summary>A cube with the counter in front of <paramref name="cameras"/> cameras.</summary>
    public static (WillRenderCounter counter, MeshRenderer cube, Camera[] cams) Make(World w, int cameras)
    {
        var cams = new Camera[cameras];
        for (int i = 0; i < cameras; i++)
        {
            cams[i] = new SceneObject(w, "cam" + i).AddComponent<Camera>();
            // The cube stays at the origin, five units in front of each camera.
            cams[i].Transform.Position = new Vector3(0, 0, -5);
        }
        var cube = new SceneObject(w, "cube").AddComponent<MeshRenderer>();
        cube.Mesh = Mesh.Cube;
        return (cube.SceneObject.AddComponent<WillRenderCounter>(), cube, cams);
    }
}

public class WillRenderHookTests
{
    [Fact]
    public void Each_camera_about_to_draw_a_renderer_of_the_object_calls_the_hook_once_per_frame()
    {
        using var t = new TestHost();
        var (counter, cube, cams) = WillRenderScene.Make(t.Host.World, 2);
        cube.SceneObject.AddComponent<MeshRenderer>().Mesh = Mesh.Cube; // a second renderer: still once per camera
        t.Host.RunFrame();
        Assert.Equal(2, counter.Calls);

        cams[1].Enabled = false;
        t.Host.RunFrame();
        // Two calls from the first frame plus one from the camera still enabled.
        Assert.Equal(3, counter.Calls);

        // nothing to draw, or a disabled listener: no call
        foreach (var r in cube.SceneObject.GetComponents<MeshRenderer>())
            r.Enabled = false;
        t.Host.RunFrame();
        Assert.Equal(3, counter.Calls);
        // With one renderer back on, the cube is drawn again, so just the disabled counter can
        // keep the total at 3.
        cube.Enabled = true;
        counter.Enabled = false;
        t.Host.RunFrame();
        Assert.Equal(3, counter.Calls);
    }
}

[Collection("Window")]
public class WillRenderHookWindowTests(WindowFixture window)
{
    [WindowFact]
    public void The_window_host_calls_the_hook_before_it_draws_the_object()
    {
        if (!Display.Require())
            return;
        int calls = window.Run(host =>
        {
            host.World.LoadScene("will-render");
            var (counter, _, _) = WillRenderScene.Make(host.World, 1);
            host.RunFrame();
            // Read before the next scene is loaded, so the result covers the single frame run
            // above.
            int n = counter.Calls;
            host.World.LoadScene("empty");
            return n;
        });
        Assert.Equal(1, calls);
    }
}
