/*
 * Builds the tweens that animate a panel widget's position, scale, rotation, colour, alpha, size,
 * outline or gradient from animation records. GetTween picks a builder by the record's kind
 * number; the builder checks the record's type, finds the target and gives null when something it
 * needs is missing. Plain value tweens end in Listed, which sets the delay and adds them to the
 * panel's list, while sequences do those steps themselves. Composite kinds call GetTween again for
 * their parts, so its nesting limit covers them. With startTime 0.5 and endTime 2, a value tween
 * waits 0.5 and runs 1.5.
 */
using System.Numerics;
using Vantor.Engine.Scene;
using Vantor.Engine.Tweening;
using Vantor.Engine.UI;
using Vantor.Engine.UI.Extensions;
using Vantor.UI.UILuaBehaviour;
using Color = Vantor.Engine.Core.Color;
using Color32 = Vantor.Engine.Core.Color32;

namespace Vantor.UI;

// One builder per record kind. "At start" values are read by the getter when the tween starts running (after
// its delay); everything else is read here, when the tween is built.
public static partial class TweenFactoryTemp
{
    static Tween? Get_AniPosMoveByTween(UIAnimationBase ani, PanelManager bhv)
    {
        if (As<AniPosMoveBy>(ani) is not { } rec || Target(rec, bhv) is not { } obj)
            return null;
        return MoveBy(rec, bhv, obj.Transform, rec.endPos);
    }

    static Tween? Get_AniPosMoveTween(UIAnimationBase ani, PanelManager bhv)
    {
        if (As<AniPosMove>(ani) is not { } rec || Target(rec, bhv) is not { } obj)
            return null;
        var trans = obj.Transform;
        // Writes an absolute local position, so moves made by others while it runs are
        // overwritten, and local Z becomes 0.
        return Listed(Tweens.To(() => rec.startPos, v => trans.LocalPosition = new Vector3(v, 0), rec.endPos, Duration(rec)), rec, bhv, trans);
    }

    static Tween? Get_AniPercentPosMoveByTween(UIAnimationBase ani, PanelManager bhv)
    {
        if (As<AniPercentPosMoveBy>(ani) is not { } rec || Target(rec, bhv) is not { } obj || !ParentSize(rec, obj, out var size))
            return null;
        // endPos is a fraction of the parent's size: (0.5, 0) under a parent of 800 by 600 moves
        // the widget by (400, 0).
        return MoveBy(rec, bhv, obj.Transform, rec.endPos * size);
    }

    static Tween? Get_AniPercentPosMoveTween(UIAnimationBase ani, PanelManager bhv)
    {
        if (As<AniPercentPosMove>(ani) is not { } rec || Target(rec, bhv) is not { } obj || !ParentSize(rec, obj, out var size))
            return null;
        var trans = obj.Transform;
        // The end point is worked out once, here, so a later resize of the parent does not change
        // it.
        return Listed(Tweens.To(() => rec.startPos, v => trans.LocalPosition = new Vector3(v, 0), rec.endPos * size, Duration(rec)), rec, bhv, trans);
    }

    /// <summary>Adds only its own increments, so two relative moves on one widget add up.</summary>
    static Tween MoveBy(UIAnimationBase rec, PanelManager bhv, Transform trans, Vector2 end)
    {
        // Holds the value reached at the last step; the lambdas share it. With end (100, 0) and
        // values 30 then 100, the steps add 30 and 70. Z gets no increment and keeps its value.
        var to = Vector2.Zero;
        return Listed(Tweens.To(() => to, v =>
        {
            trans.LocalPosition += new Vector3(v - to, 0);
            to = v;
        }, end, Duration(rec)), rec, bhv, trans);
    }

