using System.Buffers;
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

        // the frame's lists are kept for the next frame (a frame nested in a hook makes its own)
        var cameras = tCameras ?? [];
        var graphics = tGraphics ?? [];
        tCameras = null;
        tGraphics = null;
        List<UIBatch> ui;
        try
        {
            SortedCameras(world.Cameras, cameras);
            ui = world.Host.Interface.ResolveForDrawing(drawer.FrameBuffers);
            foreach (var cam in cameras)
                PaintCamera(world, backend, drawer, cam, ui);

            SortedGraphics(world.Graphics, graphics);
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
        }
        finally
        {
            cameras.Clear();
            graphics.Clear();
            tCameras = cameras;
            tGraphics = graphics;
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
        world.FrameMeshes.Clear();
    }

    [ThreadStatic]
    static List<Camera>? tCameras;
    [ThreadStatic]
    static List<Graphic2D>? tGraphics;

    /// <summary>The enabled cameras: those with a target texture first, then by depth; equal ones keep their order.</summary>
    static void SortedCameras(IReadOnlyList<Camera> all, List<Camera> into)
    {
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled)
                continue;
            // insertion: stable, and the lists are short
            int at = into.Count;
            while (at > 0 && CompareCameras(into[at - 1], c) > 0)
                at--;
            into.Insert(at, c);
        }
    }

    static int CompareCameras(Camera a, Camera b)
    {
        int ra = a.TargetTexture is { IsDestroyed: false } ? 0 : 1, rb = b.TargetTexture is { IsDestroyed: false } ? 0 : 1;
        return ra != rb ? ra.CompareTo(rb) : a.Depth.CompareTo(b.Depth);
    }

    /// <summary>The enabled 2D graphics by sort order; equal orders keep the order they were added in.</summary>
    static void SortedGraphics(IReadOnlyList<Graphic2D> all, List<Graphic2D> into)
    {
        for (int i = 0; i < all.Count; i++)
        {
            var g = all[i];
            if (!g.IsActiveAndEnabled)
                continue;
            int at = into.Count;
            while (at > 0 && into[at - 1].SortOrder > g.SortOrder)
                at--;
            into.Insert(at, g);
        }
    }

    /// <summary>
    /// Draws one camera now, into its target texture when it has one (a camera rendered on request); with a
    /// replacement shader only the renderers it matches are drawn, and no canvases.
    /// </summary>
    public static void RenderOnce(World world, IRenderBackend backend, InterfaceDrawer drawer, Camera cam, Shader? replacement, string? tag)
    {
        // the lighting as it is now: a caller may have changed the ambient colour or the lights just for this draw
        backend.SetLighting(Lighting(world));
        PaintCamera(world, backend, drawer, cam,
            replacement == null ? InterfacePass.Collect(world, notifySizes: false, drawer.OnceBuffers) : null, replacement, tag ?? "");
    }

    /// <summary>
    /// One camera draw: the object's pre-render hooks (they may retarget the camera), the target, the scene, the
    /// canvases, the buffers before the image effects; then the post-render hooks (the image effects) and the
    /// buffers after them.
    /// </summary>
    static void PaintCamera(World world, IRenderBackend backend, InterfaceDrawer drawer, Camera cam, List<UIBatch>? ui,
        Shader? replacement = null, string tag = "")
    {
        RenderHooks(cam, pre: true);
        var target = cam.TargetTexture is { IsDestroyed: false } rt ? rt : null;
        if (target != null)
            backend.BeginTarget(target);
        var outer = Camera.Current;
        Camera.Current = cam;
        try
        {
            PaintScene(world, backend, cam, replacement, tag);
            if (ui != null)
                InterfacePass.DrawWorld(ui, cam, drawer);
            backend.EndCamera();
            if (ui != null)
                InterfacePass.Draw(ui, cam, drawer);
            RunBuffers(world, backend, cam, CameraEvent.BeforeImageEffects, target);
        }
        finally
        {
            Camera.Current = outer;
            if (target != null)
                backend.EndTarget();
        }
        RenderHooks(cam, pre: false);
        if (cam.BuffersAt(CameraEvent.AfterImageEffects).Count == 0)
            return;
        var after = cam.TargetTexture is { IsDestroyed: false } t2 ? t2 : null;
        if (after != null)
            backend.BeginTarget(after);
        try
        {
            RunBuffers(world, backend, cam, CameraEvent.AfterImageEffects, after);
        }
        finally
        {
            if (after != null)
                backend.EndTarget();
        }
    }

    /// <summary>The camera object's enabled behaviours hear of the draw; a throwing hook is logged.</summary>
    static void RenderHooks(Camera cam, bool pre)
    {
        if (cam.SceneObject is { } o)
        {
            if (pre)
                CallHooks(o, static b => b.CallPreRender(), "pre-render hook of ");
            else
                CallHooks(o, static b => b.CallPostRender(), "post-render hook of ");
        }
    }

    /// <summary>
    /// Calls <paramref name="hook"/> on each enabled behaviour of <paramref name="o"/>, over a pooled copy of its
    /// components since a hook may add or remove some; a hook that throws is logged and the others still run.
    /// </summary>
    static void CallHooks(SceneObject o, Action<Behaviour> hook, string what)
    {
        var list = o.ComponentList;
        int n = list.Count;
        var copy = ArrayPool<Component>.Shared.Rent(n);
        list.CopyTo(copy);
        try
        {
            for (int i = 0; i < n; i++)
            {
                if (copy[i] is not Behaviour { IsActiveAndEnabled: true } b)
                    continue;
                try
                {
                    hook(b);
                }
                catch (Exception e)
                {
                    EngineLog.Exception(what + b, e);
                }
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(copy, clearArray: true);
        }
    }

    static void RunBuffers(World world, IRenderBackend backend, Camera cam, CameraEvent when, RenderTexture? cameraTarget)
    {
        var buffers = cam.BuffersAt(when);
        int n = buffers.Count;
        if (n == 0)
            return;
        // a copy: a buffer's draw may attach or detach buffers
        var copy = ArrayPool<CommandBuffer>.Shared.Rent(n);
        for (int i = 0; i < n; i++)
            copy[i] = buffers[i];
        try
        {
            for (int i = 0; i < n; i++)
                RunBuffer(world, backend, cam, copy[i], cameraTarget);
        }
        finally
        {
            ArrayPool<CommandBuffer>.Shared.Return(copy, clearArray: true);
        }
    }

    /// <summary>Runs a command buffer; its temporaries go back to the pool at the end whatever happens.</summary>
    static void RunBuffer(World world, IRenderBackend backend, Camera cam, CommandBuffer buffer, RenderTexture? cameraTarget)
    {
        Dictionary<int, RenderTexture>? temps = null;
        bool inCamera = false;
        var pool = world.Host.RenderTexturePool;
        RenderTexture? Resolve(RenderTargetId id)
        {
            if (id.IsCameraTarget)
                return cameraTarget;
            if (id.IsTemporary)
            {
                if (temps != null && temps.TryGetValue(id.TemporaryId, out var t))
                    return t;
                EngineLog.Warning(buffer + ": no temporary target " + id.TemporaryId + "; drawing into the screen skipped");
                return null;
            }
            return id.Texture is { IsDestroyed: false } rt ? rt : null;
        }
        try
        {
            var commands = buffer.Commands;
            for (int ci = 0; ci < commands.Count; ci++)
            {
                var c = commands[ci];
                switch (c.Kind)
                {
                    case CommandBuffer.CommandKind.DrawRenderer:
                        if (!c.Renderer.IsAlive() || c.Material!.IsDestroyed || c.Renderer!.SceneObject == null)
                            continue;
                        if (!inCamera)
                        {
                            backend.BeginCamera(cam.View);
                            inCamera = true;
                        }
                        c.Renderer.CallDraw(backend, c.Renderer.Transform.WorldMatrix, c.SubMesh, c.Material, null, c.Pass);
                        break;
                    case CommandBuffer.CommandKind.Blit:
                        {
                            if (inCamera)
                            {
                                backend.EndCamera();
                                inCamera = false;
                            }
                            bool dstNamed = c.Destination.IsTemporary || c.Destination.Texture != null || (c.Destination.IsCameraTarget && cameraTarget != null);
                            var dst = Resolve(c.Destination);
                            if (dstNamed && dst == null)
                                continue;
                            var src = Resolve(c.Source);
                            backend.Blit(src?.Texture, dst, c.Material is { IsDestroyed: false } m ? m : null, c.Pass);
                            break;
                        }
                    case CommandBuffer.CommandKind.Temporary:
                        {
                            temps ??= TempMaps.Rent();
                            if (temps.Remove(c.Id, out var old))
                                pool.Release(old);
                            if (pool.Get(c.Width, c.Height, c.Depth, c.Format) is { } rt)
                            {
                                rt.FilterMode = c.Filter;
                                temps[c.Id] = rt;
                            }
                            break;
                        }
                    case CommandBuffer.CommandKind.Release:
                        if (temps != null && temps.Remove(c.Id, out var done))
                            pool.Release(done);
                        break;
                }
            }
        }
        catch (Exception e)
        {
            EngineLog.Exception("running " + buffer, e);
        }
        finally
        {
            if (inCamera)
                backend.EndCamera();
            if (temps != null)
            {
                foreach (var t in temps.Values)
                    pool.Release(t);
                TempMaps.Return(temps);
            }
        }
    }

    /// <summary>The temporary-target maps of running buffers, kept for the next frame (buffers may run inside one another's draws).</summary>
    static class TempMaps
    {
        [ThreadStatic]
        static Stack<Dictionary<int, RenderTexture>>? sFree;

        public static Dictionary<int, RenderTexture> Rent() => (sFree ??= new()).TryPop(out var m) ? m : [];

        public static void Return(Dictionary<int, RenderTexture> map)
        {
            map.Clear();
            (sFree ??= new()).Push(map);
        }
    }

    static void PaintScene(World world, IRenderBackend backend, Camera cam, Shader? replacement, string tag)
    {
        switch (cam.ClearFlags)
        {
            case CameraClear.SolidColor:
            case CameraClear.Skybox:
                backend.Clear(cam.BackgroundColor);
                break;
            case CameraClear.DepthOnly:
                backend.ClearDepth();
                break;
        }
        backend.BeginCamera(cam.View);
        var scratch = SceneScratch.Rent();
        try
        {
            PaintScene(world, backend, cam, replacement, tag, scratch);
        }
        finally
        {
            SceneScratch.Return(scratch);
        }
    }

    /// <summary>
    /// The lists one scene draw works with, kept for the next so a steady frame allocates nothing; draws nest (a
    /// camera rendered from a hook while another draws), so each takes its own.
    /// </summary>
    sealed class SceneScratch
    {
        [ThreadStatic]
        static Stack<SceneScratch>? tFree;

        public readonly List<(int queue, Renderer? r, int slot, Material m)> Draws = [];
        public readonly List<(int queue, Renderer? r, int slot, Material m)> Sorted = [];
        public readonly DrawOrder.Scratch Order = new();
        public readonly HashSet<SceneObject> Told = [];
        public readonly HashSet<Renderer> LodHidden = [];
        public readonly Dictionary<Renderer, Matrix4x4> Worlds = [];

        public static SceneScratch Rent() => (tFree ??= new()).TryPop(out var s) ? s : new SceneScratch();

        /// <summary>Emptied on return: nothing drawn is held past its frame.</summary>
        public static void Return(SceneScratch s)
        {
            s.Draws.Clear();
            s.Sorted.Clear();
            s.Order.Clear();
            s.Told.Clear();
            s.LodHidden.Clear();
            s.Worlds.Clear();
            (tFree ??= new()).Push(s);
        }
    }

    static void PaintScene(World world, IRenderBackend backend, Camera cam, Shader? replacement, string tag, SceneScratch scratch)
    {
        // one draw per material slot, each at its own material's queue; equal queues keep renderer order
        var draws = scratch.Draws;
        var told = scratch.Told;
        var lodHidden = scratch.LodHidden;
        var groups = world.LodGroups;
        for (int i = 0; i < groups.Count; i++)
            if (groups[i].IsActiveAndEnabled)
                groups[i].CollectHidden(cam, lodHidden);
        var renderers = world.Renderers;
        for (int ri = 0; ri < renderers.Count; ri++)
        {
            var r = renderers[ri];
            if (!r.IsActiveAndEnabled || !cam.Sees(r.SceneObject.Layer) || cam.CulledByDistance(r.SceneObject.Layer, r.Transform.Position))
                continue;
            if (lodHidden.Count > 0 && lodHidden.Contains(r))
                continue;
            int before = draws.Count;
            for (int i = 0; i < r.MaterialCount; i++)
                if (r.SlotMaterial(i) is { } m)
                    draws.Add((m.RenderQueue, r, i, m));
            if (draws.Count > before && told.Add(r.SceneObject))
                WillRender(r.SceneObject);
        }
        // the frame's meshes without an object come after the renderers of their queue; slot is their index
        var frameMeshes = world.FrameMeshes;
        for (int i = 0; i < frameMeshes.Count; i++)
        {
            var f = frameMeshes[i];
            if ((f.Camera == null || f.Camera == cam) && cam.Sees(f.Layer) && !f.Material.IsDestroyed && !f.Mesh.IsDestroyed)
                draws.Add((f.Material.RenderQueue, null, i, f.Material));
        }
        var worlds = scratch.Worlds;
        // projectors cast onto what the opaque slots drew, before the see-through ones
        bool projected = replacement != null;
        var sorted = DrawOrder.Sort(draws, cam, frameMeshes, scratch.Sorted, scratch.Order);
        for (int di = 0; di < sorted.Count; di++)
        {
            var (queue, r, slot, m) = sorted[di];
            if (!projected && queue >= Material.kTransparentQueue)
            {
                projected = true;
                ProjectorPass.Draw(world, backend, cam, lodHidden);
            }
            if (r == null)
            {
                DrawFrameMesh(backend, frameMeshes[slot], replacement, tag);
                continue;
            }
            try
            {
                int pass = -1;
                if (replacement != null)
                {
                    pass = tag.Length == 0 ? 0 : replacement.ReplacementPass(m.Shader, tag);
                    if (pass < 0)
                        continue;
                }
                if (!worlds.TryGetValue(r, out var world4))
                    worlds[r] = world4 = r.Transform.WorldMatrix;
                r.CallDraw(backend, world4, slot, m, replacement, pass);
            }
            catch (Exception e)
            {
                EngineLog.Exception("drawing " + r, e);
            }
        }
        if (!projected)
            ProjectorPass.Draw(world, backend, cam, lodHidden);
    }

    static void DrawFrameMesh(IRenderBackend backend, in FrameMesh f, Shader? replacement, string tag)
    {
        try
        {
            int pass = -1;
            if (replacement != null)
            {
                pass = tag.Length == 0 ? 0 : replacement.ReplacementPass(f.Material.Shader, tag);
                if (pass < 0)
                    return;
            }
            if (f.SubMesh >= 0 && f.SubMesh < f.Mesh.SubMeshCount)
                backend.DrawMesh(f.Mesh, f.SubMesh, f.World, f.Material, f.Mesh.Name, replacement, pass);
        }
        catch (Exception e)
        {
            EngineLog.Exception("drawing mesh " + f.Mesh.Name, e);
        }
    }

    /// <summary>The object's enabled behaviours hear that this camera is about to draw it; a hook that throws is logged.</summary>
    static void WillRender(SceneObject o) => CallHooks(o, static b => b.CallWillRender(), "will-render hook of ");

    // the frame's point lights, reused while their number stays: a steady frame makes no new array
    [ThreadStatic]
    static PointLighting[]? tPoints;

    /// <summary>
    /// The first enabled directional light on an active object, with the host's ambient colour and fog, and the
    /// enabled point lights (colour times intensity, at most <see cref="SceneLighting.kMaxScenePointLights"/>).
    /// </summary>
    static SceneLighting Lighting(World world)
    {
        var settings = world.Host.Lighting;
        var ambient = settings.Ambient;
        var lighting = SceneLighting.AmbientOnly(ambient);
        bool sun = false;
        int count = 0;
        var lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled)
                continue;
            if (l.Kind == LightKind.Directional && !sun)
            {
                lighting = new SceneLighting(l.Direction, Scaled(l), ambient);
                sun = true;
            }
            else if (l.Kind == LightKind.Point && count < SceneLighting.kMaxScenePointLights)
                count++;
        }
        var reflection = settings.CustomReflection is { IsDestroyed: false } cube ? cube : null;
        lighting = lighting with
        {
            Fog = settings.CurrentFog,
            Reflection = reflection,
            ReflectionIntensity = float.IsFinite(settings.ReflectionIntensity) ? settings.ReflectionIntensity : 0f,
        };
        if (count == 0)
            return lighting;
        var points = tPoints is { } kept && kept.Length == count ? kept : tPoints = new PointLighting[count];
        int at = 0;
        for (int i = 0; i < lights.Count && at < count; i++)
        {
            var l = lights[i];
            if (l.IsActiveAndEnabled && l.Kind == LightKind.Point)
                points[at++] = new PointLighting(l.Transform.Position, Scaled(l), l.Range);
        }
        return lighting with { PointLights = points };
    }

    static Color Scaled(Light l) => l.Color with { R = l.Color.R * l.Intensity, G = l.Color.G * l.Intensity, B = l.Color.B * l.Intensity };
}
