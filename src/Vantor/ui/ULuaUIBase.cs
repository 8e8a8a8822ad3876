using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>The graphic widget base: a widget whose object may carry an image or a text.</summary>
public class ULuaUIBase : ULuaBehaviourBase
{
    Image? _image;

    /// <summary>Resource path of the last sprite request; an answer for an older path is dropped.</summary>
    public string TempPath = "";

    /// <summary>The image on the widget's object, or null.</summary>
    public Image? image => IsAlive(_image) ? _image : _image = SceneObject.GetComponent<Image>();

    /// <summary>
    /// Loads a sprite through the panel and shows it; the image becomes simple or sliced by the sprite's border
    /// (a filled image keeps its type). Without an image or a panel nothing happens.
    /// </summary>
    public virtual void SetImage(string ResPath, bool IsAsyn)
    {
        if (image == null || !IsAlive(panelmanager))
            return;
        TempPath = ResPath;
        panelmanager!.SynGetSprite(ResPath, s =>
        {
            if (IsDestroyed || TempPath != ResPath || image is not { } img || s == null)
                return;
            if (img.Type != ImageType.Filled)
                img.Type = s.HasBorder ? ImageType.Sliced : ImageType.Simple;
            img.Sprite = s;
        }, IsAsyn);
    }

    /// <summary>A copy has made no sprite request yet.</summary>
    protected override void CopyFrom(Component source, CloneMap map) => base.CopyFrom(source, map);
}