    static Tween? Get_AniScaleTween(UIAnimationBase ani, PanelManager bhv)
    {
        if (As<AniScale>(ani) is not { } rec || Target(rec, bhv) is not { } obj)
            return null;
        var trans = obj.Transform;
        // Z takes the X factor: a start of X 2 and Y 3 gives (2, 3, 2). Both ends are copied at
        // build, so later edits to the record have no effect.
        var start = new Vector3(rec.startScale.X, rec.startScale.Y, rec.startScale.X);
        var end = new Vector3(rec.endScale.X, rec.endScale.Y, rec.endScale.X);
        return Listed(Tweens.To(() => start, v => trans.LocalScale = v, end, Duration(rec)), rec, bhv, trans);
    }

    static Tween? Get_AniRotateTween(UIAnimationBase ani, PanelManager bhv)
    {
        if (As<AniRotate>(ani) is not { } rec || Target(rec, bhv) is not { } obj)
            return null;
        var trans = obj.Transform;
        // The Euler value itself is tweened and handed to SetLocalEuler at each step, so no
        // rotation object is blended.
        return Listed(Tweens.To(() => rec.startRotate, trans.SetLocalEuler, rec.endRotate, Duration(rec)), rec, bhv, trans);
    }

    static Tween? Get_AniColorTween(UIAnimationBase ani, PanelManager bhv)
    {
        if (As<AniColor>(ani) is not { } rec || Target(rec, bhv) is not { } obj || Need<Graphic>(rec, obj) is not { } gc)
            return null;
        // RGB unpacks a 0xRRGGBBAA word, so alpha is animated too: 0xFF000080 is red with alpha
        // 128/255, about 0.5.
        return Listed(Tweens.To(() => RGB(rec.startColor), c => gc.Color = c, RGB(rec.endColor), Duration(rec)), rec, bhv, gc);
    }

    static Tween? Get_AniColorByTween(UIAnimationBase ani, PanelManager bhv)
    {
        if (As<AniColorBy>(ani) is not { } rec || Target(rec, bhv) is not { } obj || Need<Graphic>(rec, obj) is not { } graphic)
            return null;
        // increments travel as 8-bit channels clamped at 0, so a falling channel never moves
        var to = graphic.Color.ToColor32();
        // Starts from the graphic's colour at build and adds each change to the colour the graphic
        // has at that moment, so changes made by others are kept. The graphic is looked up again
        // at each step, and a step that finds none only updates the stored value.
        return Listed(Tweens.To(() => to.ToColor(), v =>
        {
            var last = to.ToColor();
            var add = new Color(v.R - last.R, v.G - last.G, v.B - last.B, v.A - last.A).ToColor32().ToColor();
            if (obj.GetComponent<Graphic>() is { } gc)
            {
                var c = gc.Color;
                gc.Color = new Color(c.R + add.R, c.G + add.G, c.B + add.B, c.A + add.A);
            }
            to = v.ToColor32();
        }, RGB(rec.endColor), Duration(rec)), rec, bhv, obj.Transform);
    }

    static Tween? Get_AniAlphaTween(UIAnimationBase ani, PanelManager bhv)
    {
        if (As<AniAlpha>(ani) is not { } rec || Target(rec, bhv) is not { } obj || Need<Graphic>(rec, obj) is not { } gc)
            return null;
        // The end colour takes red, green and blue from the build, but the start takes them when
        // the tween starts. A graphic that turns from white to red during the delay therefore
        // fades back to white along with its alpha.
        var built = gc.Color;
        return Listed(Tweens.To(() => gc.Color with { A = rec.startAlpha }, c => gc.Color = c, built with { A = rec.endAlpha }, Duration(rec)), rec, bhv, gc);
    }

