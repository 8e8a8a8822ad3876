using System.Numerics;
using Vantor.Engine.UI;

namespace Vantor.UI;

/// <summary>Draws the characters of one further texture of a rich-text control, lying exactly over it.</summary>
public sealed class TextChild : TextGraphic
{
    /// <summary>The control this graphic draws for.</summary>
    public CText? ParentText;

    Action? mOnParentMaterial;

    protected override void OnBegin()
    {
        if (ParentText is not { IsDestroyed: false } parent)
            return;
        RaycastTarget = parent.RaycastTarget;
        mOnParentMaterial = SetAllDirty;
        parent.RegisterDirtyMaterialCallback(mOnParentMaterial);
    }

    protected override void OnFrame()
    {
        if (ParentText is not { IsDestroyed: false } parent)
            return;
        var rt = RectTransform;
        // against the control's size, not its size delta: a control stretched by its anchors would refit every frame
        if (Transform.LocalPosition != Vector3.Zero || Transform.LocalRotation != Quaternion.Identity || rt.SizeDelta != parent.RectTransform.Size
            || rt.Pivot != parent.RectTransform.Pivot)
        {
            parent.FitChild(this);
            SetAllDirty();
        }
    }

    protected override void OnDestroyed()
    {
        if (mOnParentMaterial != null && ParentText is { IsDestroyed: false } parent)
            parent.UnregisterDirtyMaterialCallback(mOnParentMaterial);
        base.OnDestroyed();
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        if (ParentText is not { IsDestroyed: false } parent)
            return;
        // boxes of an earlier build of this child go, so a rebuild of the child alone does not repeat them
        parent.mHreInfoList.RemoveAll(h => h.owner == this);
        parent.UpdateLinesInfo();
        parent.BuildQuads(this, mesh);
    }
}
