using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Physics;
using Vantor.Engine.Scene;

namespace Vantor.Engine;

/// <summary>Plays a particle effect where a collider enters the trigger on this object.</summary>
public class UCollisionEffect : Behaviour
{
    public ParticleSystem? m_CollisionEffect;

    protected override void OnTriggerEnter(Collider other)
    {
        if (m_CollisionEffect is not { IsDestroyed: false } effect)
            return;
        effect.Transform.Position = other.Transform.Position;
        effect.Play();
    }
}