    static Tween? Get_AniAlphaByTween(UIAnimationBase ani, PanelManager bhv)
    {
        if (As<AniAlphaBy>(ani) is not { } rec || Target(rec, bhv) is not { } obj || Need<Graphic>(rec, obj) is not { } graphic)
            return null;
        // Start and end differ only in alpha, so only alpha gets increments, and they add up to
        // endAlpha minus the alpha at build. Built at 1 with endAlpha 0.2, the total is -0.8; a
        // graphic that is at 0.9 by then ends at 0.1.
        var to = graphic.Color;
        return Listed(Tweens.To(() => to, v =>
        {
            if (obj.GetComponent<Graphic>() is { } gc)
            {
                var c = gc.Color;
                gc.Color = new Color(c.R + v.R - to.R, c.G + v.G - to.G, c.B + v.B - to.B, c.A + v.A - to.A);
            }
            to = v;
        }, to with { A = rec.endAlpha }, Duration(rec)), rec, bhv, obj.Transform);
    }

    static Tween? Get_CombineAniTween(UIAnimationBase ani, PanelManager bhv)
    {
        if (As<CombineAni>(ani) is not { } rec)
            return null;
        // Both records are checked before either is built, so this exit leaves no half-built tween
        // behind.
        if (rec.ani1 == null || rec.ani2 == null)
        {
            ULogger.Warn("TweenFactoryTemp: CombineAni needs both of its records");
            return null;
        }
        var t1 = GetTween(rec.ani1, bhv);
        var t2 = GetTween(rec.ani2, bhv);
        if (t1 == null || t2 == null)
        {
            // the one that was built would wait in the list for a play that never comes
            t1?.Kill();
            t2?.Kill();
            ULogger.Warn("TweenFactoryTemp: a record of a CombineAni builds no tween");
            return null;
        }
        // Both parts are inserted at time 0 and so run side by side. The delay set next holds back
        // the pair as a whole; each part also carries the delay its own builder gave it.
        var seq = Tweens.Sequence().Insert(0, t1).Insert(0, t2);
        seq.SetDelay(rec.startTime).SetLatePhase();
        bhv.KeepTween(seq);
        return seq;
    }

    static Tween? Get_SequenceAniTween(UIAnimationBase ani, PanelManager bhv)
    {
        if (As<SequenceAni>(ani) is not { } rec)
            return null;
        if (rec.ani1 == null)
        {
            ULogger.Warn("TweenFactoryTemp: SequenceAni needs its first record");
            return null;
        }
        if (GetTween(rec.ani1, bhv) is not { } t1)
        {
            ULogger.Warn("TweenFactoryTemp: the first record of a SequenceAni builds no tween");
            return null;
        }
        var seq = Tweens.Sequence().Append(t1);
        // The second record is optional: if it is absent or builds nothing, the sequence plays the
        // first part alone.
        if (rec.ani2 != null && GetTween(rec.ani2, bhv) is { } t2)
            seq.Append(t2);
        // No delay is set here: this record's startTime is not read, and only the parts' own
        // delays count.
        seq.SetLatePhase();
        bhv.KeepTween(seq);
        return seq;
    }

    static Tween? Get_AniPercentPos3DObjMoveByTween(UIAnimationBase ani, PanelManager bhv)
    {
        if (As<AniPercentPos3DObjMoveBy>(ani) is not { } rec || Target(rec, bhv) is not { } obj
            || !ParentSize(rec, obj, out var size) || !ScreenPoint(rec, rec.obj, obj, out var point))
            return null;
        return From3DPoint(rec, bhv, obj.Transform, rec.isMove, point, rec.endPos * size);
    }

    static Tween? Get_AniPercentPos3DObjMoveTween(UIAnimationBase ani, PanelManager bhv)
    {
        if (As<AniPercentPos3DObjMove>(ani) is not { } rec || Target(rec, bhv) is not { } obj
            || !ScreenPoint(rec, rec.obj, obj, out var point))
            return null;
        // Without isMove the record gives an offset from the point: point (300, 200), startPos
        // (10, 0) and endPos (10, 50) end at (300, 250). With isMove, endPos is the end itself.
        var end = rec.isMove ? rec.endPos : point + rec.endPos - rec.startPos;
        return From3DPoint(rec, bhv, obj.Transform, rec.isMove, point, end);
    }

