namespace Vantor.Engine.UI;

/// <summary>The style of a text's glyphs; the numbering is the one layout files use.</summary>
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}
