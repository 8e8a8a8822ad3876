/*
 * Builds interface components on a scene object from the property nodes of a template. RegisterAll
 * passes one builder per component name to the caller's callback, and each builder later runs its
 * body through Read, which hands it to Props.Read under that name. Inside the body the component
 * is obtained first, then a property is assigned only when its getter yields a value. The class
 * holds no state, so builders depend only on their arguments.
 */
using System.Numerics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using static Vantor.Engine.Scene.TemplateValues;
using Props = Vantor.Engine.Scene.TemplateProps;

namespace Vantor.Engine.UI;

/// <summary>
/// The interface components as templates write them (docs/formats/bundle.md lists the properties). A property
/// that is absent keeps the component's default; an unknown or malformed one is reported and skipped.
/// </summary>
public static class WidgetTemplates
{
    public static void RegisterAll(Action<string, TemplateInstantiator.ComponentBuilder> register)
    {
        register("RectTransform", BuildRect);
        register("Canvas", BuildCanvas);
        register("CanvasScaler", BuildScaler);
        // Has no properties to assign, yet still goes through Read so its node is handled like
        // those of the other components.
        register("GraphicRaycaster", static (o, p, _) => Read(o, "GraphicRaycaster", p, _ => o.AddComponent<GraphicRaycaster>()));
        register("Image", BuildImage);
        register("Text", BuildText);
        register("Button", BuildButton);
    }

    static void BuildRect(SceneObject o, DataNode p, Func<string, AssetObject?> resolve) => Read(o, "RectTransform", p, r =>
    {
        // Fetched through RectTransform.Of, where the other builders call AddComponent.
        var rt = RectTransform.Of(o);
        if (r.Get("anchorMin", Vec2) is { } amin) rt.AnchorMin = amin;
        if (r.Get("anchorMax", Vec2) is { } amax) rt.AnchorMax = amax;
        if (r.Get("pivot", Vec2) is { } pivot) rt.Pivot = pivot;
        if (r.Get("anchoredPosition", Vec2) is { } pos) rt.AnchoredPosition = pos;
        if (r.Get("sizeDelta", Vec2) is { } size) rt.SizeDelta = size;
        // Three numbers are tried first; when Vec3 gives null, two numbers are taken with z set to
        // 1, so (2, 3) becomes (2, 3, 1) and depth is not flattened to 0.
        if (r.Get("scale", static n => Vec3(n) ?? (Vec2(n) is { } v ? new Vector3(v.X, v.Y, 1) : null)) is { } scale) rt.LocalScale = scale;
    });

    static void BuildCanvas(SceneObject o, DataNode p, Func<string, AssetObject?> resolve) => Read(o, "Canvas", p, r =>
    {
        var c = o.AddComponent<Canvas>();
        if (r.Get("renderMode", Enum<CanvasRenderMode>) is { } mode) c.RenderMode = mode;
        // The pattern rejects only null, so an explicit 0 here, or false for a flag, is still
        // assigned.
        if (r.Get("sortingOrder", Int) is { } order) c.SortingOrder = order;
        if (r.Text("sortingLayerName") is { } layer) c.SortingLayerName = layer;
        if (r.Get("overrideSorting", Bool) is { } ov) c.OverrideSorting = ov;
    });

    static void BuildScaler(SceneObject o, DataNode p, Func<string, AssetObject?> resolve) => Read(o, "CanvasScaler", p, r =>
    {
        var s = o.AddComponent<CanvasScaler>();
        if (r.Get("scaleMode", Enum<CanvasScaleMode>) is { } mode) s.ScaleMode = mode;
        if (r.Get("referenceResolution", Vec2) is { } res) s.ReferenceResolution = res;
        if (r.Get("matchMode", Enum<ScreenMatchMode>) is { } match) s.MatchMode = match;
        if (r.Get("matchWidthOrHeight", Number) is { } m) s.MatchWidthOrHeight = m;
        if (r.Get("scaleFactor", Number) is { } f) s.ScaleFactor = f;
    });

    static void BuildImage(SceneObject o, DataNode p, Func<string, AssetObject?> resolve) => Read(o, "Image", p, r =>
    {
        var img = o.AddComponent<Image>();
        Graphic(img, r);
        if (r.Node("texture") is { } t)
        {
            // The checks run in order and stop at the first failure: Text is read only for an
            // asset reference, and pixels are uploaded only when it resolves to TextureData. Any
            // failure leaves Texture untouched and warns, while the Image stays on the object with
            // its other properties.
            if (t.Kind == DataKind.AssetRef && resolve(t.Text!) is TextureData data
                && o.World.Host.Renderer.LoadTexture(data.Pixels, data.Name) is { } tex)
                img.Texture = tex;
            else
                r.Warn("texture " + t + " not found");
        }
    });

    static void BuildText(SceneObject o, DataNode p, Func<string, AssetObject?> resolve) => Read(o, "Text", p, r =>
    {
        var text = o.AddComponent<Text>();
        Graphic(text, r);
        if (r.Text("text") is { } s) text.Value = s;
        if (r.Get("fontSize", Number) is { } size) text.FontSize = size;
        if (r.Get("alignment", Enum<TextAnchor>) is { } a) text.Alignment = a;
    });

    static void BuildButton(SceneObject o, DataNode p, Func<string, AssetObject?> resolve) => Read(o, "Button", p, r =>
    {
        var b = o.AddComponent<Button>();
        if (r.Get("interactable", Bool) is { } i) b.Interactable = i;
    });

    /// <summary>
    /// Takes the base type so that Image and Text read their common properties in one place.
    /// </summary>
    static void Graphic(Graphic g, Props r)
    {
        if (r.Get("color", Colour) is { } c) g.Color = c;
        if (r.Get("raycastTarget", Bool) is { } rt) g.RaycastTarget = rt;
    }

    static void Read(SceneObject o, string type, DataNode p, Action<Props> fill) => Props.Read(o, type, p, fill);
}
