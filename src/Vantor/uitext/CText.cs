namespace Vantor.UI;

/// <summary>
/// The rich-text label: draws its characters from the glyph atlases and understands the markup when
/// <see cref="RichText"/> is on.
/// </summary>
public partial class CText : TextGraphic
{
    /// <summary>One record per displayed character; grown, never shrunk, and reused from one build to the next.</summary>
    public List<CharInfo> totalTextCharInfoList = new();

    /// <summary>Markup is parsed; off, the text shows as written.</summary>
    public bool RichText;

    /// <summary>Markup characters removed so far by the parse under way.</summary>
    public int offsetIndex;

    /// <summary>Gradient colour of the top edge of each character.</summary>
    public Vantor.Engine.Core.Color TopColor = Vantor.Engine.Core.Color.Black;

    /// <summary>Gradient colour of the bottom edge of each character.</summary>
    public Vantor.Engine.Core.Color BottomColor = Vantor.Engine.Core.Color.White;

    /// <summary>Set-up once a layout has set the label's members; the control's own steps come with the rich-text control.</summary>
    public void Init()
    {
    }
}
