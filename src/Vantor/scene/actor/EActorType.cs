namespace Vantor;

/// <summary>The kinds of actor the registry creates.</summary>
public enum EActorType
{
    eAT_Static = 0,
    eAT_Movable = 1,
    eAT_Avatar = 2,
    eAT_Avatar2D = 3,
    eAT_Count = 4,
}

/// <summary>The scope of a target query.</summary>
public enum EFindActorType
{
    /// <summary>Only the asking actor.</summary>
    eFAT_SELF = 0,
    eFAT_ALL = 1,
    /// <summary>Every matching actor but the asking one.</summary>
    eFAT_ALL_EXCLOUD_SELF = 2,
    eFAT_MAX = 3,
}

/// <summary>The shape of a strike in front of an actor.</summary>
public enum EStrikeType
{
    eST_Cricle = 3,
    eST_Sector = 4,
    eST_Rect = 5,
    eST_MulC = 6,
    eST_Ellipse = 7,
}

/// <summary>What an attack effect aims at.</summary>
public enum EAttackEffectType
{
    eAET_Position = 0,
    eAET_Object = 1,
}
