/*
 * Builds a pool of point lights as children of its object in OnBegin, then in OnFrame pairs light
 * i with entry i of the particle buffer. The pool and the buffer are both sized once, from the
 * system's cap after it has been lowered to the limit. Lights beyond the live count are switched
 * off rather than destroyed, so they can be used again when the count rises.
 */
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>One point light per live particle of the particle system on its object (at most <see cref="mLightLimit"/>, which also caps the system).</summary>
public class UEff_ParticleLight : Behaviour
{
    public float mLightIntencityMultiplayer = 1f;
    public LightShadows mShadows = LightShadows.None;
    public ParticleSystem? mPS;
    public Particle[] mParticles = [];
    public Light[] mLights = [];
    public int mLightLimit = 20;

    protected override void OnBegin()
    {
        mPS = GetComponent<ParticleSystem>();
        if (mPS == null)
            return;
        // The cap is only lowered: 100 becomes 20 with the default limit, while 10 stays 10 and
        // gives ten lights.
        if (mPS.MaxParticles > mLightLimit)
            mPS.MaxParticles = mLightLimit;
        int n = mPS.MaxParticles;
        mParticles = new Particle[n];
        mLights = new Light[n];
        for (int i = 0; i < n; i++)
        {
            var o = new SceneObject(World, "ParticleLight");
            o.SetParent(SceneObject, keepWorld: false);
            var l = mLights[i] = o.AddComponent<Light>();
            l.Kind = LightKind.Point;
            l.Intensity = 0;
            l.Shadows = mShadows;
        }
    }

    protected override void OnFrame()
    {
        if (mPS is not { IsDestroyed: false } ps || mLights.Length == 0)
            return;
        int n = ps.GetParticles(mParticles);
        bool local = ps.SimulationSpace == ParticleSystemSimulationSpace.Local;
        for (int i = 0; i < mLights.Length; i++)
        {
            var l = mLights[i];
            if (!l.IsAlive())
                continue;
            if (i >= n)
            {
                l.SceneObject.SetActive(false);
                continue;
            }
            ref readonly var p = ref mParticles[i];
            l.SceneObject.SetActive(true);
            // The lights are children of the system's object, so positions in local simulation
            // space fit LocalPosition directly.
            if (local)
                l.Transform.LocalPosition = p.Position;
            else
                l.Transform.Position = p.Position;
            var c = ps.GetCurrentColor(p);
            l.Color = c.ToColor();
            l.Range = ps.GetCurrentSize(p);
            // Alpha runs from 0 to 255, so a particle faded to 128 gives about half the
            // multiplier.
            l.Intensity = mLightIntencityMultiplayer * c.A / 255f;
        }
    }
}
