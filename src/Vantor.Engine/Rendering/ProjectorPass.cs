using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Rendering;

/// <summary>
/// The projector pass of one camera draw, after the opaque slots: for each enabled projector on an active object
/// with a live material and a volume, every mesh renderer (plain, skinned, terrain) the camera draws whose layer
/// the projector does not ignore and whose bounds reach into the volume is drawn again, every material slot, with
/// the projector's material and its matrices. A material whose shader declares "_Projector" draws the receivers
/// itself; any other is drawn through "Hidden/Projector" (its texture, scale and offset, times its "_TintColor" or
/// else "_Color", blended as the material's shader blends: added, multiplied, else by alpha, and cut below its
/// "_Cutoff"). Each draw sees the globals "_Projector" (world to the projector's clip space), "_ProjectorColor"
/// and "_ProjectorParams" (forward axis, cut-off).
/// </summary>
internal static class ProjectorPass
{
    public const string kShader = "Hidden/Projector";
    public const string kMatrix = "_Projector";
    public const string kColor = "_ProjectorColor";
    public const string kParams = "_ProjectorParams";

    // the camera draw's receivers and their world bounds, reused from draw to draw
    [ThreadStatic]
    static List<Renderer>? tReceivers;

    [ThreadStatic]
    static Bounds[]? tBounds;

    static Shader? sShader;

    static Shader Builtin => sShader is { IsMissing: false } s ? s : sShader = Shader.Find(kShader) ?? Shader.Missing(kShader);

