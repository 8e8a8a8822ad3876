using System.Numerics;
using Vantor.Engine.Scene;

namespace Vantor.UI;

// The tween records, one class per kind. They hold data only; TweenFactoryTemp reads them. Colours are words
// 0xRRGGBBAA. Constructors set nothing, so every field starts at zero, false or null.

/// <summary>Moves the local position by <see cref="endPos"/>, as increments.</summary>
public class AniPosMoveBy : UIAnimationBase
{
    public Vector2 endPos;

    public override int getType() => (int)AniType.AniPosMoveBy;
}

/// <summary>Local position from <see cref="startPos"/> to <see cref="endPos"/>.</summary>
public class AniPosMove : UIAnimationBase
{
    public Vector2 startPos;
    public Vector2 endPos;

    public override int getType() => (int)AniType.AniPosMove;
}

/// <summary>Moves the local position by <see cref="endPos"/> times the parent's size, as increments.</summary>
public class AniPercentPosMoveBy : UIAnimationBase
{
    public Vector2 endPos;

    public override int getType() => (int)AniType.AniPercentPosMoveBy;
}

/// <summary>Local position from <see cref="startPos"/> (unscaled) to <see cref="endPos"/> times the parent's size.</summary>
public class AniPercentPosMove : UIAnimationBase
{
    public Vector2 startPos;
    public Vector2 endPos;

    public override int getType() => (int)AniType.AniPercentPosMove;
}

/// <summary>Local scale; z follows x.</summary>
public class AniScale : UIAnimationBase
{
    public Vector2 startScale;
    public Vector2 endScale;

    public override int getType() => (int)AniType.AniScale;
}

/// <summary>Local Euler angles in degrees.</summary>
public class AniRotate : UIAnimationBase
{
    public Vector3 startRotate;
    public Vector3 endRotate;

    public override int getType() => (int)AniType.AniRotate;
}

/// <summary>Graphic colour.</summary>
public class AniColor : UIAnimationBase
{
    public uint startColor;
    public uint endColor;

    public override int getType() => (int)AniType.AniColor;
}

/// <summary>Graphic colour from its current value to <see cref="endColor"/>, as increments.</summary>
public class AniColorBy : UIAnimationBase
{
    public uint endColor;

    public override int getType() => (int)AniType.AniColorBy;
}

/// <summary>Graphic alpha.</summary>
public class AniAlpha : UIAnimationBase
{
    public float startAlpha;
    public float endAlpha;

    public override int getType() => (int)AniType.AniAlpha;
}

/// <summary>Graphic alpha from its current value to <see cref="endAlpha"/>, as increments.</summary>
public class AniAlphaBy : UIAnimationBase
{
    public float endAlpha;

    public override int getType() => (int)AniType.AniAlphaBy;
}

/// <summary>Both children at once.</summary>
public class CombineAni : UIAnimationBase
{
    public UIAnimationBase? ani1;
    public UIAnimationBase? ani2;

    public override int getType() => (int)AniType.CombineAni;
}

/// <summary><see cref="ani1"/>, then <see cref="ani2"/>; the three times are carried, not read.</summary>
public class SequenceAni : UIAnimationBase
{
    public UIAnimationBase? ani1;
    public UIAnimationBase? ani2;
    public float startTime1;
    public float startTime2;
    public float interval;

    public override int getType() => (int)AniType.SequenceAni;
}

/// <summary>From the screen point of a 3D object to <see cref="endPos"/> times the parent's size.</summary>
public class AniPercentPos3DObjMoveBy : UIAnimationBase
{
    public SceneObject? obj;
    public bool isMove;
    public Vector2 endPos;

    public override int getType() => (int)AniType.AniPercentPos3DObjMoveBy;
}

/// <summary>From the screen point of a 3D object to <see cref="endPos"/>, or by <see cref="endPos"/> − <see cref="startPos"/>.</summary>
public class AniPercentPos3DObjMove : UIAnimationBase
{
    public SceneObject? obj;
    public bool isMove;
    public Vector2 endPos;
    public Vector2 startPos;

    public override int getType() => (int)AniType.AniPercentPos3DObjMove;
}

/// <summary>Builds no tween.</summary>
public class CustomAni : UIAnimationBase
{
    public UIAnimationBase[]? anis;

    public override int getType() => (int)AniType.CustomAni;
}

/// <summary>Adds the running value (0 growing to <see cref="endPos"/>) to the local position at every update.</summary>
public class AniTransMove : UIAnimationBase
{
    public Vector2 endPos;

    public override int getType() => (int)AniType.AniTransMove;
}

/// <summary>Colour of the widget's outline effect.</summary>
public class AniOutline : UIAnimationBase
{
    public uint startColor;
    public uint endColor;

    public override int getType() => (int)AniType.AniOutline;
}

/// <summary>Alpha of the top and bottom gradient colours of a text.</summary>
public class AniGradient : UIAnimationBase
{
    public float endAlpha;

    public override int getType() => (int)AniType.AniGradient;
}

/// <summary>Alpha of the outline colour of the text mesh effect.</summary>
public class AniOutLineAlpha : UIAnimationBase
{
    public float endAlpha;

    public override int getType() => (int)AniType.AniOutlineAlpha;
}

/// <summary>Shifts the local position by <see cref="endPos"/> at every update.</summary>
public class AniTransStay : UIAnimationBase
{
    public Vector2 endPos;

    public override int getType() => (int)AniType.AniTransStay;
}

/// <summary>World position from <see cref="startPos"/> to <see cref="endPos"/>.</summary>
public class AniWorldPosMove : UIAnimationBase
{
    public Vector2 startPos;
    public Vector2 endPos;

    public override int getType() => (int)AniType.AniWorldPosMove;
}

/// <summary>Rectangle size from its current value to (<see cref="endWidth"/>, <see cref="endHeight"/>), as increments.</summary>
public class AniSizeChange : UIAnimationBase
{
    public float endWidth;
    public float endHeight;

    public override int getType() => (int)AniType.AniSizeChange;
}
