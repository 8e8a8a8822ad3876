/*
 * Checks how UiWidgetGuid derives a widget's UIType from the components on its scene object. A
 * table pairs space-separated component words with the expected kind, Add turns a word into a
 * component, and the theory asks GetUIType directly. The second test covers when the derived value
 * is stored in uitype.
 */
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI;
using Vantor.UI.ricktext;

namespace Vantor.Tests.UI;

[Collection("Static")]
public class UiWidgetGuidTests
{
    /// <summary>
    /// Words are added from left to right, so the pairs show where order counts: "Image Button"
    /// gives Button and "Button Image" gives Image, yet Toggle wins over Image either way round.
    /// </summary>
    public static TheoryData<string, UIType> Kinds => new()
    {
        { "", UIType.BaseTransform },
        { "Image Button", UIType.Button },
        { "Button Image", UIType.Image },
        { "Image Toggle", UIType.Toggle },
        { "Toggle Image", UIType.Toggle },
        { "Text", UIType.Text },
        { "Image Text", UIType.Text },
        { "CText", UIType.Text },
        { "CTextRich Button", UIType.InlineText },
        { "TextGraphic", UIType.BaseTransform },
        { "RawImage", UIType.RawImage },
        { "Image RawImage", UIType.RawImage },
        { "SpriteGraphic", UIType.BaseTransform },
        { "Image Dropdown", UIType.Dropdown },
        { "ScrollRect", UIType.ScrollRect },
        { "CInputField", UIType.InputField },
        { "Slider", UIType.Slider },
        { "Scrollbar", UIType.Scrollbar },
        { "ToggleGroup Toggle", UIType.ToggleGroup },
    };

    static void Add(SceneObject o, string kind)
    {
        switch (kind)
        {
            case "Image": o.AddComponent<Image>(); break;
            case "Button": o.AddComponent<Button>(); break;
            case "Toggle": o.AddComponent<Toggle>(); break;
            case "Text": o.AddComponent<Text>(); break;
            case "CText": o.AddComponent<CText>(); break;
            // Rich text is a flag on CText, not a component of its own; with it set the expected
            // kind changes from Text to InlineText.
            case "CTextRich": o.AddComponent<CText>().RichText = true; break;
            case "TextGraphic": o.AddComponent<TextGraphic>(); break;
            case "RawImage": o.AddComponent<RawImage>(); break;
            case "SpriteGraphic": o.AddComponent<SpriteGraphic>(); break;
            case "Dropdown": o.AddComponent<Dropdown>(); break;
            case "ScrollRect": o.AddComponent<ScrollRect>(); break;
            case "CInputField": o.AddComponent<CInputField>(); break;
            case "Slider": o.AddComponent<Slider>(); break;
            case "Scrollbar": o.AddComponent<Scrollbar>(); break;
            case "ToggleGroup": o.AddComponent<ToggleGroup>(); break;
            // A misspelt word in the table fails here instead of quietly testing an object that
            // lacks the component.
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_kind_follows_the_components_in_their_order(string components, UIType expected)
    {
        using var s = new LayoutScope();
        var o = new SceneObject(s.World, "w");
        // Dropping empty entries lets the "" row test an object with none of these components.
        foreach (string c in components.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Add(o, c);
        Assert.Equal(expected, UiWidgetGuid.GetUIType(o));
    }

    [Fact]
    public void The_kind_is_derived_when_the_component_is_made_and_at_every_enable()
    {
        using var s = new LayoutScope();
        var o = new SceneObject(s.World, "w");
        o.AddComponent<Image>();
        var widget = o.AddComponent<UiWidgetGuid>();
        Assert.Equal(UIType.Image, widget.uitype);
        // Radar is set by hand as a marker: if enabling did not derive the kind again, it would
        // still be there at the end.
        widget.uitype = UIType.Radar;
        o.AddComponent<Button>();
        // Adding the Button alone is not what the test relies on; switching the widget off and on
        // triggers the new derivation.
        widget.Enabled = false;
        widget.Enabled = true;
        Assert.Equal(UIType.Button, widget.uitype);
    }
}
