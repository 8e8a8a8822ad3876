using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.UI;

namespace Vantor.UI;

/// <summary>
/// One displayed character of a rich text: its glyph, its pen position and the style the markup gave it.
/// Record i belongs to character i of the displayed text (markup removed, each inline image one space).
/// </summary>
public sealed class CharInfo
{
    /// <summary>The character carries markup style; the glyph lookup takes its size and outline from here.</summary>
    public bool IsUesful;
    public CharacterInfo ch;

    /// <summary>Pen position (left end of the advance, on the baseline) in the control's local space.</summary>
    public Vector2 TextPos;

    /// <summary>Link id.</summary>
    public int tag;
    public string? SpritePath;
    public bool IsSprite;
    public bool IsBold;
    public bool IsLink;

    /// <summary>Font size; 0 is the control's.</summary>
    public int charSize;

    /// <summary>Outline width; below 1 is the control's.</summary>
    public int outlineSize;
    public Color charColor;
    public bool IsRichColor;
    public Color outlineColor;
    public bool IsUseGradual;

    public CharInfo()
    {
    }

    public CharInfo(int charSize, int outlineSize, Color charColor, Color outlineColor)
    {
        this.charSize = charSize;
        this.outlineSize = outlineSize;
        this.charColor = charColor;
        this.outlineColor = outlineColor;
    }

    /// <summary>Resets the markup's marks; the glyph, the position and both colours stay for the next build.</summary>
    public void Clear()
    {
        IsSprite = false;
        IsBold = false;
        IsLink = false;
        IsRichColor = false;
        IsUseGradual = false;
        IsUesful = false;
        charSize = 0;
        outlineSize = 0;
        tag = 0;
        SpritePath = "";
    }
}
