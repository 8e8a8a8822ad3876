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

    /// <summary>Outline colour; <see cref="Init"/> copies it into the font record.</summary>
    public Vantor.Engine.Core.Color OutLineColor = Vantor.Engine.Core.Color.Black;

    /// <summary>Outline width of the font record.</summary>
    public int OutLineSize
    {
        get => fontdata.outlinesize;
        set => fontdata.outlinesize = value;
    }

    /// <summary>Set-up once a layout or a widget has set the label's members: the outline colour goes into the font record.</summary>
    public void Init() => fontdata.outlineColor = OutLineColor;

    /// <summary>A copy keeps the settings; the character records are rebuilt.</summary>
    protected override void CopyFrom(Vantor.Engine.Scene.Component source, Vantor.Engine.Scene.CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (CText)source;
        RichText = s.RichText;
        TopColor = s.TopColor;
        BottomColor = s.BottomColor;
        OutLineColor = s.OutLineColor;
    }
}
