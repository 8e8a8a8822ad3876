using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.Engine.Rendering;

/// <summary>
/// The drawing phase of a frame: clear to the host's colour, each enabled camera by depth (its renderers by
/// render queue, then the canvases drawn with it), then the 2D pass by sort order, then the overlay canvases
/// (the interface pass). A draw that throws is logged and the rest still draw.
/// </summary>
internal static class FramePainter
{
    public static void Paint(World world, IRenderBackend backend, Color clearColor, string? screenshotPath)
    {
        backend.BeginFrame();
        backend.Clear(clearColor);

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
        var visible = world.Renderers
            .Where(r => r.IsActiveAndEnabled && cam.Sees(r.SceneObject.Layer))
            .OrderBy(static r => r.RenderQueue)
            .ToList();
        foreach (var r in visible)
        {
            try
            {
                r.CallDraw(backend, r.Transform.WorldMatrix);
            }
            catch (Exception e)
            {
                EngineLog.Exception("drawing " + r, e);
            }
        }
        backend.EndCamera();
    }
}
