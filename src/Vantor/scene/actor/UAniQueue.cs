namespace Vantor;

/// <summary>One animation waiting in an actor's queue.</summary>
public struct SAniInfo
{
    public string mAniName;
    /// <summary>Cross-fade time in seconds.</summary>
    public float mBlendTime;
    public bool mStopAll;
    public UAttackEffectInfo? mAEI;
    public int mEffectStage;
    public bool mShowSpecil;
}

/// <summary>Animations an actor plays one after another on models whose state component cannot queue them.</summary>
public class UAniQueue
{
    string mAniName = "";
    readonly Queue<SAniInfo> mAniPool = new();

    /// <summary>The animation the queue treats as current.</summary>
    public string AniName => mAniName;

    public int Count => mAniPool.Count;

    public void Init(string? aniName)
    {
        mAniName = aniName ?? "";
        mAniPool.Clear();
    }

    public void Push(string aniName, float blendTime, bool stopAll, UAttackEffectInfo? info, int effectStage, bool isShowSpecil) =>
        mAniPool.Enqueue(new SAniInfo
        {
            mAniName = aniName,
            mBlendTime = blendTime,
            mStopAll = stopAll,
            mAEI = info,
            mEffectStage = effectStage,
            mShowSpecil = isShowSpecil,
        });

    public bool Pop(out SAniInfo info)
    {
        if (!mAniPool.TryDequeue(out info))
            return false;
        mAniName = info.mAniName ?? "";
        return true;
    }

    public bool IsEmpty() => mAniPool.Count == 0;
}
