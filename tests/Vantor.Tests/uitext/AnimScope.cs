using System.Numerics;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.Tests.Support;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Tests.uitext;

/// <summary>
/// A headless host with frames of a fixed step (0.25 s unless told), a panel root of 200 × 100 with its
/// <see cref="PanelManager"/>, widgets registered by script identifier as the loader would, and captured log lines.
/// </summary>
public sealed class AnimScope : IDisposable
{
    readonly LogCapture mLog = new();

    public AnimScope(double step = 0.25)
    {
        Frame = new FrameworkHost(step);
        Root = Frame.Make("Panel");
        RectTransform.Of(Root).SizeDelta = new Vector2(200, 100);
        Panel = Root.AddComponent<PanelManager>();
    }

    public FrameworkHost Frame { get; }

    public SceneObject Root { get; }

    public PanelManager Panel { get; }

    public List<(ELogType Type, string Msg)> Lines => mLog.Lines;

    public bool Has(string fragment) => mLog.Has(fragment);

    /// <summary>A widget under the root (or <paramref name="parent"/>) with a facade under <paramref name="guid"/>.</summary>
    public SceneObject Widget(string guid, SceneObject? parent = null)
    {
        var obj = Frame.Make(guid);
        obj.SetParent(parent ?? Root, false);
        RectTransform.Of(obj);
        var beh = obj.AddComponent<ULuaBehaviourBase>();
        beh.panelmanager = Panel;
        Panel.BehPort_Dic[guid] = new ULuaBehaviourBasePort { behbase = beh };
        return obj;
    }

    /// <summary>A widget with an image of <paramref name="color"/>.</summary>
    public Image ImageWidget(string guid, Vantor.Engine.Core.Color color)
    {
        var image = Widget(guid).AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public void Frames(int n) => Frame.Host.RunFrames(n);

    public void Dispose()
    {
        Frame.Dispose();
        mLog.Dispose();
    }
}
