using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>
/// The script facade of a widget: a plain object that outlives the widget it forwards to. Once its panel has
/// closed, and whenever its widget is gone (destroyed without a close, or never set), an operation refuses with
/// one warning naming it and a neutral result instead of touching destroyed objects. A facade made by a script
/// has no widget until a script sets <see cref="behbase"/>.
/// </summary>
public class ULuaBehaviourBasePort
{
    const string kName = "ULuaBehaviourBasePort";

    /// <summary>The widget; set by whoever creates the facade.</summary>
    public ULuaBehaviourBase? behbase;

    /// <summary>The widget's panel has closed.</summary>
    public bool IsClose;

    /// <summary>The warning text of a call on a closed facade.</summary>
    public static string Refusal(string className, string operation) => className + "_" + operation + "_对象被销毁仍调用接口";

    /// <summary>The widget is there to forward to.</summary>
    protected bool Alive => EngineObject.IsAlive(behbase);

    /// <summary>True, after the refusal warning, when the facade is closed or its widget is gone.</summary>
    bool Refused(string operation)
    {
        if (!IsClose && Alive)
            return false;
        ULogger.Warn("{0}", Refusal(kName, operation));
        return true;
    }

    /// <summary>Shows or hides the widget; silent and nothing once it is gone.</summary>
    public void SetVisible(bool value)
    {
        if (Alive)
            behbase!.SetVisible(value);
    }

    /// <summary>Whether the widget's object is active itself; false once it is gone.</summary>
    public bool GetVisible() => Alive && behbase!.GetVisible();

    /// <summary>Whether the widget's object is active in the hierarchy; false once it is gone.</summary>
    public bool GetActiveScene() => Alive && behbase!.GetActiveScene();

    public void SetUITargetObj(IActor? actor, string bonename, Vector3 offset)
    {
        if (!Refused(nameof(SetUITargetObj)))
            behbase!.SetUITargetObj(actor, bonename, offset);
    }

    public Vector2 GetSize() => Refused(nameof(GetSize)) ? Vector2.Zero : behbase!.GetSize();

    public Vector2 GetWorldPosition() => Refused(nameof(GetWorldPosition)) ? Vector2.Zero : behbase!.GetWorldPosition();

    public Vector2 GetPosition() => Refused(nameof(GetPosition)) ? Vector2.Zero : behbase!.GetPosition();

    public Vector2 GetScenePosition() => Refused(nameof(GetScenePosition)) ? Vector2.Zero : behbase!.GetScenePosition();

    public Vector2 GetAnchoredPosition() => Refused(nameof(GetAnchoredPosition)) ? Vector2.Zero : behbase!.GetAnchoredPosition();

    public Vector2 GetLocalPosition() => Refused(nameof(GetLocalPosition)) ? Vector2.Zero : behbase!.GetLocalPosition();

    public void SetWorldPosition(Vector2 pos)
    {
        if (!Refused(nameof(SetWorldPosition)))
            behbase!.SetWorldPosition(pos);
    }

    public void SetPosition(Vector2 pos)
    {
        if (!Refused(nameof(SetPosition)))
            behbase!.SetPosition(pos);
    }

    public void SetScenePosition(Vector2 pos)
    {
        if (!Refused(nameof(SetScenePosition)))
            behbase!.SetScenePosition(pos);
    }

    public void SetAnchoredPosition(Vector2 pos)
    {
        if (!Refused(nameof(SetAnchoredPosition)))
            behbase!.SetAnchoredPosition(pos);
    }

    public void SetLocalPosition(Vector2 pos)
    {
        if (!Refused(nameof(SetLocalPosition)))
            behbase!.SetLocalPosition(pos);
    }

    public void SetSize(float width, float height)
    {
        if (!Refused(nameof(SetSize)))
            behbase!.SetSize(width, height);
    }

    public void SetRotation(Vector3 angles)
    {
        if (!Refused(nameof(SetRotation)))
            behbase!.SetRotation(angles);
    }

    public void SetLocalRotation(Vector3 angles)
    {
        if (!Refused(nameof(SetLocalRotation)))
            behbase!.SetLocalRotation(angles);
    }

    public Vector3 GetRotation() => Refused(nameof(GetRotation)) ? Vector3.Zero : behbase!.GetRotation();

