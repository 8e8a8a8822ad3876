using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

/// <summary>
/// A graphic that shows a particle system inside the interface, textured by <see cref="particleTexture"/>. The
/// particles' quads come with the particle simulation; until then it draws nothing and catches no pointer.
/// </summary>
public class UIParticleGraphic : Graphic
{
    Texture? mParticleTexture;

    public UIParticleGraphic() => RaycastTarget = false;

    public Texture? particleTexture
    {
        get => mParticleTexture;
        set
        {
            if (ReferenceEquals(mParticleTexture, value))
                return;
            mParticleTexture = value;
            SetMaterialDirty();
        }
    }

    public override Texture? MainTexture => mParticleTexture;

    protected override void OnPopulateMesh(UIMesh mesh)
    {
    }

    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        mParticleTexture = ((UIParticleGraphic)source).mParticleTexture;
    }
}
