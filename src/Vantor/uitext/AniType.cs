namespace Vantor.UI;

/// <summary>The kind of a tween record; the tween factory uses the value as the index of its builder.</summary>
public enum AniType
{
    AniPosMoveBy = 0,
    AniPosMove = 1,
    AniPercentPosMoveBy = 2,
    AniPercentPosMove = 3,
    AniScale = 4,
    AniRotate = 5,
    AniColor = 6,
    AniColorBy = 7,
    AniAlpha = 8,
    AniAlphaBy = 9,
    CombineAni = 10,
    SequenceAni = 11,
    AniPercentPos3DObjMoveBy = 12,
    AniPercentPos3DObjMove = 13,
    CustomAni = 14,
    AniTransMove = 15,
    AniOutline = 16,
    AniGradient = 17,
    AniOutlineAlpha = 18,
    AniTransStay = 19,
    AniWorldPosMove = 20,
    AniSizeChange = 21,

    /// <summary>No record reports it; there is no builder for it.</summary>
    None = 22,
}
