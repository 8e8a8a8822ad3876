using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.UI.UILuaBehaviour;

// The gray and flowing-light materials, and the close.
public partial class ULuaUIBase
{
    /// <summary>The shared gray material's resource.</summary>
    public const string kGrayMaterial = "material/ui/uigray.mat";

    /// <summary>The flowing-light material's resource; each widget draws with its own copy.</summary>
    public const string kFlowMaterial = "material/ui/flowlight.mat";

    /// <summary>The gray material, loaded on the first gray request of any widget; null (logged) when it cannot be loaded.</summary>
    static Material? GrayMaterial()
    {
        if (UIManager.UiGrayMaterial == null)
        {
            UIManager.UiGrayMaterial = UResourceManager.SynLoadResource<MaterialData>(kGrayMaterial);
            if (UIManager.UiGrayMaterial == null)
            {
                ULogger.Error("{0} could not be loaded; nothing is grayed", kGrayMaterial);
                return null;
            }
        }
        return PanelManager.AssetAs(UIManager.UiGrayMaterial, typeof(Material)) as Material;
    }

    /// <summary>Grays the image, or gives it back the default material when it shows the gray one.</summary>
    public void SetGray(bool IsGray)
    {
        if (image is not { } img)
            return;
        var gray = GrayMaterial();
        if (IsGray)
        {
            if (gray != null)
                img.Material = gray;
        }
        else if (gray != null && img.Material == gray)
            img.Material = Graphic.DefaultMaterial;
    }

    /// <summary>
    /// Grays every image below the widget, inactive ones too (and the widget's own with <paramref name="InCludeSelf"/>);
    /// ungraying empties the material of every image grayed so.
    /// </summary>
    public void SetGrayChild(bool IsGray, bool InCludeSelf)
    {
        var gray = GrayMaterial();
        if (!IsGray)
        {
            foreach (var img in mChildGrayList)
                if (IsAlive(img))
                    img.Material = null;
            mChildGrayList.Clear();
            return;
        }
        if (gray == null)
            return;
        var own = SceneObject;
        UCoreUtil.TraverseChild(own, go =>
        {
            if ((go != own || InCludeSelf) && go.GetComponent<Image>() is { IsDestroyed: false } img)
            {
                img.Material = gray;
                mChildGrayList.Add(img);
            }
            return true;
        });
    }

    /// <summary>
    /// Runs (or stops) a band of light across the image with the widget's own copy of the flowing-light material.
    /// Scripts do not reach it.
    /// </summary>
    public void SetFlow(bool IsFlow, uint FlowColor, float FlowAngle, float FlowWidth, float LoopTime, float TimeInterval, bool IsAsyn)
    {
        if (!IsFlow || image == null)
        {
            if (image is { } plain)
                plain.Material = Graphic.DefaultMaterial;
            return;
        }
        if (IsAlive(flowMaterial))
        {
            ApplyFlow(flowMaterial!, FlowColor, FlowAngle, FlowWidth, LoopTime, TimeInterval);
            image.Material = flowMaterial;
            return;
        }
        if (!HasPanel(nameof(SetFlow)))
            return;
        panelmanager!.SynGetRes(kFlowMaterial, res =>
        {
            if (!IsAlive(this) || image is not { } img)
                return;
            if (PanelManager.AssetAs(res, typeof(Material)) is not Material loaded)
            {
                ULogger.Error("{0} could not be loaded; {1} shows no flowing light", kFlowMaterial, SceneObject.Name);
                return;
            }
            flowMaterial?.Destroy();
            flowMaterial = new Material(loaded);
            ApplyFlow(flowMaterial, FlowColor, FlowAngle, FlowWidth, LoopTime, TimeInterval);
            img.Material = flowMaterial;
        }, IsAsyn);
    }

    static void ApplyFlow(Material m, uint color, float angle, float width, float loop, float interval)
    {
        if (m.HasProperty("Flash Color"))
            m.SetColor("Flash Color", UIManager.RGBA(color));
        if (m.HasProperty("Flash Angle"))
            m.SetFloat("Flash Angle", angle);
        if (m.HasProperty("Flash Width"))
            m.SetFloat("Flash Width", width);
        if (m.HasProperty("Loop Time"))
            m.SetFloat("Loop Time", loop);
        if (m.HasProperty("Time Interval"))
            m.SetFloat("Time Interval", interval);
    }

    /// <summary>
    /// The base's close, then the downloaded textures and the flow material destroyed and the ten listener
    /// callbacks emptied (a listener is not added for it).
    /// </summary>
    public override void OnClose()
    {
        base.OnClose();
        for (int i = 0; i < NetTextureList.Count; i++)
        {
            NetTextureList[i]?.Destroy();
            NetTextureList[i] = null;
        }
        if (flowMaterial != null)
        {
            flowMaterial.Destroy();
            flowMaterial = null;
        }
        var l = IsAlive(_listener) ? _listener : SceneObject.GetComponent<UIEventListener>();
        if (IsAlive(l))
            l!.ClearEvent();
    }

    /// <summary>A copy has made no request yet: its sprites, materials and lists start empty.</summary>
    protected override void CopyFrom(Component source, CloneMap map) => base.CopyFrom(source, map);
}
