using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// Wraps the particles of the particle system on its object, and the light on it, round a vertical axis in a
/// turning spiral whose twist, radius per unit of height and turning speed come from the material's
/// "_TwistScale" (read at the first frame).
/// </summary>
public class UEff_TornadoParticles : Behaviour
{
    /// <summary>The phase between the two horizontal axes: this value, not a quarter turn exactly.</summary>
    public const float kPhase = 1.57075f;

    public Material? mTornadoMaterial;
    public Particle[] mParticleArray = [];
    public ParticleSystem? mPS;
    public Light? mLight;

    /// <summary>x: twist per unit of height; y: radius per unit of height; z: turning speed, radians per second; w unused.</summary>
    public Vector4 mTwistScale;

    public int mMaterialID = -1;

    protected override void OnBegin()
    {
        mLight = GetComponent<Light>();
        mPS = GetComponent<ParticleSystem>();
        if (mPS != null)
            mParticleArray = new Particle[mPS.MaxParticles];
        if (mTornadoMaterial.IsAlive() && mTornadoMaterial!.HasProperty("_TwistScale"))
            mMaterialID = ShaderPropertyIds.Of("_TwistScale");
        if (mMaterialID != -1 && mTornadoMaterial.IsAlive())
            mTwistScale = mTornadoMaterial!.GetVector(ShaderPropertyIds.Name(mMaterialID));
    }

    protected override void OnFrame()
    {
        float t = UEffShared.GameTime(this);
        if (mPS is { IsDestroyed: false })
        {
            int n = mPS!.GetParticles(mParticleArray);
            float baseY = Transform.Position.Y;
            for (int i = 0; i < n; i++)
            {
                ref var p = ref mParticleArray[i];
                float y = p.Position.Y;
                float a = t * mTwistScale.Z + y * mTwistScale.X;
                float r = (y - baseY) * mTwistScale.Y;
                p.Position = new Vector3(r * MathF.Sin(a), y, r * MathF.Sin(a + kPhase));
            }
            mPS.SetParticles(mParticleArray, n);
        }
        if (mLight.IsAlive())
        {
            float y = Transform.LocalPosition.Y;
            float a = t * mTwistScale.Z + y * mTwistScale.X;
            float r = y * mTwistScale.Y;
            Transform.LocalPosition = new Vector3(r * MathF.Sin(a), y, r * MathF.Sin(a + kPhase));
        }
    }
}