    /// <summary>
    /// The point was measured once at build, so the widget does not follow the 3D object or the
    /// camera afterwards.
    /// </summary>
    static Tween From3DPoint(UIAnimationBase rec, PanelManager bhv, Transform trans, bool isMove, Vector2 point, Vector2 end)
    {
        // without isMove the widget is put on the point at once, before the delay
        if (!isMove)
            trans.LocalPosition = new Vector3(point, 0);
        return Listed(Tweens.To(() => point, v => trans.LocalPosition = new Vector3(v, 0), end, Duration(rec)), rec, bhv, trans);
    }

    /// <summary>
    /// This kind builds nothing and logs nothing itself, but it must keep its place in
    /// GetTweenDelegates, which is indexed by kind. Used as a part of a CombineAni, it makes the
    /// whole pair fail.
    /// </summary>
    static Tween? Get_CustomAniTween(UIAnimationBase ani, PanelManager bhv) => null;

    static Tween? Get_AniTransMoveTween(UIAnimationBase ani, PanelManager bhv)
    {
        if (As<AniTransMove>(ani) is not { } rec || Target(rec, bhv) is not { } obj)
            return null;
        var trans = obj.Transform;
        // Adds the whole current value at each step, unlike MoveBy, which adds only the change:
        // values 5 then 10 move the widget by 15. The distance thus depends on the number of
        // steps.
        return Listed(Tweens.To(() => Vector3.Zero, v => trans.LocalPosition += v, new Vector3(rec.endPos, 0), Duration(rec)), rec, bhv, trans);
    }

    static Tween? Get_AniTransStayTween(UIAnimationBase ani, PanelManager bhv)
    {
        if (As<AniTransStay>(ani) is not { } rec || Target(rec, bhv) is not { } obj)
            return null;
        var trans = obj.Transform;
        // The tweened value is ignored; each step adds the full endPos, and the tween only decides
        // how long this goes on.
        return Listed(Tweens.To(() => Vector3.Zero, _ => trans.LocalPosition += new Vector3(rec.endPos, 0), new Vector3(rec.endPos, 0), Duration(rec)), rec, bhv, trans);
    }

    static Tween? Get_AniWorldPosMoveTween(UIAnimationBase ani, PanelManager bhv)
    {
        if (As<AniWorldPosMove>(ani) is not { } rec || Target(rec, bhv) is not { } obj)
            return null;
        var trans = obj.Transform;
        return Listed(Tweens.To(() => rec.startPos, v =>
        {
            // The world position must be set first, because it changes the local one; local Z is
            // then cleared to put the widget back on its parent's plane.
            trans.Position = new Vector3(v, 0);
            var local = trans.LocalPosition;
            trans.LocalPosition = local with { Z = 0 };
        }, rec.endPos, Duration(rec)), rec, bhv, trans);
    }

    static Tween? Get_AniSizeByTween(UIAnimationBase ani, PanelManager bhv)
    {
        if (As<AniSizeChange>(ani) is not { } rec || Target(rec, bhv) is not { } obj || Need<RectTransform>(rec, obj) is not { } rt)
            return null;
        // Size at build, then the last value reached. Built at 100 wide with endWidth 150, the
        // steps add 50 in all, so a widget widened to 120 meanwhile ends at 170.
        var sizeD = rt.SizeDelta;
        return Listed(Tweens.To(() => sizeD, v =>
        {
            rt.SizeDelta += v - sizeD;
            sizeD = v;
        }, new Vector2(rec.endWidth, rec.endHeight), Duration(rec)), rec, bhv, rt);
    }

