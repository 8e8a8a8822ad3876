/*
 * Registers builders that turn the camera and sound source entries of a template into live
 * components. Each adds its component and then copies over just the properties that the entry
 * gives in readable form, leaving the rest as the new component has them. Neither refers to
 * assets, so the third argument is ignored.
 */
using Vantor.Engine.Audio;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using static Vantor.Engine.Scene.TemplateValues;

namespace Vantor.Engine.Bundles;

// Cameras and sound sources that templates carry (a model with its own camera, a character with its own sound).
public static partial class TemplateInstantiator
{
    static void RegisterCameras()
    {
        RegisterComponent("Camera", static (o, p, _) =>
        {
            var c = o.AddComponent<Camera>();
            // A property is skipped when its value comes back null, so an explicit 0 or false is
            // still applied.
            if (Number(p["depth"]) is { } depth) c.Depth = depth;
            if (Number(p["fieldOfView"]) is { } fov) c.FieldOfView = fov;
            if (Number(p["near"]) is { } near) c.NearClip = near;
            if (Number(p["far"]) is { } far) c.FarClip = far;
            if (Int(p["cullingMask"]) is { } mask) c.CullingMask = mask;
            if (Bool(p["enabled"]) is { } enabled) c.Enabled = enabled;
        });
        RegisterComponent("AudioSource", static (o, p, _) =>
        {
            var s = o.AddComponent<AudioSource>();
            if (Bool(p["loop"]) is { } loop) s.Loop = loop;
            if (Number(p["volume"]) is { } volume) s.Volume = volume;
            if (Number(p["spatialBlend"]) is { } blend) s.SpatialBlend = blend;
        });
    }
}
