namespace Vantor;

/// <summary>A preload request kept until the actor has a model.</summary>
public struct SPreloadAniData
{
    public string mAniName;
    public bool mSyncLoad;
}
