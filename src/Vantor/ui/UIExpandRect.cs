using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.UI;

/// <summary>
/// Makes the image of its object cover the whole interface root at its sprite's own aspect: the rectangle takes
/// the sprite's pixel size about the centre and a uniform scale of the larger of root width / sprite width and
/// root height / sprite height, so the image overhangs on one axis. It fits once per new sprite and waits while
/// the image shows the loader's transparent placeholder.
/// </summary>
public class UIExpandRect : Behaviour
{
    public RectTransform? uirootRecttransform;

    public Image? image;

    /// <summary>The sprite of the last fit.</summary>
    public Sprite? sprite;

    protected override void OnBegin() => image = SceneObject.GetComponent<Image>();

    protected override void OnFrame() => Fit();

    /// <summary>Fits the image again after it was given a new sprite; the image is looked up again first.</summary>
    public void UpdateRect()
    {
        image = SceneObject.GetComponent<Image>();
        Fit();
    }

    void Fit()
    {
        // an object without an image has nothing to fit
        if (!IsAlive(image) || image!.Sprite is not { } s || s.IsDestroyed || s == sprite || s == UIDeserializer.alphaSpr)
            return;
        uirootRecttransform = UIManager.UIRootRectTransform;
        if (!IsAlive(uirootRecttransform))
            return;
        var root = uirootRecttransform!.Rect;
        float W = root.Width, H = root.Height, w = s.Rect.Width, h = s.Rect.Height;
        // a sprite without pixels cannot be scaled to anything
        if (!(w > 0) || !(h > 0))
            return;
        var rect = RectTransform.Of(SceneObject);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(w, h);
        float f = H * w >= W * h ? H / h : W / w;
        Transform.LocalScale = new Vector3(f, f, 1);
        sprite = s;
    }

    /// <summary>Nothing of its own to copy: the copy looks its image up and fits on its own.</summary>
    protected override void CopyFrom(Component source, CloneMap map) => base.CopyFrom(source, map);
}
