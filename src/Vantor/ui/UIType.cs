namespace Vantor.UI;

/// <summary>The widget kind; it chooses a widget's behaviour and script port. The numbers are stored in identifier files.</summary>
public enum UIType
{
    BaseTransform = 0,
    Image = 1,
    Text = 2,
    Button = 3,
    Toggle = 4,
    Dropdown = 5,
    ScrollRect = 6,
    InputField = 7,
    Slider = 8,
    Scrollbar = 9,
    InlineText = 10,
    ToggleGroup = 11,
    JoyStick = 12,
    RawImage = 13,
    MiniMap = 14,
    ScrollList = 15,
    Radar = 16,
}
