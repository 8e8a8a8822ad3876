using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.Engine.Rendering;

/// <summary>
/// The drawing phase of a frame: clear to the host's colour, the frame's lighting; the enabled cameras with a
/// target texture, then the others, each by depth (its renderers' material slots by render queue and the world
/// canvases it sees, then the canvases drawn with it); then the 2D pass by sort order, then the overlay
/// canvases (the interface pass), then the immediate interface. A draw that throws is logged and the rest still
/// draw. The frame stays open (not presented) until the host ends it after the end-of-frame waits.
/// </summary>
internal static class FramePainter
{
    public static void Paint(World world, IRenderBackend backend, InterfaceDrawer drawer, Color clearColor, string? screenshotPath, float time)
    {
        backend.BeginFrame();
        backend.SetShaderTime(time);
        backend.Clear(clearColor);
        backend.SetLighting(Lighting(world));

        var cameras = world.Cameras.Where(static c => c.IsActiveAndEnabled)
            .OrderBy(static c => c.TargetTexture is { IsDestroyed: false } ? 0 : 1)
            .ThenBy(static c => c.Depth)
            .ToList();
        var ui = world.Host.Interface.ResolveForDrawing(drawer.FrameBuffers);
        foreach (var cam in cameras)
            PaintCamera(world, backend, drawer, cam, ui);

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

        InterfacePass.Draw(ui, null, drawer);
        try
        {
            world.Host.ImmediateUI.Run(world);
        }
        catch (Exception e)
        {
            EngineLog.Exception("immediate interface", e);
        }

        if (screenshotPath != null && !backend.Capture(screenshotPath))
            EngineLog.Error("screenshot " + screenshotPath + " was not written");
    }

    /// <summary>Draws one camera now, into its target texture when it has one (a camera rendered on request).</summary>
    public static void RenderOnce(World world, IRenderBackend backend, InterfaceDrawer drawer, Camera cam) =>
        PaintCamera(world, backend, drawer, cam, InterfacePass.Collect(world, notifySizes: false, drawer.OnceBuffers));

    static void PaintCamera(World world, IRenderBackend backend, InterfaceDrawer drawer, Camera cam, List<UIBatch> ui)
    {
        var target = cam.TargetTexture is { IsDestroyed: false } rt ? rt : null;
        if (target != null)
            backend.BeginTarget(target);
        try
        {
            PaintScene(world, backend, cam);
            InterfacePass.DrawWorld(ui, cam, drawer);
            backend.EndCamera();
            InterfacePass.Draw(ui, cam, drawer);
        }
        finally
        {
            if (target != null)
                backend.EndTarget();
        }
    }

    static void PaintScene(World world, IRenderBackend backend, Camera cam)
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
        HashSet<SceneObject>? told = null;
        foreach (var r in world.Renderers)
        {
            if (!r.IsActiveAndEnabled || !cam.Sees(r.SceneObject.Layer))
                continue;
            int before = draws.Count;
            for (int i = 0; i < r.MaterialCount; i++)
                if (r.SlotMaterial(i) is { } m)
                    draws.Add((m.RenderQueue, r, i, m));
            if (draws.Count > before && (told ??= []).Add(r.SceneObject))
                WillRender(r.SceneObject);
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
    }

    /// <summary>The object's enabled behaviours hear that this camera is about to draw it; a hook that throws is logged.</summary>
    static void WillRender(SceneObject o)
    {
        foreach (var c in o.ComponentList.ToArray())
        {
            if (c is not Behaviour { IsActiveAndEnabled: true } b)
                continue;
            try
            {
                b.CallWillRender();
            }
            catch (Exception e)
            {
                EngineLog.Exception("will-render hook of " + b, e);
            }
        }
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