    static Tween? Get_AniOutlineTween(UIAnimationBase ani, PanelManager bhv)
    {
        if (As<AniOutline>(ani) is not { } rec || Target(rec, bhv) is not { } obj || Need<Outline>(rec, obj) is not { } gc)
            return null;
        // Read at build, before the tween can change it, because the closing callback puts this
        // alpha back.
        float startA = gc.EffectColor.A;
        var seq = Tweens.Sequence();
        seq.SetDelay(rec.startTime).SetLatePhase().SetTarget(gc);
        seq.Insert(0, Tweens.To(() => RGB(rec.startColor), c => gc.EffectColor = c, RGB(rec.endColor), Duration(rec)).SetTarget(gc));
        // Runs after the colour tween. Only alpha is restored, so red, green and blue stay at
        // endColor, and the outline may have been destroyed by then.
        seq.AppendCallback(() =>
        {
            if (rec.IsRestore && Vantor.Engine.Core.EngineObject.IsAlive(gc))
                gc.EffectColor = gc.EffectColor with { A = startA };
        });
        bhv.KeepTween(seq);
        return seq;
    }

    static Tween? Get_AniOutLineATween(UIAnimationBase ani, PanelManager bhv)
    {
        if (As<AniOutLineAlpha>(ani) is not { } rec || Target(rec, bhv) is not { } obj)
            return null;
        var seq = Tweens.Sequence();
        // Without a UText the sequence stays empty but is still listed and returned, so a
        // composite holding it does not fail.
        if (obj.GetComponent<UText>() is { } gc)
        {
            float startA = gc.outlineColor.A;
            var end = gc.outlineColor with { A = rec.endAlpha };
            var tween = Tweens.To(() => gc.outlineColor, c => gc.outlineColor = c, end, Duration(rec));
            // The delay sits on the inner tween, not on the sequence.
            tween.SetDelay(rec.startTime).SetTarget(gc);
            seq.Insert(0, tween);
            seq.AppendCallback(() =>
            {
                if (rec.IsRestore && Vantor.Engine.Core.EngineObject.IsAlive(gc))
                    gc.outlineColor = gc.outlineColor with { A = startA };
            });
        }
        seq.SetLatePhase();
        bhv.KeepTween(seq);
        return seq;
    }

    static Tween? Get_AniGradientTween(UIAnimationBase ani, PanelManager bhv)
    {
        if (As<AniGradient>(ani) is not { } rec || Target(rec, bhv) is not { } obj)
            return null;
        // A UText and a CText on the object are each handled if present; with neither, the
        // sequence is empty but not null.
        var seq = Tweens.Sequence();
        if (obj.GetComponent<UText>() is { } ut)
        {
            float tStartA = ut.topColor.A, bStartA = ut.bottomColor.A;
            seq.Insert(0, GradientPart(rec, ut, () => ut.topColor, c => ut.topColor = c));
            seq.Insert(0, GradientPart(rec, ut, () => ut.bottomColor, c => ut.bottomColor = c));
            // the gradient always restores, whatever IsRestore says
            seq.AppendCallback(() =>
            {
                ut.topColor = ut.topColor with { A = tStartA };
                ut.bottomColor = ut.bottomColor with { A = bStartA };
            });
        }
        if (obj.GetComponent<CText>() is { } ct)
        {
            float tStartA = ct.TopColor.A, bStartA = ct.BottomColor.A;
            seq.Insert(0, GradientPart(rec, ct, () => ct.TopColor, c => ct.TopColor = c));
            seq.Insert(0, GradientPart(rec, ct, () => ct.BottomColor, c => ct.BottomColor = c));
            seq.AppendCallback(() =>
            {
                ct.TopColor = ct.TopColor with { A = tStartA };
                ct.BottomColor = ct.BottomColor with { A = bStartA };
            });
        }
        seq.SetLatePhase();
        bhv.KeepTween(seq);
        return seq;
    }

    static Tween GradientPart(AniGradient rec, Component owner, TweenGetter<Color> get, TweenSetter<Color> set)
    {
        // The end colour is read now and the start colour when the part begins. The part is not
        // listed with the panel, because the sequence that holds it is.
        var tween = Tweens.To(get, set, get() with { A = rec.endAlpha }, Duration(rec));
        tween.SetDelay(rec.startTime).SetLatePhase().SetTarget(owner);
        return tween;
    }
}
