using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.Engine.Rendering;

/// <summary>
/// The drawing phase of a frame: clear to the host's colour, the frame's lighting, each enabled camera by depth
/// (its renderers' material slots by render queue, then the canvases drawn with it), then the 2D pass by sort order, then the overlay canvases
/// (the interface pass). A draw that throws is logged and the rest still draw.
/// </summary>
internal static class FramePainter
{
    public static void Paint(World world, IRenderBackend backend, Color clearColor, string? screenshotPath)
    {
        backend.BeginFrame();
        backend.Clear(clearColor);
        backend.SetLighting(Lighting(world));

        var cameras = world.Cameras.Where(static c => c.IsActiveAndEnabled).OrderBy(static c => c.Depth).ToList();
        var ui = InterfacePass.Collect(world);
        foreach (var cam in cameras)
        {
            PaintCamera(world, backend, cam);
            InterfacePass.Draw(ui, cam, backend);
        }

        var graphics = world.Graphics.Where(static g => g.IsActiveAndEnabled).OrderBy(static g => g.SortOrder).ToList();
        foreach (var g in graphics)
        {
            try
            {
                g.CallDraw(backend);
            }
            catch (Exception e)
            {
                EngineLog.Exception("drawing " + g, e);
            }
        }

        InterfacePass.Draw(ui, null, backend);

        if (screenshotPath != null && !backend.Capture(screenshotPath))
            EngineLog.Error("screenshot " + screenshotPath + " was not written");
        backend.EndFrame();
    }

    static void PaintCamera(World world, IRenderBackend backend, Camera cam)
    {
        switch (cam.ClearFlags)
        {
            case CameraClear.SolidColor:
                backend.Clear(cam.BackgroundColor);
                break;
            case CameraClear.DepthOnly:
                backend.ClearDepth();
                break;
        }
        backend.BeginCamera(cam.View);
        // one draw per material slot, each at its own material's queue; equal queues keep renderer order
        var draws = new List<(int queue, Renderer r, int slot, Material m)>();
        foreach (var r in world.Renderers)
        {
            if (!r.IsActiveAndEnabled || !cam.Sees(r.SceneObject.Layer))
                continue;
            for (int i = 0; i < r.MaterialCount; i++)
                if (r.SlotMaterial(i) is { } m)
                    draws.Add((m.RenderQueue, r, i, m));
        }
        var worlds = new Dictionary<Renderer, Matrix4x4>();
        foreach (var (_, r, slot, m) in draws.OrderBy(static d => d.queue))
        {
            try
            {
                if (!worlds.TryGetValue(r, out var world4))
                    worlds[r] = world4 = r.Transform.WorldMatrix;
                r.CallDraw(backend, world4, slot, m);
            }
            catch (Exception e)
            {
                EngineLog.Exception("drawing " + r, e);
            }
        }
        backend.EndCamera();
    }

    /// <summary>The first enabled directional light on an active object, with the host's ambient colour.</summary>
    static SceneLighting Lighting(World world)
    {
        var ambient = world.Host.Lighting.Ambient;
        foreach (var l in world.Lights)
            if (l.IsActiveAndEnabled && l.Kind == LightKind.Directional)
                return new SceneLighting(l.Direction, l.Color with
                {
                    R = l.Color.R * l.Intensity,
                    G = l.Color.G * l.Intensity,
                    B = l.Color.B * l.Intensity,
                }, ambient);
        return SceneLighting.AmbientOnly(ambient);
    }
}
