/*
 * Adds frame time times Speed times Direction to a running offset and writes it to the texture
 * slot; the offset carries on across disables and grows even while there is no material to receive
 * it.
 */
using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>Scrolls the "_Layer1Tex" slot of an equipment model's own material along a direction.</summary>
public class UEquipUVAnim : Behaviour
{
    public const string kLayerTex = "_Layer1Tex";

    public Renderer? mRender;
    public Vector2 mUVDir;
    public Vector2 Direction;
    public float Speed;

    bool mCreated;

    protected override void OnEnable()
    {
        if (mCreated)
            return;
        // Set even if no renderer is found, so later enables do not search again.
        mCreated = true;
        mRender = GetComponent<Renderer>();
    }

    protected override void OnFrame()
    {
        float dt = Host.Time.DeltaTime;
        mUVDir += new Vector2(dt * Speed * Direction.X, dt * Speed * Direction.Y);
        if (mRender is { IsDestroyed: false, SharedMaterial: not null } r && r.Material is { } m)
            m.SetTextureOffset(kLayerTex, mUVDir);
    }
}