    public Vector3 GetLocalRotation() => Refused(nameof(GetLocalRotation)) ? Vector3.Zero : behbase!.GetLocalRotation();

    /// <summary>One child panel loaded into the widget; a facade without a panel once the widget is gone.</summary>
    public virtual PanelManagerPort AddItem(string path, bool isCache, bool active) =>
        Refused(nameof(AddItem)) ? new PanelManagerPort() : behbase!.AddItem(path, isCache, active);

    /// <summary><paramref name="num"/> child panels; an empty array once the widget is gone.</summary>
    public virtual PanelManagerPort[] AddItem(string path, int num, bool isCache, bool active) =>
        Refused(nameof(AddItem)) ? [] : behbase!.AddItem(path, num, isCache, active);

    public virtual void RemoveAllChild()
    {
        if (!Refused(nameof(RemoveAllChild)))
            behbase!.RemoveAllChild();
    }

    /// <summary>Forwards the panel's close to the widget (nothing once the widget is gone).</summary>
    public virtual void OnClose()
    {
        if (Alive)
            behbase!.OnClose();
    }

    /// <summary>Forwards the panel's hide to the widget (nothing once the widget is gone).</summary>
    public virtual void OnHide()
    {
        if (Alive)
            behbase!.OnHide();
    }

    /// <summary>The widget's close callback, replacing the earlier one (nothing once the widget is gone).</summary>
    public void AddCloseEvent(Action? callback)
    {
        if (Alive)
            behbase!.AddCloseEvent(callback);
    }

    public void RemoveCloseEvent(int index)
    {
        if (!Refused(nameof(RemoveCloseEvent)))
            behbase!.RemoveCloseEvent(index);
    }

    public void RemoveAllCloseEvent()
    {
        if (!Refused(nameof(RemoveAllCloseEvent)))
            behbase!.RemoveAllCloseEvent();
    }

    public void AddHideEvent(Action? callback)
    {
        if (!Refused(nameof(AddHideEvent)))
            behbase!.AddHideEvent(callback);
    }

    public void RemoveAllHideEvent()
    {
        if (!Refused(nameof(RemoveAllHideEvent)))
            behbase!.RemoveAllHideEvent();
    }

    public Vector2 TransformLocalToWold(Vector2 pos) => Refused(nameof(TransformLocalToWold)) ? Vector2.Zero : behbase!.TransformLocalToWold(pos);

    public Vector2 TransformWorldToLocal(Vector2 pos) => Refused(nameof(TransformWorldToLocal)) ? Vector2.Zero : behbase!.TransformWorldToLocal(pos);

    public Vector2 TransformAnchorsToWorld(Vector2 pos) => Refused(nameof(TransformAnchorsToWorld)) ? Vector2.Zero : behbase!.TransformAnchorsToWorld(pos);

    public Vector2 TransformWorldToAnchors(Vector2 pos) => Refused(nameof(TransformWorldToAnchors)) ? Vector2.Zero : behbase!.TransformWorldToAnchors(pos);

    public void SetSiblingIndex(int index)
    {
        if (!Refused(nameof(SetSiblingIndex)))
            behbase!.SetSiblingIndex(index);
    }

    public void PlayAlphaAnimation(float Duration, uint delayTime, float TargetValue)
    {
        if (!Refused(nameof(PlayAlphaAnimation)))
            behbase!.PlayAlphaAnimation(Duration, delayTime, TargetValue);
    }

    /// <summary>
    /// The widget as <typeparamref name="T"/>, resolved on first use into <paramref name="cache"/>; null, after the
    /// refusal warning of <paramref name="className"/>, when the facade is closed or its widget is gone or of
    /// another kind.
    /// </summary>
    protected T? Forward<T>(ref T? cache, string className, string operation) where T : ULuaBehaviourBase
    {
        if (!IsClose && Alive)
        {
            if (!EngineObject.IsAlive(cache))
                cache = behbase as T;
            if (EngineObject.IsAlive(cache))
                return cache;
        }
        ULogger.Warn("{0}", Refusal(className, operation));
        return null;
    }

    /// <summary>The widget kind this facade stands for, also once it is closed.</summary>
    public virtual UIType GetUIType() => UIType.BaseTransform;
}
