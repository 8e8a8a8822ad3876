using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>Swaps the mesh renderer's shared material for a replacement a while after each enable; each enable puts the first one back.</summary>
public class UEff_ReplaceMaterial : Behaviour
{
    const string kReplace = nameof(ReplaceObject);

    public Material? mReplacementMaterial;
    public float mTimeDelay = 1f;
    public bool mIsInitialized;
    public Material? mMaterial;
    public MeshRenderer? mRenderer;

    protected override void OnBegin()
    {
        mIsInitialized = true;
        mRenderer = GetComponent<MeshRenderer>();
        mMaterial = mRenderer?.SharedMaterial;
        Invoke(kReplace, mTimeDelay);
    }

    protected override void OnEnable()
    {
        if (!mIsInitialized)
            return;
        if (mRenderer.IsAlive())
            mRenderer!.SharedMaterial = mMaterial;
        // a call still pending from before a disable would swap early
        CancelInvoke(kReplace);
        Invoke(kReplace, mTimeDelay);
    }

    public void ReplaceObject()
    {
        if (mRenderer.IsAlive())
            mRenderer!.SharedMaterial = mReplacementMaterial;
    }
}
