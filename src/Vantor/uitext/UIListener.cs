using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Engine.Tweening;
using Vantor.Engine.UI;

/// <summary>
/// One item of a sticky row: selected, it slides towards the interface camera and by an offset, shows its effect
/// and clears its dark mask; following, it slides to its start height shifted by a share of the selected item's.
/// </summary>
public class UIListener : Behaviour
{
    /// <summary>Seconds of the sticky slide of the following items.</summary>
    public const float kStickyTime = 0.3f;

    /// <summary>Seconds of the mask's fade.</summary>
    public const float kMaskFadeTime = 1f;

    public float MoveUpoffsetX;
    public float MoveUpoffsetY;

    /// <summary>Seconds of the slide into and out of the selected pose.</summary>
    public float MoveUpSpeed;

    /// <summary>How far the selected pose lies towards the interface camera.</summary>
    public float distance;

    /// <summary>Share of the selected item's height difference that the others follow.</summary>
    public float StickyDis;

    /// <summary>Shown while selected (optional).</summary>
    public Transform? uieffectImage;

    /// <summary>Opaque while following, clear while selected.</summary>
    public Image? maskImage;

    public Button? but;

    /// <summary>The interface camera; the object named "UICamera" when empty.</summary>
    public Transform? UICamera;

    public RectTransform? recttransform;

    public bool IsSelect;

    /// <summary>Local position at start.</summary>
    public Vector3 startPos;

    /// <summary>Selected local position.</summary>
    public Vector3 target;

    protected override void OnEnable()
    {
        if (!UICamera.IsAlive())
            UICamera = World.Find("UICamera")?.Transform;
        recttransform = GetComponent<RectTransform>();
        if (but.IsAlive())
        {
            // once, however often the item is enabled
            but!.OnClick.RemoveListener(UIAdjust);
            but.OnClick.AddListener(UIAdjust);
        }
    }

    public void MyStart()
    {
        startPos = Transform.LocalPosition;
        target = SelectedPose();
    }

    /// <summary>Slides into the selected pose; the list's first selection.</summary>
    public void Init()
    {
        Transform.LocalMove(SelectedPose(), MoveUpSpeed);
        Select();
    }

    /// <summary>A click: becomes the selection unless it is already.</summary>
    public void UIAdjust()
    {
        if (IsSelect)
            return;
        Transform.LocalMove(target, MoveUpSpeed);
        SceneObject.SetAsLastSibling();
        Select();
        // the row this item belongs to; the last started list only when the item stands alone
        var list = SceneObject.Parent?.GetComponent<ListManager>() ?? ListManager.Instance;
        list?.AdjustChild(this);
    }

    /// <summary>Slides back to the start, hides the effect, darkens the mask; returns the slide.</summary>
    public Tween GuiWei()
    {
        var back = Transform.LocalMove(startPos, MoveUpSpeed);
        if (uieffectImage.IsAlive())
            uieffectImage!.SceneObject.SetActive(false);
        if (maskImage.IsAlive())
            maskImage!.Fade(1f, kMaskFadeTime);
        return back;
    }

    /// <summary>Slides to the start height shifted by <see cref="StickyDis"/> of <paramref name="target"/>'s height, or redirects <paramref name="tw"/> there.</summary>
    public void StickySele(Transform target, Tween? tw)
    {
        var dest = startPos + new Vector3(0, target.LocalPosition.Y - startPos.Y, 0) * StickyDis;
        if (tw is ValueTween<Vector3> running && !tw.IsKilled)
            running.ChangeEndValue(dest, kStickyTime);
        else
            Transform.LocalMove(dest, kStickyTime);
    }

    void Select()
    {
        if (uieffectImage.IsAlive())
            uieffectImage!.SceneObject.SetActive(true);
        if (maskImage.IsAlive())
            maskImage!.Fade(0f, kMaskFadeTime);
        IsSelect = true;
    }

    Vector3 SelectedPose()
    {
        var dir = Vector3.Zero;
        if (UICamera.IsAlive())
        {
            var towards = UICamera!.Position - Transform.Position;
            if (towards.LengthSquared() > 1e-12f)
                dir = Vector3.Normalize(towards);
        }
        return dir * distance + Transform.LocalPosition + new Vector3(MoveUpoffsetX, MoveUpoffsetY, 0);
    }

    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (UIListener)source;
        (MoveUpoffsetX, MoveUpoffsetY, MoveUpSpeed, distance, StickyDis) = (s.MoveUpoffsetX, s.MoveUpoffsetY, s.MoveUpSpeed, s.distance, s.StickyDis);
        uieffectImage = map.Map(s.uieffectImage);
        maskImage = map.Map(s.maskImage);
        but = map.Map(s.but);
        UICamera = map.Map(s.UICamera);
    }
}
