using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tweening;
using Vantor.Engine.UI;
using Vantor.UI.UILuaBehaviour;
using Color = Vantor.Engine.Core.Color;

namespace Vantor.UI;

/// <summary>Builds the tween of one record kind for a panel.</summary>
public delegate Tween? GetTweens(UIAnimationBase ani, PanelManager bhv);

/// <summary>
/// Turns a tween record into a tween of one widget of a panel: it finds the widget by its script identifier,
/// builds a value tween (a sequence for the composite, outline and text kinds) with the record's delay and
/// duration in the late phase, adds it to the panel's <see cref="PanelManager.tweenList"/> and returns it
/// without starting it. A record it cannot build (null, an unknown kind, a missing target or component)
/// gives null with a warning.
/// </summary>
public static partial class TweenFactoryTemp
{
    /// <summary>Deeper nesting of composite records than this is refused: a record holding itself would recurse for ever.</summary>
    public const int kMaxNesting = 64;

    [ThreadStatic]
    static int tDepth;

    /// <summary>The builder of each record kind, by its <see cref="AniType"/> value.</summary>
    public static readonly GetTweens[] GetTweenDelegates =
    [
        Get_AniPosMoveByTween, Get_AniPosMoveTween, Get_AniPercentPosMoveByTween, Get_AniPercentPosMoveTween,
        Get_AniScaleTween, Get_AniRotateTween, Get_AniColorTween, Get_AniColorByTween, Get_AniAlphaTween,
        Get_AniAlphaByTween, Get_CombineAniTween, Get_SequenceAniTween, Get_AniPercentPos3DObjMoveByTween,
        Get_AniPercentPos3DObjMoveTween, Get_CustomAniTween, Get_AniTransMoveTween, Get_AniOutlineTween,
        Get_AniGradientTween, Get_AniOutLineATween, Get_AniTransStayTween, Get_AniWorldPosMoveTween, Get_AniSizeByTween,
    ];

    /// <summary>The tween of <paramref name="ani"/> for the panel <paramref name="bhv"/>, or null.</summary>
    public static Tween? GetTween(UIAnimationBase? ani, PanelManager? bhv)
    {
        if (ani == null)
        {
            ULogger.Warn("TweenFactoryTemp: no tween record");
            return null;
        }
        if (!bhv.IsAlive())
        {
            ULogger.Warn("TweenFactoryTemp: no panel to play {0} on", ani.GetType().Name);
            return null;
        }
        int type = ani.getType();
        if (type < 0 || type >= GetTweenDelegates.Length)
        {
            ULogger.Warn("TweenFactoryTemp: tween record kind {0} has no builder", type);
            return null;
        }
        if (tDepth >= kMaxNesting)
        {
            ULogger.Warn("TweenFactoryTemp: tween records nested deeper than {0} (a record inside itself?)", kMaxNesting);
            return null;
        }
        tDepth++;
        try
        {
            return GetTweenDelegates[type](ani, bhv!);
        }
        catch (Exception e)
        {
            ULogger.Error("TweenFactoryTemp: building {0} failed: {1}", (AniType)type, e.Message);
            return null;
        }
        finally
        {
            tDepth--;
        }
    }

    /// <summary>The panel's own object for an empty identifier, else the object of the widget registered under it.</summary>
    public static SceneObject? GetObj(string? guid, PanelManager bhv)
    {
        if (string.IsNullOrEmpty(guid))
            return bhv.SceneObject;
        var beh = bhv.GetBehbyGuid(guid)?.behbase;
        return beh.IsAlive() ? beh!.SceneObject : null;
    }

    /// <summary>A colour word 0xRRGGBBAA as four channels from 0 to 1.</summary>
    public static Color RGB(uint color) =>
        new(((color >> 24) & 0xFF) / 255f, ((color >> 16) & 0xFF) / 255f, ((color >> 8) & 0xFF) / 255f, (color & 0xFF) / 255f);

    static T? As<T>(UIAnimationBase ani) where T : UIAnimationBase
    {
        if (ani is T rec)
            return rec;
        ULogger.Warn("TweenFactoryTemp: a {0} reports the kind of {1}", ani.GetType().Name, typeof(T).Name);
        return null;
    }

    static SceneObject? Target(UIAnimationBase rec, PanelManager bhv)
    {
        var obj = GetObj(rec.guid, bhv);
        if (obj == null)
            ULogger.Warn("TweenFactoryTemp: {0} has no target widget ({1})", rec.GetType().Name, rec.guid);
        return obj;
    }

    static T? Need<T>(UIAnimationBase rec, SceneObject obj) where T : Component
    {
        var c = obj.GetComponent<T>();
        if (c == null)
            ULogger.Warn("TweenFactoryTemp: {0} on {1}, which has no {2}", rec.GetType().Name, obj.Name, typeof(T).Name);
        return c;
    }

    /// <summary>The size of the target's parent rectangle, by which the percent kinds scale.</summary>
    static bool ParentSize(UIAnimationBase rec, SceneObject obj, out Vector2 size)
    {
        size = default;
        var rect = obj.Parent?.GetComponent<RectTransform>();
        if (rect == null)
        {
            ULogger.Warn("TweenFactoryTemp: {0} needs a parent rectangle above {1}", rec.GetType().Name, obj.Name);
            return false;
        }
        size = rect.SizeDelta;
        return true;
    }

    /// <summary>Where a 3D object shows on the interface camera's screen, y from the bottom.</summary>
    static bool ScreenPoint(UIAnimationBase rec, SceneObject? obj, SceneObject target, out Vector2 point)
    {
        point = default;
        var camera = target.World.FindWithTag("UICamera")?.GetComponent<Camera>();
        if (camera == null || !obj.IsAlive())
        {
            ULogger.Warn("TweenFactoryTemp: {0} needs its 3D object and a camera tagged UICamera", rec.GetType().Name);
            return false;
        }
        var s = camera.WorldToScreenPoint(obj!.Transform.Position);
        point = new Vector2(s.X, camera.PixelHeight - s.Y);
        return true;
    }

    static float Duration(UIAnimationBase rec) => rec.endTime - rec.startTime;

    /// <summary>The steps every single tween shares: delay, late phase, bound to what it writes, listed with the panel.</summary>
    static Tween Listed(Tween tween, UIAnimationBase rec, PanelManager bhv, EngineObject writes)
    {
        tween.SetDelay(rec.startTime).SetLatePhase().SetTarget(writes);
        bhv.KeepTween(tween);
        return tween;
    }
}
