namespace Vantor.Engine.UI;

/// <summary>A text entry field whose text is shown by a rich-text label (its <see cref="InputField.TextComponent"/> may be a <see cref="Vantor.UI.CText"/>).</summary>
public class CInputField : InputField
{
}