    public static void Draw(World world, IRenderBackend backend, Camera cam, HashSet<Renderer>? lodHidden)
    {
        var projectors = world.Projectors;
        if (projectors.Count == 0 || !AnyLive(projectors))
            return;
        var receivers = tReceivers ??= [];
        receivers.Clear();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is not (MeshRenderer or SkinnedMeshRenderer) || !r.IsActiveAndEnabled || !cam.Sees(r.SceneObject.Layer)
                || cam.CulledByDistance(r.SceneObject.Layer, r.Transform.Position) || lodHidden != null && lodHidden.Contains(r))
                continue;
            receivers.Add(r);
        }
        if (receivers.Count == 0)
            return;
        var bounds = tBounds is { } kept && kept.Length >= receivers.Count ? kept : tBounds = new Bounds[Math.Max(receivers.Count, 16)];
        for (int i = 0; i < receivers.Count; i++)
            bounds[i] = WorldBounds(receivers[i]);

        var globals = backend.Globals;
        var camVp = cam.WorldToCameraMatrix * cam.ProjectionMatrix;
        for (int p = 0; p < projectors.Count; p++)
        {
            var projector = projectors[p];
            if (!projector.IsActiveAndEnabled || projector.Material is not { IsDestroyed: false } material
                || !projector.TryGetViewProjection(out var vp))
                continue;
            var (shader, pass) = ShaderFor(material);
            var forward = projector.Transform.Forward;
            globals.SetMatrix(kMatrix, vp);
            globals.SetVector(kColor, Tint(material));
            globals.SetVector(kParams, new Vector4(forward, material.HasFloat("_Cutoff") ? material.GetFloat("_Cutoff") : 0f));
            // only the pixels where a receiver's box meets the volume's can take anything: each receiver is drawn
            // clipped to them, so a large ground costs only the patch a projector covers
            bool boxed = VolumeBox(vp, out var volume);
            bool clipped = false;
            for (int i = 0; i < receivers.Count; i++)
            {
                var r = receivers[i];
                if ((projector.IgnoreLayers & (1 << r.SceneObject.Layer)) != 0 || !Reaches(vp, bounds[i]))
                    continue;
                RectF? clip = null;
                if (boxed && Overlap(volume, bounds[i], out var meet))
                {
                    clip = ScreenRect(meet, camVp, cam.PixelWidth, cam.PixelHeight);
                    if (clip is { Width: <= 0 } or { Height: <= 0 })
                        continue;
                }
                else if (boxed)
                    continue;
                backend.SetClip(clip);
                clipped |= clip != null;
                try
                {
                    var m = r.Transform.WorldMatrix;
                    for (int slot = 0; slot < Math.Max(1, r.MaterialCount); slot++)
                        r.CallDraw(backend, m, slot, material, shader, pass);
                }
                catch (Exception e)
                {
                    EngineLog.Exception("projecting " + projector + " onto " + r, e);
                }
            }
            if (clipped)
                backend.SetClip(null);
        }
    }

    /// <summary>The world box round a projector's volume (its clip cube's corners); false when it cannot be had.</summary>
    static bool VolumeBox(in Matrix4x4 projectorVp, out Bounds box)
    {
        box = default;
        if (!Matrix4x4.Invert(projectorVp, out var toWorld))
            return false;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var c = Vector4.Transform(new Vector4((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1, 1), toWorld);
            if (!(MathF.Abs(c.W) > 1e-12f))
                return false;
            var p = new Vector3(c.X, c.Y, c.Z) / c.W;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        if (!float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z))
            return false;
        box = new Bounds((min + max) * 0.5f, max - min);
        return true;
    }

    /// <summary>Where two world boxes meet (a box without an end reaches everywhere); false when they do not.</summary>
    static bool Overlap(in Bounds volume, in Bounds receiver, out Bounds meet)
    {
        if (float.IsInfinity(receiver.Extents.X))
        {
            meet = volume;
            return true;
        }
        var min = Vector3.Max(volume.Min, receiver.Min);
        var max = Vector3.Min(volume.Max, receiver.Max);
        meet = new Bounds((min + max) * 0.5f, max - min);
        return min.X <= max.X && min.Y <= max.Y && min.Z <= max.Z;
    }

    /// <summary>
    /// The screen rectangle (pixels, top left) round a world box as the camera sees it; null (no clip) when a corner
    /// lies behind the camera.
    /// </summary>
    static RectF? ScreenRect(in Bounds box, in Matrix4x4 cameraVp, int width, int height)
    {
        Vector3 lo = box.Min, hi = box.Max;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var c = Vector4.Transform(new Vector4(corner, 1), cameraVp);
            if (!(c.W > 1e-6f))
                return null;
            float x = (c.X / c.W + 1) * 0.5f * width, y = (1 - c.Y / c.W) * 0.5f * height;
            x0 = MathF.Min(x0, x);
            y0 = MathF.Min(y0, y);
            x1 = MathF.Max(x1, x);
            y1 = MathF.Max(y1, y);
        }
        x0 = MathF.Max(0, MathF.Floor(x0));
        y0 = MathF.Max(0, MathF.Floor(y0));
        x1 = MathF.Min(width, MathF.Ceiling(x1));
        y1 = MathF.Min(height, MathF.Ceiling(y1));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    static bool AnyLive(IReadOnlyList<Projector> projectors)
    {
        for (int i = 0; i < projectors.Count; i++)
            if (projectors[i].IsActiveAndEnabled && projectors[i].Material is { IsDestroyed: false })
                return true;
        return false;
    }

    /// <summary>The material's own shader when it projects by itself, else the built-in one and the pass of its blend.</summary>
    static (Shader? Shader, int Pass) ShaderFor(Material material)
    {
        var own = material.Shader;
        if (own.ProjectsItself)
            return (null, -1);
        var blend = own.PassCount > 0 ? own.Passes[0].State.Blend : PassBlend.Auto;
        return (Builtin, blend switch
        {
            PassBlend.Add => 1,
            PassBlend.Multiply => 2,
            _ => 0,
        });
    }

    static Vector4 Tint(Material m)
    {
        var c = m.HasColor("_TintColor") ? m.GetColor("_TintColor") : m.Color;
        return new Vector4(c.R, c.G, c.B, c.A);
    }

    /// <summary>The box round a renderer's mesh in the world; a mesh without bounds counts as reaching everywhere.</summary>
    static Bounds WorldBounds(Renderer r)
    {
        var local = r switch
        {
            SkinnedMeshRenderer s => s.LocalBounds,
            MeshRenderer { Mesh: { } mesh } => mesh.Bounds,
            _ => default,
        };
        if (local.Extents == Vector3.Zero)
            return new Bounds(Vector3.Zero, new Vector3(float.PositiveInfinity));
        var m = r.Transform.WorldMatrix;
        var centre = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        // the extents along each world axis: the absolute rotated-and-scaled axes, summed
        var half = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(centre, half * 2);
    }

    /// <summary>Whether a world box reaches into the clip volume of a view-projection (row vectors): outside no plane.</summary>
    internal static bool Reaches(in Matrix4x4 vp, in Bounds box)
    {
        if (float.IsInfinity(box.Extents.X))
            return true;
        Vector3 min = box.Min, max = box.Max;
        // the six planes: w ± x, w ± y, w ± z, each a column sum of the matrix
        return Inside(vp.M14 + vp.M11, vp.M24 + vp.M21, vp.M34 + vp.M31, vp.M44 + vp.M41, min, max)
            && Inside(vp.M14 - vp.M11, vp.M24 - vp.M21, vp.M34 - vp.M31, vp.M44 - vp.M41, min, max)
            && Inside(vp.M14 + vp.M12, vp.M24 + vp.M22, vp.M34 + vp.M32, vp.M44 + vp.M42, min, max)
            && Inside(vp.M14 - vp.M12, vp.M24 - vp.M22, vp.M34 - vp.M32, vp.M44 - vp.M42, min, max)
            && Inside(vp.M14 + vp.M13, vp.M24 + vp.M23, vp.M34 + vp.M33, vp.M44 + vp.M43, min, max)
            && Inside(vp.M14 - vp.M13, vp.M24 - vp.M23, vp.M34 - vp.M33, vp.M44 - vp.M43, min, max);
    }

    // the box corner farthest along the plane's normal is on its inner side
    static bool Inside(float a, float b, float c, float d, Vector3 min, Vector3 max) =>
        a * (a > 0 ? max.X : min.X) + b * (b > 0 ? max.Y : min.Y) + c * (c > 0 ? max.Z : min.Z) + d >= 0;
}
