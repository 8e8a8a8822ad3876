using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>The surface an object is, for choosing hit effects; scripts read it by name or number.</summary>
public enum EHitEffectType
{
    DEFAULT = 0,
    BRICK = 1,
    GRASS = 2,
    WATER = 3,
    SNOW = 4,
    MAGMA = 5,
}

/// <summary>Tags a content object with its surface kind; set on the asset, read by scripts only.</summary>
public class UHitEffectType : Behaviour
{
    public EHitEffectType HitEffect = EHitEffectType.DEFAULT;

    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        HitEffect = ((UHitEffectType)source).HitEffect;
    }
}
