using Vantor.Engine.UI;

namespace Vantor.UI;

/// <summary>The toolkit text graphic that rich text draws through.</summary>
public class TextGraphic : Text
{
    /// <summary>The control's font record: style, size, outline width and colour.</summary>
    public Vantor.FreeType.SFontData fontdata = new(FontStyle.Normal, 14, 0, default);

    protected override void CopyFrom(Vantor.Engine.Scene.Component source, Vantor.Engine.Scene.CloneMap map)
    {
        base.CopyFrom(source, map);
        fontdata = ((TextGraphic)source).fontdata;
    }
}
