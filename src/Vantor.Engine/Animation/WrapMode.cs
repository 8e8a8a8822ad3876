namespace Vantor.Engine.Animation;

/// <summary>What a curve or clip does outside its keyed range; the numbers are stored in files.</summary>
public enum WrapMode
{
    Default = 0,
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}
