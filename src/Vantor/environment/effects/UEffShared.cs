using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// What the effect components share: the curve run (restart at every enable, one run of a duration, loop or
/// stop with the last value kept), game time, and the material rules (a renderer's own or shared material, a
/// projector's copy named " (Instance)").
/// </summary>
internal static class UEffShared
{
    /// <summary>The engine's scaled time since start, in seconds.</summary>
    public static float GameTime(Component c) => (float)c.Host.Time.GameTime;

    public static float FrameTime(Component c) => c.Host.Time.DeltaTime;

    /// <summary>
    /// One frame of a run: answers whether the curve is applied this frame and at which curve time; when the
    /// elapsed time has reached the duration the run restarts (loop) or stops. A duration of 0 (or one that is
    /// not a number) reads the end of the curve, since elapsed ÷ 0 has no value on the frame of a restart.
    /// </summary>
    public static bool Step(float now, ref float startTime, ref bool canUpdate, float duration, bool loop, out float curveTime)
    {
        float elapsed = now - startTime;
        bool apply = canUpdate;
        curveTime = duration > 0 ? elapsed / duration : 1f;
        if (!(elapsed < duration))
        {
            if (loop)
                startTime = now;
            else
                canUpdate = false;
        }
        return apply;
    }

    /// <summary>
    /// The projector's material after the copy rule: unless its name already ends with "(Instance)" it is replaced
    /// by a copy named with the copied name plus " (Instance)". Null when the projector has no material.
    /// </summary>
    public static Material? ProjectorMaterialCopy(Projector projector)
    {
        if (projector.Material is not { IsDestroyed: false } m)
            return null;
        if (!m.Name.EndsWith("(Instance)", StringComparison.Ordinal))
            projector.Material = new Material(m) { Name = m.Name + " (Instance)" };
        return projector.Material;
    }

    /// <summary>The renderer's shared material, or its own copy; null when it has none.</summary>
    public static Material? RendererMaterial(Renderer r, bool shared) => r.SharedMaterial == null ? null : shared ? r.SharedMaterial : r.Material;

    public static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
